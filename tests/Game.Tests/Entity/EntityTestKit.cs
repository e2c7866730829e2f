/*
 * Lets entity tests run the framework's passes by explicit calls, with no frame loop in between.
 * EntityStage resets static state, adds a FrameworkEntry and shows logics through the entity
 * manager. The probes it makes write into its one shared Calls list, so the list holds their hooks
 * in the order they ran. A test attaches probes to a shown logic, then wraps Frame or FixedStep in
 * Record to get the calls of that pass alone.
 */
using CrashCourse.Framework;
using CrashCourse.Framework.Entity;

namespace CrashCourse.Game.Tests.Entity;

internal class TestEntityLogic : EntityLogic
{
}

/// <summary>
/// A sibling of TestEntityLogic rather than a subclass, so it does not match the logic type
/// ProbeComponent is bound to.
/// </summary>
internal sealed class OtherEntityLogic : EntityLogic
{
}

internal sealed class NonHostingEntityLogic : EntityLogic
{
    public override bool NeedEntityComponent => false;
}

/// <summary>A component that writes "Label.Hook" for each hook it gets and can act or throw inside them.</summary>
internal sealed class ProbeComponent : SpecificEntityComponentBase<TestEntityLogic>
{
    /// <summary>
    /// Owned by the caller. Probes given the same list interleave their entries, which makes their
    /// relative order visible.
    /// </summary>
    private readonly List<string> calls;
    private readonly int id;
    private readonly int priority;
    private readonly bool needFixed;
    private readonly bool needLate;

    public ProbeComponent(string label, List<string> calls, int id, int priority = EntityComponentPriority.Common, bool needFixed = false, bool needLate = false)
    {
        Label = label;
        this.calls = calls;
        this.id = id;
        this.priority = priority;
        this.needFixed = needFixed;
        this.needLate = needLate;
    }

    public string Label { get; }

    public Action<ProbeComponent>? OnUpdateAction { get; set; }

    /// <summary>The hook ("Update", "Late" or "Fixed") that throws the next time it runs.</summary>
    public string? ThrowOnceIn { get; set; }

    public override int ID => id;

    public override int Priority => priority;

    public override bool NeedFixedUpdate => needFixed;

    public override bool NeedLateUpdate => needLate;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        calls.Add(Label + ".Attach");
    }

    protected internal override void OnComponentDetach()
    {
        base.OnComponentDetach();
        calls.Add(Label + ".Detach");
    }

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        // Recorded before the action runs, so the entry stands even if the action throws. When
        // ThrowOnceIn is "Update", Record throws and the action is skipped.
        Record("Update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnEntityLateUpdate(float elapseSeconds, float realElapseSeconds) => Record("Late");

    protected internal override void OnEntityFixedUpdate(float elapseSeconds, float realElapseSeconds) => Record("Fixed");

    private void Record(string hook)
    {
        calls.Add(Label + "." + hook);
        if (ThrowOnceIn == hook)
        {
            // Cleared before the throw, so the failure happens once: with label "A" and "Late",
            // the first late pass adds "A.Late" and throws, the second only adds "A.Late".
            ThrowOnceIn = null;
            throw new InvalidOperationException(Label + " failed in " + hook);
        }
    }
}

/// <summary>A framework object and helpers to show entities and drive the manager's passes by hand.</summary>
internal sealed class EntityStage : IDisposable
{
    public const float Dt = 0.02f;

    private int nextId = 1;

    public EntityStage()
    {
        // The reset must come before the new FrameworkEntry, which the Manager property then reads
        // from static state.
        StaticResets.ResetAll();
        Log = new LogCapture();
        new GameObject("Framework").AddComponent<FrameworkEntry>();
    }

    public LogCapture Log { get; }

    public List<string> Calls { get; } = new();

    public EntityManager Manager => FrameworkEntry.Entity!;

    public T Show<T>(string name) where T : EntityLogic, new()
    {
        var logic = new GameObject(name).AddComponent<T>();
        // Ids count up from 1 within a stage, so no two entities shown here share one.
        Manager.ShowEntity(nextId++, logic.GameObject, "Entity/" + name, "Test", 0, null);
        return logic;
    }

    public ProbeComponent Probe(string label, int id, int priority = EntityComponentPriority.Common, bool needFixed = false, bool needLate = false) =>
        new(label, Calls, id, priority, needFixed, needLate);

    /// <summary>The framework update (host steps), then the late-update queue.</summary>
    public void Frame()
    {
        Manager.Update(Dt, Dt);
        Manager.LateUpdateQueue(Dt, Dt);
    }

    public void FixedStep() => Manager.FixedUpdateQueue(Dt, Dt);

    /// <summary>The calls recorded by <paramref name="action"/>.</summary>
    public List<string> Record(Action action)
    {
        Calls.Clear();
        action();
        // A copy is needed because Calls is cleared next; returning Calls itself would give an
        // empty list.
        var recorded = new List<string>(Calls);
        Calls.Clear();
        return recorded;
    }

    public void Dispose()
    {
        Log.Dispose();
        StaticResets.ResetAll();
    }
}
