/*
 * Tests LocalRoomServer and LocalRealtimeClient together over real loopback connections.
 * RealtimeLoop owns the server and the clients it makes, and nothing moves between them except
 * while one of its waits polls. Well-behaved players are RecordingClients, whose Calls and Events
 * lists are compared with what should have arrived, while RawRoomPeer sends bytes the client would
 * not produce. Refusals are checked on both sides: content is rejected by the client before
 * sending, and malformed packets are ignored by the server with a log line.
 */
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.Realtime;

/// <summary>The local room service over loopback: joins, relays, leaves, the size limit, the key and bad packets.</summary>
[Collection(HostCollection.Name)]
public sealed class RoomServiceTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly RealtimeLoop loop = new();

    public RoomServiceTests() => StaticResets.ResetAll();

    public void Dispose()
    {
        // The clients and the server shut down while the log capture still exists.
        loop.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Players_join_in_order_and_a_raise_reaches_everyone_with_the_sender_stamped()
    {
        RecordingClient first = loop.Client();
        RecordingClient second = loop.Client();
        first.JoinRoom(loop);
        second.JoinRoom(loop);

        // JoinRoom returns only after the answer, so the joins cannot overlap and the numbers
        // follow the order of the calls.
        Assert.Equal(new[] { "connected", "lobby", "room 1" }, first.Calls);
        Assert.Equal(new[] { "connected", "lobby", "room 2" }, second.Calls);
        Assert.Equal("KelmaRoom", second.Inner.RoomName);

        // RaiseEvent takes no sender, so the 2 checked below is added on the way. The raiser gets
        // its own event back as well.
        Assert.True(second.Inner.RaiseEvent(2, new object[] { 0 }));
        loop.Until(() => first.Events.Count == 1 && second.Events.Count == 1, "the event at both players");

        foreach (RecordingClient client in new[] { first, second })
        {
            RealtimeEvent received = Assert.Single(client.Events);
            Assert.Equal((byte)2, received.Code);
            Assert.Equal(2, received.Sender);
            Assert.Equal(new object[] { 0 }, Assert.IsType<object[]>(received.CustomData));
        }
    }

    [Fact]
    public void A_leave_frees_the_slot_and_actor_numbers_are_not_reused()
    {
        RecordingClient first = loop.Client();
        RecordingClient second = loop.Client();
        first.JoinRoom(loop);
        second.JoinRoom(loop);

        second.Inner.Disconnect();
        // Disconnect does not raise the event inside the call; it comes out during the polls that
        // follow.
        Assert.DoesNotContain("disconnected ClientDisconnected", second.Calls);
        loop.Until(() => loop.Server!.PlayerCount("KelmaRoom") == 1, "the leave");
        Assert.Contains("disconnected ClientDisconnected", second.Calls);
        Assert.False(second.Inner.InRoom);

        // Number 2 has left and its slot is free, yet the newcomer gets 3, so a number never
        // points to two players during a room's life.
        RecordingClient third = loop.Client();
        third.JoinRoom(loop);
        Assert.Equal(3, third.Inner.LocalActorNumber);

        first.Inner.Disconnect();
        third.Inner.Disconnect();
        // Numbering belongs to the room: once the last player leaves, the room is removed, and a
        // new one under the same name starts again at 1.
        loop.Until(() => loop.Server!.RoomCount == 0, "the empty room to go");
        RecordingClient fresh = loop.Client();
        fresh.JoinRoom(loop);
        Assert.Equal(1, fresh.Inner.LocalActorNumber);
    }

    [Fact]
    public void The_room_takes_its_creators_size_and_refuses_one_more()
    {
        var players = new List<RecordingClient>();
        for (int i = 0; i < 32; i++)
        {
            RecordingClient player = loop.Client();
            player.JoinRoom(loop);
            players.Add(player);
        }
        Assert.Equal(32, players[^1].Inner.LocalActorNumber);

        RecordingClient extra = loop.Client();
        extra.JoinRoom(loop);

        Assert.False(extra.Inner.InRoom);
        Assert.Equal($"failed {RealtimeReturnCode.RoomFull} Room 'KelmaRoom' is full (32 players).", extra.Calls[^1]);

        // The size is fixed by whoever creates the room. The second player asks for 32, but the
        // existing limit of 1 applies and the join fails.
        RecordingClient small = loop.Client();
        small.JoinRoom(loop, "Small", maxPlayers: 1);
        RecordingClient second = loop.Client();
        second.JoinRoom(loop, "Small", maxPlayers: 32);
        Assert.StartsWith($"failed {RealtimeReturnCode.RoomFull} ", second.Calls[^1]);
    }

    [Fact]
    public void A_wrong_connection_key_is_refused()
    {
        RecordingClient stranger = loop.Client("not-the-key");
        stranger.Inner.Connect();
        loop.Until(() => stranger.Calls.Count > 0, "the refusal");

        // The refusal is the only callback; "connected" must not come first.
        Assert.Equal(new[] { "disconnected Refused" }, stranger.Calls);
        Assert.Equal(1, loop.Server!.RefusedConnections);
        Assert.Contains(log.Lines, l => l.Message.Contains("wrong connection key", StringComparison.Ordinal));
        // Neither the expected key nor the offered one may appear in the log, since a connection
        // key is a secret.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(RealtimeLoop.AppId, StringComparison.Ordinal) || l.Message.Contains("not-the-key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_in_no_room_reaches_nobody()
    {
        RecordingClient member = loop.Client();
        member.JoinRoom(loop);
        // Connects with the right key but sends no join, so the server knows the peer without
        // having it in a room.
        using var outsider = new RawRoomPeer(loop, loop.Server!.Port);

        outsider.Send((byte)RealtimeMessageType.RaiseEvent, 2, 0);
        // Sent twice because the server should log this only once for the peer, as the last
        // assertion checks.
        outsider.Send((byte)RealtimeMessageType.RaiseEvent, 2, 0);
        // Waiting for nothing to happen has no condition to end on, so a fixed number of polls
        // gives a wrong relay time to show up.
        loop.Polls(50);

        Assert.Empty(member.Events);
        Assert.Empty(outsider.Received);
        Assert.Single(log.Lines, l => l.Message.Contains("a player in no room", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the text the log line must contain and the packet that causes it. The size
    /// rows go just over their limits: 1025 bytes of content, 33 elements, 257 bytes of text and
    /// three nested arrays.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedPackets => new()
    {
        { "an unknown message type", new byte[] { 99 } },
        { "a message cut short", new byte[] { (byte)RealtimeMessageType.RaiseEvent, 2, 4, 1, 0 } },
        { "bytes after the end of the message", new byte[] { (byte)RealtimeMessageType.RaiseEvent, 2, 0, 0, 0, 0, 7 } },
        { "an unknown value tag", new byte[] { (byte)RealtimeMessageType.RaiseEvent, 2, 42 } },
        { "text that is not valid UTF-8", new byte[] { (byte)RealtimeMessageType.RaiseEvent, 2, 6, 2, 0, 0xC3, 0x28 } },
        { "content over 1024 bytes", Raise(Enumerable.Repeat((byte)0, 1025)) },
        { "an array of more than 32 elements", Raise(new byte[] { 7, 33 }.Concat(Enumerable.Repeat((byte)0, 33))) },
        { "a string over 256 bytes", Raise(new byte[] { 6, 1, 1 }.Concat(Enumerable.Repeat((byte)'a', 257))) },
        { "arrays nested more than 2 deep", Raise(new byte[] { 7, 1, 7, 1, 7, 0 }) },
        { "a message cut short", new byte[] { (byte)RealtimeMessageType.JoinOrCreateRoom, 9, 0, (byte)'K' } },
    };

    [Theory]
    [MemberData(nameof(MalformedPackets))]
    public void A_bad_packet_is_ignored_with_one_line_per_peer_and_fault_while_the_room_works(string fault, byte[] packet)
    {
        RecordingClient member = loop.Client();
        member.JoinRoom(loop);
        using var hostile = new RawRoomPeer(loop, loop.Server!.Port);
        // The raw peer joins by hand, so its bad packets come from a player inside the room.
        hostile.Send([(byte)RealtimeMessageType.JoinOrCreateRoom, 9, 0, .. "KelmaRoom"u8, 32]);
        loop.Until(() => loop.Server.PlayerCount("KelmaRoom") == 2, "the hostile peer's join");

        // The same fault twice from one peer must give a single line, so a peer that repeats
        // itself cannot flood the log.
        hostile.Send(packet);
        hostile.Send(packet);
        Assert.True(member.Inner.RaiseEvent(4, "still here"));
        loop.Until(() => member.Events.Count == 1, "the member's own event");

        // Exactly one event also shows that neither bad packet was relayed to the other player.
        RealtimeEvent echo = Assert.Single(member.Events);
        Assert.Equal("still here", echo.CustomData);
        Assert.Single(log.Lines, l => l.Message.Contains("ignored a packet", StringComparison.Ordinal));
        Assert.Contains(fault, Assert.Single(log.Lines, l => l.Message.Contains("ignored a packet", StringComparison.Ordinal)).Message);
    }

    // Wrapped in rows because a theory's data rows cannot hold a bare null.
    public static IEnumerable<object?[]> Contents => new object?[]
    {
        null,
        true,
        false,
        (byte)200,
        -7,
        123456,
        1.5f,
        float.NaN,
        "",
        "délai ✓",
        new object?[] { 0 },
        new object?[] { (byte)1, null, "x", new object?[] { 2.5f, true } },
        Enumerable.Range(0, 32).Select(i => (object?)i).ToArray(),
        new string('é', 128),
    }.Select(content => new[] { content });

    [Theory]
    [MemberData(nameof(Contents))]
    public void Content_arrives_as_it_was_raised(object? content)
    {
        RecordingClient player = loop.Client();
        player.JoinRoom(loop);

        Assert.True(player.Inner.RaiseEvent(3, content));
        loop.Until(() => player.Events.Count == 1, "the echo");

        // Assert.Equal compares arrays element by element and treats NaN as equal to NaN. Two rows
        // sit exactly on a limit: 32 elements, and 128 two-byte characters making 256 bytes of
        // UTF-8.
        Assert.Equal(content, Assert.Single(player.Events).CustomData);
    }

    public static TheoryData<object, string> RefusedContents => new()
    {
        { 1.5, "Double" },
        { new int[] { 1 }, "Int32[]" },
        { new string('a', 257), "257 UTF-8 bytes" },
        { "\ud800", "not valid text" },
        { Enumerable.Range(0, 33).Select(i => (object?)i).ToArray(), "33 elements" },
        { new object[] { new object[] { new object[0] } }, "more than 2 deep" },
        { Enumerable.Range(0, 5).Select(_ => (object?)new string('a', 250)).ToArray(), "over the 1024-byte limit" },
    };

    [Theory]
    [MemberData(nameof(RefusedContents))]
    public void Content_the_service_would_refuse_throws_naming_the_problem(object content, string problem)
    {
        // This client never connects, so the exception also shows that content is checked before
        // the room state; valid content raised outside a room returns false instead.
        RecordingClient player = loop.Client();

        // ThrowsAny also accepts classes derived from ArgumentException.
        ArgumentException error = Assert.ThrowsAny<ArgumentException>(() => player.Inner.RaiseEvent(3, content));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Requests_out_of_turn_are_refused_with_a_warning_and_nothing_is_sent()
    {
        RecordingClient player = loop.Client();

        Assert.False(player.Inner.JoinLobby());
        Assert.False(player.Inner.RaiseEvent(2, null));
        // A size over 32 is an invalid argument whatever the state, so it throws, whereas a
        // request made at the wrong time returns false.
        Assert.Throws<ArgumentOutOfRangeException>(() => player.Inner.JoinOrCreateRoom("KelmaRoom", 33));

        player.JoinRoom(loop);
        Assert.False(player.Inner.JoinOrCreateRoom("Other", 4));
        // One warning for each of the three calls that returned false; the one that threw adds
        // none.
        Assert.Equal(3, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_client_with_no_server_reports_the_failed_connection()
    {
        // Without a server the settings fall back to port 1, where the test expects no answer.
        using var lonely = new RealtimeLoop(withServer: false);
        var client = new RecordingClient(new LocalRealtimeClient(lonely.Settings()));
        lonely.Add(client.Inner);

        client.Inner.Connect();
        // The failure may come only after the transport's own time-out of 5,000 polls, which fits
        // within the loop's limit of 10,000.
        lonely.Until(() => client.Calls.Count > 0, "the failure");

        Assert.Equal(new[] { "disconnected ConnectionFailed" }, client.Calls);
    }

    /// <summary>
    /// Puts the message type and event code 2 in front, so a row needs to spell out only the
    /// content bytes.
    /// </summary>
    private static byte[] Raise(IEnumerable<byte> content) => new byte[] { (byte)RealtimeMessageType.RaiseEvent, 2 }.Concat(content).ToArray();
}
