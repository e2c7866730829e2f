/*
 * Names the reasons a packet is rejected and words them for the server's log; the reader keeps the
 * first fault, and RealtimeFaultMarks turns its number into a bit.
 */
namespace CrashCourse.Services;

/// <summary>Why a received realtime packet was ignored; each is logged once per peer.</summary>
internal enum RealtimePacketFault
{
    /// <summary>
    /// Zero, so a new reader starts without a fault.
    /// </summary>
    None,
    UnknownType,
    Truncated,
    TrailingBytes,
    BadTag,
    BadUtf8,
    ContentTooLarge,
    TooManyElements,
    StringTooLong,
    NestedTooDeep,
    /// <summary>
    /// Value 10, so its mark is 1 &lt;&lt; 10 = 1024; values must stay below 32, as an int shift
    /// wraps and two faults would share a bit.
    /// </summary>
    NotInRoom,
}

internal static class RealtimePacketFaultText
{
    public static string Describe(this RealtimePacketFault fault) => fault switch
    {
        RealtimePacketFault.UnknownType => "an unknown message type",
        RealtimePacketFault.Truncated => "a message cut short",
        RealtimePacketFault.TrailingBytes => "bytes after the end of the message",
        RealtimePacketFault.BadTag => "an unknown value tag",
        RealtimePacketFault.BadUtf8 => "text that is not valid UTF-8",
        RealtimePacketFault.ContentTooLarge => $"content over {RealtimeContentCodec.MaxContentBytes} bytes",
        RealtimePacketFault.TooManyElements => $"an array of more than {RealtimeContentCodec.MaxElements} elements",
        RealtimePacketFault.StringTooLong => $"a string over {RealtimeContentCodec.MaxStringBytes} bytes",
        RealtimePacketFault.NestedTooDeep => $"arrays nested more than {RealtimeContentCodec.MaxDepth} deep",
        RealtimePacketFault.NotInRoom => "an event from a player in no room",
        _ => fault.ToString(),
    };
}
