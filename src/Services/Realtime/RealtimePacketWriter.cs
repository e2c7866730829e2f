using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace CrashCourse.Services;

/// <summary>Builds one packet in a reused buffer, in the byte order and string form <see cref="RealtimePacketReader"/> reads.</summary>
internal sealed class RealtimePacketWriter
{
    // Lone surrogates throw instead of becoming U+FFFD on the way out.
    internal static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ArrayBufferWriter<byte> buffer = new(256);

    public int Length => buffer.WrittenCount;

    public ReadOnlySpan<byte> Written => buffer.WrittenSpan;

    public void Start(RealtimeMessageType type)
    {
        buffer.ResetWrittenCount();
        Byte((byte)type);
    }

    public void Byte(byte value)
    {
        buffer.GetSpan(1)[0] = value;
        buffer.Advance(1);
    }

    public void Short(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(buffer.GetSpan(2), value);
        buffer.Advance(2);
    }

    public void Int(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(buffer.GetSpan(4), value);
        buffer.Advance(4);
    }

    public void Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(buffer.GetSpan(4), value);
        buffer.Advance(4);
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(buffer.GetSpan(bytes.Length));
        buffer.Advance(bytes.Length);
    }

    /// <summary>Writes <paramref name="text"/>; over <paramref name="maxBytes"/> UTF-8 bytes, or not valid text, throws naming <paramref name="what"/>.</summary>
    public void String(string text, int maxBytes, string what)
    {
        int count;
        try
        {
            count = StrictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException($"{what} is not valid text: {e.Message}", e);
        }
        if (count > maxBytes)
            throw new ArgumentException($"{what} is {count} UTF-8 bytes, over the {maxBytes}-byte limit.");
        Span<byte> span = buffer.GetSpan(2 + count);
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)count);
        StrictUtf8.GetBytes(text, span[2..]);
        buffer.Advance(2 + count);
    }
}
