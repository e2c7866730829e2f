/*
 * Pins down how MsgSystem stores and calls its callbacks, using a fresh bus on a headless host for
 * each test. Callbacks made by Record append their name to the shared calls list, so the order and
 * number of runs can be compared as text. Several tests also look into msg_actions to check what
 * the bus keeps after removals, failures and clearing. The constructor resets static state first,
 * because the bus publishes itself through a static instance.
 */
using CrashCourse.Game.Qob;

namespace CrashCourse.Game.Tests.Realtime;

/// <summary>The string-keyed bus: registration rules, dispatch order and changes made while a dispatch runs.</summary>
[Collection(HostCollection.Name)]
public sealed class MsgSystemTests : IDisposable
{
    /// <summary>
    /// One shared array, so that a test can check by reference that callbacks receive the very
    /// object that was sent.
    /// </summary>
    private static readonly object?[] Content = { 0 };

    private readonly ServiceTestHost host;
    private readonly MsgSystem bus;
    private readonly List<string> calls = new();

    public MsgSystemTests()
    {
        StaticResets.ResetAll();
        host = new ServiceTestHost(withGameData: false);
        bus = new GameObject("Bus").AddComponent<MsgSystem>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_message_without_callbacks_does_nothing_and_null_entries_are_skipped()
    {
        bus.SendMsg("nobody", Content);
        bus.RegistMsgAction("m", null);
        // Registered after the null, so "a" runs only if the dispatch gets past that entry.
        bus.RegistMsgAction("m", Record("a"));

        bus.SendMsg("m", Content);

        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void A_callback_registered_twice_runs_once_and_one_removal_stops_it_keeping_the_list()
    {
        // Held in a variable because each Record call returns a distinct delegate; a second
        // Record("a") would count as another callback and could not remove this one.
        Action<object?[]> a = Record("a");
        bus.RegistMsgAction("m", a);
        bus.RegistMsgAction("m", a);
        bus.SendMsg("m", Content);

        bus.RemoveMsgAction("m", a);
        bus.RemoveMsgAction("other", a);
        bus.SendMsg("m", Content);

        Assert.Equal(new[] { "a" }, calls);
        // The indexer throws for a missing name, so this also shows that "m" keeps its emptied
        // list, while removing from the unknown "other" creates none.
        Assert.Empty(bus.msg_actions["m"]);
        Assert.False(bus.msg_actions.ContainsKey("other"));
    }

    [Fact]
    public void Callbacks_get_the_content_in_registration_order()
    {
        object?[]? seen = null;
        bus.RegistMsgAction("m", Record("a"));
        bus.RegistMsgAction("m", objs => seen = objs);
        bus.RegistMsgAction("m", Record("b"));

        bus.SendMsg("m", Content);

        Assert.Equal(new[] { "a", "b" }, calls);
        Assert.Same(Content, seen);
    }

    /// <summary>
    /// A callback added during a dispatch still runs in it, and "adds d" registers a new delegate
    /// on each run, so the next dispatch ends in d,d. In the last row, a runs, the nested send runs
    /// b and c, and then the outer dispatch goes on with b and c, giving a,b,c,b,c.
    /// </summary>
    public static TheoryData<string, string, string> DispatchChanges => new()
    {
        // What the first callback does during the dispatch; who ran then; who runs in the next dispatch.
        { "adds d", "a,b,c,d", "a,b,c,d,d" },
        { "removes itself", "a,b,c", "b,c" },
        { "removes b", "a,c", "a,c" },
        { "removes itself and sends again", "a,b,c,b,c", "b,c" },
    };

    [Theory]
    [MemberData(nameof(DispatchChanges))]
    public void Changes_during_a_dispatch_skip_no_other_callback(string change, string during, string next)
    {
        Action<object?[]> b = Record("b");
        // Declared before it is assigned, because the lambda refers to itself when it removes its
        // own registration.
        Action<object?[]>? a = null;
        a = objs =>
        {
            calls.Add("a");
            switch (change)
            {
                case "adds d":
                    bus.RegistMsgAction("m", Record("d"));
                    break;
                case "removes itself":
                    bus.RemoveMsgAction("m", a);
                    break;
                case "removes b":
                    bus.RemoveMsgAction("m", b);
                    break;
                case "removes itself and sends again":
                    bus.RemoveMsgAction("m", a);
                    bus.SendMsg("m", objs);
                    break;
            }
        };
        bus.RegistMsgAction("m", a);
        bus.RegistMsgAction("m", b);
        bus.RegistMsgAction("m", Record("c"));

        bus.SendMsg("m", Content);
        Assert.Equal(during, string.Join(",", calls));
        // Removals made while the dispatch ran must leave no null holes in the list once it has
        // ended.
        Assert.DoesNotContain(null, bus.msg_actions["m"]);

        calls.Clear();
        bus.SendMsg("m", Content);
        Assert.Equal(next, string.Join(",", calls));
    }

    [Fact]
    public void A_throwing_callback_reaches_the_caller_and_the_bus_keeps_working()
    {
        Action<object?[]> a = _ => throw new InvalidOperationException("boom");
        bus.RegistMsgAction("m", a);
        bus.RegistMsgAction("m", Record("b"));

        // The exception ends this dispatch before b runs, so the single "b" checked below comes
        // from the second send.
        Assert.Throws<InvalidOperationException>(() => bus.SendMsg("m", Content));
        bus.RemoveMsgAction("m", a);
        bus.SendMsg("m", Content);

        Assert.Equal(new[] { "b" }, calls);
        Assert.Single(bus.msg_actions["m"]);
    }

    [Fact]
    public void Clear_forgets_every_name()
    {
        bus.RegistMsgAction("m", Record("a"));

        bus.ClearAllMsg();
        bus.SendMsg("m", Content);

        Assert.Empty(calls);
        Assert.Empty(bus.msg_actions);
    }

    [Fact]
    public void The_instance_is_cleared_only_by_its_own_bus()
    {
        Assert.Same(bus, MsgSystem.instance);
        MsgSystem second = new GameObject("Second bus").AddComponent<MsgSystem>();
        Assert.Same(second, MsgSystem.instance);

        // Destroys the older bus while the newer one holds the instance; clearing it without a
        // check would cut off the live bus.
        EngineObject.DestroyImmediate(bus.GameObject);
        Assert.Same(second, MsgSystem.instance);

        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Null(MsgSystem.instance);
    }

    private Action<object?[]> Record(string name) => _ => calls.Add(name);
}
