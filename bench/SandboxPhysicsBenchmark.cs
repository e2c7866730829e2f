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
/// One physics step of the Sandbox scene (the test car on four wheels, its crates) plus 200 boxes in 40 stacks of
/// five, against a bare Jitter2 world holding copies of the same bodies and shapes, stepped the same way (single
/// thread, deterministic, same sub-steps) with a minimal wheel stand-in: one sphere sweep and two impulses per wheel
/// and sub-step. Sleeping is off in both worlds so every step does the full work. The whole
/// headless frame is measured too, for its allocations (target: none).
/// </summary>
[MemoryDiagnoser]
public class SandboxPhysicsBenchmark
{
    private HeadlessHost host = null!;
    private World bare = null!;
    private readonly List<(RigidBody Body, Vector3 LocalMount, float Radius, float Travel)> bareWheels = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        host = new HeadlessHost(new HostOptions { LogToFile = false, Seed = 1 });
        GameBoot.BuildLaunchScene();
        GameBoot.StartDeveloperScene("Sandbox");
        AddBoxStacks(stacks: 40, height: 5);
        // Settle the stacks and the car on its springs, then keep everything awake.
        host.RunFrame();
        PhysicsWorld.World.AllowDeactivation = false;
        for (int i = 0; i < 120; i++)
            host.RunFrame();
        bare = MirrorWorld(PhysicsWorld.World);
        for (int i = 0; i < 60; i++)
            StepBare();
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

    /// <summary>A whole headless Sandbox frame (hooks, one fixed step, camera brain).</summary>
    [Benchmark]
    public void SandboxFrame() => host.RunFrame();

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
            var (body, local, radius, travel) = bareWheels[i];
            JQuaternion orientation = body.Orientation;
            JVector mount = body.Position + JVector.Transform(local.ToJ(), orientation);
            JVector up = JVector.Transform(JVector.UnitY, orientation);
            JVector down = -up;
            sweepOwner = body;
            bool hit = world.DynamicTree.SweepCastSphere(radius * 0.5f, mount, down, travel + (radius * 0.5f), NotCar, null,
                out _, out _, out JVector point, out JVector normal, out float lambda);
            sweepOwner = null;
            if (!hit)
                continue;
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
