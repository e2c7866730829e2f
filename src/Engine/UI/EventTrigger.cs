using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Receives every UI event (pointer, drag, selection and navigation) and calls the entries listening to its type, in
/// list order. Because it handles every type, it stops each event from going further up, even types with no entry;
/// a subclass may override the handler methods to pass such events on (<see cref="ExecuteEvents.ExecuteHierarchy{T}"/>
/// from the parent).
/// </summary>
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    private readonly List<EventTriggerEntry> triggers = new();

    /// <summary>The entries; several may listen to one type.</summary>
    public List<EventTriggerEntry> Triggers => triggers;

    /// <summary>Adds <paramref name="callback"/> to a new entry for <paramref name="type"/>.</summary>
    public EventTriggerEntry AddListener(EventTriggerType type, Action<BaseEventData> callback)
    {
        var entry = new EventTriggerEntry(type);
        entry.Callback.AddListener(callback);
        triggers.Add(entry);
        return entry;
    }

    /// <summary>Whether an entry listens to <paramref name="type"/>.</summary>
    public bool HasEntry(EventTriggerType type)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].EventId == type)
                return true;
        }
        return false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);

    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);

    public virtual void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);

    public virtual void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);

    public virtual void OnMove(AxisEventData eventData) => Run(EventTriggerType.Move, eventData);

    public virtual void OnSubmit(BaseEventData eventData) => Run(EventTriggerType.Submit, eventData);

    public virtual void OnCancel(BaseEventData eventData) => Run(EventTriggerType.Cancel, eventData);

    /// <summary>Calls the entries for <paramref name="type"/>.</summary>
    protected void Run(EventTriggerType type, BaseEventData eventData)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].EventId == type)
                triggers[i].Callback.Invoke(eventData);
        }
    }
}
