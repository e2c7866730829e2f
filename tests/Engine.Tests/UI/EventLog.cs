/*
 * Turns UI event callbacks into text lines in one static log, so that a test can check which
 * objects were called and in which order. A recorder makes its object a handler for just the
 * events its interfaces name, so a test chooses the handlers by what it attaches.
 * SelectionRecorder also keeps its update events in a list of its own and can run a callback on
 * deselect.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.UI;

namespace CrashCourse.Engine.Tests.UI;

/// <summary>Handlers that write "Object.event" lines into a shared log.</summary>
internal static class EventLog
{
    /// <summary>
    /// Static, so lines outlast the test that wrote them until a caller clears the list.
    /// </summary>
    public static List<string> Lines { get; } = new();

    public static void Write(Component who, string what) => Lines.Add($"{who.GameObject.Name}.{what}");
}

internal sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => EventLog.Write(this, "down");

    public void OnPointerUp(PointerEventData eventData) => EventLog.Write(this, "up");
}

internal sealed class ClickRecorder : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => EventLog.Write(this, "click");
}

internal sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => EventLog.Write(this, "beginDrag");

    public void OnDrag(PointerEventData eventData) => EventLog.Write(this, "drag");

    public void OnEndDrag(PointerEventData eventData) => EventLog.Write(this, "endDrag");
}

internal sealed class HoverRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IDropHandler
{
    public void OnPointerEnter(PointerEventData eventData) => EventLog.Write(this, "enter");

    public void OnPointerExit(PointerEventData eventData) => EventLog.Write(this, "exit");

    public void OnDrop(PointerEventData eventData) => EventLog.Write(this, "drop");
}

internal sealed class ThrowingClick : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// Throws before anything is logged, so this call leaves no line.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("broken handler");
}

/// <summary>Writes the selection and navigation events; update-selected only counts, keeping the data it got.</summary>
internal sealed class SelectionRecorder : Behaviour, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Sized ahead so that up to 256 updates are added without growing the array, which keeps the
    /// list out of allocation counts.
    /// </summary>
    public List<BaseEventData> Updates { get; } = new(capacity: 256);

    public Action? OnDeselected { get; set; }

    public void OnSelect(BaseEventData eventData) => EventLog.Write(this, "select");

    public void OnDeselect(BaseEventData eventData)
    {
        EventLog.Write(this, "deselect");
        // Runs after the line is written, so lines caused by the callback follow this object's own
        // deselect.
        OnDeselected?.Invoke();
    }

    public void OnUpdateSelected(BaseEventData eventData) => Updates.Add(eventData);

    public void OnMove(AxisEventData eventData) =>
        EventLog.Write(this, $"move {eventData.MoveDir} ({eventData.MoveVector.X}, {eventData.MoveVector.Y})");

    public void OnSubmit(BaseEventData eventData) => EventLog.Write(this, "submit");

    public void OnCancel(BaseEventData eventData) => EventLog.Write(this, "cancel");
}
