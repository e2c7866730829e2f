namespace CrashCourse.Engine.UI;

/// <summary>Sent to the selected object once a frame while it stays selected. The data is reused every frame.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
