using System.Buffers.Binary;
using System.Text.Unicode;

namespace CrashCourse.Services;

/// <summary>
/// Reads one received packet front to back. Every read checks the length first; the first problem is kept in
/// <see cref="Fault"/> and every later read fails, so a caller checks once at the end.
/// </summary>
internal ref struct RealtimePacketReader
{
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public RealtimePacketReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
    }

    public RealtimePacketFault Fault { get; private set; }

    public readonly int Remaining => data.Length - position;

    public readonly ReadOnlySpan<byte> Rest => data[position..];

    public bool Fail(RealtimePacketFault fault)
    {
        if (Fault == RealtimePacketFault.None)
            Fault = fault;
        return false;
    }

    public bool TryByte(out byte value)
    {
        value = 0;
        if (!Has(1))
            return false;
        value = data[position++];
        return true;
    }

    public bool TryShort(out short value)
    {
        value = 0;
        if (!Has(2))
            return false;
        value = BinaryPrimitives.ReadInt16LittleEndian(data[position..]);
        position += 2;
        return true;
    }

    public bool TryInt(out int value)
    {
        value = 0;
        if (!Has(4))
            return false;
        value = BinaryPrimitives.ReadInt32LittleEndian(data[position..]);
        position += 4;
        return true;
    }

    public bool TryFloat(out float value)
    {
        value = 0f;
        if (!Has(4))
            return false;
        value = BinaryPrimitives.ReadSingleLittleEndian(data[position..]);
        position += 4;
        return true;
    }

    /// <summary>A string's UTF-8 bytes: a 16-bit length of at most <paramref name="maxBytes"/>, then valid UTF-8.</summary>
    public bool TryString(int maxBytes, out ReadOnlySpan<byte> utf8)
    {
        utf8 = default;
        if (!Has(2))
            return false;
        int length = BinaryPrimitives.ReadUInt16LittleEndian(data[position..]);
        if (length > maxBytes)
            return Fail(RealtimePacketFault.StringTooLong);
        position += 2;
        if (!Has(length))
            return false;
        utf8 = data.Slice(position, length);
        position += length;
        return Utf8.IsValid(utf8) || Fail(RealtimePacketFault.BadUtf8);
    }

    /// <summary>True when the whole packet was read; bytes left over are a fault.</summary>
    public bool End() => Fault == RealtimePacketFault.None && (Remaining == 0 || Fail(RealtimePacketFault.TrailingBytes));

    private bool Has(int count)
    {
        if (Fault != RealtimePacketFault.None)
            return false;
        return Remaining >= count || Fail(RealtimePacketFault.Truncated);
    }
}
