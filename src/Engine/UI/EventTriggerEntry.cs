namespace CrashCourse.Engine.UI;

/// <summary>One entry of an <see cref="EventTrigger"/>: the event it listens to and its callbacks.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerEntry(EventTriggerType eventId)
    {
        EventId = eventId;
    }

    public EventTriggerType EventId { get; }

    /// <summary>
    /// Called with the event's data: a <see cref="PointerEventData"/> for pointer and drag events, an
    /// <see cref="AxisEventData"/> for move, a plain <see cref="BaseEventData"/> for the others. The event system
    /// reuses each one: copy what you keep.
    /// </summary>
    public UIEvent<BaseEventData> Callback { get; } = new();
}
