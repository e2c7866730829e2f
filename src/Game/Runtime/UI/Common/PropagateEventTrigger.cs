/*
 * Routes pointer, drag, drop and scroll events either to this trigger's own entries or up the
 * hierarchy, one event type at a time. Each override first asks CheckIsEventTriggerTypeRegister
 * about its type; on a hit the base class runs the entries and the event goes no further up from
 * here. On a miss CanPropagate supplies the parent, and ExecuteHierarchy looks for a handler of
 * the same type from that parent upward. Nothing is remembered between events, so a changed entry
 * or flag counts from the next event on.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// An event trigger that handles only the event types it has entries for and passes every other one to the
/// nearest ancestor that handles it (unless <c>isStopAllEventPropagate</c> is set), so a list item with a click
/// entry still lets its scroll view be dragged. With no parent an unregistered event is dropped.
/// </summary>
public sealed class PropagateEventTrigger : EventTrigger
{
    /// <summary>
    /// Read only after the entry lookup has missed, so it never holds back a type that has an entry
    /// here. The default, false, passes events up.
    /// </summary>
    private bool isStopAllEventPropagate;

    /// <summary>True drops every unregistered event here instead of passing it up.</summary>
    public bool IsStopAllEventPropagate
    {
        get => isStopAllEventPropagate;
        set => isStopAllEventPropagate = value;
    }

    /// <summary>
    /// Answers for this trigger alone, not for its ancestors. True also means that the override for
    /// this type does not forward the event.
    /// </summary>
    public bool CheckIsEventTriggerTypeRegister(EventTriggerType type) => HasEntry(type);

    /// <summary>The parent's object; none at a root.</summary>
    public GameObject? GetParentGameObject() => Transform.Parent?.GameObject;

    /// <summary>
    /// The enum value, the base call and the ExecuteEvents handler must all name the same event
    /// here, as in the overrides below; a mismatch would deliver one event as another.
    /// </summary>
    public override void OnPointerEnter(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.PointerEnter))
            base.OnPointerEnter(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.PointerEnterHandler);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.PointerExit))
            base.OnPointerExit(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.PointerExitHandler);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.PointerDown))
            base.OnPointerDown(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.PointerDownHandler);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.PointerUp))
            base.OnPointerUp(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.PointerUpHandler);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.PointerClick))
            base.OnPointerClick(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.PointerClickHandler);
    }

    /// <summary>
    /// Each stage of a drag is looked up separately. With an entry for Drag but none for BeginDrag
    /// or EndDrag, an ancestor scroll view is offered the start and the end of the gesture but none
    /// of the movement between.
    /// </summary>
    public override void OnDrag(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.Drag))
            base.OnDrag(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.DragHandler);
    }

    public override void OnDrop(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.Drop))
            base.OnDrop(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.DropHandler);
    }

    public override void OnScroll(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.Scroll))
            base.OnScroll(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.ScrollHandler);
    }

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.InitializePotentialDrag))
            base.OnInitializePotentialDrag(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.InitializePotentialDragHandler);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.BeginDrag))
            base.OnBeginDrag(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.BeginDragHandler);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (CheckIsEventTriggerTypeRegister(EventTriggerType.EndDrag))
            base.OnEndDrag(eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.EndDragHandler);
    }

    /// <summary>
    /// Callers use parent only when this returns true; with the stop flag set it can be non-null
    /// although the result is false.
    /// </summary>
    private bool CanPropagate(out GameObject? parent)
    {
        // The search has to start one level up: this object handles these events itself, so
        // starting here would lead back into the same override.
        parent = GetParentGameObject();
        return parent is not null && !isStopAllEventPropagate;
    }
}
