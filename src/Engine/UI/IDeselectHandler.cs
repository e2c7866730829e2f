namespace CrashCourse.Engine.UI;

/// <summary>This object stopped being the selected object (a press elsewhere, or another selection).</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
