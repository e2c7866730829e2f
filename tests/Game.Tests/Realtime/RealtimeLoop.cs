using System.Diagnostics;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.Realtime;

/// <summary>
/// A loopback room server and clients pumped together on the test's thread, one poll at a time, until a condition
/// holds or the bounds run out (10,000 polls or 5 s, whichever comes first). Disposes everything it made.
/// </summary>
internal sealed class RealtimeLoop : IDisposable
{
    public const string AppId = "realtime-test-key";
    public const int MaxPolls = 10_000;

    // Each poll tells the transport 1 ms went by, so its 5 s time-out is 5,000 polls away.
    private const float PollSeconds = 0.001f;
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(5);

    private readonly List<Action<float>> pumps = new();
    private readonly List<IDisposable> owned = new();

    public RealtimeLoop(bool withServer = true)
    {
        if (!withServer)
            return;
        Server = new LocalRoomServer(AppId);
        Server.Start();
        owned.Add(Server);
        pumps.Add(Server.Service);
    }

    public LocalRoomServer? Server { get; }

    public RealtimeAppSettings Settings(string appId = AppId) => new(appId, "127.0.0.1", Server?.Port ?? 1);

    /// <summary>A new client of this loop's server, recording what it receives.</summary>
    public RecordingClient Client(string appId = AppId)
    {
        var client = new RecordingClient(new LocalRealtimeClient(Settings(appId)));
        Add(client.Inner);
        return client;
    }

    /// <summary>Pumps <paramref name="client"/> with the others and disposes it at the end.</summary>
    public void Add(IRealtimeClient client)
    {
        owned.Add(client);
        pumps.Add(client.Service);
    }

    /// <summary>Pumps <paramref name="service"/> with the others; its owner disposes it.</summary>
    public void AddPump(Action<float> service) => pumps.Add(service);

    /// <summary>Polls until <paramref name="done"/> holds; fails the test naming <paramref name="what"/> when the bounds run out.</summary>
    public void Until(Func<bool> done, string what)
    {
        if (!TryUntil(done))
            Assert.Fail($"Gave up waiting for {what} after {MaxPolls} polls or {MaxWait.TotalSeconds} s.");
    }

    /// <summary>Polls until <paramref name="done"/> holds or the bounds run out; whether it held.</summary>
    public bool TryUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        for (int poll = 0; poll < MaxPolls && clock.Elapsed < MaxWait; poll++)
        {
            if (done())
                return true;
            Poll();
        }
        return done();
    }

    /// <summary>Exactly <paramref name="count"/> polls, for checking that nothing more arrives.</summary>
    public void Polls(int count)
    {
        for (int i = 0; i < count; i++)
            Poll();
    }

    public void Dispose()
    {
        for (int i = owned.Count - 1; i >= 0; i--)
            owned[i].Dispose();
    }

    private void Poll()
    {
        for (int i = 0; i < pumps.Count; i++)
            pumps[i](PollSeconds);
    }
}

/// <summary>A client with everything it raised recorded as text, and the events it received.</summary>
internal sealed class RecordingClient
{
    public RecordingClient(IRealtimeClient inner)
    {
        Inner = inner;
        inner.ConnectedToMaster += () => Calls.Add("connected");
        inner.JoinedLobby += () => Calls.Add("lobby");
        inner.JoinedRoom += () => Calls.Add("room " + inner.LocalActorNumber);
        inner.JoinRoomFailed += (code, message) => Calls.Add($"failed {code} {message}");
        inner.Disconnected += cause => Calls.Add("disconnected " + cause);
        inner.EventReceived += e => Events.Add(e);
    }

    public IRealtimeClient Inner { get; }

    public List<string> Calls { get; } = new();

    public List<RealtimeEvent> Events { get; } = new();

    public bool Has(string call) => Calls.Contains(call);

    /// <summary>Connects, joins the lobby and the room, each once the previous answer arrived.</summary>
    public void JoinRoom(RealtimeLoop loop, string room = "KelmaRoom", int maxPlayers = 32)
    {
        Inner.Connect();
        loop.Until(() => Has("connected"), "the connection");
        Assert.True(Inner.JoinLobby());
        loop.Until(() => Has("lobby"), "the lobby");
        Assert.True(Inner.JoinOrCreateRoom(room, maxPlayers));
        loop.Until(() => Inner.InRoom || Calls.Exists(c => c.StartsWith("failed", StringComparison.Ordinal)), "the room answer");
    }
}
