namespace CrashCourse.Engine.UI;

/// <summary>The pointer moved while this object is the drag target.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
