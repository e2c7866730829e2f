using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Audio;

/// <summary>
/// The backend new audio sources play through: the null backend unless a host set another (the window host sets
/// the raylib one when a device is ready). Sources keep the backend they were made with. Reset by
/// <see cref="StaticResets"/>.
/// </summary>
public static class AudioBackends
{
    private static IAudioBackend current = NullAudioBackend.Instance;

    static AudioBackends()
    {
        StaticResets.Register(nameof(AudioBackends), Reset);
    }

    public static IAudioBackend Current
    {
        get => current;
        set
        {
            current = value ?? throw new ArgumentNullException(nameof(value));
            current.SetListenerVolume(AudioListener.Volume);
        }
    }

    private static void Reset()
    {
        if (current is IDisposable disposable)
            disposable.Dispose();
        current = NullAudioBackend.Instance;
    }
}
