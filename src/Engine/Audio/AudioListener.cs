using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Audio;

/// <summary>
/// The listener's volume over every sound the game plays, 0 (silent) to 1 (as the sources set it), applied on top of
/// each source's own volume and mute. A change is heard at once and carries over to a backend set later. Reset to
/// 1 by <see cref="StaticResets"/>. Main thread only.
/// </summary>
public static class AudioListener
{
    private static float volume = 1f;

    static AudioListener()
    {
        StaticResets.Register(nameof(AudioListener), static () => volume = 1f);
    }

    /// <summary>0 to 1; values outside are clamped, NaN is refused.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The listener volume must be a number from 0 to 1.");
            volume = Math.Clamp(value, 0f, 1f);
            AudioBackends.Current.SetListenerVolume(volume);
        }
    }
}
