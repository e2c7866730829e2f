namespace CrashCourse.Engine.UI;

/// <summary>The wheel turned over this object (the nearest handler from the touched graphic up).</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
