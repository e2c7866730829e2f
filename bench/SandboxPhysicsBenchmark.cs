using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrashCourse.Benchmarks;

/// <summary>
/// One physics step of the Sandbox scene (the test car on four wheels, its crates) plus 10, 50 or 200 awake boxes in
/// stacks of five, against a bare Jitter2 world holding copies of the same bodies and shapes, stepped the same way
/// (single thread, deterministic, same sub-steps) with a minimal wheel stand-in: one sphere sweep and two impulses per
/// wheel and sub-step. Sleeping is off in both worlds so every step does the full work. The whole headless frame is
/// measured too, for its allocations (target: none). The wheels' share of a step is measured on its
/// own: one step's wheel passes (sweeps, suspension, tyres) with the car's velocities put back after, the sweeps
/// alone, and the cost of one impulse on a body with continuous collision detection (the cars have it: every
/// impulse re-inserts the body's shapes into the broad phase) against one on a plain crate.
/// </summary>
[MemoryDiagnoser]
public class SandboxPhysicsBenchmark
{
    private HeadlessHost host = null!;
    private World bare = null!;
    private RigidBody bareCar = null!;
    private RigidBody bareCrate = null!;
    private readonly List<RigidBody> wheelOwners = new();
    private readonly List<(RigidBody Body, Vector3 LocalMount, float Radius, float Travel)> bareWheels = new();

    /// <summary>Extra awake crates beside the Sandbox's own bodies, in stacks of five.</summary>
    [Params(10, 50, 200)]
    public int Crates { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        host = new HeadlessHost(new HostOptions { LogToFile = false, Seed = 1, DataDir = DataDir });
        GameBoot.BuildLaunchScene();
        GameBoot.StartDeveloperScene("Sandbox");
        AddBoxStacks(stacks: Crates / 5, height: 5);
        // Settle the stacks and the car on its springs, then keep everything awake.
        host.RunFrame();
        PhysicsWorld.World.AllowDeactivation = false;
        for (int i = 0; i < 120; i++)
            host.RunFrame();
        bare = MirrorWorld(PhysicsWorld.World);
        for (int i = 0; i < 60; i++)
            StepBare();
        foreach (WheelCollider wheel in PhysicsWorld.Wheels)
        {
            RigidBody owner = wheel.AttachedRigidbody!.Body!;
            if (!wheelOwners.Contains(owner))
                wheelOwners.Add(owner);
        }

        bareCar = bareWheels[0].Body;
        bareCrate = bare.RigidBodies.First(b => b.MotionType == MotionType.Dynamic && !b.EnableCcd);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        bare.Dispose();
    }

    /// <summary>Our step: transform sync, wheels, contacts and triggers around Jitter2's step.</summary>
    [Benchmark]
    public void SandboxStep() => PhysicsWorld.Step(Time.FixedStep);

    /// <summary>The same bodies in a bare Jitter2 world.</summary>
    [Benchmark(Baseline = true)]
    public void BareJitterStep() => StepBare();

    /// <summary>One step's wheel passes (one per sub-step) outside the solver; the car's velocities are put back after.</summary>
    [Benchmark]
    public void WheelPasses()
    {
        Span<(JVector Linear, JVector Angular)> kept = stackalloc (JVector, JVector)[wheelOwners.Count];
        for (int i = 0; i < wheelOwners.Count; i++)
            kept[i] = (wheelOwners[i].Data.Velocity, wheelOwners[i].Data.AngularVelocity);
        float h = Time.FixedStep / PhysicsWorld.SubstepCount;
        for (int s = 0; s < PhysicsWorld.SubstepCount; s++)
            WheelCollider.SubStepAll(h);
        for (int i = 0; i < wheelOwners.Count; i++)
        {
            ref RigidBodyData data = ref wheelOwners[i].Data;
            (data.Velocity, data.AngularVelocity) = kept[i];
        }
    }

    /// <summary>The sphere sweeps of one step's wheel passes alone (four wheels, four sub-steps), in the bare world.</summary>
    [Benchmark]
    public int BareWheelSweeps()
    {
        int hits = 0;
        for (int s = 0; s < bare.SubstepCount; s++)
        {
            for (int i = 0; i < bareWheels.Count; i++)
            {
                if (SweepBare(bare, i, out _, out _, out _))
                    hits++;
            }
        }

        return hits;
    }

    /// <summary>One impulse (and its opposite) on the bare car, which has continuous collision detection.</summary>
    [Benchmark]
    public void ImpulsePairOnCcdBody() => ImpulsePair(bareCar);

    /// <summary>One impulse (and its opposite) on a bare crate without continuous collision detection.</summary>
    [Benchmark]
    public void ImpulsePairOnPlainBody() => ImpulsePair(bareCrate);

    /// <summary>A whole headless Sandbox frame (hooks, one fixed step, camera brain).</summary>
    [Benchmark]
    public void SandboxFrame() => host.RunFrame();

    /// <summary>A data folder of the Sandbox benchmarks' own (the user's is never touched).</summary>
    internal static string DataDir => Path.Combine(Path.GetTempPath(), "crashcourse-bench-sandbox");

    internal static void AddBoxStacks(int stacks, int height)
    {
        for (int s = 0; s < stacks; s++)
        {
            float x = -34f + ((s % 8) * 2.5f);
            float z = 10f + ((s / 8) * 2.5f);
            for (int level = 0; level < height; level++)
            {
                var box = new GameObject($"Bench box {s}.{level}");
                box.Transform.Position = new Vector3(x, 0.5f + level, z);
                box.AddComponent<BoxCollider>().Size = Vector3.One;
                box.AddComponent<Rigidbody>().Mass = 20f;
            }
        }
    }

    private void StepBare() => bare.Step(Time.FixedStep, multiThread: false);

    private static void ImpulsePair(RigidBody body)
    {
        var impulse = new JVector(0.5f, 0f, 0f);
        JVector at = body.Position + JVector.UnitY;
        body.ApplyImpulse(impulse, at, wakeup: false);
        body.ApplyImpulse(-impulse, at, wakeup: false);
    }

    private World MirrorWorld(World source)
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
            Gravity = source.Gravity,
            AllowDeactivation = false,
        };
        var copies = new Dictionary<RigidBody, RigidBody>();
        foreach (RigidBody body in source.RigidBodies)
        {
            if (body == source.NullBody)
                continue;
            RigidBody copy = world.CreateRigidBody();
            var shapes = new List<RigidBodyShape>();
            foreach (RigidBodyShape shape in body.Shapes)
                shapes.Add(CopyShape(shape));
            copy.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            copy.Friction = body.Friction;
            copy.Restitution = body.Restitution;
            copy.Damping = body.Damping;
            copy.EnableCcd = body.EnableCcd;
            copy.AffectedByGravity = body.AffectedByGravity;
            if (body.MotionType == MotionType.Dynamic)
            {
                copy.SetMassInertia(body.InverseInertia, 1f / body.Mass, setAsInverse: true);
                copy.Velocity = body.Velocity;
                copy.AngularVelocity = body.AngularVelocity;
            }
            copy.MotionType = body.MotionType;
            copies[body] = copy;
        }

        foreach (WheelCollider wheel in PhysicsWorld.Wheels)
        {
            Rigidbody owner = wheel.AttachedRigidbody!;
            RigidBody copy = copies[owner.Body!];
            Vector3 local = Vector3.Transform(wheel.Transform.Position - owner.Transform.Position, Quaternion.Inverse(owner.Transform.Rotation)) - owner.CenterOfMass;
            bareWheels.Add((copy, local, wheel.Radius, wheel.SuspensionDistance));
        }
        world.PreSubStep += step => WheelStandIn(world, step.SubstepDt);
        return world;
    }

    private static readonly DynamicTree.SweepCastFilterPre NotCar = proxy => proxy is RigidBodyShape shape && shape.RigidBody != sweepOwner;
    private static RigidBody? sweepOwner;

    // A spring-damper wheel: sweep a sphere down from the mount, push along up, damp the contact's slide.
    private void WheelStandIn(World world, float h)
    {
        for (int i = 0; i < bareWheels.Count; i++)
        {
            if (!SweepBare(world, i, out JVector point, out JVector normal, out float lambda))
                continue;
            var (body, _, _, travel) = bareWheels[i];
            JVector up = JVector.Transform(JVector.UnitY, body.Orientation);
            float compression = travel - lambda;
            JVector arm = point - body.Position;
            JVector pointVelocity = body.Velocity + (body.AngularVelocity % arm);
            float rate = -(pointVelocity * up);
            float load = MathF.Max(0f, (35000f * compression) + (4500f * rate));
            body.ApplyImpulse(up * (load * h), point, wakeup: false);
            JVector slide = pointVelocity - (normal * (pointVelocity * normal));
            body.ApplyImpulse(slide * (-0.25f * body.Mass * h), point, wakeup: false);
        }
    }

    private bool SweepBare(World world, int wheel, out JVector point, out JVector normal, out float lambda)
    {
        var (body, local, radius, travel) = bareWheels[wheel];
        JQuaternion orientation = body.Orientation;
        JVector mount = body.Position + JVector.Transform(local.ToJ(), orientation);
        JVector down = -JVector.Transform(JVector.UnitY, orientation);
        sweepOwner = body;
        bool hit = world.DynamicTree.SweepCastSphere(radius * 0.5f, mount, down, travel + (radius * 0.5f), NotCar, null,
            out _, out _, out point, out normal, out lambda);
        sweepOwner = null;
        return hit;
    }

    private static RigidBodyShape CopyShape(RigidBodyShape shape) => shape switch
    {
        TransformedShape t => new TransformedShape(CopyShape(t.OriginalShape), t.Translation, t.Transformation),
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        CylinderShape c => new CylinderShape(c.Height, c.Radius),
        PointCloudShape p => p.Clone(),
        ConvexHullShape h => h.Clone(),
        _ => throw new NotSupportedException($"No copy for a {shape.GetType().Name} in the bare world."),
    };
}
