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

    internal static bool Exists => world is not null;

    internal static World World
    {
        get
        {
            if (world is null)
            {
                world = new World { SolveMode = SolveMode.Deterministic };
                world.BroadPhaseFilter = new LayerFilter();
                world.PreSubStep += OnPreSubStep;
                world.PostSubStep += OnPostSubStep;
            }

            return world;
        }
    }

    internal static float SubstepSeconds { get; private set; } = 1f / 240f;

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

        for (int i = 0; i < Colliders.Count; i++)
            Colliders[i].SyncStaticPose();
        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i].PreStep(dt);

        Contacts.BeforeStep();
        w.Step(dt, multiThread: false);

        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i].PostStep();
        Contacts.AfterStep();
        Triggers.AfterStep();
    }

    /// <summary>Pushes moved transforms of static colliders and dynamic bodies to the world (kinematic ones move at the step).</summary>
    internal static void SyncTransforms()
    {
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
        SubstepCount = 4;
        Gravity = new Vector3(0f, -9.81f, 0f);
    }
}
