/*
 * Checks the two frame rate figures of the quality system: a recorded average that moves once per
 * OnUpdate, and a rate taken from measured frame times. The tests feed both by hand, without
 * running a host, so the results depend only on the values passed in.
 */
namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class QualitySystemTests
{
    public QualitySystemTests() => StaticResets.ResetAll();

    /// <summary>
    /// The expected values fit a start at 30 that moves halfway to 60 on each tick and is cut to an
    /// integer: 45, then 52.5 read as 52. At 23 ticks the gap is tiny but still reads 59; at 24
    /// float rounding closes it.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 45)]
    [InlineData(2, 52)]
    [InlineData(5, 59)]
    [InlineData(10, 59)]
    [InlineData(23, 59)]
    [InlineData(24, 60)]
    [InlineData(30, 60)]
    public void Average_of_a_steady_60_after_ticks(int ticks, int expected)
    {
        var quality = new QualitySystem();
        quality.StartRecordAverageFrameRate();
        for (int i = 0; i < ticks; i++)
            quality.OnUpdate(1f / 60f);

        Assert.Equal(expected, quality.StopRecordAverageFrameRate());
    }

    [Fact]
    public void Stop_before_any_start_gives_0_and_a_stopped_recording_no_longer_moves()
    {
        var quality = new QualitySystem();
        Assert.Equal(0, quality.StopRecordAverageFrameRate());

        quality.StartRecordAverageFrameRate();
        // A zero step still moves the average from 30 to 45, so the step length is not what is
        // averaged.
        quality.OnUpdate(0f);
        Assert.Equal(45, quality.StopRecordAverageFrameRate());
        quality.OnUpdate(0f);
        Assert.Equal(45, quality.StopRecordAverageFrameRate());
    }

    /// <summary>
    /// The mean is over times, not rates: 0.01 and 0.03 average 0.02, so 50. Zero and NaN are
    /// skipped, and with nothing measured the rate is 60.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0.02f }, 50)]
    [InlineData(new float[] { 0.01f, 0.03f }, 50)]
    [InlineData(new float[] { 1f / 30f, 1f / 30f, 1f / 30f }, 30)]
    [InlineData(new float[] { 0.015f }, 67)]
    [InlineData(new float[] { 0f }, 60)]
    [InlineData(new float[] { 0f, 0.05f, float.NaN }, 20)]
    public void Frame_rate_is_the_rounded_mean_over_the_recent_frame_times(float[] frameSeconds, int expected)
    {
        var quality = new QualitySystem();
        foreach (float seconds in frameSeconds)
            quality.MeasureFrameRate(seconds);

        Assert.Equal(expected, quality.FrameRate);
    }

    [Fact]
    public void Frame_rate_forgets_frames_older_than_the_last_60()
    {
        var quality = new QualitySystem();
        for (int i = 0; i < 60; i++)
            quality.MeasureFrameRate(0.1f);
        for (int i = 0; i < 59; i++)
            quality.MeasureFrameRate(0.01f);
        // One old frame remains: (0.1 + 59 * 0.01) / 60 = 0.0115 s, or 86.96, rounded to 87. The
        // next frame pushes it out.
        Assert.Equal(87, quality.FrameRate);

        quality.MeasureFrameRate(0.01f);
        Assert.Equal(100, quality.FrameRate);
    }

    [Fact]
    public void Frames_of_no_time_leave_the_frame_rate_as_it_is()
    {
        var quality = new QualitySystem();
        quality.MeasureFrameRate(0.05f);
        // Sixty frames would fill the whole window if zero times were counted.
        for (int i = 0; i < 60; i++)
            quality.MeasureFrameRate(0f);

        Assert.Equal(20, quality.FrameRate);
    }
}
