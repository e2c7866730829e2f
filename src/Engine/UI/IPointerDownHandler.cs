namespace CrashCourse.Engine.UI;

/// <summary>The pointer went down over this object (the nearest handler from the touched graphic up); it becomes the press target.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
