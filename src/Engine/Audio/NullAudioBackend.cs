namespace CrashCourse.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: a voice plays for its clip's length on the host's unscaled clock
/// (<see cref="Core.Time.UnscaledTime"/>), so sound rules behave the same without a device.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public string Name => "null";

    public IAudioVoice CreateVoice() => new NullAudioVoice();

    /// <summary>Nothing is heard, so there is nothing to scale: the volume lives in <see cref="AudioListener.Volume"/>.</summary>
    public void SetListenerVolume(float volume)
    {
    }
}
