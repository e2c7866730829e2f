namespace CrashCourse.Engine.UI;

/// <summary>An arrow key went down while this object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
