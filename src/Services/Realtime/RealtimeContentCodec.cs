namespace CrashCourse.Services;

/// <summary>
/// Event content on the wire: one tagged value. Tags: 0 none, 1 false, 2 true, 3 byte, 4 int, 5 float, 6 string,
/// 7 object array (a count byte, then the elements). Limits, the same both ways: at most
/// <see cref="MaxContentBytes"/> in all, <see cref="MaxElements"/> per array, <see cref="MaxStringBytes"/> per
/// string and arrays nested <see cref="MaxDepth"/> deep.
/// </summary>
internal static class RealtimeContentCodec
{
    public const int MaxContentBytes = 1024;
    public const int MaxElements = 32;
    public const int MaxStringBytes = 256;
    public const int MaxDepth = 2;

    private const byte NullTag = 0;
    private const byte FalseTag = 1;
    private const byte TrueTag = 2;
    private const byte ByteTag = 3;
    private const byte IntTag = 4;
    private const byte FloatTag = 5;
    private const byte StringTag = 6;
    private const byte ArrayTag = 7;

    // Decoded small values share their boxes, so a typical event allocates little more than its arrays.
    private static readonly object[] ByteBoxes = MakeBoxes(static i => (byte)i);
    private static readonly object[] IntBoxes = MakeBoxes(static i => i);
    private static readonly object TrueBox = true;
    private static readonly object FalseBox = false;

    /// <summary>Appends <paramref name="content"/>; content the service would refuse throws <see cref="ArgumentException"/> naming the problem.</summary>
    public static void Write(RealtimePacketWriter writer, object? content)
    {
        int start = writer.Length;
        WriteValue(writer, content, 0);
        int size = writer.Length - start;
        if (size > MaxContentBytes)
            throw new ArgumentException($"Realtime event content is {size} bytes, over the {MaxContentBytes}-byte limit.", nameof(content));
    }

    /// <summary>Checks that the rest of the packet is exactly one value within the limits, without decoding it.</summary>
    public static bool Check(ref RealtimePacketReader reader)
    {
        if (reader.Remaining > MaxContentBytes)
            return reader.Fail(RealtimePacketFault.ContentTooLarge);
        ReadValue(ref reader, 0, decode: false);
        return reader.End();
    }

    /// <summary>Decodes the rest of the packet as one value; false (the reader names the fault) for a bad one.</summary>
    public static bool TryRead(ref RealtimePacketReader reader, out object? content)
    {
        content = null;
        if (reader.Remaining > MaxContentBytes)
            return reader.Fail(RealtimePacketFault.ContentTooLarge);
        object? value = ReadValue(ref reader, 0, decode: true);
        if (!reader.End())
            return false;
        content = value;
        return true;
    }

    private static void WriteValue(RealtimePacketWriter writer, object? value, int depth)
    {
        switch (value)
        {
            case null:
                writer.Byte(NullTag);
                break;
            case bool flag:
                writer.Byte(flag ? TrueTag : FalseTag);
                break;
            case byte b:
                writer.Byte(ByteTag);
                writer.Byte(b);
                break;
            case int i:
                writer.Byte(IntTag);
                writer.Int(i);
                break;
            case float f:
                writer.Byte(FloatTag);
                writer.Float(f);
                break;
            case string s:
                writer.Byte(StringTag);
                writer.String(s, MaxStringBytes, "A realtime event string");
                break;
            case object[] array:
                if (depth >= MaxDepth)
                    throw new ArgumentException($"Realtime event content nests arrays more than {MaxDepth} deep.", nameof(value));
                if (array.Length > MaxElements)
                    throw new ArgumentException($"A realtime event array has {array.Length} elements, over the limit of {MaxElements}.", nameof(value));
                writer.Byte(ArrayTag);
                writer.Byte((byte)array.Length);
                foreach (object? element in array)
                    WriteValue(writer, element, depth + 1);
                break;
            default:
                throw new ArgumentException($"Realtime event content cannot hold a {value.GetType().Name}: use none, bool, byte, int, float, string or object[].", nameof(value));
        }
    }

    // Reads one value; with decode false only checks it (and allocates nothing). On a fault the result is unusable.
    private static object? ReadValue(ref RealtimePacketReader reader, int depth, bool decode)
    {
        if (!reader.TryByte(out byte tag))
            return null;
        switch (tag)
        {
            case NullTag:
                return null;
            case FalseTag:
                return decode ? FalseBox : null;
            case TrueTag:
                return decode ? TrueBox : null;
            case ByteTag:
                return reader.TryByte(out byte b) && decode ? ByteBoxes[b] : null;
            case IntTag:
                if (!reader.TryInt(out int i) || !decode)
                    return null;
                return (uint)i < (uint)IntBoxes.Length ? IntBoxes[i] : i;
            case FloatTag:
                return reader.TryFloat(out float f) && decode ? f : null;
            case StringTag:
                return reader.TryString(MaxStringBytes, out ReadOnlySpan<byte> utf8) && decode ? RealtimePacketWriter.StrictUtf8.GetString(utf8) : null;
            case ArrayTag:
                if (depth >= MaxDepth)
                {
                    reader.Fail(RealtimePacketFault.NestedTooDeep);
                    return null;
                }
                if (!reader.TryByte(out byte count))
                    return null;
                if (count > MaxElements)
                {
                    reader.Fail(RealtimePacketFault.TooManyElements);
                    return null;
                }
                object?[]? array = decode ? new object?[count] : null;
                for (int k = 0; k < count && reader.Fault == RealtimePacketFault.None; k++)
                {
                    object? element = ReadValue(ref reader, depth + 1, decode);
                    if (array is not null)
                        array[k] = element;
                }
                return array;
            default:
                reader.Fail(RealtimePacketFault.BadTag);
                return null;
        }
    }

    private static object[] MakeBoxes(Func<int, object> box)
    {
        var boxes = new object[256];
        for (int i = 0; i < boxes.Length; i++)
            boxes[i] = box(i);
        return boxes;
    }
}
