namespace CrashCourse.Engine.Audio;

/// <summary>
/// One playing channel of a backend. Times are unscaled host seconds. A looping voice restarts by itself and keeps
/// <see cref="IsPlaying"/> true until stopped.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Sets the clip; stops the voice.</summary>
    void SetClip(AudioClip? clip);

    bool Loop { get; set; }

    /// <summary>The volume heard, 0 to 1 (mute already applied).</summary>
    void SetVolume(float volume);

    /// <summary>True while started and not paused, stopped or finished.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; }

    /// <summary>Starts the clip from its beginning.</summary>
    void Play();

    void Stop();

    void Pause();

    void Resume();

    /// <summary>Called once a frame by the owning source (restarts loops of backends that need it).</summary>
    void Tick();
}
