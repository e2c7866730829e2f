namespace CrashCourse.Services;

/// <summary>
/// The first byte of every realtime packet. Client requests and server replies use different numbers, so a packet
/// sent the wrong way is an unknown type. Integers and floats are little-endian; strings are a 16-bit byte length
/// and UTF-8; event content is one value of <see cref="RealtimeContentCodec"/>.
/// </summary>
internal enum RealtimeMessageType : byte
{
    /// <summary>Client: join the lobby. Nothing follows.</summary>
    JoinLobby = 1,

    /// <summary>Client: room name (string), maximum players (byte).</summary>
    JoinOrCreateRoom = 2,

    /// <summary>Client: event code (byte), content (value). The server stamps the sender.</summary>
    RaiseEvent = 3,

    /// <summary>Server: the lobby was joined. Nothing follows.</summary>
    LobbyJoined = 11,

    /// <summary>Server: actor number (int), room name (string).</summary>
    RoomJoined = 12,

    /// <summary>Server: return code (short), message (string).</summary>
    JoinRoomFailed = 13,

    /// <summary>Server: event code (byte), sender's actor number (int), content (value).</summary>
    Event = 14,
}
