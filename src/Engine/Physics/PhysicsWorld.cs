using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// The one physics world of the running host, created on first use and dropped by <see cref="StaticResets"/>.
/// Stepped single-threaded and deterministic at the fixed step; see <see cref="Simulation"/>.
/// </summary>
public static class PhysicsWorld
{
    private static World? world;

    static PhysicsWorld()
    {
        StaticResets.Register("Physics.PhysicsWorld", Reset);
    }

    /// <summary>The stage a host installs in its frame loop.</summary>
    public static IFixedStepSimulation Simulation { get; } = new PhysicsSimulation();

    /// <summary>Sub-steps per fixed step (≥ 1); takes effect at the next step.</summary>
    public static int SubstepCount { get; set; } = 4;

    /// <summary>World gravity in m/s²; takes effect at the next step.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal static List<Rigidbody> Bodies { get; } = new();

    internal static List<Collider> Colliders { get; } = new();

    /// <summary>Which collider made each live Jitter2 shape.</summary>
    internal static Dictionary<RigidBodyShape, Collider> ShapeOwners { get; } = new();

    internal static Dictionary<ulong, Collider> ShapeIdOwners { get; } = new();

    internal static ContactTracker Contacts { get; } = new();

    internal static TriggerTracker Triggers { get; } = new();

    /// <summary>Enabled wheels, in the order they were enabled (the order they are simulated in).</summary>
    internal static List<WheelCollider> Wheels { get; } = new();

    internal static bool Exists => world is not null;

    internal static World World
    {
        get
        {
            if (world is null)
            {
                world = new World { SolveMode = SolveMode.Deterministic };
                world.BroadPhaseFilter = new LayerFilter();
                world.NarrowPhaseFilter = new ContactFilter(world);
                world.PreSubStep += OnPreSubStep;
                world.PostSubStep += OnPostSubStep;
            }

            return world;
        }
    }

    internal static float SubstepSeconds { get; private set; } = 1f / 240f;

    internal static float StepSeconds { get; private set; } = 1f / 60f;

    private static readonly List<Jitter2.Dynamics.Arbiter> Dropped = new();
    private static int seenHierarchyVersion = -1;
    private static int seenLayerVersion = -1;
    private static int appliedMaterialEpoch;
    private static bool holdSleep;
    private static long alphaFrame = -1;
    private static float alpha;
    private static double droppedSeconds;

    /// <summary>Pushes moved transforms to bodies, steps once and writes the bodies' poses back.</summary>
    internal static void Step(float dt)
    {
        var w = World;
        if (SubstepCount < 1)
            throw new InvalidOperationException($"PhysicsWorld.SubstepCount must be at least 1, not {SubstepCount}.");
        if (w.SubstepCount != SubstepCount)
            w.SubstepCount = SubstepCount;
        var gravity = Gravity.ToJ();
        if (w.Gravity != gravity)
            w.Gravity = gravity; // setting it wakes every body
        SubstepSeconds = dt / SubstepCount;
        StepSeconds = dt;

        RefreshShapes();
        for (int i = 0; i < Colliders.Count; i++)
            Colliders[i].SyncStaticPose();
        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i].PreStep(dt);
        ReapplyMaterials();

        Contacts.BeforeStep();
        bool allowSleep = w.AllowDeactivation;
        if (holdSleep)
            w.AllowDeactivation = false;
        holdSleep = false;
        w.Step(dt, multiThread: false);
        w.AllowDeactivation = allowSleep;

        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i].PostStep(dt);
        Contacts.AfterStep();
        Triggers.AfterStep();
    }

    /// <summary>Keeps every island awake through the next step (a body was woken on the step it would fall asleep).</summary>
    internal static void HoldSleepOneStep() => holdSleep = true;

    /// <summary>
    /// How far the frame is into the next fixed step, 0–1, from the scaled clocks; time the frame loop dropped
    /// after a hitch is forgotten. Computed once per frame.
    /// </summary>
    internal static float InterpolationAlpha()
    {
        if (alphaFrame == Time.FrameCount)
            return alpha;
        alphaFrame = Time.FrameCount;
        double step = Time.FixedDeltaTime;
        double remainder = Time.TimeSinceStart - Time.FixedTime - droppedSeconds;
        if (remainder >= step - 1e-6 || remainder < 0.0)
        {
            droppedSeconds += remainder;
            remainder = 0.0;
        }

        alpha = (float)Math.Clamp(remainder / step, 0.0, 1.0);
        return alpha;
    }

    // Re-parenting can hand colliders to another body; scale and relative moves re-build shapes.
    private static void RefreshShapes()
    {
        int version = Transform.HierarchyVersion;
        if (version != seenHierarchyVersion)
        {
            seenHierarchyVersion = version;
            for (int i = 0; i < Colliders.Count; i++)
                Colliders[i].RefreshOwner();
        }

        bool filterChanged = PhysicsLayers.Version != seenLayerVersion;
        seenLayerVersion = PhysicsLayers.Version;
        for (int i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].CheckShapePose();
            filterChanged |= Colliders[i].TakeFilterChange();
        }

        if (filterChanged)
            DropFilteredContacts();
    }

    // Jitter2 keeps a pair's contact points while they hold, filter or not; a pair the layers (or a trigger) now
    // forbid is removed here so it lets go at once.
    private static void DropFilteredContacts()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var body = Bodies[i].Body;
            if (body is null)
                continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!ShapeIdOwners.TryGetValue(data.Key.Key1, out var a) || !ShapeIdOwners.TryGetValue(data.Key.Key2, out var b))
                    continue;
                if (a.IsTrigger || b.IsTrigger || !PhysicsLayers.Collides(a.Layer, b.Layer))
                    Dropped.Add(arbiter);
            }
        }

        for (int i = 0; i < Dropped.Count; i++)
        {
            var arbiter = Dropped[i];
            if (arbiter.Body1 is null)
                continue; // already removed through the other body
            World.Remove(arbiter); // wakes both bodies

        }

        Dropped.Clear();
    }

    // A material (or a collider's choice of one) changed: give every touching pair its combined values again.
    private static void ReapplyMaterials()
    {
        int epoch = PhysicMaterial.Epoch;
        if (epoch == appliedMaterialEpoch)
            return;
        appliedMaterialEpoch = epoch;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var body = Bodies[i].Body;
            if (body is null)
                continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (ShapeIdOwners.TryGetValue(data.Key.Key1, out var a) && ShapeIdOwners.TryGetValue(data.Key.Key2, out var b))
                    ContactFilter.Apply(arbiter, a, b);
            }
        }
    }

    /// <summary>Pushes moved transforms of static colliders and dynamic bodies to the world (kinematic ones move at the step).</summary>
    internal static void SyncTransforms()
    {
        RefreshShapes();
        for (int i = 0; i < Colliders.Count; i++)
            Colliders[i].SyncStaticPose();
        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i].SyncForQuery();
    }

    private static void OnPreSubStep(Jitter2.TimeStep step)
    {
        float h = step.SubstepDt;
        Contacts.SampleNewPairs();
        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i].PreSubStep(h);
        WheelCollider.SubStepAll(h);
    }

    private static void OnPostSubStep(Jitter2.TimeStep step)
    {
        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i].PostSubStep();
        Contacts.SampleImpulses();
    }

    private static void Reset()
    {
        world = null;
        Bodies.Clear();
        Colliders.Clear();
        ShapeOwners.Clear();
        ShapeIdOwners.Clear();
        Contacts.Clear();
        Triggers.Clear();
        Wheels.Clear();
        SubstepCount = 4;
        Gravity = new Vector3(0f, -9.81f, 0f);
        seenHierarchyVersion = -1;
        seenLayerVersion = -1;
        Dropped.Clear();
        appliedMaterialEpoch = PhysicMaterial.Epoch;
        holdSleep = false;
        alphaFrame = -1;
        alpha = 0f;
        droppedSeconds = 0.0;
    }
}
