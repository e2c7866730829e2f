namespace CrashCourse.Engine.UI;

/// <summary>Pressed and released over this same click handler, and no drag by another object took the press.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
