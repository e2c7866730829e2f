/*
 * Drives an EntityManager directly, with no host or frame loop, and checks which hooks it calls on
 * an entity's logic and in what order. MakeInstance puts a RecordingLogic on a new object and
 * hands it the test's own calls list, Show registers it under the next id, and the test then runs
 * the passes by hand. Because the recorders append to one list, its contents give the order across
 * entities as well as within one. Several tests clear the list after setup so that only the calls
 * under test remain. QuietLogic replaces the recorder where allocation is measured.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Framework.Entity;
using Xunit;

namespace CrashCourse.Framework.Tests;

[Collection(HostCollection.Name)]
public sealed class EntityManagerTests : IDisposable
{
    private readonly LogCapture log;
    private readonly EntityManager manager = new();
    private readonly List<string> calls = new();
    /// <summary>
    /// xUnit builds a new test object per case, so the first Show in a test gets id 1. The
    /// duplicate-id test relies on that.
    /// </summary>
    private int nextId = 1;

    public EntityManagerTests()
    {
        StaticResets.ResetAll();
        log = new LogCapture();
    }

    public void Dispose()
    {
        log.Dispose();
        StaticResets.ResetAll();
    }

    [Fact]
    public void NewInstanceIsInitialisedOnceThenShownOnEveryShow()
    {
        var logic = MakeInstance("Car");

        var first = manager.ShowEntity(7, logic.GameObject, "Entity/Car", "Car", 0, "first");
        Assert.True(logic.Available);
        Assert.True(logic.Visible);
        Assert.Same(first, logic.Entity);

        manager.HideEntity(7, "bye");
        Assert.False(logic.Available);
        Assert.False(logic.GameObject.ActiveSelf);
        Assert.False(manager.HasEntity(7));

        var second = manager.ShowEntity(8, logic.GameObject, "Entity/Car", "Car", 0, "second");

        // The entity belongs to the instance, not to the id: showing the same object under id 8
        // returns the same entity with its Id changed.
        Assert.Same(first, second);
        Assert.Equal(8, second.Id);
        Assert.True(logic.GameObject.ActiveSelf);
        // There is no second Init, so "second" reaches only Show. Hiding gives two calls, Hide and
        // then Recycle.
        Assert.Equal(["Car.Init(first)", "Car.Show(first)", "Car.Hide(False,bye)", "Car.Recycle", "Car.Show(second)"], calls);
    }

    [Fact]
    public void UpdateWalksShownEntitiesInShowOrderAndFollowsHidesAndShowsMadeDuringTheWalk()
    {
        var a = MakeInstance("A");
        var b = MakeInstance("B");
        var c = MakeInstance("C");
        var d = MakeInstance("D");
        Show(a);
        var shownB = Show(b);
        Show(c);
        // Changes the set of shown entities from inside the walk. The HasEntity check limits this
        // to the first pass, since B is gone by the second.
        a.OnUpdateAction = () =>
        {
            if (manager.HasEntity(shownB.Id))
            {
                manager.HideEntity(shownB);
                Show(d);
            }
        };
        calls.Clear();

        manager.Update(0.5f, 1f);
        manager.Update(0.5f, 1f);

        // In the first pass B is hidden before its turn and gets no update, while C is still
        // reached. D is initialised and shown at once but waits for the second pass, where it
        // comes last because it was shown last.
        Assert.Equal(
            ["A.Update(0.5,1)", "B.Hide(False,)", "B.Recycle", "D.Init()", "D.Show()", "C.Update(0.5,1)",
             "A.Update(0.5,1)", "C.Update(0.5,1)", "D.Update(0.5,1)"],
            calls);
    }

    [Fact]
    public void HideMakesInvisibleAndReparentsUnderTheOriginalParent()
    {
        var group = new GameObject("Group").Transform;
        var holder = new GameObject("Holder").Transform;
        var logic = MakeInstance("Car");
        logic.Transform.SetParent(group);
        var entity = Show(logic);
        // Moving the object after the show separates the parent it had when shown from its current
        // one. Hiding has to restore the former.
        logic.Transform.SetParent(holder);

        manager.HideEntity(entity);

        Assert.Same(group, logic.Transform.Parent);
        Assert.False(logic.Visible);
        logic.Visible = true; // ignored while hidden
        Assert.False(logic.GameObject.ActiveSelf);
    }

    [Fact]
    public void VisibleTogglesTheObjectOnlyWhileShown()
    {
        var logic = MakeInstance("Car");
        Show(logic);

        logic.Visible = false;
        Assert.False(logic.GameObject.ActiveSelf);
        logic.Visible = true;

        Assert.True(logic.GameObject.ActiveSelf);
        Assert.True(logic.Visible);
    }

    [Fact]
    public void ThrowingHookIsLoggedAndEndsOnlyThatCall()
    {
        var broken = MakeInstance("Broken");
        broken.ThrowIn = "Init";
        var fine = MakeInstance("Fine");
        Show(broken);
        Show(fine);
        // The first failure was armed only for Init, so showing gave one error. From here each
        // update of Broken throws instead.
        broken.ThrowIn = "Update";

        manager.Update(0.1f, 0.1f);
        manager.Update(0.1f, 0.1f);

        Assert.True(broken.Available); // OnShow still ran after the throwing OnInit
        Assert.Equal(2, calls.FindAll(c => c == "Fine.Update(0.1,0.1)").Count);
        // Assert.Collection needs exactly as many items as inspectors. Broken threw in both
        // updates, so two lines in total mean that its repeated OnUpdate failure was logged once.
        Assert.Collection(
            log.Errors,
            e => Assert.Contains("OnInit of Broken", e),
            e => Assert.Contains("OnUpdate of Broken", e));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QueuesAppendAndRemoveTheFirstOccurrence(bool fixedQueue)
    {
        var a = MakeInstance("A");
        var b = MakeInstance("B");
        var entityA = Show(a);
        Show(b);
        // The queue becomes A, B, A, so an entity may stand in it more than once. Entity and logic
        // overloads are mixed on purpose of coverage: A is queued through its entity and later
        // removed through its logic.
        Subscribe(fixedQueue, entityA);
        Subscribe(fixedQueue, b);
        Subscribe(fixedQueue, entityA);
        calls.Clear();

        RunQueue(fixedQueue);
        if (fixedQueue)
            manager.UnSubscribeEntityToFixedUpdateQueue(a);
        else
            manager.UnSubscribeEntityToLateUpdateQueue(a);
        RunQueue(fixedQueue);

        string hook = fixedQueue ? "Fixed" : "Late";
        // The first run gives A, B, A. Removing the first A leaves B, A; removing the last one
        // would have left A, B and failed here.
        Assert.Equal([$"A.{hook}", $"B.{hook}", $"A.{hook}", $"B.{hook}", $"A.{hook}"], calls);
        Assert.Equal(1, fixedQueue ? manager.CountInFixedUpdateQueue(entityA) : manager.CountInLateUpdateQueue(entityA));
    }

    [Fact]
    public void EntityTakenOutOfTheLateQueueDuringTheWalkIsSkipped()
    {
        var a = MakeInstance("A");
        var b = MakeInstance("B");
        Show(a);
        Show(b);
        manager.SubscribeEntityToLateUpdateQueue(a);
        manager.SubscribeEntityToLateUpdateQueue(b);
        // A runs before B and takes B out of the queue during the walk, so B must be skipped in
        // that same pass and not just from the next one.
        a.OnLateAction = () => manager.UnSubscribeEntityToLateUpdateQueue(b);
        calls.Clear();

        manager.LateUpdateQueue(0f, 0f);

        Assert.Equal(["A.Late"], calls);
    }

    [Fact]
    public void ShutdownHidesEveryEntityWithTheShutdownFlag()
    {
        var a = MakeInstance("A");
        var b = MakeInstance("B");
        Show(a);
        Show(b);
        calls.Clear();

        manager.Shutdown();

        // On shutdown the flag is True and no Recycle follows, unlike an ordinary hide. The
        // missing user data is null and prints as nothing after the comma.
        Assert.Equal(["A.Hide(True,)", "B.Hide(True,)"], calls);
        Assert.Equal(0, manager.EntityCount);
    }

    [Fact]
    public void ShowRefusesAnInstanceWithoutLogicAndAnIdInUse()
    {
        var bare = new GameObject("Bare");
        var e = Assert.Throws<ArgumentException>(() => manager.ShowEntity(1, bare, "Entity/Bare", "Fx", 0, null));
        Assert.Contains("Entity/Bare", e.Message);

        // The refused call above left id 1 free, so this Show can take it. The next attempt then
        // collides on the id, although its object does have logic.
        Show(MakeInstance("A"));
        var again = MakeInstance("B");
        var duplicate = Assert.Throws<InvalidOperationException>(() => manager.ShowEntity(1, again.GameObject, "Entity/B", "Fx", 0, null));
        Assert.Contains("1", duplicate.Message);
    }

    [Fact]
    public void SteadyStatePassesAllocateNothing()
    {
        var quiet = new GameObject("Quiet").AddComponent<QuietLogic>();
        var entity = manager.ShowEntity(1, quiet.GameObject, "Entity/Quiet", "Fx", 0, null);
        manager.SubscribeEntityToLateUpdateQueue(entity);
        manager.SubscribeEntityToFixedUpdateQueue(entity);
        // One pass before the baseline keeps first-use costs, such as compiling methods, out of
        // the measurement.
        RunPasses();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            RunPasses();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up pass and 100 measured ones make 101, each calling three hooks: 101 * 3 =
        // 303. This proves that the passes without allocation really reached the entity.
        Assert.Equal(303, quiet.Calls);

        void RunPasses()
        {
            manager.FixedUpdateQueue(1f / 60f, 1f / 60f);
            manager.Update(0.1f, 0.1f);
            manager.LateUpdateQueue(0.1f, 0.1f);
        }
    }

    private Entity.Entity Show(RecordingLogic logic) =>
        manager.ShowEntity(nextId++, logic.GameObject, "Entity/" + logic.Name, "Group", 0, null);

    private RecordingLogic MakeInstance(string name)
    {
        var logic = new GameObject(name).AddComponent<RecordingLogic>();
        // Replaces the logic's own list before the entity is shown, so that Init is already
        // recorded in the shared one.
        logic.Calls = calls;
        return logic;
    }

    private void Subscribe(bool fixedQueue, Entity.Entity entity)
    {
        if (fixedQueue)
            manager.SubscribeEntityToFixedUpdateQueue(entity);
        else
            manager.SubscribeEntityToLateUpdateQueue(entity);
    }

    private void Subscribe(bool fixedQueue, RecordingLogic logic)
    {
        if (fixedQueue)
            manager.SubscribeEntityToFixedUpdateQueue(logic);
        else
            manager.SubscribeEntityToLateUpdateQueue(logic);
    }

    private void RunQueue(bool fixedQueue)
    {
        if (fixedQueue)
            manager.FixedUpdateQueue(1f / 60f, 1f / 60f);
        else
            manager.LateUpdateQueue(0.1f, 0.1f);
    }

    /// <summary>
    /// Only raises a counter. The strings and list growth of RecordingLogic would show up as
    /// allocations and hide what the manager itself does.
    /// </summary>
    private sealed class QuietLogic : EntityLogicBase
    {
        public int Calls { get; private set; }

        protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Calls++;

        protected internal override void OnLateUpdate(float elapseSeconds, float realElapseSeconds) => Calls++;

        protected internal override void OnFixedUpdate(float elapseSeconds, float realElapseSeconds) => Calls++;
    }

    private sealed class RecordingLogic : EntityLogicBase
    {
        public List<string> Calls { get; set; } = new();

        public string? ThrowIn { get; set; }

        public Action? OnUpdateAction { get; set; }

        public Action? OnLateAction { get; set; }

        protected internal override void OnInit(object? userData)
        {
            // The base call comes first here and in OnShow and OnHide, so a failure thrown by
            // Record leaves the base work already done.
            base.OnInit(userData);
            Record($"Init({userData})", "Init");
        }

        protected internal override void OnShow(object? userData)
        {
            base.OnShow(userData);
            Record($"Show({userData})", "Show");
        }

        protected internal override void OnHide(bool isShutdown, object? userData)
        {
            base.OnHide(isShutdown, userData);
            Record($"Hide({isShutdown},{userData})", "Hide");
        }

        protected internal override void OnRecycle() => Record("Recycle", "Recycle");

        protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds)
        {
            // Invariant formatting keeps "0.5" from becoming "0,5" under another culture, which
            // would break the expected strings.
            Record(FormattableString.Invariant($"Update({elapseSeconds},{realElapseSeconds})"), "Update");
            OnUpdateAction?.Invoke();
        }

        protected internal override void OnLateUpdate(float elapseSeconds, float realElapseSeconds)
        {
            Record("Late", "Late");
            OnLateAction?.Invoke();
        }

        protected internal override void OnFixedUpdate(float elapseSeconds, float realElapseSeconds) => Record("Fixed", "Fixed");

        private void Record(string call, string hook)
        {
            // The call is added before the throw, so a failing hook still appears in the list. The
            // hook name is passed separately because the call text may carry arguments and would
            // not match ThrowIn.
            Calls.Add($"{Name}.{call}");
            if (ThrowIn == hook)
                throw new InvalidOperationException($"{Name} failed in {hook}");
        }
    }
}
