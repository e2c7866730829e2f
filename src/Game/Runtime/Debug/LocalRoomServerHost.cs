using System.Net;
using CrashCourse.Services;

namespace CrashCourse.Game;

/// <summary>
/// Runs the local room server inside a developer scene: listed before the realtime components, it starts the
/// server on loopback when its object is created and makes the clients created meanwhile connect to that server's
/// port (the shipped settings' other values stay), until it is destroyed. The server is pumped once per frame on
/// real time. Only the developer scene "RealtimeLatency" holds one.
/// </summary>
public sealed class LocalRoomServerHost : Behaviour
{
    /// <summary>The UDP port to listen on; 0 takes a free one.</summary>
    internal int port = 0;

    private LocalRoomServer? server;
    private Func<IRealtimeClient>? previousFactory;
    private Func<IRealtimeClient>? localFactory;

    public LocalRoomServer? Server => server;

    protected override void Awake()
    {
        RealtimeAppSettings settings = RealtimeAppSettings.Load();
        var started = new LocalRoomServer(settings.AppId, IPAddress.Loopback, port);
        try
        {
            started.Start();
        }
        catch
        {
            started.Dispose();
            throw;
        }
        server = started;
        RealtimeAppSettings local = settings.WithServerPort(started.Port);
        previousFactory = RealtimeService.ClientFactory;
        localFactory = () => new LocalRealtimeClient(local);
        RealtimeService.ClientFactory = localFactory;
    }

    protected override void Update() => server?.Service(Time.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        if (localFactory is not null && RealtimeService.ClientFactory == localFactory)
            RealtimeService.ClientFactory = previousFactory;
        server?.Dispose();
        server = null;
    }
}
