namespace CrashCourse.Engine.UI;

/// <summary>Escape went down while this object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
