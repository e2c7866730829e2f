/*
 * Turns samples into the bytes of a mono 16-bit PCM WAV file and reads such bytes back. Encode and
 * Decode hold no shared state; what ties them is one fixed layout, so an offset or field changed
 * in one must change in the other. Decode compares tags through Expect and numbers through Field,
 * and both throw at the first mismatch, so samples are only read once the whole header has passed.
 */
using System.Buffers.Binary;
using System.Text;

namespace CrashCourse.Tools.Sound;

/// <summary>16-bit mono PCM WAV: writing, and reading back for checks.</summary>
public static class WavFile
{
    public const int HeaderSize = 44;

    /// <summary>Encodes samples in [-1, 1] (rounded to nearest, clamped) as a RIFF/WAVE file image.</summary>
    public static byte[] Encode(ReadOnlySpan<double> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        Span<byte> s = bytes;
        Encoding.ASCII.GetBytes("RIFF", s[0..4]);
        // The RIFF size leaves out the first 8 bytes, the tag and this field itself. For 100
        // samples, dataBytes is 200, the field holds 236 and the file is 244 bytes long.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", s[8..12]);
        Encoding.ASCII.GetBytes("fmt ", s[12..16]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping before scaling keeps the cast within the range of short: 1.0 gives 32767
            // and -1.0 gives -32767, so -32768 is not produced by the scaling. Math.Round takes
            // exact halves to the even neighbour.
            double v = Math.Round(Math.Clamp(samples[i], -1.0, 1.0) * 32767.0);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + 2 * i)..], (short)v);
        }
        return bytes;
    }

    /// <summary>
    /// Reads a file written by <see cref="Encode"/> (the canonical 44-byte layout). Throws
    /// <see cref="InvalidDataException"/> naming the field that is wrong.
    /// </summary>
    public static (int SampleRate, short[] Samples) Decode(ReadOnlySpan<byte> bytes, string name)
    {
        // Must come first, since the fixed offsets below would otherwise run past a short span and
        // throw without naming the file.
        if (bytes.Length < HeaderSize)
            throw new InvalidDataException($"{name}: {bytes.Length} bytes is shorter than a WAV header.");
        Expect(bytes, 0, "RIFF", name);
        Expect(bytes, 8, "WAVE", name);
        Expect(bytes, 12, "fmt ", name);
        Expect(bytes, 36, "data", name);
        Field(name, "RIFF size", BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]), bytes.Length - 8);
        Field(name, "fmt size", BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]), 16);
        Field(name, "format", BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]), 1);
        Field(name, "channels", BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]), 1);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        // The rate has no fixed expected value; it only has to agree with the byte rate, at 2
        // bytes per sample.
        Field(name, "byte rate", BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]), rate * 2);
        Field(name, "block align", BinaryPrimitives.ReadInt16LittleEndian(bytes[32..]), 2);
        Field(name, "bits per sample", BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]), 16);
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);
        // Requiring the data to fill the rest of the file exactly keeps the sample loop inside the
        // span, and refuses truncated files and extra trailing chunks.
        Field(name, "data size", dataBytes, bytes.Length - HeaderSize);
        if (dataBytes % 2 != 0)
            throw new InvalidDataException($"{name}: data size {dataBytes} is not a whole number of samples.");
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(HeaderSize + 2 * i)..]);
        return (rate, samples);
    }

    private static void Expect(ReadOnlySpan<byte> bytes, int at, string tag, string name)
    {
        string found = Encoding.ASCII.GetString(bytes.Slice(at, 4));
        if (found != tag)
            throw new InvalidDataException($"{name}: expected '{tag}' at byte {at}, found '{found}'.");
    }

    private static void Field(string name, string field, int value, int expected)
    {
        if (value != expected)
            throw new InvalidDataException($"{name}: {field} is {value}, expected {expected}.");
    }
}
