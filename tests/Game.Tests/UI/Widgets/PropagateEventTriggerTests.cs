/*
 * Checks how PropagateEventTrigger treats an event: it runs its own entry if it has one for that
 * type, otherwise passes the event up to an ancestor that handles it, or drops it when propagation
 * is stopped. Most tests build a small object tree, send an event to the item through one of the
 * two Send overloads or ExecuteEvents, and compare the shared list of lines with the expected one.
 * One test goes through scripted input instead, to cover selection and keys, and another checks
 * that dragging an item still moves its scroll view.
 */
using CrashCourse.Engine.Input;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Widgets;

/// <summary>A trigger on "Item" under "Row" (no handlers) under "List" (a recorder of the events it handles).</summary>
[Collection(HostCollection.Name)]
public sealed class PropagateEventTriggerTests : IDisposable
{
    private readonly WidgetHost host = new();
    /// <summary>
    /// Item entries and list handlers write to this one list, so comparing it shows who ran, in
    /// which order and how often.
    /// </summary>
    private readonly List<string> lines = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Columns are the sent event, the registered entry, the stop flag and the expected line.
    /// "drag" with no entry and the flag set yields nothing, while "click" with its own entry runs
    /// even with the flag set, so the flag blocks only the way up.
    /// </summary>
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
        // "Row" has no handler, so an event reaching "List" proves that the search goes past an
        // ancestor that cannot take it.
        GameObject row = Child(list, "Row");
        GameObject item = Child(row, "Item");
        var trigger = item.AddComponent<PropagateEventTrigger>();
        trigger.IsStopAllEventPropagate = stopPropagation;
        if (registered.Length > 0)
            trigger.AddListener(TypeOf(registered), _ => lines.Add("Item.entry"));

        Send(item, sent);

        // Comparing the whole list also proves that an event run by the item's entry is not passed
        // up as well.
        Assert.Equal(expected.Length == 0 ? [] : [expected], lines);
        // With nothing registered the question is asked about "scroll", which no row registers, so
        // the answer must be false.
        Assert.Equal(registered.Length > 0, trigger.CheckIsEventTriggerTypeRegister(TypeOf(registered.Length > 0 ? registered : "scroll")));
    }

    /// <summary>
    /// Pairs each value of the enum with the three situations, so a type added to the enum is
    /// tested without editing this table.
    /// </summary>
    public static TheoryData<EventTriggerType, string> EveryTypeAndWhere()
    {
        var data = new TheoryData<EventTriggerType, string>();
        foreach (EventTriggerType type in Enum.GetValues<EventTriggerType>())
        {
            foreach (string where in new[] { "entry", "ancestor", "stopped" })
                data.Add(type, where);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryTypeAndWhere))]
    public void Every_event_type_runs_its_own_entry_or_goes_up_unless_propagation_is_stopped(EventTriggerType type, string where)
    {
        // "List" is a plain trigger listening to every type; "Item" has one entry, of the sent type or another one.
        GameObject list = new("List");
        var listTrigger = list.AddComponent<EventTrigger>();
        foreach (EventTriggerType each in Enum.GetValues<EventTriggerType>())
            listTrigger.AddListener(each, _ => lines.Add("List." + each));
        var trigger = Child(Child(list, "Row"), "Item").AddComponent<PropagateEventTrigger>();
        trigger.IsStopAllEventPropagate = where == "stopped";
        // In the "ancestor" and "stopped" cases the item gets an entry for the next type, so it
        // has a listener but not for the event sent. The remainder wraps the last type to 0, which
        // relies on the enum values running from 0 without gaps.
        EventTriggerType entryType = where == "entry" ? type : (EventTriggerType)(((int)type + 1) % Enum.GetValues<EventTriggerType>().Length);
        // The data's type name is recorded to show that the entry receives the kind of event data
        // that was sent.
        trigger.AddListener(entryType, data => lines.Add($"Item.{entryType} {data.GetType().Name}"));

        // True is expected even when propagation is stopped and nothing runs: the trigger itself
        // counts as a handler of the event.
        Assert.True(Send(trigger.GameObject, type));

        string[] expected = where switch
        {
            "entry" => [$"Item.{type} {DataFor(type).GetType().Name}"],
            "ancestor" => ["List." + type],
            _ => [],
        };
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void A_pressed_item_is_selected_and_the_keys_reach_the_list_through_it()
    {
        // The item listens to clicks only; its list listens to the selection and navigation events.
        Canvas canvas = WidgetHost.Canvas();
        RectTransform listRect = WidgetHost.Rect(canvas, "List", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400f, 400f));
        var list = listRect.GameObject.AddComponent<EventTrigger>();
        foreach (EventTriggerType type in new[] { EventTriggerType.Select, EventTriggerType.Deselect, EventTriggerType.Move, EventTriggerType.Submit, EventTriggerType.Cancel })
            list.AddListener(type, data => lines.Add(type == EventTriggerType.Move ? "List.Move " + ((AxisEventData)data).MoveDir : "List." + type));
        int updates = 0;
        // Counted apart from the lines because this event comes every frame and would swamp the
        // expected list.
        list.AddListener(EventTriggerType.UpdateSelected, _ => updates++);
        RectTransform item = WidgetHost.Rect(listRect, "Item", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300f, 100f));
        // The image gives the pointer something to hit; without it the press would not find the
        // item.
        item.GameObject.AddComponent<Image>();
        item.GameObject.AddComponent<PropagateEventTrigger>().AddListener(EventTriggerType.PointerClick, _ => lines.Add("Item.click"));
        double t = Time.UnscaledTime;
        // Times are offsets from the current clock. The first press, at the centre, lands on the
        // item and selects it, the keys follow, and the press at 0.1, 0.1 misses it and clears the
        // selection. The last Enter comes with nothing selected.
        host.Host.InputSource = new ScriptedInputSource(
        [
            ScriptedInput.Down(t + 0.05, 0.5f, 0.5f),
            ScriptedInput.Up(t + 0.1),
            ScriptedInput.Tap(t + 0.2, Key.DownArrow),
            ScriptedInput.Tap(t + 0.3, Key.Enter),
            ScriptedInput.Tap(t + 0.4, Key.Escape),
            ScriptedInput.Down(t + 0.5, 0.1f, 0.1f),
            ScriptedInput.Up(t + 0.55),
            ScriptedInput.Tap(t + 0.6, Key.Enter),
        ]);

        // The 24 to 30 updates expected in 0.45 s mean about 60 frames a second, so 45 frames last
        // some 0.75 s and reach past the last input at 0.6 s.
        host.Run(45);

        // Selection comes with the press, hence before the click. There is a single List.Submit,
        // as the Enter after the deselection reaches nobody.
        Assert.Equal(["List.Select", "Item.click", "List.Move Down", "List.Submit", "List.Cancel", "List.Deselect"], lines);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
        // Update-selected went up each frame from the press (about 0.45 s) to the press elsewhere.
        Assert.InRange(updates, 24, 30);
    }

    [Fact]
    public void A_trigger_at_a_root_swallows_unregistered_events()
    {
        // The item has no parent, so the way up ends at once; both events must vanish without an
        // exception.
        var trigger = new GameObject("Item").AddComponent<PropagateEventTrigger>();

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
        // The content is 1000 high in a view of 400, which leaves 600 to scroll, so a drag of 100
        // stays within bounds.
        RectTransform content = WidgetHost.Rect(view, "Content", new(0f, 1f), new(0f, 1f), Vector2.Zero, new(300f, 1000f));
        RectTransform item = WidgetHost.Rect(content, "Item", new(0f, 1f), new(0f, 1f), Vector2.Zero, new(300f, 100f));
        item.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var trigger = item.GameObject.AddComponent<PropagateEventTrigger>();
        trigger.AddListener(EventTriggerType.PointerClick, _ => lines.Add("Item.click"));
        var data = new PointerEventData { Position = new(500f, 650f), PressPosition = new(500f, 650f) };

        // The events are sent in the order of a real drag. The scroll view needs the begin event
        // at 650 as its starting point before the drag to 750 can be measured.
        ExecuteEvents.Execute(item.GameObject, data, ExecuteEvents.InitializePotentialDragHandler);
        ExecuteEvents.Execute(item.GameObject, data, ExecuteEvents.BeginDragHandler);
        data.Position = new(500f, 750f);
        data.Delta = new(0f, 100f);
        ExecuteEvents.Execute(item.GameObject, data, ExecuteEvents.DragHandler);

        Assert.True(scroll.IsDragging);
        // The pointer moved from 650 to 750, so the content must have followed by 100.
        Assert.Equal(100f, content.AnchoredPosition.Y, 1e-3f);
        // The item's only entry is for clicks and no click was sent, so the drag must not have run
        // it.
        Assert.Empty(lines);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// Any name not listed becomes Scroll, which is how "scroll" is resolved for the unregistered
    /// case.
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
    /// Each event type is given the data class its handler takes: the move handler needs axis data
    /// and the pointer handlers need pointer data, while the selection and key events make do with
    /// the base class.
    /// </summary>
    private static BaseEventData DataFor(EventTriggerType type) => type switch
    {
        EventTriggerType.UpdateSelected or EventTriggerType.Select or EventTriggerType.Deselect
            or EventTriggerType.Submit or EventTriggerType.Cancel => new BaseEventData(),
        EventTriggerType.Move => new AxisEventData(),
        _ => new PointerEventData(),
    };

    /// <summary>
    /// Returns what Execute reports, namely whether the target had a handler for the event. The
    /// default arm throws, so an event type missing from the list fails loudly instead of being
    /// skipped.
    /// </summary>
    private static bool Send(GameObject target, EventTriggerType type)
    {
        BaseEventData data = DataFor(type);
        return type switch
        {
            EventTriggerType.PointerEnter => ExecuteEvents.Execute(target, data, ExecuteEvents.PointerEnterHandler),
            EventTriggerType.PointerExit => ExecuteEvents.Execute(target, data, ExecuteEvents.PointerExitHandler),
            EventTriggerType.PointerDown => ExecuteEvents.Execute(target, data, ExecuteEvents.PointerDownHandler),
            EventTriggerType.PointerUp => ExecuteEvents.Execute(target, data, ExecuteEvents.PointerUpHandler),
            EventTriggerType.PointerClick => ExecuteEvents.Execute(target, data, ExecuteEvents.PointerClickHandler),
            EventTriggerType.Drag => ExecuteEvents.Execute(target, data, ExecuteEvents.DragHandler),
            EventTriggerType.Drop => ExecuteEvents.Execute(target, data, ExecuteEvents.DropHandler),
            EventTriggerType.Scroll => ExecuteEvents.Execute(target, data, ExecuteEvents.ScrollHandler),
            EventTriggerType.UpdateSelected => ExecuteEvents.Execute(target, data, ExecuteEvents.UpdateSelectedHandler),
            EventTriggerType.Select => ExecuteEvents.Execute(target, data, ExecuteEvents.SelectHandler),
            EventTriggerType.Deselect => ExecuteEvents.Execute(target, data, ExecuteEvents.DeselectHandler),
            EventTriggerType.Move => ExecuteEvents.Execute(target, data, ExecuteEvents.MoveHandler),
            EventTriggerType.InitializePotentialDrag => ExecuteEvents.Execute(target, data, ExecuteEvents.InitializePotentialDragHandler),
            EventTriggerType.BeginDrag => ExecuteEvents.Execute(target, data, ExecuteEvents.BeginDragHandler),
            EventTriggerType.EndDrag => ExecuteEvents.Execute(target, data, ExecuteEvents.EndDragHandler),
            EventTriggerType.Submit => ExecuteEvents.Execute(target, data, ExecuteEvents.SubmitHandler),
            EventTriggerType.Cancel => ExecuteEvents.Execute(target, data, ExecuteEvents.CancelHandler),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };
    }

    /// <summary>
    /// Sends one of the four named events with fresh pointer data; any other name sends nothing.
    /// The result of Execute is dropped, since callers judge by the recorded lines.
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
    /// Implements just these four interfaces, so as an ancestor it can be found only for press,
    /// click, begin-drag and drag. Each line starts with the object's name, which tells it apart
    /// from the item's own entry.
    /// </summary>
    public sealed class Recorder : Behaviour, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler
    {
        /// <summary>
        /// The test replaces this with its shared list before sending; otherwise the lines would go
        /// to a private list and the comparison would see nothing.
        /// </summary>
        public List<string> Lines { get; set; } = new();

        public void OnPointerDown(PointerEventData eventData) => Lines.Add(GameObject.Name + ".down");

        public void OnPointerClick(PointerEventData eventData) => Lines.Add(GameObject.Name + ".click");

        public void OnBeginDrag(PointerEventData eventData) => Lines.Add(GameObject.Name + ".beginDrag");

        public void OnDrag(PointerEventData eventData) => Lines.Add(GameObject.Name + ".drag");
    }
}
