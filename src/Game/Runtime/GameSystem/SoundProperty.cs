using CrashCourse.Engine.Audio;

namespace CrashCourse.Game;

/// <summary>One entry of the sound table.</summary>
[Serializable]
public sealed class SoundProperty
{
    /// <summary>The sound id.</summary>
    public int index;

    public AudioClip? clip;

    /// <summary>Playback volume, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Seconds; positive starts the sound with a fade-in.</summary>
    public float fadeInTime;

    /// <summary>Seconds of volume fade when the sound is stopped by id; 0 stops at once.</summary>
    public float fadeOutTime;

    /// <summary>Whether the clip may start while it already plays.</summary>
    public bool canDuplicate;

    public bool isLoop;
}
