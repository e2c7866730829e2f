namespace CrashCourse.Engine.UI;

/// <summary>The UI events an <see cref="EventTrigger"/> entry can listen to: pointer, drag, selection and navigation.</summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Drop,
    Scroll,
    UpdateSelected,
    Select,
    Deselect,
    Move,
    InitializePotentialDrag,
    BeginDrag,
    EndDrag,
    Submit,
    Cancel,
}
