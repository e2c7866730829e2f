namespace CrashCourse.Engine.UI;

/// <summary>The press target's pointer went up (wherever it is), or a drag by another object took the press.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
