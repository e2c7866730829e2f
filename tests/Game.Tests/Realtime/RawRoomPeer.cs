/*
 * Connects straight through LiteNetLib, bypassing the realtime client and its checks, so tests can
 * send malformed packets. The constructor registers Service with the loop and blocks until the
 * connection is up; from then on the loop's polls move the traffic, and each incoming packet is
 * copied into Received.
 */
using System.Net;
using LiteNetLib;

namespace CrashCourse.Game.Tests.Realtime;

/// <summary>A bare transport peer that sends the room server whatever bytes a test gives it, as a hostile client could.</summary>
internal sealed class RawRoomPeer : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;

    public RawRoomPeer(RealtimeLoop loop, int port, string key = RealtimeLoop.AppId)
    {
        manager = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false };
        listener.NetworkReceiveEvent += (_, reader, _, _) => Received.Add(reader.GetRemainingBytes());
        // Manual mode starts no threads, so nothing moves unless Service is pumped; port 0 lets
        // the system pick a free one.
        Assert.True(manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        Peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), key)!;
        // Must come before the wait, which would otherwise never see the connection progress.
        loop.AddPump(Service);
        loop.Until(() => Peer.ConnectionState == ConnectionState.Connected, "the raw peer's connection");
    }

    public NetPeer Peer { get; }

    public List<byte[]> Received { get; } = new();

    public void Send(params byte[] packet) => Peer.Send(packet, DeliveryMethod.ReliableOrdered);

    public void Dispose() => manager.Stop(sendDisconnectMessages: true);

    private void Service(float seconds)
    {
        // The loop keeps its pumps for good, so it may still call this after Dispose has stopped
        // the manager.
        if (!manager.IsRunning)
            return;
        manager.PollEvents();
        // The loop counts in seconds and the transport in milliseconds: 0.001 becomes 1.
        manager.ManualUpdate(seconds * 1000f);
    }
}
