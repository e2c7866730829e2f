/*
 * Tests loading WAV files as AudioClip through AssetDatabase, using bytes from TestWav written
 * into a temporary asset root. Good files must give the header's values and a length in seconds;
 * bad ones must fail with an error that names the file and the reason. The root field is shared by
 * the tests and the Write helper, and is deleted in Dispose before the statics are reset again.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Audio;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tests.Assets;
using Xunit;

namespace CrashCourse.Engine.Tests.Audio;

[Collection(HostCollection.Name)]
public sealed class AudioClipTests : IDisposable
{
    private readonly TempAssetRoot root;

    public AudioClipTests()
    {
        // The reset must come first, as it would make the database forget a root set before it.
        StaticResets.ResetAll();
        root = new TempAssetRoot();
    }

    public void Dispose()
    {
        root.Dispose();
        StaticResets.ResetAll();
    }

    /// <summary>
    /// Length is frames divided by rate, for example 11025 / 22050 = 0.5 s, whatever the channel
    /// count or sample size.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 16, 11025, false, 0.5f)]
    [InlineData(44100, 2, 16, 44100, false, 1f)]
    [InlineData(8000, 1, 8, 2000, true, 0.25f)]
    [InlineData(11025, 2, 8, 11025, true, 1f)]
    public void The_header_gives_rate_channels_bits_and_length(int rate, int channels, int bits, int frames, bool extraChunk, float seconds)
    {
        Write("Sound/probe.wav", TestWav.Build(rate, channels, bits, frames, extraChunk: extraChunk));

        var clip = AssetDatabase.Load<AudioClip>("Sound/probe.wav");

        Assert.Equal((rate, channels, bits, frames, "probe"), (clip.SampleRate, clip.Channels, clip.BitsPerSample, clip.SampleFrames, clip.Name));
        Assert.Equal(seconds, clip.Length, 4);
    }

    /// <summary>
    /// The "no data" file is cut after 36 bytes: 12 of RIFF header, 8 of chunk header and 16 of
    /// format fields, so it ends just before the data chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "not RIFF", "hello, this is not a sound file"u8.ToArray(), "not a WAV file" },
        { "float samples", TestWav.Build(8000, 1, 16, 10, format: 3), "not PCM" },
        { "24 bits", TestWav.Build(8000, 1, 24, 10), "24 bits" },
        { "six channels", TestWav.Build(8000, 6, 16, 10), "6 channels" },
        { "no data", TestWav.Build(8000, 1, 16, 10)[..36], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_the_load_naming_it(string what, byte[] bytes, string reason)
    {
        Write("Sound/bad.wav", bytes);

        var error = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<AudioClip>("Sound/bad.wav"));

        Assert.Contains("Sound/bad.wav", error.Message);
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void The_loader_survives_a_static_reset()
    {
        // Loading must still work after this reset with no new registration by the test.
        StaticResets.ResetAll();
        root.Dispose();
        using var again = new TempAssetRoot();
        File.WriteAllBytes(Path.Combine(again.Directory, "a.wav"), TestWav.Seconds(0.1f));

        Assert.True(AssetDatabase.IsAssetType(typeof(AudioClip)));
        Assert.Equal(0.1f, AssetDatabase.Load<AudioClip>("a.wav").Length, 4);
        // Dispose deletes this directory again and would throw if it were missing, so an empty one
        // is put back.
        Directory.CreateDirectory(root.Directory);
    }

    private void Write(string path, byte[] bytes)
    {
        string full = Path.Combine(root.Directory, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
