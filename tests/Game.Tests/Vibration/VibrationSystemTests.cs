/*
 * Checks when a vibration request gets through to the device. Requests pass a gate that looks at
 * the player's switch and at the time since the last pulse, and a local vibrator counts what
 * arrives. Tests run frames to move the clock, so gaps are given in frames.
 */
using CrashCourse.Game.Tests.Sound;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.Vibration;

/// <summary>The pulse gate on the host's unscaled clock (1/60 s a frame).</summary>
[Collection(HostCollection.Name)]
public sealed class VibrationSystemTests : IDisposable
{
    private readonly GameSystemsHost kit;
    private readonly VibrationSystem vibration = new();
    private readonly LocalVibrator vibrator = new();

    public VibrationSystemTests()
    {
        // The reset comes before the systems host and the vibrator registration, so it cannot undo
        // them.
        StaticResets.ResetAll();
        kit = new GameSystemsHost();
        SystemEntry.AddSystem(vibration);
        ServiceRegistry.Vibrator = vibrator;
        kit.Data.IsVibrationEnabled = true;
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Six frames are 0.1 s and too short, nine are 0.15 s and enough. The time scales show which
    /// clock counts: at 5, six frames would be 0.5 s of scaled time yet are refused; at 0.1, thirty
    /// are just 0.05 s scaled yet pass.
    /// </summary>
    [Theory]
    [InlineData(6, 1f, 1)]
    [InlineData(9, 1f, 2)]
    [InlineData(9, 0f, 2)]
    [InlineData(6, 5f, 1)]
    [InlineData(30, 0.1f, 2)]
    public void Two_pulses_pass_only_when_the_unscaled_gap_is_at_least_the_interval(int gapFrames, float timeScale, int pulses)
    {
        // 12 frames, 0.2 s, get past the interval after start, so the first pulse is accepted.
        kit.Run(12);
        Time.TimeScale = timeScale;
        vibration.StrongVibrate();
        kit.Run(gapFrames);
        vibration.StrongVibrate();

        Assert.Equal(pulses, vibrator.PulseCount);
        Assert.Equal(VibrationSystem.StrongMilliseconds, vibrator.LastMilliseconds);
    }

    [Fact]
    public void Every_pulse_in_the_first_interval_after_start_is_refused()
    {
        // Eight frames are 0.133 s and still refused; the ninth makes 0.15 s.
        kit.Run(8);
        vibration.WeakVibrate();
        Assert.Equal(0, vibrator.PulseCount);

        kit.Run(1);
        vibration.WeakVibrate();
        Assert.Equal((1, 15), (vibrator.PulseCount, vibrator.LastMilliseconds));
    }

    [Fact]
    public void With_the_switch_off_nothing_passes_and_the_gate_keeps_its_time()
    {
        kit.Run(12);
        vibration.StrongVibrate();
        float last = vibration.LastVibrateTime;
        kit.Data.IsVibrationEnabled = false;
        // Enough time for the interval to pass, so the switch alone accounts for the refusals.
        kit.Run(12);

        vibration.StrongVibrate();
        vibration.DefaultVibrate();
        Assert.False(vibration.CanVibrate());
        Assert.Equal(last, vibration.LastVibrateTime);

        kit.Data.IsVibrationEnabled = true;
        // No frame has run since the refused requests. Had they moved the gate's time, this pulse
        // would come too early.
        vibration.DefaultVibrate();
        Assert.Equal((2, -1), (vibrator.PulseCount, vibrator.LastMilliseconds));
    }
}
