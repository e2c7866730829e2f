/*
 * Plays scripted entries through the engine's static input state and checks what can be read from
 * it on each frame. A test builds a ScriptedInputSource, calls Poll with a time in seconds that
 * grows from call to call, then reads the pointer, key or focus state. Entries play in list order:
 * one that cannot play in the current frame holds back those behind it. The constructor resets the
 * statics and sets a 1000 by 2000 screen, on which the expected pixels rest.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Input;
using Xunit;
using EngineInput = CrashCourse.Engine.Input.Input;

namespace CrashCourse.Engine.Tests.Input;

[Collection(HostCollection.Name)]
public sealed class ScriptedInputPlaybackTests
{
    private const double Frame = 1.0 / 60.0;

    public ScriptedInputPlaybackTests()
    {
        StaticResets.ResetAll();
        Screen.Set(1000, 2000);
    }

    [Fact]
    public void A_down_and_an_up_due_in_one_frame_play_in_two_frames_and_later_entries_wait_behind_the_up()
    {
        var source = new ScriptedInputSource(
        [
            ScriptedInput.Down(0.010, 0.5f, 0.5f),
            ScriptedInput.Up(0.012),
            ScriptedInput.Move(0.013, 0.9f, 0.9f),
        ]);

        // All three entries are due by 0.0167 s, but the 'up' cannot share a frame with its
        // 'down', so it waits and the move waits behind it. Both then play in the second poll.
        EngineInput.Poll(source, Frame);
        Assert.Equal((true, false, true), Pointer());
        Assert.Equal(new Vector2(500, 1000), EngineInput.PointerPosition);

        EngineInput.Poll(source, 2 * Frame);
        Assert.Equal((false, true, false), Pointer());
        Assert.Equal(new Vector2(900, 1800), EngineInput.PointerPosition);

        EngineInput.Poll(source, 3 * Frame);
        Assert.Equal((false, false, false), Pointer());
        Assert.True(source.IsFinished);
    }

    [Fact]
    public void Entries_play_only_once_their_time_has_come()
    {
        var source = new ScriptedInputSource([ScriptedInput.Down(0.5, 0.1f, 0.1f), ScriptedInput.Up(1.0)]);
        int frame = 0;
        // The counter is raised before it is used, so the first poll is at 1/60 s; 0.5 s is
        // reached at frame 30 and 1.0 s at frame 60.
        while (!EngineInput.PointerDown)
            EngineInput.Poll(source, ++frame * Frame);
        Assert.Equal(30, frame);
        while (!EngineInput.PointerUp)
            EngineInput.Poll(source, ++frame * Frame);
        Assert.Equal(60, frame);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1000f, 2000f)]
    [InlineData(0.25f, 0.75f, 250f, 1500f)]
    public void Fractions_become_pixels_from_the_bottom_left(float x, float y, float px, float py)
    {
        var source = new ScriptedInputSource([ScriptedInput.Down(0, x, y)]);
        EngineInput.Poll(source, Frame);
        Assert.Equal(new Vector2(px, py), EngineInput.PointerPosition);
        Assert.Equal(new Vector2(px, py), EngineInput.PointerPressPosition);
    }

    [Fact]
    public void Fractions_use_the_screen_size_of_the_frame_they_play_in()
    {
        // Both moves hold the same fraction; had the pixels been worked out when the script was
        // built, the second would still give (500, 1000) instead of (270, 480).
        var source = new ScriptedInputSource([ScriptedInput.Move(0, 0.5f, 0.5f), ScriptedInput.Move(1, 0.5f, 0.5f)]);
        EngineInput.Poll(source, Frame);
        Screen.Set(540, 960);
        EngineInput.Poll(source, 1.0);
        Assert.Equal(new Vector2(270, 480), EngineInput.PointerPosition);
    }

    [Fact]
    public void A_drag_reports_its_press_position_and_deltas_and_an_up_without_a_position_stays_put()
    {
        // In pixels the pointer goes (900, 1800), (100, 200), (200, 200), (200, 600), and the
        // deltas below are the differences between neighbours, except at the press.
        var source = new ScriptedInputSource(
        [
            ScriptedInput.Move(0, 0.9f, 0.9f),
            ScriptedInput.Down(0.1, 0.1f, 0.1f),
            ScriptedInput.Move(0.2, 0.2f, 0.1f),
            ScriptedInput.Move(0.3, 0.2f, 0.3f),
            ScriptedInput.Up(0.4),
        ]);
        EngineInput.Poll(source, 0);
        EngineInput.Poll(source, 0.1);
        Assert.Equal(Vector2.Zero, EngineInput.PointerDelta); // no jump from the hover position
        EngineInput.Poll(source, 0.2);
        Assert.Equal(new Vector2(100, 0), EngineInput.PointerDelta);
        EngineInput.Poll(source, 0.3);
        Assert.Equal(new Vector2(0, 400), EngineInput.PointerDelta);
        Assert.True(EngineInput.PointerHeld);
        EngineInput.Poll(source, 0.4);
        Assert.True(EngineInput.PointerUp);
        Assert.Equal(new Vector2(200, 600), EngineInput.PointerPosition);
        Assert.Equal(new Vector2(100, 200), EngineInput.PointerPressPosition);
    }

    [Fact]
    public void Blur_and_focus_raise_focus_changes_one_per_frame()
    {
        var changes = new List<bool>();
        Application.FocusChanged += changes.Add;
        var source = new ScriptedInputSource([ScriptedInput.Blur(0), ScriptedInput.Focus(0), ScriptedInput.Blur(0.5)]);

        // Both entries at time 0 are due, but a frame takes one focus change. The third frame adds
        // nothing, since 0.05 s is short of 0.5.
        EngineInput.Poll(source, Frame);
        Assert.Equal([false], changes);
        Assert.False(Application.IsFocused);
        EngineInput.Poll(source, 2 * Frame);
        Assert.Equal([false, true], changes);
        EngineInput.Poll(source, 3 * Frame);
        Assert.Equal([false, true], changes);
        EngineInput.Poll(source, 0.5);
        Assert.Equal([false, true, false], changes);
    }

    [Fact]
    public void A_key_tap_is_down_for_one_frame_and_a_repeat_waits_for_the_release()
    {
        // Both taps are due at once. A tap takes a frame down and a frame for the release, so the
        // second goes down on frame 3 and frame 5 is idle.
        var source = new ScriptedInputSource([ScriptedInput.Tap(0, Key.Space), ScriptedInput.Tap(0, Key.Space)]);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (int i = 1; i <= 5; i++)
        {
            EngineInput.Poll(source, i * Frame);
            seen.Add((EngineInput.GetKeyDown(Key.Space), EngineInput.GetKey(Key.Space), EngineInput.GetKeyUp(Key.Space)));
        }
        Assert.Equal(
            [(true, true, false), (false, false, true), (true, true, false), (false, false, true), (false, false, false)],
            seen);
        Assert.False(EngineInput.GetKey(Key.Enter));
        Assert.True(source.IsFinished);
    }

    [Fact]
    public void Combined_sources_share_the_frame_and_the_first_wins_a_transition()
    {
        var first = new ScriptedInputSource([ScriptedInput.Down(0, 0.1f, 0.1f)], "first");
        var second = new ScriptedInputSource([ScriptedInput.Down(0, 0.9f, 0.9f), ScriptedInput.Blur(0)], "second");
        var both = new CombinedInputSource(first, second);

        // The pointer is already down from the first source, so the second's 'down' is refused
        // without being used up: its NextIndex stays 0.
        EngineInput.Poll(both, Frame);
        Assert.Equal(new Vector2(100, 200), EngineInput.PointerPressPosition);
        Assert.True(Application.IsFocused); // the blur is behind the refused down
        Assert.Equal(0, second.NextIndex);
    }

    /// <summary>
    /// The tuple order is Down, Up, Held; on the press frame Down and Held are both true, and on
    /// the release frame Up is true alone.
    /// </summary>
    private static (bool Down, bool Up, bool Held) Pointer() => (EngineInput.PointerDown, EngineInput.PointerUp, EngineInput.PointerHeld);
}
