using CrashCourse.Services;

namespace CrashCourse.Game.Qob;

/// <summary>
/// The latency test's link to the realtime room service, placed in a scene: it connects when its object is created,
/// joins the lobby and then the room "KelmaRoom" (32 players), and republishes on <see cref="MsgSystem"/> the room
/// join (<see cref="JoinRoomMsgName"/>, [0]) and every event of another player or its own
/// (<see cref="EventMsgName"/>, [code as byte, content, sender as int]). Events from the service itself (sender -1)
/// and events while no bus exists are dropped. The client is pumped once per frame on real time; destroying the
/// object disconnects it. Nothing in the game creates one.
/// </summary>
public sealed class RealtimeSystem : Behaviour
{
    public const string RoomName = "KelmaRoom";
    public const int MaxPlayers = 32;
    public const string JoinRoomMsgName = "realtime_join_room";
    public const string EventMsgName = "realtime_event";

    private IRealtimeClient? client;

    static RealtimeSystem()
    {
        StaticResets.Register(nameof(RealtimeSystem), static () => instance = null);
    }

    /// <summary>Set when the object is created, cleared when that same component is destroyed.</summary>
    public static RealtimeSystem? instance { get; private set; }

    /// <summary>The service client; none before <see cref="StartServer"/>.</summary>
    public IRealtimeClient? Client => client;

    /// <summary>Listens for received events, then connects with the service's stored application settings.</summary>
    public void StartServer()
    {
        if (client is not null)
        {
            Log.Warning($"RealtimeSystem on '{GameObject.Path}' is already connected or connecting.");
            return;
        }
        client = RealtimeService.CreateClient();
        client.EventReceived += OnEvent;
        client.ConnectedToMaster += OnMasterConnected;
        client.JoinedLobby += OnLobbyJoined;
        client.JoinRoomFailed += OnRoomJoinFailed;
        client.JoinedRoom += OnRoomJoined;
        client.Connect();
    }

    /// <summary>Raises an event to every player of the room, this one included, reliable and ordered.</summary>
    public void RaiseEvent(byte eventCode, object? content)
    {
        if (client is null)
        {
            Log.Warning($"Realtime event {eventCode} not raised: RealtimeSystem on '{GameObject.Path}' has no connection.");
            return;
        }
        client.RaiseEvent(eventCode, content);
    }

    public void OnEvent(RealtimeEvent receivedEvent) => ProcessOnEvent(receivedEvent.Code, receivedEvent.CustomData, receivedEvent.Sender);

    public void ProcessOnEvent(byte eventCode, object? content, int senderId)
    {
        if (senderId == -1 || MsgSystem.instance is not { } bus)
            return;
        bus.SendMsg(EventMsgName, new object?[] { eventCode, content, senderId });
    }

    public void OnMasterConnected()
    {
        Log.Info("OnMasterConnected: connected to the room service.");
        client?.JoinLobby();
    }

    public void OnLobbyJoined()
    {
        Log.Info("OnLobbyJoined: joined the lobby.");
        client?.JoinOrCreateRoom(RoomName, MaxPlayers);
    }

    public void OnRoomJoinFailed(short returnCode, string message) =>
        Log.Warning("OnRoomJoinFailed: " + returnCode.ToString(CultureInfo.InvariantCulture) + "   " + message);

    public void OnRoomJoined()
    {
        Log.Info($"OnRoomJoined: joined room '{client?.RoomName}' as actor {client?.LocalActorNumber}.");
        MsgSystem.instance?.SendMsg(JoinRoomMsgName, new object?[] { 0 });
    }

    protected override void Awake()
    {
        instance = this;
        StartServer();
    }

    protected override void Update() => client?.Service(Time.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
        if (client is null)
            return;
        client.EventReceived -= OnEvent;
        client.ConnectedToMaster -= OnMasterConnected;
        client.JoinedLobby -= OnLobbyJoined;
        client.JoinRoomFailed -= OnRoomJoinFailed;
        client.JoinedRoom -= OnRoomJoined;
        client.Dispose();
        client = null;
    }
}
