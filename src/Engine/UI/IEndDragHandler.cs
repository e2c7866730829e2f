namespace CrashCourse.Engine.UI;

/// <summary>The pointer went up while this object was the drag target.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
