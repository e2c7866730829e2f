using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Audio;

/// <summary>
/// Plays one clip at a time, in 2D, through the backend that was current when the source woke. Volume changes are
/// heard at once; <see cref="Mute"/> silences without changing <see cref="Volume"/>. A looping clip restarts and
/// <see cref="IsPlaying"/> stays true until <see cref="Stop"/>. Times are unscaled seconds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? voice;
    private AudioClip? clip;
    private float volume = 1f;
    private bool mute;
    private bool loop;

    /// <summary>The clip; setting it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            Voice.SetClip(value);
        }
    }

    /// <summary>0 to 1 (clamped); heard at once.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Takes effect at once, also while playing.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            Voice.Loop = value;
        }
    }

    /// <summary>Kept for callers that set it; every source plays in 2D.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Whether the source starts its clip when it is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Playing and not paused; stays true for a looping clip.</summary>
    public bool IsPlaying => voice is not null && voice.IsPlaying;

    public bool IsPaused => voice is not null && voice.IsPaused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => voice?.Time ?? 0f;

    private IAudioVoice Voice
    {
        get
        {
            if (voice is null)
            {
                voice = AudioBackends.Current.CreateVoice();
                voice.SetClip(clip);
                voice.Loop = loop;
                ApplyVolume();
            }
            return voice;
        }
    }

    /// <summary>Starts the clip from its beginning (restarts it if playing). Nothing without a clip.</summary>
    public void Play()
    {
        if (clip is null || IsDestroyed)
            return;
        Voice.Play();
    }

    public void Stop() => voice?.Stop();

    public void Pause() => voice?.Pause();

    /// <summary>Goes on from where <see cref="Pause"/> left off.</summary>
    public void Resume() => voice?.Resume();

    protected override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void Update() => voice?.Tick();

    protected override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }

    private void ApplyVolume() => voice?.SetVolume(mute ? 0f : volume);
}
