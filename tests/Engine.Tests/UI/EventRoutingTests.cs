/*
 * Checks which object receives each pointer event when panels, canvases, groups and handlers
 * overlap. A test builds a small tree with UiBuilder, adds recorder components and drives the
 * pointer with Down, Move, Up or Tap. These all end in Step, which calls the static
 * EventSystem.Current directly, so no host or frame loop runs. What the recorders saw is read back
 * through Lines in order of arrival, so most expectations fix the sequence of events as well as
 * their receivers.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.UI;
using Xunit;
using static CrashCourse.Engine.Tests.UI.UiBuilder;

namespace CrashCourse.Engine.Tests.UI;

/// <summary>Routing on a 1000×1000 screen with overlay canvases: canvas units are pixels, (0, 0) the screen centre.</summary>
[Collection(HostCollection.Name)]
public sealed class EventRoutingTests
{
    private static readonly Vector2 Centre = new(500f, 500f);
    /// <summary>
    /// Last position passed to Step, from which the next delta is taken. xUnit builds a new
    /// instance for each test case, so it starts at (0, 0), not at the screen centre.
    /// </summary>
    private Vector2 pointer;

    public EventRoutingTests()
    {
        // The event system, screen and log are static and outlive a test, so each case starts by
        // resetting them.
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        Screen.Set(1000, 1000);
        // The recorded lines are static too. Left in place, those of an earlier test would show up
        // in the exact comparisons below.
        EventLog.Lines.Clear();
    }

    private static List<string> Lines => EventLog.Lines;

    [Fact]
    public void The_press_target_keeps_its_drag_and_up_when_the_pointer_moves_onto_another_canvas()
    {
        Canvas lower = OverlayCanvas("Lower", 0);
        Image a = Panel(lower, "A", new(-200, 0), new(200, 200));
        a.GameObject.AddComponent<PressRecorder>();
        a.GameObject.AddComponent<DragRecorder>();
        a.GameObject.AddComponent<ClickRecorder>();
        Canvas upper = OverlayCanvas("Upper", 10);
        Image b = Panel(upper, "B", new(200, 0), new(200, 200));
        b.GameObject.AddComponent<PressRecorder>();
        b.GameObject.AddComponent<ClickRecorder>();
        b.GameObject.AddComponent<HoverRecorder>();

        // A spans x 200 to 400 and B 600 to 800, so the stop at x 500 is over neither. That first
        // move begins the drag, the second enters B while A still gets the drag, and the release
        // gives B only a drop. No click is logged, since press and release were over different
        // panels.
        Down(Centre + new Vector2(-200, 0));
        Move(Centre + new Vector2(0, 0));
        Move(Centre + new Vector2(200, 0));
        Up(Centre + new Vector2(200, 0));

        Assert.Equal(["A.down", "A.beginDrag", "A.drag", "B.enter", "A.drag", "A.up", "B.drop", "A.endDrag"], Lines);
    }

    [Theory]
    [InlineData("Button", true)]
    [InlineData("Button/Label", true)]
    [InlineData("Other", false)]
    [InlineData("Nothing", false)]
    public void A_click_needs_the_release_over_the_same_click_handler(string releaseOver, bool clicks)
    {
        Canvas canvas = OverlayCanvas("Canvas");
        Image button = Panel(canvas, "Button", new(-200, 0), new(200, 200));
        button.GameObject.AddComponent<ClickRecorder>();
        // The label has no click handler and covers y 525 to 575 of the button's 400 to 600. A
        // release on it at (300, 550) hits the label but resolves to the button, so it still
        // counts as the same click handler.
        Panel(button, "Label", new(0, 50), new(100, 50));
        Image other = Panel(canvas, "Other", new(200, 0), new(200, 200));
        other.GameObject.AddComponent<ClickRecorder>();
        Vector2 release = releaseOver switch
        {
            "Button" => new(-200, -50),
            "Button/Label" => new(-200, 50),
            "Other" => new(200, 0),
            _ => new(0, 400),
        };

        // Pressing at (300, 450) hits the button itself, below its label. The default release
        // point, (500, 900), lies above both panels.
        Down(Centre + new Vector2(-200, -50));
        Move(Centre + release);
        Up(Centre + release);

        Assert.Equal(clicks ? ["Button.click"] : [], Lines);
    }

    [Fact]
    public void A_drag_taken_by_an_ancestor_sends_the_press_target_its_up_at_once_and_no_click()
    {
        Canvas canvas = OverlayCanvas("Canvas");
        Image list = Panel(canvas, "List", Vector2.Zero, new(600, 600));
        list.GameObject.AddComponent<DragRecorder>();
        Image row = Panel(list, "Row", Vector2.Zero, new(500, 100));
        row.GameObject.AddComponent<PressRecorder>();
        row.GameObject.AddComponent<ClickRecorder>();

        // Five pixels are too few to start a drag, so only the press is logged; 30 pixels are
        // enough. The drag then goes to the list, the nearest ancestor that handles it, and the
        // row gets its up straight away, between beginDrag and the first drag.
        Down(Centre);
        Move(Centre + new Vector2(0, 5));
        Assert.Equal(["Row.down"], Lines);
        Move(Centre + new Vector2(0, 30));
        Up(Centre);

        // The move back before the release is still a drag.
        Assert.Equal(["Row.down", "List.beginDrag", "Row.up", "List.drag", "List.drag", "List.endDrag"], Lines);
    }

    /// <summary>
    /// The panel names follow the order of creation, not the sorting: High is in the first canvas
    /// and Low in the second. So for orders 4 and 4 the expected Low means the second canvas.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "High")]
    [InlineData(3, 5, "Low")]
    [InlineData(4, 4, "Low")]
    public void Between_canvases_the_higher_sorting_order_takes_the_touch(int firstOrder, int secondOrder, string expected)
    {
        // On a tie the canvas enabled later is on top.
        Panel(OverlayCanvas("First", firstOrder), "High", Vector2.Zero, new(100, 100)).GameObject.AddComponent<ClickRecorder>();
        Panel(OverlayCanvas("Second", secondOrder), "Low", Vector2.Zero, new(100, 100)).GameObject.AddComponent<ClickRecorder>();

        Tap(Centre);

        Assert.Equal([expected + ".click"], Lines);
    }

    [Fact]
    public void Inside_a_canvas_later_siblings_and_children_are_on_top()
    {
        Canvas canvas = OverlayCanvas("Canvas");
        Image first = Panel(canvas, "First", Vector2.Zero, new(300, 300));
        Image child = Panel(first, "Child", new(-100, 0), new(100, 100));
        Panel(canvas, "Second", new(100, 0), new(300, 300));
        // Second gets no recorder yet still wins the raycast at the centre: Raycast goes by
        // graphics and their order, not by handlers.
        foreach (Image image in new[] { first, child })
            image.GameObject.AddComponent<ClickRecorder>();

        // First spans x 350 to 650, Child 350 to 450 and Second 450 to 750. The point (400, 500)
        // is therefore in Child and First only, (380, 620) in First alone, and (500, 500) in First
        // and Second, where the later sibling wins.
        Assert.Equal("Child", EventSystem.Current.Raycast(Centre + new Vector2(-100, 0)).GameObject!.Name);
        Assert.Equal("First", EventSystem.Current.Raycast(Centre + new Vector2(-120, 120)).GameObject!.Name);
        Assert.Equal("Second", EventSystem.Current.Raycast(Centre).GameObject!.Name);
        var all = new List<RaycastResult>();
        // RaycastAll lists the hits from the topmost down, so the child comes before its parent.
        EventSystem.Current.RaycastAll(Centre + new Vector2(-100, 0), all);
        Assert.Equal(["Child", "First"], all.ConvertAll(r => r.GameObject!.Name));
    }

    [Theory]
    [InlineData("blocking group", "Top")]
    [InlineData("group not blocking", "Bottom")]
    [InlineData("inner group ignores the outer one", "Top")]
    [InlineData("decorative graphic", "Bottom")]
    [InlineData("inactive", "Bottom")]
    public void Touches_pass_through_what_does_not_block_them(string setup, string expected)
    {
        Panel(OverlayCanvas("Lower", 0), "Bottom", Vector2.Zero, new(400, 400)).GameObject.AddComponent<ClickRecorder>();
        Canvas upper = OverlayCanvas("Upper", 1);
        Image top = Panel(upper, "Top", Vector2.Zero, new(400, 400), raycastTarget: setup != "decorative graphic");
        top.GameObject.AddComponent<ClickRecorder>();
        CanvasGroup outer = upper.GameObject.AddComponent<CanvasGroup>();
        // The outer group goes on blocking in the decorative and inactive cases, so there only the
        // raycast flag or the inactive object can explain why Bottom is reached. In the inner
        // group case the outer one lets touches through, and Top is hit only because its own group
        // ignores it.
        outer.BlocksRaycasts = setup != "group not blocking" && setup != "inner group ignores the outer one";
        if (setup == "inner group ignores the outer one")
            top.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        if (setup == "inactive")
            top.GameObject.SetActive(false);

        Tap(Centre);

        Assert.Equal([expected + ".click"], Lines);
    }

    [Fact]
    public void The_topmost_target_takes_the_touch_and_its_nearest_handling_ancestor_gets_the_event()
    {
        Canvas lower = OverlayCanvas("Lower", 0);
        Panel(lower, "Under", Vector2.Zero, new(400, 400)).GameObject.AddComponent<PressRecorder>();
        Canvas upper = OverlayCanvas("Upper", 1);
        Image card = Panel(upper, "Card", Vector2.Zero, new(300, 300));
        card.GameObject.AddComponent<PressRecorder>();
        Panel(card, "Icon", new(0, 50), new(100, 100));
        // Cover is a later sibling of Card and overlaps its lower part, y 350 to 450. The second
        // tap, at (500, 400), is thus above Card as well, but Card is no ancestor of Cover and
        // gets nothing.
        Panel(upper, "Cover", new(0, -100), new(100, 100));

        Tap(Centre + new Vector2(0, 50));
        Tap(Centre + new Vector2(0, -100));

        // The icon has no handler: its parent card gets the press. The cover handles nothing and has no handling
        // ancestor, so its touch is dropped rather than reaching the canvas below.
        Assert.Equal(["Card.down", "Card.up"], Lines);
    }

    [Fact]
    public void Execute_reaches_any_object_and_a_throwing_handler_does_not_stop_the_others()
    {
        Canvas canvas = OverlayCanvas("Canvas");
        Image left = Panel(canvas, "Left", new(-200, 0), new(100, 100));
        Image right = Panel(canvas, "Right", new(200, 0), new(100, 100));
        // The throwing handler is added before the recorder, so the logged Right.click shows that
        // the exception did not end the round of handlers.
        right.GameObject.AddComponent<ThrowingClick>();
        right.GameObject.AddComponent<ClickRecorder>();
        var logged = new List<string>();
        void Record(LogLevel level, string line) => logged.Add(line);
        Log.LineWritten += Record;
        var data = new PointerEventData();
        try
        {
            // Execute returns true when the object has a handler, even if one throws, and false
            // when it has none. ExecuteHierarchy returns null because neither Left nor the canvas
            // above it handles clicks.
            Assert.True(ExecuteEvents.Execute(right.GameObject, data, ExecuteEvents.PointerClickHandler));
            Assert.False(ExecuteEvents.Execute(left.GameObject, data, ExecuteEvents.PointerClickHandler));
            Assert.Null(ExecuteEvents.ExecuteHierarchy(left.GameObject, data, ExecuteEvents.PointerClickHandler));
        }
        finally
        {
            // LineWritten is a static event, so the handler is taken off even when an assertion
            // fails.
            Log.LineWritten -= Record;
        }

        Assert.Equal(["Right.click"], Lines);
        Assert.Contains(logged, line => line.Contains("OnPointerClick of Canvas/Right threw", StringComparison.Ordinal));
    }

    [Fact]
    public void Pointer_data_copies_stay_as_they_were_when_the_pointer_moves_on()
    {
        Canvas canvas = OverlayCanvas("Canvas");
        var trigger = Panel(canvas, "Surface", Vector2.Zero, new(1000, 1000)).GameObject.AddComponent<EventTrigger>();
        var queued = new List<PointerEventData>();
        // The listeners queue clones because the event system's own data changes afterwards: its
        // PointerPress is null after the release, while the queued drag still names Surface.
        trigger.AddListener(EventTriggerType.PointerDown, data => queued.Add(((PointerEventData)data).Clone()));
        trigger.AddListener(EventTriggerType.Drag, data => queued.Add(((PointerEventData)data).Clone()));

        Down(Centre);
        Move(Centre + new Vector2(0, 40));
        // The release comes at the position of the last move, so no second drag is sent and the
        // queue holds just the down and one drag.
        Up(Centre + new Vector2(0, 40));

        Assert.Equal(2, queued.Count);
        Assert.Equal(Centre, queued[0].Position);
        Assert.Equal(Centre + new Vector2(0, 40), queued[1].Position);
        Assert.Equal(Centre, queued[1].PressPosition);
        Assert.Equal("Surface", queued[1].PointerPress!.Name);
        Assert.Null(EventSystem.Current.PointerData.PointerPress);
    }

    [Fact]
    public void A_button_clicks_only_while_interactable_through_its_groups()
    {
        Canvas canvas = OverlayCanvas("Canvas");
        Image image = Panel(canvas, "Button", Vector2.Zero, new(200, 200));
        Button button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Down(Centre);
        // No frame runs between the press and this check, so the tint has to change during the
        // event itself.
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        Up(Centre);
        // The group sits on the canvas, not on the button, so the second tap checks that the
        // button follows its ancestors' groups.
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(Centre);

        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable());
    }

    private void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    private void Down(Vector2 at)
    {
        // The pointer is first moved there without a press, so hovering is settled and the press
        // itself is a separate step with no movement.
        Step(false, false, at);
        Step(true, false, at);
    }

    private void Move(Vector2 to) => Step(false, false, to);

    private void Up(Vector2 at) => Step(false, true, at);

    private void Step(bool down, bool up, Vector2 to)
    {
        // The delta must be taken before pointer is overwritten, or it would always be zero.
        // Moving from (500, 505) to (500, 530) gives (0, 25).
        Vector2 delta = down ? Vector2.Zero : to - pointer;
        pointer = to;
        EventSystem.Current.Process(down, up, to, delta, Vector2.Zero);
    }
}
