/*
 * Plays the network's part in component tests, without sockets or threads. The code under test
 * calls the request methods, which only write to Calls or Raised and answer true where an answer
 * is due. The test then supplies the server's reply by calling a Raise method, which fires the
 * matching event synchronously, so its handlers have finished when the call returns.
 */
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.Realtime;

/// <summary>A realtime client that sends nothing: it records the calls made on it and raises what a test tells it to.</summary>
internal sealed class FakeRealtimeClient : IRealtimeClient
{
    public event Action? ConnectedToMaster;

    public event Action? JoinedLobby;

    public event Action? JoinedRoom;

    public event Action<short, string>? JoinRoomFailed;

    public event Action<RealtimeEvent>? EventReceived;

    public event Action<RealtimeDisconnectCause>? Disconnected;

    public List<string> Calls { get; } = new();

    public List<(byte Code, object? Content)> Raised { get; } = new();

    public bool IsConnected { get; private set; }

    /// <summary>
    /// Follows RoomName, which only RaiseRoomJoined sets, so a Disconnect call does not change it.
    /// </summary>
    public bool InRoom => RoomName is not null;

    public int LocalActorNumber { get; private set; } = -1;

    public string? RoomName { get; private set; }

    public void Connect() => Calls.Add("Connect");

    public bool JoinLobby()
    {
        Calls.Add("JoinLobby");
        return true;
    }

    public bool JoinOrCreateRoom(string roomName, int maxPlayers)
    {
        Calls.Add($"JoinOrCreateRoom {roomName} {maxPlayers}");
        return true;
    }

    public bool RaiseEvent(byte eventCode, object? content)
    {
        // Kept apart from Calls, so a test can compare the list of requests exactly while events
        // are also being raised.
        Raised.Add((eventCode, content));
        return true;
    }

    public void Service(float deltaSeconds)
    {
    }

    public void Disconnect() => Calls.Add("Disconnect");

    public void Dispose() => Calls.Add("Dispose");

    public void RaiseConnected()
    {
        IsConnected = true;
        ConnectedToMaster?.Invoke();
    }

    public void RaiseLobbyJoined() => JoinedLobby?.Invoke();

    public void RaiseRoomJoined(int actor)
    {
        // Room and actor number are set before the event fires, because a handler may read them
        // from the client.
        RoomName = "KelmaRoom";
        LocalActorNumber = actor;
        JoinedRoom?.Invoke();
    }

    public void RaiseJoinFailed(short code, string message) => JoinRoomFailed?.Invoke(code, message);

    public void RaiseEventReceived(byte code, object? content, int sender) => EventReceived?.Invoke(new RealtimeEvent(code, content, sender));

    public void RaiseDisconnected(RealtimeDisconnectCause cause) => Disconnected?.Invoke(cause);
}
