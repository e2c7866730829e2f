using System.Buffers.Binary;
using CrashCourse.Engine.Assets;

namespace CrashCourse.Engine.Audio;

/// <summary>
/// A sound loaded from a RIFF WAV file (PCM, 8 or 16 bits, mono or stereo). The file's bytes are kept for the
/// playing backend and belong to the clip: do not change them. Settings reference clips as "asset:Sound/coin.wav".
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, byte[] fileBytes, int sampleRate, int channels, int bitsPerSample, int sampleFrames)
    {
        Name = name;
        FileBytes = fileBytes;
        SampleRate = sampleRate;
        Channels = channels;
        BitsPerSample = bitsPerSample;
        SampleFrames = sampleFrames;
    }

    /// <summary>The file name without its extension.</summary>
    public string Name { get; }

    /// <summary>Samples per second per channel.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>8 or 16.</summary>
    public int BitsPerSample { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleFrames { get; }

    /// <summary>Playing time in seconds.</summary>
    public float Length => (float)SampleFrames / SampleRate;

    /// <summary>The whole WAV file as read.</summary>
    public byte[] FileBytes { get; }

    /// <summary>
    /// Reads the WAV header of <paramref name="bytes"/>; throws <see cref="AssetLoadException"/> naming
    /// <paramref name="path"/> and what is wrong for anything but PCM 8/16-bit mono or stereo.
    /// </summary>
    public static AudioClip FromWav(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ReadOnlySpan<byte> data = bytes;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AssetLoadException(path, "not a WAV file (no RIFF/WAVE header)");

        int channels = 0, sampleRate = 0, bits = 0, blockAlign = 0, dataLength = -1;
        bool haveFormat = false;
        int offset = 12;
        while (offset + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            int body = offset + 8;
            if (size > (uint)(data.Length - body))
            {
                // A data chunk cut short still plays what is there.
                if (!id.SequenceEqual("data"u8))
                    throw new AssetLoadException(path, $"the '{System.Text.Encoding.ASCII.GetString(id)}' chunk runs past the end of the file");
                size = (uint)(data.Length - body);
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                    throw new AssetLoadException(path, $"the format chunk is {size} bytes, fewer than 16");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                if (format != 1)
                    throw new AssetLoadException(path, $"format {format} is not PCM (1)");
                if (channels is not (1 or 2))
                    throw new AssetLoadException(path, $"{channels} channels; only mono and stereo are played");
                if (bits is not (8 or 16))
                    throw new AssetLoadException(path, $"{bits} bits per sample; only 8 and 16 are played");
                if (sampleRate <= 0)
                    throw new AssetLoadException(path, $"the sample rate {sampleRate} is not positive");
                if (blockAlign != channels * bits / 8)
                    throw new AssetLoadException(path, $"the block size {blockAlign} does not fit {channels} channels of {bits} bits");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataLength = (int)size;
            }
            offset = body + (int)size + (int)(size & 1);
        }
        if (!haveFormat)
            throw new AssetLoadException(path, "no format chunk");
        if (dataLength < 0)
            throw new AssetLoadException(path, "no data chunk");
        return new AudioClip(AssetPathName(path), bytes, sampleRate, channels, bits, dataLength / blockAlign);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch, {BitsPerSample} bit)";

    private static string AssetPathName(string path)
    {
        int slash = path.LastIndexOf('/');
        string file = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
