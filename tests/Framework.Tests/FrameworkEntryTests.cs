/*
 * Runs FrameworkEntry as a component inside a HeadlessHost and checks how it ties the framework's
 * managers to the frame loop. Adding the component publishes the static managers, RunFrame
 * advances them, and destroying its object shuts them down and sets the statics back to null.
 * Small recorders for a module, a procedure, an event and an entity append to one calls list, so
 * the list shows the order in which the entry serves them. The host has to exist before an entry
 * is added, and the constructor sees to that.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework.Entity;
using CrashCourse.Framework.Event;
using CrashCourse.Framework.Procedure;
using Xunit;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Tests;

[Collection(HostCollection.Name)]
public sealed class FrameworkEntryTests : IDisposable
{
    private readonly LogCapture log;
    private readonly HeadlessHost host;
    private readonly List<string> calls = new();

    public FrameworkEntryTests()
    {
        StaticResets.ResetAll();
        // The capture is created before the host and disposed after it, so the host's whole life
        // falls within it.
        log = new LogCapture();
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = Path.Combine(Path.GetTempPath(), "framework-tests") });
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void StaticsExistOnlyWhileTheEntryDoes()
    {
        Assert.Null(FrameworkEntry.Instance);
        Assert.Null(FrameworkEntry.Event);

        var entry = new GameObject("Framework").AddComponent<FrameworkEntry>();

        Assert.Same(entry, FrameworkEntry.Instance);
        Assert.NotNull(FrameworkEntry.Event);
        Assert.NotNull(FrameworkEntry.Entity);
        Assert.NotNull(FrameworkEntry.Resource);
        Assert.NotNull(FrameworkEntry.Scene);
        // Unlike the other managers, this one is not created with the entry: it stays null until
        // SetProcedures is called.
        Assert.Null(FrameworkEntry.Procedure);

        EngineObject.Destroy(entry.GameObject);
        // Destroy takes effect in the course of a frame, so one has to run before the statics are
        // checked. The shutdown test uses DestroyImmediate and needs none.
        host.RunFrame();

        Assert.Null(FrameworkEntry.Instance);
        Assert.Null(FrameworkEntry.Event);
        Assert.Null(FrameworkEntry.Entity);
        Assert.Null(FrameworkEntry.Resource);
        Assert.Null(FrameworkEntry.Scene);
    }

    [Fact]
    public void UpdateRunsModulesThenEventsThenProcedureThenEntities()
    {
        var entry = new GameObject("Framework").AddComponent<FrameworkEntry>();
        entry.AddModule(new RecordingModule(calls));
        FrameworkEntry.SetProcedures(new RecordingProcedure(calls)).StartProcedure<RecordingProcedure>();
        ShowRecordingEntity();
        FrameworkEntry.Event!.Subscribe(1, OnEvent);
        // Firing only queues the event. It is delivered during the frame below, which is what
        // gives it a place in the recorded order.
        FrameworkEntry.Event.Fire(this, Pool.Acquire<PingArgs>());
        calls.Clear();

        host.RunFrame();

        Assert.Equal(["module", "event", "procedure", "entity"], calls);
    }

    [Fact]
    public void LateAndFixedQueuesRunWithTheirClocks()
    {
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        var entity = ShowRecordingEntity();
        FrameworkEntry.Entity!.SubscribeEntityToLateUpdateQueue(entity);
        FrameworkEntry.Entity.SubscribeEntityToFixedUpdateQueue(entity);
        // Half speed makes scaled and real time differ. With equal clocks, passing them in the
        // wrong order would go unnoticed.
        Time.TimeScale = 0.5f;

        host.RunFrame();
        host.RunFrame(); // fixed steps follow scaled time: the second half-speed frame completes one

        // The late queue gets half a frame as scaled time and the full frame as real time. The
        // fixed queue gets the fixed step and its unscaled counterpart.
        Assert.Contains(FormattableString.Invariant($"late({HeadlessHost.FrameSeconds * 0.5f},{HeadlessHost.FrameSeconds})"), calls);
        Assert.Contains(FormattableString.Invariant($"fixed({Time.FixedDeltaTime},{Time.FixedUnscaledDeltaTime})"), calls);
        // Guards the check above: if the two fixed values were equal, it could not tell them
        // apart.
        Assert.NotEqual(Time.FixedDeltaTime, Time.FixedUnscaledDeltaTime);
    }

    [Fact]
    public void DestroyShutsProceduresAndEntitiesDown()
    {
        var entry = new GameObject("Framework").AddComponent<FrameworkEntry>();
        FrameworkEntry.SetProcedures(new RecordingProcedure(calls)).StartProcedure<RecordingProcedure>();
        ShowRecordingEntity();
        calls.Clear();

        EngineObject.DestroyImmediate(entry.GameObject);

        // The procedure leaves and is destroyed before the entities are hidden, so it can still
        // reach them while leaving. Both the leave and the hide carry the shutdown flag.
        Assert.Equal(["procedure leave(True)", "procedure destroy", "entity hide(True)"], calls);
    }

    [Fact]
    public void SecondEntryIsRefusedWithALogLine()
    {
        var first = new GameObject("Framework").AddComponent<FrameworkEntry>();

        new GameObject("Another").AddComponent<FrameworkEntry>();
        host.RunFrame();

        Assert.Same(first, FrameworkEntry.Instance);
        // The error names the refused object, and Assert.Single makes sure that the extra frame
        // adds no further errors.
        Assert.Contains("Another", Assert.Single(log.Errors));
    }

    /// <summary>
    /// The id is fixed at 1, so this can be called only once per test while the entity is shown.
    /// </summary>
    private Entity.Entity ShowRecordingEntity()
    {
        var logic = new GameObject("Thing").AddComponent<RecordingLogic>();
        logic.Calls = calls;
        return FrameworkEntry.Entity!.ShowEntity(1, logic.GameObject, "Entity/Thing", "Fx", 0, null);
    }

    private void OnEvent(object? sender, GameEventArgs e) => calls.Add("event");

    private sealed class PingArgs : GameEventArgs
    {
        /// <summary>
        /// Matches the id 1 that the ordering test subscribes to. There is no state, so Clear has
        /// nothing to reset.
        /// </summary>
        public override int Id => 1;

        public override void Clear()
        {
        }
    }

    private sealed class RecordingModule(List<string> calls) : IFrameworkModule
    {
        public void Update(float elapseSeconds, float realElapseSeconds) => calls.Add("module");

        public void Shutdown() => calls.Add("module shutdown");
    }

    private sealed class RecordingProcedure(List<string> calls) : ProcedureBase
    {
        protected override void OnUpdate(ProcedureManager owner, float elapseSeconds, float realElapseSeconds) => calls.Add("procedure");

        protected override void OnLeave(ProcedureManager owner, bool isShutdown) => calls.Add($"procedure leave({isShutdown})");

        protected override void OnDestroy(ProcedureManager owner) => calls.Add("procedure destroy");
    }

    /// <summary>
    /// Init and show are not recorded, so showing the entity adds nothing to the list.
    /// </summary>
    private sealed class RecordingLogic : EntityLogicBase
    {
        public List<string> Calls { get; set; } = new();

        protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Calls.Add("entity");

        /// <summary>
        /// Formatted with the invariant culture, exactly like the expected strings, so equal floats
        /// give equal text.
        /// </summary>
        protected internal override void OnLateUpdate(float elapseSeconds, float realElapseSeconds) =>
            Calls.Add(FormattableString.Invariant($"late({elapseSeconds},{realElapseSeconds})"));

        protected internal override void OnFixedUpdate(float elapseSeconds, float realElapseSeconds) =>
            Calls.Add(FormattableString.Invariant($"fixed({elapseSeconds},{realElapseSeconds})"));

        protected internal override void OnHide(bool isShutdown, object? userData)
        {
            base.OnHide(isShutdown, userData);
            Calls.Add($"entity hide({isShutdown})");
        }
    }
}
