/*
 * Checks an EventHub that queues fired events and delivers them when Update is called. A test
 * subscribes handlers, fires pooled TestArgs, runs Update by hand and compares the shared received
 * list, where Listener writes its name and the event's tag. Argument ownership is checked along
 * the way: once the hub is finished with an event, its arguments go back to the static reference
 * pool, which clears them. The tests observe this as a null Tag and an unused count. Other cases
 * cover changes to the subscriptions during delivery, throwing handlers, the cap on events per
 * pass and steady-state allocation.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Framework.Event;
using Xunit;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Tests;

[Collection(HostCollection.Name)]
public sealed class EventHubTests : IDisposable
{
    private const int IdA = 1;
    private const int IdB = 2;

    private readonly LogCapture log;
    private readonly EventHub hub = new();
    private readonly List<string> received = new();

    public EventHubTests()
    {
        StaticResets.ResetAll();
        // The pool is static and outlives a test. Without emptying it, arguments left by an
        // earlier test would upset the exact unused counts checked below.
        Pool.ClearAll();
        log = new LogCapture();
    }

    public void Dispose() => log.Dispose();

    [Fact]
    public void QueuedEventsArriveOnUpdateInFiringOrder()
    {
        var listener = new Listener("L", received);
        hub.Subscribe(IdA, listener.Handle);
        hub.Subscribe(IdB, listener.Handle);

        hub.Fire(this, TestArgs.Create(IdA, "a1"));
        hub.Fire(this, TestArgs.Create(IdB, "b1"));
        hub.Fire(this, TestArgs.Create(IdA, "a2"));
        Assert.Empty(received);

        hub.Update();

        Assert.Equal(["L:a1", "L:b1", "L:a2"], received);
        Assert.Equal(0, hub.QueuedCount);
    }

    [Fact]
    public void EventFiredByAHandlerArrivesInTheSamePassAfterThoseAlreadyQueued()
    {
        var listener = new Listener("L", received);
        hub.Subscribe(IdA, listener.Handle);
        hub.Subscribe(IdA, (_, e) =>
        {
            // Only the tag "first" fires again. Without this condition the refired event would
            // trigger another one in the same pass, and so on.
            if (((TestArgs)e).Tag == "first")
                hub.Fire(this, TestArgs.Create(IdA, "refired"));
        });

        hub.Fire(this, TestArgs.Create(IdA, "first"));
        hub.Fire(this, TestArgs.Create(IdA, "second"));
        hub.Update();

        Assert.Equal(["L:first", "L:second", "L:refired"], received);
    }

    [Fact]
    public void HandlersAddedOrRemovedDuringDeliveryFollowTheSubscriptionsOfThatMoment()
    {
        var first = new Listener("first", received);
        var removed = new Listener("removed", received);
        var added = new Listener("added", received);
        var last = new Listener("last", received);
        hub.Subscribe(IdA, first.Handle);
        // This handler sits between first and removed, so it acts while the later ones are still
        // waiting. The Check makes the swap happen once; a second Unsubscribe of the same handler
        // would throw.
        hub.Subscribe(IdA, (_, _) =>
        {
            if (hub.Check(IdA, removed.Handle))
            {
                hub.Unsubscribe(IdA, removed.Handle);
                hub.Subscribe(IdA, added.Handle);
            }
        });
        hub.Subscribe(IdA, removed.Handle);
        hub.Subscribe(IdA, last.Handle);

        hub.Fire(this, TestArgs.Create(IdA, "1"));
        hub.Fire(this, TestArgs.Create(IdA, "2"));
        hub.Update();

        // For event 1, removed is skipped although its turn had not come, and added is not called
        // yet. For event 2, added runs last, in subscription order. The count of 4 is first, the
        // lambda, last and added.
        Assert.Equal(["first:1", "last:1", "first:2", "last:2", "added:2"], received);
        Assert.Equal(4, hub.Count(IdA));
    }

    [Fact]
    public void UnsubscribingBeforeTheUpdateStopsDeliveryOfEarlierFires()
    {
        var listener = new Listener("L", received);
        hub.Subscribe(IdA, listener.Handle);
        hub.Fire(this, TestArgs.Create(IdA, "x"));

        hub.Unsubscribe(IdA, listener.Handle);
        hub.Update();

        Assert.Empty(received);
        Assert.Equal(0, hub.Count(IdA));
    }

    [Fact]
    public void EventWithoutSubscribersIsDroppedAndItsArgumentsPooled()
    {
        var args = TestArgs.Create(IdB, "nobody");
        hub.Fire(this, args);

        hub.Update();

        // The null Tag shows that Clear ran when the arguments were released. The next Create gets
        // this same instance, so nobody may keep arguments after delivery.
        Assert.Null(args.Tag);
        Assert.Equal(1, Pool.GetUnusedCount(typeof(TestArgs)));
        Assert.Same(args, TestArgs.Create(IdA, "again"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheSameDelegateIsSubscribedOnce(bool sameTarget, bool refused)
    {
        // Each use of listener.Handle makes a new delegate, but delegates are equal when target
        // and method match. The same listener is therefore refused, while another Listener with
        // the same method counts as a second handler.
        var listener = new Listener("L", received);
        hub.Subscribe(IdA, listener.Handle);
        var second = sameTarget ? listener : new Listener("M", received);

        if (refused)
        {
            var e = Assert.Throws<InvalidOperationException>(() => hub.Subscribe(IdA, second.Handle));
            Assert.Contains("event 1", e.Message);
            Assert.Contains(nameof(Listener.Handle), e.Message);
        }
        else
        {
            hub.Subscribe(IdA, second.Handle);
        }

        Assert.Equal(refused ? 1 : 2, hub.Count(IdA));
    }

    [Fact]
    public void UnsubscribingAHandlerThatIsNotSubscribedThrows()
    {
        var listener = new Listener("L", received);
        hub.Subscribe(IdB, listener.Handle);

        var e = Assert.Throws<InvalidOperationException>(() => hub.Unsubscribe(IdA, listener.Handle));

        Assert.Contains("event 1", e.Message);
        Assert.Contains(nameof(Listener.Handle), e.Message);
        // TryUnsubscribe reports a missing handler by returning false where Unsubscribe throws.
        // Subscriptions are kept per event id, so the one for IdB does not count for IdA.
        Assert.False(hub.TryUnsubscribe(IdA, listener.Handle));
        Assert.True(hub.TryUnsubscribe(IdB, listener.Handle));
        Assert.False(hub.Check(IdB, listener.Handle));
    }

    [Fact]
    public void ThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var listener = new Listener("L", received);
        // The failing handler is subscribed first, so the other one receives the event only if the
        // hub carries on after the exception.
        hub.Subscribe(IdA, Listener.Throw);
        hub.Subscribe(IdA, listener.Handle);
        var args = TestArgs.Create(IdA, "x");

        hub.Fire(this, args);
        hub.Update();

        Assert.Equal(["L:x"], received);
        var error = Assert.Single(log.Errors);
        Assert.Contains("event 1", error);
        Assert.Contains(nameof(Listener.Throw), error);
        Assert.Equal(1, Pool.GetUnusedCount(typeof(TestArgs)));
    }

    [Fact]
    public void PassCapLogsOnceAndDefersTheRest()
    {
        var cappedHub = new EventHub(maxEventsPerUpdate: 3);
        int deliveries = 0;
        // Each delivery queues one more event, so the queue never empties by itself. With a cap of
        // 3 the pass delivers "start" and two "loop" events and leaves the third "loop" queued;
        // the next pass delivers three more, making 6.
        cappedHub.Subscribe(IdA, (_, _) =>
        {
            deliveries++;
            cappedHub.Fire(this, TestArgs.Create(IdA, "loop"));
        });
        cappedHub.Fire(this, TestArgs.Create(IdA, "start"));

        cappedHub.Update();

        Assert.Equal(3, deliveries);
        Assert.Equal(1, cappedHub.QueuedCount);
        Assert.Contains("3 events", Assert.Single(log.Errors));

        cappedHub.Update();
        Assert.Equal(6, deliveries);
    }

    [Fact]
    public void ShutdownReleasesQueuedArgumentsAndDropsHandlers()
    {
        var listener = new Listener("L", received);
        hub.Subscribe(IdA, listener.Handle);
        var args = TestArgs.Create(IdA, "x");
        hub.Fire(this, args);

        // Arguments still queued at shutdown have to be released as well, or they would be lost to
        // the pool. The Update that follows finds neither events nor handlers.
        hub.Shutdown();
        hub.Update();

        Assert.Empty(received);
        Assert.Null(args.Tag);
        Assert.Equal(0, hub.Count(IdA));
        Assert.Equal(1, Pool.GetUnusedCount(typeof(TestArgs)));
    }

    [Fact]
    public void SteadyStateUpdateAllocatesNothing()
    {
        var counter = new CountingListener();
        EventHandler<GameEventArgs> handler = counter.Handle;
        hub.Subscribe(IdA, handler);
        hub.Subscribe(IdB, handler);
        // The warm-up lets the pool fill with the three arguments that a round needs at once and
        // lets the collections grow before the baseline is taken.
        for (int warm = 0; warm < 3; warm++)
            FireAndDeliver();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            FireAndDeliver();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A round delivers three events, and there are 3 warm-up rounds and 100 measured ones: 3 *
        // 103 = 309.
        Assert.Equal(3 * 103, counter.Count);

        void FireAndDeliver()
        {
            hub.Fire(this, TestArgs.Create(IdA, null));
            hub.Fire(this, TestArgs.Create(IdB, null));
            hub.Fire(this, TestArgs.Create(IdA, null));
            hub.Update();
        }
    }

    private sealed class TestArgs : GameEventArgs
    {
        private int id;

        public override int Id => id;

        public string? Tag { get; private set; }

        public static TestArgs Create(int id, string? tag)
        {
            // The instance may have been used before, so both fields are set on every acquire.
            var args = Pool.Acquire<TestArgs>();
            args.id = id;
            args.Tag = tag;
            return args;
        }

        public override void Clear()
        {
            id = 0;
            Tag = null;
        }
    }

    private sealed class Listener(string name, List<string> received)
    {
        /// <summary>
        /// Static, so the delegate has no target. The error log is expected to name the method.
        /// </summary>
        public static void Throw(object? sender, GameEventArgs e) => throw new InvalidOperationException("listener failed");

        public void Handle(object? sender, GameEventArgs e) => received.Add($"{name}:{((TestArgs)e).Tag}");
    }

    private sealed class CountingListener
    {
        public int Count { get; private set; }

        public void Handle(object? sender, GameEventArgs e) => Count++;
    }
}
