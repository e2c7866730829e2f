/*
 * Builds WAV bytes in memory for the audio tests: RIFF header, format chunk, an optional extra
 * chunk, then zeroed sample data. Arguments are written unchecked, so callers can also produce
 * headers that a loader must refuse.
 */
using System.Buffers.Binary;

namespace CrashCourse.Engine.Tests.Audio;

/// <summary>Builds small PCM WAV files of silence.</summary>
internal static class TestWav
{
    public static byte[] Build(int sampleRate, int channels, int bits, int frames, int format = 1, bool extraChunk = false)
    {
        // Bytes for one sample frame across all channels, for example 2 * 16 / 8 = 4.
        int blockAlign = channels * bits / 8;
        int dataLength = frames * blockAlign;
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is filled in once the total length is known.
        writer.Write(0);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)format);
        writer.Write((short)channels);
        writer.Write(sampleRate);
        writer.Write(sampleRate * blockAlign);
        writer.Write((short)blockAlign);
        writer.Write((short)bits);
        if (extraChunk)
        {
            // An odd-sized chunk the reader must skip, pad byte included.
            writer.Write("LIST"u8);
            // The declared size of 3 leaves out the pad byte, so 4 bytes follow.
            writer.Write(3);
            writer.Write(new byte[4]);
        }
        writer.Write("data"u8);
        writer.Write(dataLength);
        writer.Write(new byte[dataLength]);
        writer.Flush();
        byte[] bytes = stream.ToArray();
        // The RIFF size does not count the first 8 bytes, its own tag and size field.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A 16-bit mono clip of <paramref name="seconds"/> at 1000 Hz.</summary>
    public static byte[] Seconds(float seconds) => Build(1000, 1, 16, (int)Math.Round(seconds * 1000));
}
