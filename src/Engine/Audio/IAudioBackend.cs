namespace CrashCourse.Engine.Audio;

/// <summary>Makes the voices audio sources play through. Main thread only.</summary>
public interface IAudioBackend
{
    /// <summary>A short name for logs ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>A new, stopped voice without a clip. The caller owns it and disposes it.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Scales everything the backend plays by <paramref name="volume"/> (0 to 1), from now on.</summary>
    void SetListenerVolume(float volume);
}
