namespace CrashCourse.Engine.UI;

/// <summary>A drag ended over this object (the nearest handler from the touched graphic up).</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
