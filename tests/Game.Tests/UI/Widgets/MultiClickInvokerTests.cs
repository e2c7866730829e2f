/*
 * Sends taps to a MultiClickInvoker at set frames and counts how often its OnClick event fires.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Widgets;

/// <summary>Taps at given seconds of unscaled time (whole frames at 60 a second).</summary>
[Collection(HostCollection.Name)]
public sealed class MultiClickInvokerTests : IDisposable
{
    private readonly WidgetHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("0 0.8", 1)]
    [InlineData("0 0.95", 1)]
    [InlineData("0 1.05", 0)]
    [InlineData("0 1.5 2.0", 0)]
    [InlineData("0 1.5 2.0 2.5", 1)]
    [InlineData("0 0.5 1.0", 1)]
    [InlineData("0 0.5 1.0 1.5", 2)]
    [InlineData("0", 0)]
    public void Two_taps_within_a_second_fire_once_and_a_late_tap_ends_the_series(string taps, int fired)
    {
        var invoker = new GameObject("Secret").AddComponent<MultiClickInvoker>();
        int count = 0;
        invoker.OnClick.AddListener(() => count++);
        host.Run(1);
        int frame = 0;

        foreach (string tap in taps.Split(' '))
        {
            int due = (int)Math.Round(double.Parse(tap, CultureInfo.InvariantCulture) * 60);
            // Tap times count from the start, so only the frames since the previous tap are run.
            host.Run(due - frame);
            frame = due;
            invoker.OnPointerClick(new PointerEventData());
        }

        Assert.Equal(fired, count);
    }

    [Fact]
    public void Taps_are_timed_on_unscaled_time_so_a_pause_does_not_stretch_the_interval()
    {
        var invoker = new GameObject("Secret").AddComponent<MultiClickInvoker>();
        int count = 0;
        invoker.OnClick.AddListener(() => count++);
        Time.TimeScale = 0f;
        host.Run(1);

        invoker.OnPointerClick(new PointerEventData());
        // 90 frames are 1.5 s of unscaled time, too late for a pair. On scaled time the gap would
        // be 0 and the event would fire.
        host.Run(90);
        invoker.OnPointerClick(new PointerEventData());

        Assert.Equal(0, count);
    }
}
