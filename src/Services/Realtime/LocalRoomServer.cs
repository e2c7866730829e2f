using System.Net;
using System.Net.Sockets;
using CrashCourse.Engine.Core;
using LiteNetLib;

namespace CrashCourse.Services;

/// <summary>
/// The local stand-in of the realtime room service, over reliable UDP in manual mode (no threads: its owner calls
/// <see cref="Service"/>). One lobby; rooms are joined or created by name, sized 1 to 32 by their creator; actor
/// numbers count from 1 per room and are never reused; a disconnect leaves the room and an empty room goes.
/// It accepts only peers that give the application id as their connection key, listens on loopback unless told
/// otherwise, relays only a room member's events, to every member of that room with the member's actor number
/// stamped as the sender, and ignores packets that do not parse or break the content limits, with one log line per
/// peer and fault. Main thread only.
/// </summary>
public sealed partial class LocalRoomServer : IDisposable
{
    public const int MaxRoomSize = 32;
    public const int MaxRoomNameBytes = 64;

    // Refused connections are logged per address up to this many addresses, then counted only.
    private const int MaxLoggedRefusals = 64;

    private readonly string appId;
    private readonly IPAddress bindAddress;
    private readonly int requestedPort;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly RealtimePacketWriter writer = new();
    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    private readonly HashSet<string> refusalsLogged = new(StringComparer.Ordinal);
    private bool disposed;

    /// <param name="appId">The connection key clients must give.</param>
    /// <param name="bindAddress">An IPv4 address to listen on; none means loopback (127.0.0.1).</param>
    /// <param name="port">The UDP port; 0 takes a free one (see <see cref="Port"/> after <see cref="Start"/>).</param>
    public LocalRoomServer(string appId, IPAddress? bindAddress = null, int port = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        this.bindAddress = bindAddress ?? IPAddress.Loopback;
        if (this.bindAddress.AddressFamily != AddressFamily.InterNetwork)
            throw new ArgumentException($"The room server listens on IPv4 only, not on {this.bindAddress}.", nameof(bindAddress));
        if (port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(port), port, "A UDP port is 0 to 65535.");
        this.appId = appId;
        requestedPort = port;
        manager = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnNetworkReceive;
    }

    /// <summary>The port listened on once started.</summary>
    public int Port => manager.IsRunning ? manager.LocalPort : 0;

    public bool IsRunning => manager.IsRunning;

    /// <summary>Rooms with at least one player.</summary>
    public int RoomCount => rooms.Count;

    /// <summary>Connection requests refused for a wrong key.</summary>
    public int RefusedConnections { get; private set; }

    /// <summary>Players in the room <paramref name="roomName"/>; 0 when there is no such room.</summary>
    public int PlayerCount(string roomName) => rooms.TryGetValue(roomName, out Room? room) ? room.Members.Count : 0;

    /// <summary>Opens the socket; throws <see cref="InvalidOperationException"/> naming the address when it cannot.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (manager.IsRunning)
            return;
        if (!manager.StartInManualMode(bindAddress, IPAddress.IPv6Any, requestedPort))
            throw new InvalidOperationException($"The room server could not listen on {bindAddress}:{requestedPort} (UDP).");
        Log.Info($"Room server listening on {bindAddress}:{Port} (UDP).");
    }

    /// <summary>Receives and handles what arrived, then sends what is queued. Call once per frame with the frame's real seconds.</summary>
    public void Service(float deltaSeconds)
    {
        if (disposed || !manager.IsRunning)
            return;
        manager.PollEvents();
        manager.ManualUpdate(float.IsFinite(deltaSeconds) && deltaSeconds > 0f ? deltaSeconds * 1000f : 0f);
    }

    /// <summary>Disconnects every player and closes the socket.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        bool wasRunning = manager.IsRunning;
        manager.Stop(sendDisconnectMessages: true);
        rooms.Clear();
        if (wasRunning)
            Log.Info($"Room server on {bindAddress} stopped.");
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (request.AcceptIfKey(appId) is not null)
            return;
        RefusedConnections++;
        string from = request.RemoteEndPoint.ToString();
        if (refusalsLogged.Count < MaxLoggedRefusals && refusalsLogged.Add(from))
            Log.Warning($"Room server refused a connection from {from}: wrong connection key.");
    }

    private void OnPeerConnected(NetPeer peer) => peer.Tag = new Session(peer);

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is Session session)
            Leave(session);
    }

    private void OnNetworkReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not Session session)
            return;
        var reader = new RealtimePacketReader(packet.GetRemainingBytesSpan());
        if (!reader.TryByte(out byte type))
        {
            Ignore(session, reader.Fault);
            return;
        }
        switch ((RealtimeMessageType)type)
        {
            case RealtimeMessageType.JoinLobby:
                if (!reader.End())
                    break;
                writer.Start(RealtimeMessageType.LobbyJoined);
                session.Peer.Send(writer.Written, DeliveryMethod.ReliableOrdered);
                return;
            case RealtimeMessageType.JoinOrCreateRoom:
                if (!reader.TryString(MaxRoomNameBytes, out ReadOnlySpan<byte> name) || !reader.TryByte(out byte maxPlayers) || !reader.End())
                    break;
                JoinOrCreate(session, RealtimePacketWriter.StrictUtf8.GetString(name), maxPlayers);
                return;
            case RealtimeMessageType.RaiseEvent:
                if (session.Room is null)
                {
                    reader.Fail(RealtimePacketFault.NotInRoom);
                    break;
                }
                if (!reader.TryByte(out byte eventCode))
                    break;
                ReadOnlySpan<byte> content = reader.Rest;
                if (!RealtimeContentCodec.Check(ref reader))
                    break;
                Relay(session, eventCode, content);
                return;
            default:
                reader.Fail(RealtimePacketFault.UnknownType);
                break;
        }
        Ignore(session, reader.Fault);
    }

    private void JoinOrCreate(Session session, string name, int maxPlayers)
    {
        if (session.Room is { } current)
        {
            Refuse(session, RealtimeReturnCode.InvalidOperation, $"Already in room '{current.Name}'.");
            return;
        }
        if (name.Length == 0 || HasControlCharacter(name))
        {
            Refuse(session, RealtimeReturnCode.InvalidRoomOptions, "A room name must be printable text.");
            return;
        }
        if (!rooms.TryGetValue(name, out Room? room))
        {
            if (maxPlayers is < 1 or > MaxRoomSize)
            {
                Refuse(session, RealtimeReturnCode.InvalidRoomOptions, $"A room holds 1 to {MaxRoomSize} players, not {maxPlayers}.");
                return;
            }
            room = new Room(name, maxPlayers);
            rooms.Add(name, room);
        }
        else if (room.Members.Count >= room.MaxPlayers)
        {
            Refuse(session, RealtimeReturnCode.RoomFull, $"Room '{name}' is full ({room.MaxPlayers} players).");
            return;
        }
        session.Room = room;
        session.ActorNumber = room.NextActorNumber++;
        room.Members.Add(session);
        writer.Start(RealtimeMessageType.RoomJoined);
        writer.Int(session.ActorNumber);
        writer.String(name, MaxRoomNameBytes, "The room name");
        session.Peer.Send(writer.Written, DeliveryMethod.ReliableOrdered);
        Log.Info($"Room server: {session.Address} joined room '{name}' as actor {session.ActorNumber} ({room.Members.Count}/{room.MaxPlayers}).");
    }

    private void Refuse(Session session, short code, string message)
    {
        writer.Start(RealtimeMessageType.JoinRoomFailed);
        writer.Short(code);
        writer.String(message, RealtimeContentCodec.MaxStringBytes, "The refusal message");
        session.Peer.Send(writer.Written, DeliveryMethod.ReliableOrdered);
    }

    private void Relay(Session sender, byte eventCode, ReadOnlySpan<byte> content)
    {
        writer.Start(RealtimeMessageType.Event);
        writer.Byte(eventCode);
        writer.Int(sender.ActorNumber);
        writer.Bytes(content);
        List<Session> members = sender.Room!.Members;
        for (int i = 0; i < members.Count; i++)
            members[i].Peer.Send(writer.Written, DeliveryMethod.ReliableOrdered);
    }

    private void Leave(Session session)
    {
        if (session.Room is not { } room)
            return;
        room.Members.Remove(session);
        session.Room = null;
        Log.Info($"Room server: actor {session.ActorNumber} left room '{room.Name}' ({room.Members.Count}/{room.MaxPlayers}).");
        if (room.Members.Count == 0)
            rooms.Remove(room.Name);
    }

    private static void Ignore(Session session, RealtimePacketFault fault)
    {
        if (session.Faults.MarkFirst(fault))
            Log.Warning($"Room server ignored a packet from {session.Address} with {fault.Describe()}; later ones like it from that peer are ignored without a line.");
    }

    private static bool HasControlCharacter(string text)
    {
        foreach (char c in text)
        {
            if (char.IsControl(c))
                return true;
        }
        return false;
    }
}
