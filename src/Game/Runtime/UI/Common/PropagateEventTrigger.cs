using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// An event trigger that handles only the event types it has entries for and passes every other one to the
/// nearest ancestor that handles it (unless <c>isStopAllEventPropagate</c> is set), so a list item with a click
/// entry still lets its scroll view be dragged. With no parent an unregistered event is dropped. This holds for all
/// seventeen types: pointer, drag, selection and navigation.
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

    public override void OnPointerEnter(PointerEventData eventData) =>
        Handle(EventTriggerType.PointerEnter, eventData, ExecuteEvents.PointerEnterHandler);

    public override void OnPointerExit(PointerEventData eventData) =>
        Handle(EventTriggerType.PointerExit, eventData, ExecuteEvents.PointerExitHandler);

    public override void OnPointerDown(PointerEventData eventData) =>
        Handle(EventTriggerType.PointerDown, eventData, ExecuteEvents.PointerDownHandler);

    public override void OnPointerUp(PointerEventData eventData) =>
        Handle(EventTriggerType.PointerUp, eventData, ExecuteEvents.PointerUpHandler);

    public override void OnPointerClick(PointerEventData eventData) =>
        Handle(EventTriggerType.PointerClick, eventData, ExecuteEvents.PointerClickHandler);

    public override void OnDrag(PointerEventData eventData) =>
        Handle(EventTriggerType.Drag, eventData, ExecuteEvents.DragHandler);

    public override void OnDrop(PointerEventData eventData) =>
        Handle(EventTriggerType.Drop, eventData, ExecuteEvents.DropHandler);

    public override void OnScroll(PointerEventData eventData) =>
        Handle(EventTriggerType.Scroll, eventData, ExecuteEvents.ScrollHandler);

    public override void OnUpdateSelected(BaseEventData eventData) =>
        Handle(EventTriggerType.UpdateSelected, eventData, ExecuteEvents.UpdateSelectedHandler);

    public override void OnSelect(BaseEventData eventData) =>
        Handle(EventTriggerType.Select, eventData, ExecuteEvents.SelectHandler);

    public override void OnDeselect(BaseEventData eventData) =>
        Handle(EventTriggerType.Deselect, eventData, ExecuteEvents.DeselectHandler);

    public override void OnMove(AxisEventData eventData) =>
        Handle(EventTriggerType.Move, eventData, ExecuteEvents.MoveHandler);

    public override void OnInitializePotentialDrag(PointerEventData eventData) =>
        Handle(EventTriggerType.InitializePotentialDrag, eventData, ExecuteEvents.InitializePotentialDragHandler);

    public override void OnBeginDrag(PointerEventData eventData) =>
        Handle(EventTriggerType.BeginDrag, eventData, ExecuteEvents.BeginDragHandler);

    public override void OnEndDrag(PointerEventData eventData) =>
        Handle(EventTriggerType.EndDrag, eventData, ExecuteEvents.EndDragHandler);

    public override void OnSubmit(BaseEventData eventData) =>
        Handle(EventTriggerType.Submit, eventData, ExecuteEvents.SubmitHandler);

    public override void OnCancel(BaseEventData eventData) =>
        Handle(EventTriggerType.Cancel, eventData, ExecuteEvents.CancelHandler);

    /// <summary>Runs this trigger's entries for <paramref name="type"/>, or else sends the event up from the parent.</summary>
    private void Handle<T>(EventTriggerType type, BaseEventData eventData, EventFunction<T> send)
        where T : class, IEventSystemHandler
    {
        if (CheckIsEventTriggerTypeRegister(type))
            Run(type, eventData);
        else if (CanPropagate(out GameObject? parent))
            ExecuteEvents.ExecuteHierarchy(parent, eventData, send);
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
