/*
 * Steps the event system one call at a time and compares the lines the recorders leave in
 * EventLog. Pointer tests go through Tap, Down, Hold and Up, which hand position and button flags
 * straight to Events.Process; the arrow key test instead applies an InputFrame to the engine's
 * input and calls Process without arguments. Selection carries over from step to step within a
 * test, so the order of the taps matters, and the log is cleared wherever only the next step's
 * lines are to be compared.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.UI;
using Xunit;
using static CrashCourse.Engine.Tests.UI.UiBuilder;
using EngineInput = CrashCourse.Engine.Input.Input;

namespace CrashCourse.Engine.Tests.UI;

/// <summary>
/// Selection and the keys on a 1000×1000 screen with one overlay canvas: "Target" (left, a press and selection
/// recorder) with a "Child" that handles nothing, "Other" (right, a click and selection recorder) and "Cover"
/// (bottom, a graphic that handles nothing).
/// </summary>
[Collection(HostCollection.Name)]
public sealed class SelectionTests
{
    private static readonly Vector2 Centre = new(500f, 500f);
    private static readonly Vector2 AtTarget = Centre + new Vector2(-200, 0);
    /// <summary>
    /// The child is 50 high and centred 50 above the target's centre, so it spans 25 to 75 there:
    /// this point hits its middle, while AtTarget, at height 0, misses it.
    /// </summary>
    private static readonly Vector2 AtChild = Centre + new Vector2(-200, 50);
    private static readonly Vector2 AtOther = Centre + new Vector2(200, 0);
    private static readonly Vector2 AtCover = Centre + new Vector2(0, -300);
    private static readonly Vector2 AtNothing = Centre + new Vector2(0, 300);

    private readonly SelectionRecorder target;
    private readonly GameObject child;
    private readonly SelectionRecorder other;

    public SelectionTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        Screen.Set(1000, 1000);
        // xUnit builds a new instance for each case but the log is static, so lines of an earlier
        // case have to go here.
        EventLog.Lines.Clear();
        Canvas canvas = OverlayCanvas("Canvas");
        Image targetImage = Panel(canvas, "Target", new(-200, 0), new(200, 200));
        targetImage.GameObject.AddComponent<PressRecorder>();
        target = targetImage.GameObject.AddComponent<SelectionRecorder>();
        child = Panel(targetImage, "Child", new(0, 50), new(100, 50)).GameObject;
        Image otherImage = Panel(canvas, "Other", new(200, 0), new(200, 200));
        otherImage.GameObject.AddComponent<ClickRecorder>();
        other = otherImage.GameObject.AddComponent<SelectionRecorder>();
        Panel(canvas, "Cover", new(0, -300), new(200, 200));
    }

    private static List<string> Lines => EventLog.Lines;

    private static EventSystem Events => EventSystem.Current;

    [Fact]
    public void A_press_selects_its_target_and_a_press_elsewhere_deselects()
    {
        Tap(AtTarget);
        // Selection happens on the press and before the down handler runs, hence select ahead of
        // down.
        Assert.Equal(["Target.select", "Target.down", "Target.up"], Lines);
        Assert.Same(target.GameObject, Events.CurrentSelectedGameObject);

        // The child handles nothing: the press target, and so the selection, stays its parent.
        Lines.Clear();
        Tap(AtChild);
        Assert.Equal(["Target.down", "Target.up"], Lines);

        // A click handler is a press target too; the old selection hears of it before the new one.
        Lines.Clear();
        Tap(AtOther);
        Assert.Equal(["Target.deselect", "Other.select", "Other.click"], Lines);

        // A graphic that handles nothing, or no UI at all, is a press elsewhere.
        Lines.Clear();
        Tap(AtCover);
        Tap(AtNothing);
        // Two taps but one line: the first clears the selection, so the second has nothing left to
        // deselect.
        Assert.Equal(["Other.deselect"], Lines);
        Assert.Null(Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void The_selected_object_gets_update_selected_each_frame_with_one_reused_object_and_a_held_press_allocates_nothing()
    {
        Down(AtTarget);
        // Warm-up frames, so that work done only the first few times falls outside the measured
        // stretch.
        for (int i = 0; i < 30; i++)
            Hold(AtTarget);
        int before = target.Updates.Count;

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
            Hold(AtTarget);
        // Counts this thread only. The update list holds about 30 entries here and gains 120,
        // which stays under its capacity of 256, so it does not grow while measuring.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, bytes);
        Assert.Equal(before + 120, target.Updates.Count);
        Assert.All(target.Updates, data => Assert.Same(target.Updates[0], data));
        Up(AtTarget);
        Tap(AtNothing);
        // Taken after the tap because the selected object may still get updates until the press on
        // empty space deselects it.
        int afterDeselect = target.Updates.Count;
        Hold(AtNothing);
        Assert.Equal(afterDeselect, target.Updates.Count);
        Assert.Empty(other.Updates);
    }

    /// <summary>
    /// Opposite arrows cancel out and send no move. Right and up together give the vector (1, 1)
    /// with the direction Up, so the vertical axis wins the tie. With several keys in one frame the
    /// order is move, submit, cancel.
    /// </summary>
    [Theory]
    [InlineData("Target", new[] { Key.LeftArrow }, new[] { "Target.move Left (-1, 0)" })]
    [InlineData("Target", new[] { Key.RightArrow }, new[] { "Target.move Right (1, 0)" })]
    [InlineData("Target", new[] { Key.UpArrow }, new[] { "Target.move Up (0, 1)" })]
    [InlineData("Target", new[] { Key.DownArrow }, new[] { "Target.move Down (0, -1)" })]
    [InlineData("Target", new[] { Key.RightArrow, Key.UpArrow }, new[] { "Target.move Up (1, 1)" })]
    [InlineData("Target", new[] { Key.LeftArrow, Key.RightArrow }, new string[0])]
    [InlineData("Target", new[] { Key.Enter }, new[] { "Target.submit" })]
    [InlineData("Target", new[] { Key.Escape }, new[] { "Target.cancel" })]
    [InlineData("Target", new[] { Key.DownArrow, Key.Enter, Key.Escape }, new[] { "Target.move Down (0, -1)", "Target.submit", "Target.cancel" })]
    [InlineData("Target", new[] { Key.Space, Key.Tab }, new string[0])]
    [InlineData("Child", new[] { Key.LeftArrow, Key.Enter, Key.Escape }, new string[0])]
    [InlineData("nothing", new[] { Key.LeftArrow, Key.Enter, Key.Escape }, new string[0])]
    [InlineData("Target, events off", new[] { Key.LeftArrow, Key.Enter, Key.Escape }, new string[0])]
    public void The_arrows_enter_and_escape_go_to_the_selected_object_only(string selection, Key[] keys, string[] expected)
    {
        // The child is selected by a call: its parent handles everything, yet gets nothing.
        Events.SetSelectedGameObject(selection switch
        {
            "Child" => child,
            "nothing" => null,
            _ => target.GameObject,
        });
        // The switch's default arm selects the target for this case too, so only the disabled
        // event system explains the silence.
        Events.Enabled = selection != "Target, events off";
        // The selecting call above may have written a select line, which is not part of the
        // expected keys.
        Lines.Clear();
        int updates = target.Updates.Count;

        var frame = new InputFrame();
        foreach (Key key in keys)
            frame.KeyDown(key);
        EngineInput.Apply(frame);
        Events.Process();
        // Keys that stay held send nothing more.
        EngineInput.Apply(new InputFrame());
        Events.Process();

        Assert.Equal(expected, Lines);
        // Process runs twice, so a selected target gets two updates. A selected child passes none
        // up to its parent, and a disabled system sends none.
        Assert.Equal(selection == "Target" ? 2 : 0, target.Updates.Count - updates);
    }

    [Fact]
    public void A_pressed_button_is_selected_but_enter_does_not_click_it()
    {
        Canvas canvas = OverlayCanvas("Upper", 1);
        Button button = Panel(canvas, "Button", Vector2.Zero, new(200, 200)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.Same(button.GameObject, Events.CurrentSelectedGameObject);
        // No position is given, so the pointer stays over the button; the click count still stays
        // at 1 although submit is set.
        Process(keys: new NavigationKeys(Vector2.Zero, Submit: true, Cancel: true));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_selection_made_from_a_deselect_handler_is_refused_and_a_destroyed_selection_is_none()
    {
        var logged = new List<string>();
        void Record(LogLevel level, string line) => logged.Add(line);
        Log.LineWritten += Record;
        try
        {
            Events.SetSelectedGameObject(target.GameObject);
            // Runs while the selection is moving from Target to Other and tries to take it back.
            // The refusal shows as a missing second Target.select and as the logged line.
            target.OnDeselected = () => Events.SetSelectedGameObject(target.GameObject);
            Tap(AtOther);
        }
        finally
        {
            // LineWritten is static, so the handler comes off even when the tap throws; otherwise
            // it would go on collecting lines from later tests.
            Log.LineWritten -= Record;
        }

        Assert.Equal(["Target.select", "Target.deselect", "Other.select", "Other.click"], Lines);
        Assert.Same(other.GameObject, Events.CurrentSelectedGameObject);
        Assert.Contains(logged, line => line.Contains("selecting Canvas/Target from a select or deselect handler was ignored", StringComparison.Ordinal));

        EngineObject.DestroyImmediate(other.GameObject);
        Assert.Null(Events.CurrentSelectedGameObject);
        Lines.Clear();
        Tap(AtTarget);
        // No Other.deselect comes first: the destroyed object is not told that it lost the
        // selection.
        Assert.Equal(["Target.select", "Target.down", "Target.up"], Lines);
    }

    private static void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    private static void Down(Vector2 at)
    {
        // Brings the pointer to the point in a frame of its own before the press, so Down takes
        // two Process calls and Tap three.
        Hold(at);
        Process(down: true, at: at);
    }

    private static void Hold(Vector2 at) => Process(at: at);

    private static void Up(Vector2 at) => Process(up: true, at: at);

    /// <summary>
    /// Without a position the pointer stays where the last call left it; default keys mean no
    /// arrows, submit or cancel.
    /// </summary>
    private static void Process(bool down = false, bool up = false, Vector2? at = null, NavigationKeys keys = default) =>
        Events.Process(down, up, at ?? Events.PointerData.Position, Vector2.Zero, Vector2.Zero, keys);
}
