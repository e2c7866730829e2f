namespace CrashCourse.Engine.UI;

/// <summary>This object became the event system's selected object (a press on it, or a call that selects it).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
