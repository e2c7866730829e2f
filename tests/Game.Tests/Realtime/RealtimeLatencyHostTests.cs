/*
 * Runs the real components against a real room server over loopback, with the host's frames
 * driving everything on the test's thread. RunUntil is the engine of each test: it runs a frame,
 * then services the bare clients in others, until a condition holds. Other adds such a client and
 * returns once it is in the room, so the order of calls decides the actor numbers. Results are
 * read mainly from the captured log, which DelayLines and CallbackLines turn back into numbers and
 * names.
 */
using System.Diagnostics;
using CrashCourse.Game.Qob;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.Realtime;

/// <summary>
/// The latency test's components on a headless host with the local room server on loopback, next to bare clients
/// that the test pumps between frames. Every wait is bounded by 10,000 frames or 5 s.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class RealtimeLatencyHostTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly ServiceTestHost host;
    private readonly List<RecordingClient> others = new();

    public RealtimeLatencyHostTests()
    {
        StaticResets.ResetAll();
        host = new ServiceTestHost(withGameData: false);
    }

    public void Dispose()
    {
        // The bare clients are closed while the host, and the server on it, still exists.
        foreach (RecordingClient other in others)
            other.Inner.Dispose();
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_developer_scene_alone_in_its_room_logs_its_own_delay()
    {
        DeveloperScene.Load("RealtimeLatency");

        RunUntil(() => DelayLines().Count > 0, "the delay line");

        Assert.Equal(new[] { "OnMasterConnected", "OnLobbyJoined", "OnRoomJoined" }, CallbackLines());
        float d = Assert.Single(DelayLines());
        Assert.True(d > 0f, $"delay {d}");
        // The first player in a new room gets number 1, so nobody else was there to cause the
        // logged delay.
        Assert.Equal(1, RealtimeSystem.instance!.Client!.LocalActorNumber);
    }

    [Fact]
    public void A_later_player_makes_the_first_answer_with_the_time_since_its_own_join()
    {
        LocalRoomServerHost server = AddServerHost();
        AddComponents();
        RunUntil(() => DelayLines().Count == 1, "the first player's own delay");
        // Works back to the moment of the join: a delay of 0.02 s logged at 1.00 s puts it at 0.98
        // s.
        double joined = Time.TimeSinceStart - DelayLines()[0];
        // Sets the lower bound for the answer, which has to count from the first player's join and
        // not from the arrival of the later one.
        host.RunFor(0.5);

        RecordingClient later = Other(server);
        later.Inner.RaiseEvent((byte)RealtimeSystemEventCode.say_hello, new object?[] { 0 });
        // The sender is checked too, so that only an answer from player 1 ends the wait.
        RunUntil(() => later.Events.Exists(e => e.Code == (byte)RealtimeSystemEventCode.report_delay && e.Sender == 1), "the first player's answer");

        // One line for the first player's own hello and one for the later player's.
        Assert.Equal(2, DelayLines().Count);
        RealtimeEvent answer = later.Events.Find(e => e.Code == (byte)RealtimeSystemEventCode.report_delay && e.Sender == 1);
        float d = Assert.IsType<float>(Assert.IsType<object?[]>(answer.CustomData)[0]);
        Assert.Equal(DelayLines()[1], d);
        // The delay cannot exceed the time from the join until now; the extra millisecond absorbs
        // float rounding.
        Assert.InRange(d, 0.5f, (float)(Time.TimeSinceStart - joined) + 0.001f);
    }

    [Fact]
    public void The_thirty_third_player_logs_the_refused_join()
    {
        LocalRoomServerHost server = AddServerHost();
        // Each call waits for its join, so the room holds all 32 before the components try to
        // enter.
        for (int i = 0; i < 32; i++)
            Other(server);

        AddComponents();
        RunUntil(() => log.Lines.Exists(l => l.Message.StartsWith("OnRoomJoinFailed", StringComparison.Ordinal)), "the refused join");

        Assert.Contains(log.Lines, l => l.Message == $"OnRoomJoinFailed: {RealtimeReturnCode.RoomFull}   Room 'KelmaRoom' is full (32 players).");
        Assert.DoesNotContain("OnRoomJoined", CallbackLines());
        // Without a join there is no hello, and so nothing to time.
        Assert.Empty(DelayLines());
    }

    [Fact]
    public void A_hundred_raised_events_all_reach_the_bus_in_order()
    {
        LocalRoomServerHost server = AddServerHost();
        AddComponents();
        RunUntil(() => DelayLines().Count == 1, "the join");
        var received = new List<object?[]>();
        // The bus carries other events under the same name, so only the code this test raises is
        // collected.
        MsgSystem.instance!.RegistMsgAction(RealtimeSystem.EventMsgName, objs =>
        {
            if (objs[0] is (byte)RealtimeSystemEventCode.report_behaviour)
                received.Add(objs);
        });

        RecordingClient other = Other(server);
        // The events are raised back to back with no frame between them, each carrying its index
        // so that order and gaps show up.
        for (int i = 0; i < 100; i++)
            Assert.True(other.Inner.RaiseEvent((byte)RealtimeSystemEventCode.report_behaviour, new object?[] { i }));
        RunUntil(() => received.Count == 100, "the hundred events");

        Assert.Equal(Enumerable.Range(0, 100), received.Select(m => (int)((object?[])m[1]!)[0]!));
        // The components joined first as player 1, so the bare client is player 2.
        Assert.All(received, m => Assert.Equal(2, m[2]));
    }

    private static LocalRoomServerHost AddServerHost() => new GameObject("LocalRoomServerHost").AddComponent<LocalRoomServerHost>();

    /// <summary>
    /// The realtime system connects as soon as it is added, so a test that needs a server adds its
    /// host before calling this.
    /// </summary>
    private static void AddComponents()
    {
        new GameObject("MsgSystem").AddComponent<MsgSystem>();
        new GameObject("RealtimeSystem").AddComponent<RealtimeSystem>();
        new GameObject("RealtimeReportDelay").AddComponent<RealtimeReportDelay>();
    }

    // A bare player in the room, pumped after every frame.
    private RecordingClient Other(LocalRoomServerHost server)
    {
        var other = new RecordingClient(new LocalRealtimeClient(RealtimeAppSettings.Load().WithServerPort(server.Server!.Port)));
        // Has to be in the list before the first wait, since RunUntil services only the clients it
        // finds there.
        others.Add(other);
        other.Inner.Connect();
        RunUntil(() => other.Has("connected"), "a bare player's connection");
        other.Inner.JoinOrCreateRoom(RealtimeSystem.RoomName, RealtimeSystem.MaxPlayers);
        RunUntil(() => other.Inner.InRoom, "a bare player's join");
        return other;
    }

    private void RunUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < RealtimeLoop.MaxPolls && clock.Elapsed < TimeSpan.FromSeconds(5); frame++)
        {
            // Checked before the frame, so a condition that already holds costs no time.
            if (done())
                return;
            host.Host.RunFrame();
            foreach (RecordingClient other in others)
                other.Inner.Service(Time.UnscaledDeltaTime);
        }
        // Asks once more, because the last frame may have met the condition just as the bounds ran
        // out.
        Assert.True(done(), $"Gave up waiting for {what}.");
    }

    private List<float> DelayLines() =>
        log.Lines.Where(l => l.Message.StartsWith("delay : ", StringComparison.Ordinal))
            .Select(l => float.Parse(l.Message["delay : ".Length..], CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Keeps the part before the first colon; a line starting with "On" but holding no colon would
    /// make the slice throw.
    /// </summary>
    private List<string> CallbackLines() =>
        log.Lines.Where(l => l.Message.StartsWith("On", StringComparison.Ordinal)).Select(l => l.Message[..l.Message.IndexOf(':')]).ToList();
}
