using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace CrashCourse.Game;

/// <summary>
/// Writes the table file format: little-endian, no header. Write the row count first with <see cref="WriteInt32"/>,
/// then each row's columns in the table's order; <see cref="ToArray"/> gives the file image.
/// </summary>
public sealed class TableWriter
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ArrayBufferWriter<byte> buffer = new();

    /// <summary>Bytes written so far.</summary>
    public int Length => buffer.WrittenCount;

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(sizeof(int)), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(sizeof(float)), value);

    /// <summary>One byte: 1 for true, 0 for false.</summary>
    public void WriteBool(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;

    /// <summary>An int16 byte count, then the UTF-8 bytes; at most 32767 bytes, no lone surrogates.</summary>
    public void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int length = StrictUtf8.GetByteCount(value);
        if (length > short.MaxValue)
        {
            throw new ArgumentException(
                string.Format(CultureInfo.InvariantCulture, "A table string takes at most {0} UTF-8 bytes; this one takes {1}.", short.MaxValue, length),
                nameof(value));
        }
        BinaryPrimitives.WriteInt16LittleEndian(Take(sizeof(short)), (short)length);
        StrictUtf8.GetBytes(value, Take(length));
    }

    /// <summary>A copy of everything written.</summary>
    public byte[] ToArray() => buffer.WrittenSpan.ToArray();

    private Span<byte> Take(int count)
    {
        Span<byte> span = buffer.GetSpan(count)[..count];
        buffer.Advance(count);
        return span;
    }
}
