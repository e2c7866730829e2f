/*
 * Records which pointer events reach which objects, and in what order. The recorder components
 * implement the UI event interfaces and pass each call to EventLog.Write, which appends a line to
 * one static list shared by them all. That list outlives a single test, so a test comparing its
 * whole content has to start from an empty one.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.UI;

namespace CrashCourse.Engine.Tests.UI;

/// <summary>Handlers that write "Object.event" lines into a shared log.</summary>
internal static class EventLog
{
    public static List<string> Lines { get; } = new();

    /// <summary>
    /// A press on an object named "Button" adds "Button.down"; the name is read at the time of the
    /// event.
    /// </summary>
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

/// <summary>
/// Throws before anything is logged, so the log shows only what other handlers received.
/// </summary>
internal sealed class ThrowingClick : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("broken handler");
}
