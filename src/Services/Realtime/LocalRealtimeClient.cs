/*
 * Turns the calls of a frame-driven game into packets for a room server and turns the server's
 * packets back into events. Connect opens the socket and starts a connection; the request methods
 * encode into one shared writer and queue the bytes; Service then polls the network, which runs
 * the private listener handlers, and sends what is queued. Those handlers keep the peer, room name
 * and actor number up to date before they raise an event. Failures found outside Service wait in
 * one field until its next call, and a Dispose asked for during Service is put off until that call
 * ends.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using CrashCourse.Engine.Core;
using LiteNetLib;

namespace CrashCourse.Services;

/// <summary>
/// The realtime client of the local room service, over reliable UDP in manual mode: no threads of its own, nothing
/// sent or received outside <see cref="Service"/>. Connects to <see cref="RealtimeAppSettings.ServerHost"/> and
/// port with the application id as the connection key. Packets from the server that do not parse are ignored with
/// one log line per fault. Main thread only.
/// </summary>
public sealed class LocalRealtimeClient : IRealtimeClient
{
    private readonly RealtimeAppSettings settings;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly RealtimePacketWriter writer = new();
    /// <summary>
    /// Set by Connect while the handshake is still running, and null again after a disconnect or
    /// Dispose. The handlers ignore events of a peer other than this one.
    /// </summary>
    private NetPeer? server;
    private RealtimeFaultMarks faults;
    /// <summary>
    /// A cause found outside Service, raised by its next call. It holds one cause, so a later one
    /// replaces an earlier one not yet raised.
    /// </summary>
    private RealtimeDisconnectCause? pendingDisconnect;
    private bool connecting;
    private bool servicing;
    private bool disposeRequested;
    private bool disposed;

    public LocalRealtimeClient(RealtimeAppSettings settings)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        // AutoRecycle takes a packet back once its receive handler returns, so the handler has to
        // decode everything before then. IPv6 is off, which is why TryResolve accepts IPv4
        // addresses only.
        manager = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false };
        // This end only makes connections, so an incoming request is turned away.
        listener.ConnectionRequestEvent += static request => request.RejectForce();
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnNetworkReceive;
    }

    public event Action? ConnectedToMaster;

    public event Action? JoinedLobby;

    public event Action? JoinedRoom;

    public event Action<short, string>? JoinRoomFailed;

    public event Action<RealtimeEvent>? EventReceived;

    public event Action<RealtimeDisconnectCause>? Disconnected;

    public RealtimeAppSettings Settings => settings;

    public bool IsConnected => server is { ConnectionState: ConnectionState.Connected };

    public bool InRoom => RoomName is not null;

    public int LocalActorNumber { get; private set; } = -1;

    public string? RoomName { get; private set; }

    private string Address => $"{settings.ServerHost}:{settings.ServerPort}";

    public void Connect()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // During the handshake IsConnected is still false, so the connecting flag is what stops a
        // second attempt.
        if (connecting || IsConnected)
        {
            Log.Warning($"Realtime Connect ignored: already connecting or connected to {Address}.");
            return;
        }
        if (!TryResolve(settings.ServerHost, out IPAddress? address))
        {
            Log.Warning($"Realtime server host '{settings.ServerHost}' has no IPv4 address.");
            pendingDisconnect = RealtimeDisconnectCause.ConnectionFailed;
            return;
        }
        // A loopback server gets a socket bound to loopback, out of reach of other machines. Port
        // 0 lets the system pick a free port. A manager still running from an earlier connection
        // is reused.
        if (!manager.IsRunning && !manager.StartInManualMode(IPAddress.IsLoopback(address) ? IPAddress.Loopback : IPAddress.Any, IPAddress.IPv6Any, 0))
        {
            Log.Warning($"Realtime client could not open a UDP socket to reach {Address}.");
            pendingDisconnect = RealtimeDisconnectCause.ConnectionFailed;
            return;
        }
        server = manager.Connect(new IPEndPoint(address, settings.ServerPort), settings.AppId);
        connecting = server is not null;
        if (!connecting)
            pendingDisconnect = RealtimeDisconnectCause.ConnectionFailed;
    }

    public bool JoinLobby()
    {
        if (!RequireConnected(nameof(JoinLobby)))
            return false;
        writer.Start(RealtimeMessageType.JoinLobby);
        Send();
        return true;
    }

    public bool JoinOrCreateRoom(string roomName, int maxPlayers)
    {
        // Arguments are checked before the connection, so a bad name or size throws even while
        // offline.
        ArgumentException.ThrowIfNullOrEmpty(roomName);
        if (maxPlayers is < 1 or > LocalRoomServer.MaxRoomSize)
            throw new ArgumentOutOfRangeException(nameof(maxPlayers), maxPlayers, $"A room holds 1 to {LocalRoomServer.MaxRoomSize} players.");
        if (!RequireConnected(nameof(JoinOrCreateRoom)))
            return false;
        if (InRoom)
        {
            Log.Warning($"Realtime JoinOrCreateRoom('{roomName}') ignored: already in room '{RoomName}'.");
            return false;
        }
        writer.Start(RealtimeMessageType.JoinOrCreateRoom);
        writer.String(roomName, LocalRoomServer.MaxRoomNameBytes, "The room name");
        writer.Byte((byte)maxPlayers);
        // True means the request was queued. InRoom changes only when the server's RoomJoined
        // packet is handled.
        Send();
        return true;
    }

    public bool RaiseEvent(byte eventCode, object? content)
    {
        // The content is encoded before the room check so that content the codec refuses throws in
        // or out of a room; outside one, the encoded packet is just not sent.
        writer.Start(RealtimeMessageType.RaiseEvent);
        writer.Byte(eventCode);
        RealtimeContentCodec.Write(writer, content);
        if (!InRoom || !IsConnected)
        {
            Log.Warning($"Realtime event {eventCode} not raised: not in a room.");
            return false;
        }
        Send();
        return true;
    }

    public void Service(float deltaSeconds)
    {
        if (disposed)
            return;
        servicing = true;
        try
        {
            if (pendingDisconnect is { } cause)
            {
                // Cleared before the event is raised: a handler may call Connect, and a failure
                // there stores a new cause that clearing afterwards would lose.
                pendingDisconnect = null;
                Disconnected?.Invoke(cause);
            }
            if (manager.IsRunning)
            {
                manager.PollEvents();
                // The manager counts in milliseconds, so 0.016 s becomes 16. A negative, infinite
                // or NaN time counts as 0. The update is skipped once a handler has asked for
                // Dispose, which closes the socket below.
                if (!disposeRequested)
                    manager.ManualUpdate(float.IsFinite(deltaSeconds) && deltaSeconds > 0f ? deltaSeconds * 1000f : 0f);
            }
        }
        finally
        {
            servicing = false;
        }
        // Must come after servicing is reset, or Dispose would only put itself off again.
        if (disposeRequested)
            Dispose();
    }

    public void Disconnect()
    {
        if (disposed || server is null)
            return;
        // Also ends an attempt that is still connecting, since server is set from the start of the
        // handshake.
        manager.DisconnectPeer(server);
    }

    /// <summary>Disconnects (the server hears it at once) and closes the socket. Inside a callback of <see cref="Service"/>, after it returns.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        if (servicing)
        {
            disposeRequested = true;
            return;
        }
        // From here Service returns at once, so Dispose is not followed by a Disconnected event.
        disposed = true;
        manager.Stop(sendDisconnectMessages: true);
        server = null;
        LeaveRoom();
    }

    private static bool TryResolve(string host, [NotNullWhen(true)] out IPAddress? address)
    {
        if (IPAddress.TryParse(host, out address))
            return address.AddressFamily == AddressFamily.InterNetwork;
        try
        {
            address = Array.Find(Dns.GetHostAddresses(host), static a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (SocketException)
        {
            address = null;
        }
        return address is not null;
    }

    private bool RequireConnected(string operation)
    {
        if (IsConnected)
            return true;
        Log.Warning($"Realtime {operation} ignored: not connected to {Address}.");
        return false;
    }

    /// <summary>
    /// Ordered delivery keeps requests in call order, such as a lobby join before a room join.
    /// </summary>
    private void Send() => server?.Send(writer.Written, DeliveryMethod.ReliableOrdered);

    private void LeaveRoom()
    {
        RoomName = null;
        LocalActorNumber = -1;
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (peer != server)
            return;
        connecting = false;
        ConnectedToMaster?.Invoke();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != server)
            return;
        // State is reset before the event is raised, so a handler sees no connection and no room
        // and may call Connect at once.
        server = null;
        connecting = false;
        LeaveRoom();
        // Reasons without a case of their own, such as an unreachable host, become
        // ConnectionFailed.
        RealtimeDisconnectCause cause = info.Reason switch
        {
            DisconnectReason.ConnectionRejected or DisconnectReason.InvalidProtocol => RealtimeDisconnectCause.Refused,
            DisconnectReason.Timeout => RealtimeDisconnectCause.Timeout,
            DisconnectReason.RemoteConnectionClose => RealtimeDisconnectCause.ServerClosed,
            DisconnectReason.DisconnectPeerCalled => RealtimeDisconnectCause.ClientDisconnected,
            _ => RealtimeDisconnectCause.ConnectionFailed,
        };
        if (cause != RealtimeDisconnectCause.ClientDisconnected)
            Log.Warning($"Realtime connection to {Address} ended: {cause} ({info.Reason}).");
        // A local disconnect reports here inside the call; like every answer it is raised from the next Service.
        if (servicing)
            Disconnected?.Invoke(cause);
        else
            pendingDisconnect = cause;
    }

    private void OnNetworkReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod deliveryMethod)
    {
        if (peer != server)
            return;
        // A packet is one type byte followed by that type's fields. In the switch, a handled
        // packet returns, while a failed read breaks out to the Ignore call at the end.
        var reader = new RealtimePacketReader(packet.GetRemainingBytesSpan());
        if (!reader.TryByte(out byte type))
        {
            Ignore(reader.Fault);
            return;
        }
        switch ((RealtimeMessageType)type)
        {
            case RealtimeMessageType.LobbyJoined:
                if (!reader.End())
                    break;
                JoinedLobby?.Invoke();
                return;
            case RealtimeMessageType.RoomJoined:
                if (!reader.TryInt(out int actor) || !reader.TryString(LocalRoomServer.MaxRoomNameBytes, out ReadOnlySpan<byte> name) || !reader.End())
                    break;
                // Both values are set before JoinedRoom so its handlers can read them. With actor
                // 3 and name "race", they find LocalActorNumber 3 and RoomName "race".
                LocalActorNumber = actor;
                RoomName = RealtimePacketWriter.StrictUtf8.GetString(name);
                JoinedRoom?.Invoke();
                return;
            case RealtimeMessageType.JoinRoomFailed:
                if (!reader.TryShort(out short code) || !reader.TryString(RealtimeContentCodec.MaxStringBytes, out ReadOnlySpan<byte> message) || !reader.End())
                    break;
                JoinRoomFailed?.Invoke(code, RealtimePacketWriter.StrictUtf8.GetString(message));
                return;
            case RealtimeMessageType.Event:
                if (!reader.TryByte(out byte eventCode) || !reader.TryInt(out int sender) || !RealtimeContentCodec.TryRead(ref reader, out object? content))
                    break;
                EventReceived?.Invoke(new RealtimeEvent(eventCode, content, sender));
                return;
            default:
                // The type byte itself was read without trouble, so the fault is set by hand for
                // Ignore to report.
                reader.Fail(RealtimePacketFault.UnknownType);
                break;
        }
        Ignore(reader.Fault);
    }

    private void Ignore(RealtimePacketFault fault)
    {
        // The marks last as long as the client, so a reconnect does not bring a fault's log line
        // back.
        if (faults.MarkFirst(fault))
            Log.Warning($"Realtime client ignored a packet from {Address} with {fault.Describe()}; later ones like it are ignored without a line.");
    }
}
