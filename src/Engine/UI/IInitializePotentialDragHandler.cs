namespace CrashCourse.Engine.UI;

/// <summary>The press may become a drag of this object; sent at the press (set UseDragThreshold here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
