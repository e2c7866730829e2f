/*
 * Checks where a PropagateEventTrigger sends pointer events: to its own entry when one is
 * registered for that type, otherwise to the nearest ancestor with a handler. Tests build a small
 * parent chain, send events to the item through ExecuteEvents, and read the outcome from the
 * shared list of lines. The last test replaces the recorder with a real ScrollRect to show that a
 * drag passes through an item that only listens for clicks.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Widgets;

/// <summary>A trigger on "Item" under "Row" (no handlers) under "List" (a press, click and drag recorder).</summary>
[Collection(HostCollection.Name)]
public sealed class PropagateEventTriggerTests : IDisposable
{
    private readonly WidgetHost host = new();
    /// <summary>
    /// Written by both the item's entry and the recorder, so one list shows who handled an event
    /// and that nobody else did.
    /// </summary>
    private readonly List<string> lines = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("down", "", false, "List.down")]
    [InlineData("down", "down", false, "Item.entry")]
    [InlineData("click", "down", false, "List.click")]
    [InlineData("click", "click", false, "Item.entry")]
    [InlineData("drag", "click", false, "List.drag")]
    [InlineData("beginDrag", "click", false, "List.beginDrag")]
    [InlineData("drag", "", true, "")]
    [InlineData("click", "click", true, "Item.entry")]
    public void An_event_without_an_entry_goes_to_the_nearest_ancestor_that_handles_it(string sent, string registered, bool stopPropagation, string expected)
    {
        GameObject list = new("List");
        list.AddComponent<Recorder>().Lines = lines;
        // Row has no handler, so an event has to pass over it instead of stopping at the direct
        // parent.
        GameObject row = Child(list, "Row");
        GameObject item = Child(row, "Item");
        var trigger = item.AddComponent<PropagateEventTrigger>();
        trigger.IsStopAllEventPropagate = stopPropagation;
        if (registered.Length > 0)
            trigger.AddListener(TypeOf(registered), _ => lines.Add("Item.entry"));

        Send(item, sent);

        Assert.Equal(expected.Length == 0 ? [] : [expected], lines);
        // With nothing registered, "scroll" stands for a type without an entry, and the check must
        // return false.
        Assert.Equal(registered.Length > 0, trigger.CheckIsEventTriggerTypeRegister(TypeOf(registered.Length > 0 ? registered : "scroll")));
    }

    [Fact]
    public void A_trigger_at_a_root_swallows_unregistered_events()
    {
        var trigger = new GameObject("Item").AddComponent<PropagateEventTrigger>();

        // With no parent to pass the event to, both sends must simply return without an exception.
        Send(trigger.GameObject, "down");
        Send(trigger.GameObject, "drag");

        Assert.Null(trigger.GetParentGameObject());
        Assert.Empty(lines);
    }

    [Fact]
    public void A_press_on_a_list_item_still_drags_its_scroll_view()
    {
        Canvas canvas = WidgetHost.Canvas();
        RectTransform view = WidgetHost.Rect(canvas, "View", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300f, 400f));
        // The content is 600 taller than the view, so a drag of 100 stays within the scroll range.
        RectTransform content = WidgetHost.Rect(view, "Content", new(0f, 1f), new(0f, 1f), Vector2.Zero, new(300f, 1000f));
        RectTransform item = WidgetHost.Rect(content, "Item", new(0f, 1f), new(0f, 1f), Vector2.Zero, new(300f, 100f));
        item.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var trigger = item.GameObject.AddComponent<PropagateEventTrigger>();
        // Only clicks are registered, so the three drag events below have no entry on the item and
        // must reach the ScrollRect two levels up.
        trigger.AddListener(EventTriggerType.PointerClick, _ => lines.Add("Item.click"));
        var data = new PointerEventData { Position = new(500f, 650f), PressPosition = new(500f, 650f) };

        // Sent in the order a real drag has: prepare, begin, then move. The same data object is
        // reused, with its position changed only after the begin, so the drag measures 750 - 650 =
        // 100 upwards.
        ExecuteEvents.Execute(item.GameObject, data, ExecuteEvents.InitializePotentialDragHandler);
        ExecuteEvents.Execute(item.GameObject, data, ExecuteEvents.BeginDragHandler);
        data.Position = new(500f, 750f);
        data.Delta = new(0f, 100f);
        ExecuteEvents.Execute(item.GameObject, data, ExecuteEvents.DragHandler);

        Assert.True(scroll.IsDragging);
        Assert.Equal(100f, content.AnchoredPosition.Y, 1e-3f);
        // The drag must not run the click entry on its way up.
        Assert.Empty(lines);
    }

    /// <summary>
    /// Parents the new object through its Transform, the chain along which unhandled events travel.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// Names not listed become Scroll, a type that no test registers or sends.
    /// </summary>
    private static EventTriggerType TypeOf(string name) => name switch
    {
        "down" => EventTriggerType.PointerDown,
        "click" => EventTriggerType.PointerClick,
        "drag" => EventTriggerType.Drag,
        "beginDrag" => EventTriggerType.BeginDrag,
        _ => EventTriggerType.Scroll,
    };

    /// <summary>
    /// Runs the handler that matches the name on the target itself; finding an ancestor is left to
    /// the trigger. An unknown name sends nothing, so a new event needs a case here and in TypeOf.
    /// </summary>
    private static void Send(GameObject target, string name)
    {
        var data = new PointerEventData();
        switch (name)
        {
            case "down":
                ExecuteEvents.Execute(target, data, ExecuteEvents.PointerDownHandler);
                break;
            case "click":
                ExecuteEvents.Execute(target, data, ExecuteEvents.PointerClickHandler);
                break;
            case "drag":
                ExecuteEvents.Execute(target, data, ExecuteEvents.DragHandler);
                break;
            case "beginDrag":
                ExecuteEvents.Execute(target, data, ExecuteEvents.BeginDragHandler);
                break;
        }
    }

    /// <summary>
    /// Stands in for a list that handles presses, clicks and drags. It writes its object's name
    /// with each event, which gives lines such as "List.down".
    /// </summary>
    public sealed class Recorder : Behaviour, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler
    {
        /// <summary>
        /// Has to be replaced with the test's list, or the lines end up where no assert looks.
        /// </summary>
        public List<string> Lines { get; set; } = new();

        public void OnPointerDown(PointerEventData eventData) => Lines.Add(GameObject.Name + ".down");

        public void OnPointerClick(PointerEventData eventData) => Lines.Add(GameObject.Name + ".click");

        public void OnBeginDrag(PointerEventData eventData) => Lines.Add(GameObject.Name + ".beginDrag");

        public void OnDrag(PointerEventData eventData) => Lines.Add(GameObject.Name + ".drag");
    }
}
