/*
 * Simulates playback with arithmetic on the unscaled clock and makes no sound. Two flags give the
 * state (stopped, playing or paused), and the position is derived on demand from the start time,
 * or from a stored value while paused. Play, Pause and Resume only move these values; Tick retires
 * a clip that has run out.
 */
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Audio;

/// <summary>A silent voice whose position follows the unscaled host clock.</summary>
internal sealed class NullAudioVoice : IAudioVoice
{
    private AudioClip? clip;
    private bool started;
    private bool paused;
    private double startedAt;
    private double pausedPosition;

    public bool Loop { get; set; }

    public float Volume { get; private set; } = 1f;

    public bool IsPlaying => started && !paused && !Finished();

    public bool IsPaused => started && paused;

    public float Time
    {
        get
        {
            if (!started || clip is null)
                return 0f;
            double position = Position();
            double length = clip.Length;
            // At position 7.5 in a 3-second loop this gives 1.5. The length test avoids a
            // remainder by zero, which would be NaN.
            if (Loop && length > 0)
                return (float)(position % length);
            return (float)Math.Min(position, length);
        }
    }

    public void SetClip(AudioClip? clip)
    {
        this.clip = clip;
        Stop();
    }

    public void SetVolume(float volume) => Volume = volume;

    public void Play()
    {
        if (clip is null)
            return;
        started = true;
        paused = false;
        startedAt = Core.Time.UnscaledTime;
        pausedPosition = 0;
    }

    public void Stop()
    {
        started = false;
        paused = false;
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        pausedPosition = Position();
        paused = true;
    }

    public void Resume()
    {
        if (!IsPaused)
            return;
        paused = false;
        // Shifts the start so paused time does not count: paused at 2 and resumed at clock 10, the
        // start becomes 8, and at clock 11 the position is 3.
        startedAt = Core.Time.UnscaledTime - pausedPosition;
    }

    public void Tick()
    {
        // Once cleared, Time reads 0 rather than the clip's length, and turning Loop on later
        // cannot revive the ended clip.
        if (started && !paused && Finished())
            started = false;
    }

    public void Dispose() => Stop();

    private double Position() => paused ? pausedPosition : Core.Time.UnscaledTime - startedAt;

    private bool Finished() => clip is null || (!Loop && Position() >= clip.Length);
}
