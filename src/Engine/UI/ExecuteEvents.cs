using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Sends UI events to objects. <see cref="Execute{T}"/> calls every active, enabled <typeparamref name="T"/> on one
/// object (any object, ancestor or not); <see cref="ExecuteHierarchy{T}"/> walks up from an object to the first
/// that handles it. Each handler runs on its own: a throw is logged (once per object, hook and exception type) and
/// the others still run.
/// </summary>
public static class ExecuteEvents
{
    private static readonly Stack<List<IEventSystemHandler>> ListPool = new();

    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = (h, d) => h.OnPointerEnter(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = (h, d) => h.OnPointerExit(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = (h, d) => h.OnPointerDown(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = (h, d) => h.OnPointerUp(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = (h, d) => h.OnPointerClick(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler { get; } = (h, d) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = (h, d) => h.OnBeginDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IDragHandler> DragHandler { get; } = (h, d) => h.OnDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = (h, d) => h.OnEndDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IDropHandler> DropHandler { get; } = (h, d) => h.OnDrop(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IScrollHandler> ScrollHandler { get; } = (h, d) => h.OnScroll(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler { get; } = (h, d) => h.OnUpdateSelected(d);

    public static EventFunction<ISelectHandler> SelectHandler { get; } = (h, d) => h.OnSelect(d);

    public static EventFunction<IDeselectHandler> DeselectHandler { get; } = (h, d) => h.OnDeselect(d);

    public static EventFunction<IMoveHandler> MoveHandler { get; } = (h, d) => h.OnMove(ValidateEventData<AxisEventData>(d));

    public static EventFunction<ISubmitHandler> SubmitHandler { get; } = (h, d) => h.OnSubmit(d);

    public static EventFunction<ICancelHandler> CancelHandler { get; } = (h, d) => h.OnCancel(d);

    /// <summary>The event data as <typeparamref name="TData"/>; throws naming both types when it is another kind.</summary>
    public static TData ValidateEventData<TData>(BaseEventData data) where TData : BaseEventData =>
        data as TData ?? throw new ArgumentException($"A {data?.GetType().Name ?? "null"} was sent to an event that takes {typeof(TData).Name}.", nameof(data));

    /// <summary>
    /// Calls <paramref name="functor"/> on every active, enabled <typeparamref name="T"/> of <paramref name="target"/>.
    /// True when there was at least one.
    /// </summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (!target.Exists())
            return false;
        List<IEventSystemHandler> handlers = ListPool.Count > 0 ? ListPool.Pop() : new List<IEventSystemHandler>();
        try
        {
            Collect<T>(target!, handlers);
            for (int i = 0; i < handlers.Count; i++)
            {
                try
                {
                    functor((T)handlers[i], eventData);
                }
                catch (Exception e)
                {
                    Log.HookException(target!.Path, HookName<T>.Value, e);
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            ListPool.Push(handlers);
        }
    }

    /// <summary>Executes on <paramref name="root"/>, then its parents upwards, stopping at the first that handles it; that object, or none.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        for (Transform? t = root.Exists() ? root!.Transform : null; t is not null; t = t.Parent)
        {
            GameObject owner = t.GameObject;
            if (Execute(owner, eventData, functor))
                return owner;
        }
        return null;
    }

    /// <summary>Whether <paramref name="target"/> has an active, enabled <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(GameObject? target) where T : class, IEventSystemHandler
    {
        if (!target.Exists())
            return false;
        for (int i = 0; i < target!.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is T && IsLive(target.GetComponentAt(i)))
                return true;
        }
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> up that can handle <typeparamref name="T"/>; none when nothing can.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (Transform? t = root.Exists() ? root!.Transform : null; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.GameObject))
                return t.GameObject;
        }
        return null;
    }

    private static void Collect<T>(GameObject target, List<IEventSystemHandler> into) where T : class, IEventSystemHandler
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            Component component = target.GetComponentAt(i);
            if (component is T handler && IsLive(component))
                into.Add(handler);
        }
    }

    private static bool IsLive(Component component) =>
        !component.IsDestroyed && (component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : component.GameObject.ActiveInHierarchy);

    /// <summary>"OnPointerDown" for IPointerDownHandler: the hook name logged for a handler that throws.</summary>
    private static class HookName<T>
    {
        public static readonly string Value = Build(typeof(T).Name);

        private static string Build(string name)
        {
            if (name.Length > 1 && name[0] == 'I')
                name = name[1..];
            if (name.EndsWith("Handler", StringComparison.Ordinal))
                name = name[..^"Handler".Length];
            return "On" + name;
        }
    }
}
