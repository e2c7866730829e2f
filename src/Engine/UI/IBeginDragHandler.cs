namespace CrashCourse.Engine.UI;

/// <summary>The press moved past the drag threshold; this object is now the drag target.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
