/*
 * Checks the global listener volume through VolumeBackend, which records each value pushed to it.
 * The volume and the current backend are static, so they are reset before and after each test.
 */
using CrashCourse.Engine.Audio;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Audio;

[Collection(HostCollection.Name)]
public sealed class AudioListenerTests : IDisposable
{
    public AudioListenerTests() => StaticResets.ResetAll();

    public void Dispose() => StaticResets.ResetAll();

    [Fact]
    public void The_listener_volume_is_clamped_reaches_the_backend_now_and_a_later_one_and_resets_to_full()
    {
        var first = new VolumeBackend();
        AudioBackends.Current = first;

        AudioListener.Volume = 0f;
        AudioListener.Volume = 1.5f;
        AudioListener.Volume = -1f;
        var later = new VolumeBackend();
        AudioBackends.Current = later;

        // The leading 1 is pushed when the backend is installed; then 0 passes through, 1.5 is
        // clamped to 1 and -1 to 0.
        Assert.Equal([1f, 0f, 1f, 0f], first.Volumes);
        // A backend installed later receives the current volume at once, not the default.
        Assert.Equal([0f], later.Volumes);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioListener.Volume = float.NaN);
        // The rejected NaN leaves the previous volume in place.
        Assert.Equal(0f, AudioListener.Volume);
        StaticResets.ResetAll();
        Assert.Equal(1f, AudioListener.Volume);
    }

    private sealed class VolumeBackend : IAudioBackend
    {
        public List<float> Volumes { get; } = new();

        public string Name => "volume";

        public IAudioVoice CreateVoice() => throw new NotSupportedException();

        public void SetListenerVolume(float volume) => Volumes.Add(volume);
    }
}
