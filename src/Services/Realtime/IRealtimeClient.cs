namespace CrashCourse.Services;

/// <summary>
/// A client of the realtime room service: connect, join the lobby, join or create a room, raise events to every
/// player of the room (the sender included, reliable and ordered). Nothing happens on its own: every answer and
/// every received event is raised from <see cref="Service"/>, on the caller's thread, never inside the call that
/// asked for it. Main thread only.
/// </summary>
public interface IRealtimeClient : IDisposable
{
    /// <summary>The connection to the service is up (the service's "master server").</summary>
    event Action? ConnectedToMaster;

    event Action? JoinedLobby;

    /// <summary>Joined (or created) a room; <see cref="LocalActorNumber"/> and <see cref="RoomName"/> are set.</summary>
    event Action? JoinedRoom;

    /// <summary>A join was refused, with the service's short return code (<see cref="RealtimeReturnCode"/>) and message.</summary>
    event Action<short, string>? JoinRoomFailed;

    /// <summary>An event raised in the room, the player's own included; the sender is the service's stamp.</summary>
    event Action<RealtimeEvent>? EventReceived;

    /// <summary>The connection ended or could not be made; the room, if any, is left.</summary>
    event Action<RealtimeDisconnectCause>? Disconnected;

    bool IsConnected { get; }

    bool InRoom { get; }

    /// <summary>This player's number in the room, from 1; -1 outside a room.</summary>
    int LocalActorNumber { get; }

    /// <summary>The room joined; none outside a room.</summary>
    string? RoomName { get; }

    /// <summary>Connects with the client's application settings; ignored (with a warning) while connecting or connected.</summary>
    void Connect();

    /// <summary>Joins the service's one lobby; false (with a warning) when not connected.</summary>
    bool JoinLobby();

    /// <summary>
    /// Joins the room <paramref name="roomName"/>, creating it for at most <paramref name="maxPlayers"/> (1 to 32)
    /// when it does not exist; false (with a warning) when not connected or already in a room. An empty name or a
    /// size outside 1 to 32 throws.
    /// </summary>
    bool JoinOrCreateRoom(string roomName, int maxPlayers);

    /// <summary>
    /// Raises an event to every player of the room, this one included, reliable and ordered. Content: none, bool,
    /// byte, int, float, string or object arrays of those (nested at most 2 deep). False (with a warning) outside a
    /// room; content the service would refuse throws <see cref="ArgumentException"/>.
    /// </summary>
    bool RaiseEvent(byte eventCode, object? content);

    /// <summary>Receives, raises what arrived, then sends what is queued. Call once per frame with the frame's real seconds.</summary>
    void Service(float deltaSeconds);

    /// <summary>Leaves the room and closes the connection; <see cref="Disconnected"/> follows from the next <see cref="Service"/>.</summary>
    void Disconnect();
}
