/*
 * Pairs a raylib sound alias, which makes the noise, with a silent clock voice, which answers for
 * state, loop flag and position. Each transport call goes to the clock first and then to the alias
 * if there is one. Without an alias the voice still keeps time, so callers see the same playback
 * state with or without sound.
 */
using RaylibApi = Raylib_cs.Raylib;
using RaylibSound = Raylib_cs.Sound;

namespace CrashCourse.Engine.Audio.Raylib;

/// <summary>A voice over an alias of its clip's sound. Position is kept on the host clock (raylib does not report it).</summary>
internal sealed class RaylibAudioVoice : IAudioVoice
{
    private readonly RaylibAudioBackend backend;
    private readonly NullAudioVoice clock = new();
    private AudioClip? clip;
    private RaylibSound alias;
    private bool hasAlias;
    /// <summary>
    /// Remembered here because volume may be set before an alias exists, and each new alias needs
    /// it applied.
    /// </summary>
    private float volume = 1f;

    public RaylibAudioVoice(RaylibAudioBackend backend)
    {
        this.backend = backend;
    }

    public bool Loop
    {
        get => clock.Loop;
        set => clock.Loop = value;
    }

    public bool IsPlaying => clock.IsPlaying;

    public bool IsPaused => clock.IsPaused;

    public float Time => clock.Time;

    public void SetClip(AudioClip? clip)
    {
        // Comes before the same-clip test, so assigning the current clip again still stops
        // playback but keeps its alias.
        Stop();
        if (ReferenceEquals(this.clip, clip))
            return;
        ReleaseAlias();
        this.clip = clip;
        clock.SetClip(clip);
        if (clip is not null && !backend.IsDisposed && backend.TryGetSound(clip, out RaylibSound sound))
        {
            alias = RaylibApi.LoadSoundAlias(sound);
            hasAlias = true;
            RaylibApi.SetSoundVolume(alias, volume);
        }
    }

    public void SetVolume(float volume)
    {
        this.volume = volume;
        if (hasAlias)
            RaylibApi.SetSoundVolume(alias, volume);
    }

    public void Play()
    {
        clock.Play();
        if (hasAlias)
            RaylibApi.PlaySound(alias);
    }

    public void Stop()
    {
        clock.Stop();
        if (hasAlias)
            RaylibApi.StopSound(alias);
    }

    public void Pause()
    {
        clock.Pause();
        if (hasAlias)
            RaylibApi.PauseSound(alias);
    }

    public void Resume()
    {
        clock.Resume();
        if (hasAlias)
            RaylibApi.ResumeSound(alias);
    }

    /// <summary>Restarts a looping alias that ran out; raylib sounds do not loop by themselves.</summary>
    public void Tick()
    {
        clock.Tick();
        // The clock is the authority on whether playback should go on: a paused or stopped voice
        // fails IsPlaying, so its quiet alias is not restarted.
        if (hasAlias && clock.IsPlaying && Loop && !RaylibApi.IsSoundPlaying(alias))
            RaylibApi.PlaySound(alias);
    }

    public void Dispose()
    {
        Stop();
        ReleaseAlias();
        clip = null;
        // Changes the backend's voice list, which the backend's own Dispose walks from the end so
        // that this removal skips no voice.
        backend.Forget(this);
    }

    private void ReleaseAlias()
    {
        if (!hasAlias)
            return;
        hasAlias = false;
        // The backend disposes its voices before it marks itself disposed, so their aliases are
        // still unloaded during shutdown; after that the device is closed and raylib is not
        // called.
        if (!backend.IsDisposed)
            RaylibApi.UnloadSoundAlias(alias);
    }
}
