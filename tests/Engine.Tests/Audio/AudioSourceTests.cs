/*
 * Tests AudioSource playback timing by running frames on a HeadlessHost and reading the source's
 * state, without real sound. The constructor gives each test a fresh host and a source holding a
 * half-second clip, and runs one frame before the test starts. Each host frame lasts 1/60 s, so
 * the clip ends after 30 frames, and the expected values follow from the frame counts passed to
 * Run.
 */
using CrashCourse.Engine.Audio;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using Xunit;

namespace CrashCourse.Engine.Tests.Audio;

/// <summary>Sources on the null backend keep time on the host's unscaled clock.</summary>
[Collection(HostCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost();
        source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.FromWav("Sound/half.wav", TestWav.Seconds(0.5f));
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// 29 and 31 frames lie on either side of the 30-frame end, which keeps rounding out of the
    /// result. The row with time scale 0 must still finish, because playback ignores scaled time.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 29, true)]
    [InlineData(false, 1f, 31, false)]
    [InlineData(false, 0f, 31, false)]
    [InlineData(true, 1f, 31, true)]
    [InlineData(true, 1f, 300, true)]
    public void Playing_follows_the_clip_length_on_unscaled_time_and_loops_keep_playing(bool loop, float timeScale, int frames, bool playing)
    {
        source.Loop = loop;
        Time.TimeScale = timeScale;
        source.Play();

        Run(frames);

        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void A_loop_restarts_its_time_and_stops_only_when_stopped()
    {
        source.Loop = true;
        source.Play();
        Run(36);

        // 36 frames are 0.6 s, which is 0.1 s into the second pass of the 0.5 s clip.
        Assert.InRange(source.Time, 0.09f, 0.11f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_goes_on_from_it()
    {
        source.Play();
        Run(12);
        source.Pause();
        float held = source.Time;
        // Twice the clip's length passes here, so a source that kept counting while paused would
        // be seen to move or end.
        Run(60);

        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.Time);

        source.Resume();
        Run(12);
        Assert.True(source.IsPlaying);
        // 12 frames before the pause and 12 after make 0.4 s; the 60 paused frames add nothing.
        Assert.InRange(source.Time, 0.39f, 0.41f);
    }

    [Fact]
    public void Mute_silences_without_changing_the_volume_and_clip_changes_stop()
    {
        source.Volume = 0.4f;
        source.Mute = true;
        source.Play();

        Assert.Equal(0.4f, source.Volume);
        Assert.True(source.Mute);
        Assert.True(source.IsPlaying);

        // Assigning another clip stops playback at once, with no frame run in between.
        source.Clip = AudioClip.FromWav("b.wav", TestWav.Seconds(1f));
        Assert.False(source.IsPlaying);
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
            host.RunFrame();
    }
}
