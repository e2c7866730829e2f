using CrashCourse.Engine.Audio;
using CrashCourse.Engine.Tweening;

namespace CrashCourse.Game;

/// <summary>
/// One pooled platform audio source. Volume fades are tweens targeting the platform source, on unscaled time, so
/// a paused game still fades; starting or stopping ends a running fade with completion first.
/// </summary>
public sealed class GameAudioSource
{
    private readonly AudioSource audioSource;
    private readonly Func<float> getVolume;
    private readonly Action<float> setVolume;
    private readonly Func<float> getFade;
    private readonly Action<float> setFade;
    private readonly Action stopAtFadeEnd;
    private int soundPropertyId;
    private float customVolume = 1f;
    private float fadeInFactor = 1f;

    public GameAudioSource(AudioSource audioSource)
    {
        this.audioSource = audioSource ?? throw new ArgumentNullException(nameof(audioSource));
        getVolume = () => this.audioSource.Volume;
        setVolume = v => this.audioSource.Volume = v;
        getFade = () => fadeInFactor;
        setFade = f =>
        {
            fadeInFactor = f;
            this.audioSource.Volume = customVolume * f;
        };
        stopAtFadeEnd = () => this.audioSource.Stop();
    }

    public AudioSource AudioSource => audioSource;

    /// <summary>The id of the entry it was last set up for; -1 for a lent source.</summary>
    public int SoundPropertyId
    {
        get => soundPropertyId;
        internal set => soundPropertyId = value;
    }

    public bool IsPlaying => audioSource.IsPlaying;

    public AudioClip? PlayingAudioClip => audioSource.IsPlaying ? audioSource.Clip : null;

    public AudioClip? AudioClip
    {
        get => audioSource.Clip;
        set => audioSource.Clip = value;
    }

    /// <summary>Get reads the platform source (mid-fade too); set is the volume playback starts at.</summary>
    public float Volume
    {
        get => audioSource.Volume;
        set
        {
            customVolume = value;
            audioSource.Volume = value * fadeInFactor;
        }
    }

    public bool Mute
    {
        get => audioSource.Mute;
        set => audioSource.Mute = value;
    }

    public bool Loop
    {
        get => audioSource.Loop;
        set => audioSource.Loop = value;
    }

    /// <summary>
    /// Starts from the beginning at once. A running fade is ended first; with a positive
    /// <paramref name="fadeInTime"/> (seconds) the volume rises from 0 to the volume set last.
    /// </summary>
    public void Play(float fadeInTime)
    {
        EndFades();
        if (fadeInTime > 0f)
        {
            fadeInFactor = 0f;
            audioSource.Volume = 0f;
            Tween.To(getFade, setFade, 1f, fadeInTime).SetTarget(audioSource).SetUpdate(true).SetEase(Ease.Linear);
        }
        else
        {
            audioSource.Volume = customVolume;
        }
        audioSource.Play();
    }

    /// <summary>
    /// Stops at once, or with a positive <paramref name="fadeOutTime"/> (seconds) fades to silence and stops then.
    /// A running fade is ended first, so calling this every frame still stops the sound.
    /// </summary>
    public void Stop(float fadeOutTime)
    {
        EndFades();
        if (fadeOutTime > 0f && audioSource.IsPlaying)
        {
            Tween.To(getVolume, setVolume, 0f, fadeOutTime).SetTarget(audioSource).SetUpdate(true).SetEase(Ease.Linear)
                .OnComplete(stopAtFadeEnd);
            return;
        }
        audioSource.Stop();
    }

    /// <summary>Ends running fades with completion (a fade-out's stop runs).</summary>
    internal void EndFades()
    {
        Tweens.KillTarget(audioSource, complete: true);
        fadeInFactor = 1f;
    }

    /// <summary>Drops running fades without their ends (a source handed out again).</summary>
    internal void DropFades()
    {
        Tweens.KillTarget(audioSource, complete: false);
        fadeInFactor = 1f;
    }
}
