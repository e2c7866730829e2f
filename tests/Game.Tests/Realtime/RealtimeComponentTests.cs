/*
 * Drives RealtimeSystem and RealtimeReportDelay through a fake client, so that each server answer
 * arrives exactly when the test raises it. The client's events enter RealtimeSystem, which
 * republishes joins and received events on the MsgSystem bus; the reporter listens there and
 * raises its own events back through the client. Tests observe the two ends, the fake's Calls and
 * Raised lists and the captured log. Time passes only as the host runs frames, which makes the
 * measured delays predictable.
 */
using CrashCourse.Game.Qob;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.Realtime;

/// <summary>The realtime system and the delay reporter on a scripted client: callbacks, republished events and the measurement.</summary>
[Collection(HostCollection.Name)]
public sealed class RealtimeComponentTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly ServiceTestHost host;
    private readonly FakeRealtimeClient client = new();
    private readonly List<object?[]> events = new();

    public RealtimeComponentTests()
    {
        StaticResets.ResetAll();
        host = new ServiceTestHost(withGameData: false);
        // Has to be set before a RealtimeSystem is added, since adding one connects at once. The
        // same fake is handed out each time, so two systems in one test share it.
        RealtimeService.ClientFactory = () => client;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_callbacks_log_their_names_and_lead_from_the_connection_to_the_room()
    {
        MsgSystem bus = AddBus();
        int joins = 0;
        // Adds 1 for the expected content and 100 for anything else, so a total of 1 proves both
        // one message and its shape.
        bus.RegistMsgAction(RealtimeSystem.JoinRoomMsgName, objs => joins += objs is [0] ? 1 : 100);
        RealtimeSystem realtime = new GameObject("Realtime").AddComponent<RealtimeSystem>();
        Assert.Same(realtime, RealtimeSystem.instance);
        Assert.Equal(new[] { "Connect" }, client.Calls);

        client.RaiseConnected();
        client.RaiseLobbyJoined();
        client.RaiseJoinFailed(RealtimeReturnCode.RoomFull, "Room 'KelmaRoom' is full (32 players).");
        client.RaiseRoomJoined(1);

        Assert.Equal(new[] { "Connect", "JoinLobby", "JoinOrCreateRoom KelmaRoom 32" }, client.Calls);
        Assert.Equal(1, joins);
        // The refusal is compared whole because it carries the code and the text; the other lines
        // are cut at their first colon, leaving the callback's name.
        Assert.Equal(
            new[] { "OnMasterConnected", "OnLobbyJoined", "OnRoomJoinFailed: 3   Room 'KelmaRoom' is full (32 players).", "OnRoomJoined" },
            log.Lines.Select(l => l.Message.StartsWith("OnRoomJoinFailed", StringComparison.Ordinal) ? l.Message : l.Message[..l.Message.IndexOf(':')]));
    }

    [Fact]
    public void Received_events_reach_the_bus_as_code_content_and_sender_except_the_services_own()
    {
        MsgSystem bus = AddBus();
        bus.RegistMsgAction(RealtimeSystem.EventMsgName, events.Add);
        new GameObject("Realtime").AddComponent<RealtimeSystem>();
        object content = new object?[] { 0 };

        // Sender -1 marks an event that must not reach the bus; the next one differs only in its
        // sender and must.
        client.RaiseEventReceived(2, content, -1);
        client.RaiseEventReceived(2, content, 3);

        object?[] message = Assert.Single(events);
        // The boxed type matters: subscribers match the code with a byte pattern, which a boxed
        // int would not satisfy.
        Assert.IsType<byte>(message[0]);
        Assert.Equal((byte)2, message[0]);
        Assert.Same(content, message[1]);
        Assert.Equal(3, Assert.IsType<int>(message[2]));
    }

    [Fact]
    public void Without_a_bus_events_and_joins_are_dropped()
    {
        new GameObject("Realtime").AddComponent<RealtimeSystem>();

        client.RaiseEventReceived(2, null, 1);
        client.RaiseRoomJoined(1);

        // Having no bus is a normal state, so dropping must neither throw nor log a warning.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Destroying_the_system_disconnects_and_clears_only_its_own_instance()
    {
        RealtimeSystem first = new GameObject("Realtime").AddComponent<RealtimeSystem>();
        RealtimeSystem second = new GameObject("Realtime 2").AddComponent<RealtimeSystem>();

        EngineObject.DestroyImmediate(first.GameObject);

        // Both systems hold the same fake, but only the first is destroyed, so this call comes
        // from its teardown.
        Assert.Contains("Dispose", client.Calls);
        Assert.Same(second, RealtimeSystem.instance);
    }

    [Fact]
    public void The_delay_reporter_times_its_own_join_and_answers_only_a_say_hello()
    {
        AddBus();
        new GameObject("Realtime").AddComponent<RealtimeSystem>();
        new GameObject("Delay").AddComponent<RealtimeReportDelay>();
        // One frame runs before the join so that the reporter is already listening on the bus when
        // the join message goes out.
        host.Host.RunFrame();
        client.RaiseRoomJoined(1);
        Assert.Equal(new (byte, object?)[] { (2, new object?[] { 0 }) }, client.Raised);

        host.RunFor(0.5);
        // Drops the event sent on joining, leaving only answers for the check below.
        client.Raised.Clear();
        // None of these codes may bring an answer; the event with code 2 that follows must bring
        // exactly one.
        foreach (byte code in new byte[] { 1, 3, 4 })
            client.RaiseEventReceived(code, new object?[] { 0 }, 1);
        client.RaiseEventReceived(2, new object?[] { 0 }, 2);

        var (raisedCode, raisedContent) = Assert.Single(client.Raised);
        Assert.Equal((byte)RealtimeSystemEventCode.report_delay, raisedCode);
        float d = Assert.IsType<float>(Assert.IsType<object?[]>(raisedContent)[0]);
        // Half a second of host time lies between the join and the event, so d is about 0.5; the
        // margin leaves room for whole frames and float rounding.
        Assert.InRange(d, 0.49f, 0.52f);
        Assert.Single(log.Lines, l => l.Message == "delay : " + d.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Bus_messages_of_the_wrong_shape_are_ignored_by_the_reporter()
    {
        MsgSystem bus = AddBus();
        new GameObject("Realtime").AddComponent<RealtimeSystem>();
        new GameObject("Delay").AddComponent<RealtimeReportDelay>();
        host.Host.RunFrame();

        // The shapes are an empty array, the right number boxed as int instead of byte, a string
        // and a null; each must be ignored without throwing.
        foreach (object?[] message in new[] { Array.Empty<object?>(), new object?[] { 2 }, new object?[] { "2" }, new object?[] { null } })
            bus.SendMsg(RealtimeSystem.EventMsgName, message);

        Assert.Empty(client.Raised);
    }

    [Fact]
    public void The_delay_line_uses_a_point_whatever_the_culture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // German writes 0.25 as "0,25", so formatting with the current culture would fail the
        // pattern below. The culture is restored in the finally block, or it could leak into later
        // tests on this thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            AddBus();
            new GameObject("Realtime").AddComponent<RealtimeSystem>();
            new GameObject("Delay").AddComponent<RealtimeReportDelay>();
            host.Host.RunFrame();
            client.RaiseRoomJoined(1);
            host.RunFor(0.25);
            client.RaiseEventReceived(2, null, 1);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        string line = Assert.Single(log.Lines, l => l.Message.StartsWith("delay : ", StringComparison.Ordinal)).Message;
        Assert.Matches(@"^delay : 0\.2\d*$", line);
    }

    [Fact]
    public void A_reporter_destroyed_takes_its_callbacks_off_the_bus()
    {
        MsgSystem bus = AddBus();
        RealtimeReportDelay delay = new GameObject("Delay").AddComponent<RealtimeReportDelay>();
        host.Host.RunFrame();
        // Shows that the callback was there beforehand; without this the empty lists below would
        // prove little.
        Assert.Single(bus.msg_actions[RealtimeSystem.EventMsgName]);

        EngineObject.DestroyImmediate(delay.GameObject);

        Assert.Empty(bus.msg_actions[RealtimeSystem.EventMsgName]);
        Assert.Empty(bus.msg_actions[RealtimeSystem.JoinRoomMsgName]);
    }

    private static MsgSystem AddBus() => new GameObject("Bus").AddComponent<MsgSystem>();
}
