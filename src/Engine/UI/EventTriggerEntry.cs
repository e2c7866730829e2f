namespace CrashCourse.Engine.UI;

/// <summary>One entry of an <see cref="EventTrigger"/>: the event it listens to and its callbacks.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerEntry(EventTriggerType eventId)
    {
        EventId = eventId;
    }

    public EventTriggerType EventId { get; }

    /// <summary>Called with the event's data (a <see cref="PointerEventData"/>, live: copy it to keep it).</summary>
    public UIEvent<BaseEventData> Callback { get; } = new();
}
