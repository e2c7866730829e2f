/*
 * Checks Rigidbody settings by stepping small scenes and comparing speeds and positions with
 * values worked out by hand. The constructor resets the static engine state and then creates the
 * host; each RunFrame advances 1/60 s, one physics step, except in HalfStepHost, which needs two
 * frames per step. Tests set up bodies, run frames, then read the Transform, the Rigidbody's
 * velocities or the drawn pose from RenderPose. Where a force is applied, the expected number
 * follows from mass, inertia and that step length.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Xunit;
using PhysicsQueries = CrashCourse.Engine.Physics.Physics;

namespace CrashCourse.Engine.Tests.Physics;

[Collection(HostCollection.Name)]
public sealed class RigidbodyFeatureTests : IDisposable
{
    private readonly HeadlessHost host;

    public RigidbodyFeatureTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        host = new HeadlessHost();
    }

    public void Dispose() => host.Dispose();

    // A box sunk half into the ground is pushed out; the cap limits how fast.
    [Theory]
    [InlineData(1f, 0f, 1.05f)]
    [InlineData(float.PositiveInfinity, 2f, 1000f)]
    public void Depenetration_speed_is_capped_per_body(float cap, float minimumPeak, float maximumPeak)
    {
        // The unit cube's bottom starts at y = −0.45, so the solver has to lift it by 0.45 m; at 1
        // m/s that takes about half a second of the two seconds simulated.
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Sunk", new Vector3(0f, 0.05f, 0f), 10f);
        box.MaxDepenetrationVelocity = cap;
        float peak = 0f;
        float last = box.Transform.Position.Y;
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
            float y = box.Transform.Position.Y;
            // Rise per frame times 60 gives metres per second. Starting the peak at 0 means that
            // sinking never counts.
            peak = MathF.Max(peak, (y - last) * 60f);
            last = y;
        }

        // The capped row allows 5 % above 1 m/s. The uncapped row must exceed 2 m/s, which proves
        // that the cap, not the scene, held the first one back.
        Assert.InRange(peak, minimumPeak, maximumPeak);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Overlapping_boxes_with_a_cap_of_one_separate_at_about_one_metre_per_second()
    {
        // The centres are 0.4 m apart, so the unit cubes overlap by 0.6 m. Sharing that, each
        // needs 0.3 m, well within the one second of 60 frames.
        var a = PhysicsTestScene.Box("A", new Vector3(-0.2f, 0f, 0f));
        var b = PhysicsTestScene.Box("B", new Vector3(0.2f, 0f, 0f));
        a.UseGravity = b.UseGravity = false;
        a.MaxDepenetrationVelocity = b.MaxDepenetrationVelocity = 1f;
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            float ax = a.Transform.Position.X;
            float bx = b.Transform.Position.X;
            host.RunFrame();
            // Takes the faster of the two boxes, because the cap has to hold for each body on its
            // own.
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(a.Transform.Position.X - ax), MathF.Abs(b.Transform.Position.X - bx)) * 60f);
        }

        Assert.True(peak <= 1.05f, $"a box moved apart at up to {peak} m/s");
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.95f, "the boxes did not separate");
    }

    [Fact]
    public void Explicit_inertia_sets_the_spin_of_an_angular_impulse_and_survives_shape_changes()
    {
        var body = PhysicsTestScene.Box("Body", Vector3.Zero, 6f);
        body.UseGravity = false;
        Assert.Equal(1f, body.InertiaTensor.X, 3); // a 6 kg unit cube: m/6 on each axis
        // An explicit tensor must win over the one computed from shapes, even when the sphere
        // below joins the body 3 m from its centre.
        body.InertiaTensor = new Vector3(2f, 4f, 8f);
        var part = new GameObject("Part");
        part.Transform.SetParent(body.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        part.AddComponent<SphereCollider>();
        body.AddTorque(new Vector3(0f, 8f, 0f), ForceMode.Impulse);
        // Impulse divided by inertia: 8 / 4 = 2 rad/s. It is read without running a frame, so the
        // impulse has to act at once.
        Assert.Equal(2f, body.AngularVelocity.Y, 3);
        Assert.Equal(new Vector3(2f, 4f, 8f), body.InertiaTensor);

        body.ResetInertiaTensor();
        // After the reset the shapes count again. Mass 3 m out on Z raises the inertia about X
        // well above the cube's own 1.
        Assert.True(body.InertiaTensor.X > 1.5f, $"the part 3 m out adds inertia: {body.InertiaTensor}");
    }

    [Fact]
    public void Interpolation_changes_only_the_drawn_pose()
    {
        var plain = PhysicsTestScene.Box("Plain", new Vector3(-3f, 10f, 0f));
        var smooth = PhysicsTestScene.Box("Smooth", new Vector3(3f, 10f, 0f));
        var ahead = PhysicsTestScene.Box("Ahead", new Vector3(9f, 10f, 0f));
        smooth.Interpolation = RigidbodyInterpolation.Interpolate;
        ahead.Interpolation = RigidbodyInterpolation.Extrapolate;
        // Has no body of its own, so its drawn pose can only follow the smoothed pose of its
        // parent.
        var child = new GameObject("Wheel");
        child.Transform.SetParent(smooth.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        for (int i = 0; i < 20; i++)
            host.RunFrame();
        // Height just before the last step, which the interpolated body must still be drawn at one
        // frame later.
        float before = smooth.Transform.Position.Y;
        host.RunFrame();

        // Compared without tolerance: all three boxes start at the same height, so interpolation
        // must not alter the simulated fall by even a rounding error.
        Assert.Equal(plain.Transform.Position.Y, smooth.Transform.Position.Y);
        Assert.Equal(plain.Transform.Position.Y, ahead.Transform.Position.Y);
        Assert.Equal(plain.Transform.LocalToWorldMatrix.Translation.Y, RenderPose.WorldMatrix(plain.Transform).Translation.Y);
        // A frame of exactly one step: the smoothed pose is the one before the step, the extrapolated one the latest.
        Assert.Equal(before, RenderPose.WorldMatrix(smooth.Transform).Translation.Y, 4);
        // The parent's x of 3 plus the local offset of 1 gives 4, at the parent's drawn height,
        // not its simulated one.
        Assert.Equal(new Vector3(4f, before, 0f), RenderPose.WorldMatrix(child.Transform).Translation);
        Assert.Equal(ahead.Transform.Position.Y, RenderPose.WorldMatrix(ahead.Transform).Translation.Y, 4);

        smooth.Transform.Position = new Vector3(3f, 50f, 0f); // a teleport is drawn where it is
        Assert.Equal(50f, RenderPose.WorldMatrix(smooth.Transform).Translation.Y);
    }

    [Fact]
    public void Interpolation_smooths_frames_shorter_than_a_step()
    {
        // The usual host must end before another one starts. The class's Dispose calls it again
        // after the test, so disposing a host twice has to be harmless.
        host.Dispose();
        using var halfHost = new HalfStepHost();
        var body = PhysicsTestScene.Box("Smooth", new Vector3(0f, 10f, 0f));
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        for (int i = 0; i < 20; i++)
            halfHost.RunFrame();
        var drawn = new List<float>();
        var stepped = new HashSet<float>();
        for (int i = 0; i < 8; i++)
        {
            halfHost.RunFrame();
            drawn.Add(RenderPose.WorldMatrix(body.Transform).Translation.Y);
            stepped.Add(body.Transform.Position.Y);
        }

        // Eight half-step frames hold four steps. If the first frame steps, four heights are seen;
        // if the second does, the height from before adds a fifth.
        Assert.InRange(stepped.Count, 4, 5); // the transform moves every other frame only
        // The drawn height has to fall in every frame, including those in which the transform
        // stands still.
        for (int i = 1; i < drawn.Count; i++)
            Assert.True(drawn[i] < drawn[i - 1], $"drawn heights {string.Join(", ", drawn)}");
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 1f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePosition, 0f, 0f)]
    public void Frozen_axes_do_not_move(RigidbodyConstraints freeze, float expectX, float expectZ)
    {
        var body = PhysicsTestScene.Box("Body", Vector3.Zero);
        body.UseGravity = false;
        body.Constraints = freeze;
        // 6 m/s for 10 frames of 1/60 s is 1 m along each free axis and 0 along a frozen one.
        body.Velocity = new Vector3(6f, 0f, 6f);
        for (int i = 0; i < 10; i++)
            host.RunFrame();
        Assert.Equal(expectX, body.Transform.Position.X, 3);
        Assert.Equal(expectZ, body.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_velocity_change_hop_under_the_garage_freeze_rises_and_lands_without_drifting_or_turning()
    {
        PhysicsTestScene.Ground();
        var body = PhysicsTestScene.Box("Car", new Vector3(1f, 0.5f, 2f), mass: 1000f);
        // Position X and Z and rotation Y and Z frozen: only the height and the pitch stay free.
        body.Constraints = (RigidbodyConstraints)106;
        // Pins the number to the named flags: 106 = 2 + 8 + 32 + 64, one bit for each of the four
        // frozen axes.
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ
            | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ, body.Constraints);
        // Lets the car settle first, so that rest is its true contact height and the rise is
        // measured from there.
        for (int i = 0; i < 30; i++)
            host.RunFrame();
        float rest = body.Transform.Position.Y;

        // VelocityChange ignores the 1000 kg mass, so the car leaves at 4 m/s. The X and Z parts,
        // and the turns about Y and Z below, fall on frozen axes and must vanish.
        body.AddForce(new Vector3(3f, 4f, 3f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0f, 5f, 5f), ForceMode.VelocityChange);
        host.RunFrame();
        // One step of gravity takes about 0.16 from the 4 m/s, leaving about 3.84.
        Assert.InRange(body.Velocity.Y, 3.5f, 4f);
        float top = rest;
        // The flight lasts 2 · 4 / 9.81, about 0.8 s, so two seconds cover both the top and the
        // landing.
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
            top = MathF.Max(top, body.Transform.Position.Y);
        }

        // v² / 2g: about 0.8 m up, then back on the ground where it stood.
        Assert.InRange(top - rest, 0.7f, 0.85f);
        Assert.InRange(body.Transform.Position.Y, rest - 0.02f, rest + 0.02f);
        // Exact equality: a frozen axis may not drift at all, even through the landing.
        Assert.Equal((1f, 2f), (body.Transform.Position.X, body.Transform.Position.Z));
        Assert.True(MathUtility.Angle(Quaternion.Identity, body.Transform.Rotation) < 0.1f, $"turned to {body.Transform.Rotation}");
    }

    [Fact]
    public void Frozen_rotation_ignores_an_off_centre_push()
    {
        var body = PhysicsTestScene.Box("Body", Vector3.Zero);
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // The push acts 0.5 m off centre and would spin a free body. Its linear part must survive:
        // 60 N for 1/60 s gives the 1 kg box 1 m/s.
        body.AddForceAtPosition(new Vector3(0f, 0f, 60f), new Vector3(0.5f, 0f, 0f), ForceMode.Force);
        host.RunFrame();
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Equal(1f, body.Velocity.Z, 3);
    }

    // A 2 kg unit cube (I = 1/3) turned 90° about Y: 10 along local +Z (world +X) at local +X 0.5 m (world −Z)
    // gives a torque of −5 about Y. Acceleration and VelocityChange take the push per unit mass.
    [Theory]
    [InlineData(ForceMode.Force, 1f / 12f, -0.25f)]
    [InlineData(ForceMode.Acceleration, 1f / 6f, -0.5f)]
    [InlineData(ForceMode.Impulse, 5f, -15f)]
    [InlineData(ForceMode.VelocityChange, 10f, -30f)]
    public void A_relative_push_at_the_edge_moves_and_spins_the_body(ForceMode mode, float expectedVx, float expectedSpinY)
    {
        var body = PhysicsTestScene.Box("Body", Vector3.Zero, 2f);
        body.UseGravity = false;
        // The largest expected spin is 30 rad/s, so the limit is raised and damping removed to
        // keep either from changing the result.
        body.MaxAngularVelocity = 100f;
        body.AngularDamping = 0f;
        body.Transform.Rotation = MathUtility.Euler(new Vector3(0f, 90f, 0f));
        // Runs a frame after turning, so that the push meets a body already stepped in its new
        // pose.
        host.RunFrame();
        body.AddRelativeForceAtPosition(new Vector3(0f, 0f, 10f), new Vector3(0.5f, 0f, 0f), mode);
        host.RunFrame();
        // Force: 10 / 2 / 60 = 1/12 m/s and −5 / (1/3) / 60 = −0.25 rad/s. Impulse drops the
        // division by 60, Acceleration the one by mass, and VelocityChange both. Local +Z points
        // along world +X, so Z stays 0.
        Assert.Equal(expectedVx, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
        Assert.Equal(expectedSpinY, body.AngularVelocity.Y, 2);
    }

    [Fact]
    public void A_layer_changed_at_run_time_applies_at_the_next_step()
    {
        // The box starts on a layer that still collides with the ground, so this has no effect
        // until its layer becomes 7.
        PhysicsLayers.SetCollision(0, 7, false);
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        for (int i = 0; i < 30; i++)
            host.RunFrame();
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        box.GameObject.Layer = 7;
        // A box at rest may be asleep, and a sleeping body would not start to fall just because
        // its support is gone.
        box.WakeUp();
        for (int i = 0; i < 30; i++)
            host.RunFrame();
        // Half a second of free fall is about 1.25 m, from 0.5 to about −0.75.
        Assert.True(box.Transform.Position.Y < -0.5f, $"box at {box.Transform.Position.Y}");
    }

    [Fact]
    public void With_automatic_sync_off_queries_see_moved_transforms_only_after_a_step()
    {
        PhysicsQueries.AutoSyncTransforms = false;
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 4f);
        wall.AddComponent<BoxCollider>();
        // The first step brings the wall into the physics world at z = 4; the move after it stays
        // unseen until the next step.
        host.RunFrame();
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var stale));
        // The face is still found at 4 − 0.5, although the transform is already at 10.
        Assert.Equal(3.5f, stale.Distance, 3);
        host.RunFrame();
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var synced));
        Assert.Equal(9.5f, synced.Distance, 3);
    }

    /// <summary>
    /// Feeds the engine half a step per frame, so that the physics moves only in every second one.
    /// </summary>
    private sealed class HalfStepHost : HeadlessHost
    {
        protected override float NextFrameSeconds() => FrameSeconds / 2f;
    }
}
