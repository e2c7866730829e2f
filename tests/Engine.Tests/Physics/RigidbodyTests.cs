/*
 * Checks basic Rigidbody behaviour: coming to rest, repeatable runs, force modes, the spin cap,
 * kinematic motion and an offset centre of mass. The constructor only resets static state; each
 * test opens its own host before building its scene, since the repeatability test needs two hosts,
 * one after the other. Tests then run frames of 1/60 s and read the body's velocity or transform.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Xunit;

namespace CrashCourse.Engine.Tests.Physics;

[Collection(HostCollection.Name)]
public sealed class RigidbodyTests
{
    public RigidbodyTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Fact]
    public void A_box_falls_onto_the_ground_and_comes_to_rest_on_it()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 3f, 0f));
        // The 2.5 m drop takes about 0.7 s; the rest of the 3 s is for settling.
        for (int i = 0; i < 180; i++)
            host.RunFrame();
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Two_runs_give_identical_positions()
    {
        // The positions are compared without tolerance. Each call has its own host, so state left
        // over from the first run would also show up as a difference.
        Assert.Equal(RunTumble(), RunTumble());
    }

    [Theory]
    [InlineData(ForceMode.Acceleration, 1f, 1f / 6f)]
    [InlineData(ForceMode.Acceleration, 8f, 1f / 6f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f / 6f)]
    [InlineData(ForceMode.VelocityChange, 8f, 1f / 6f)]
    [InlineData(ForceMode.Force, 2f, 1f / 12f)]
    [InlineData(ForceMode.Impulse, 4f, 1f / 24f)]
    public void Force_modes_change_velocity_within_the_same_step(ForceMode mode, float mass, float expectedDeltaV)
    {
        using var host = new HeadlessHost();
        var body = PhysicsTestScene.Box("Body", Vector3.Zero, mass);
        body.UseGravity = false;
        // Force and Acceleration act over the step, so 10 becomes 10 / 60. The instant modes get
        // that 1/60 share up front. Only Force and Impulse then divide by mass: 1/6 over 2 kg is
        // 1/12, over 4 kg 1/24.
        float amount = mode is ForceMode.Force or ForceMode.Acceleration ? 10f : 10f / 60f;
        body.AddForce(new Vector3(amount, 0f, 0f), mode);
        host.RunFrame();
        Assert.Equal(expectedDeltaV, body.Velocity.X, 4);
    }

    [Fact]
    public void Velocity_change_torque_ignores_inertia()
    {
        using var host = new HeadlessHost();
        var small = PhysicsTestScene.Box("Small", new Vector3(-5f, 0f, 0f), 1f);
        // A 50 kg cube with 3 m sides has an inertia of 50 * 9 / 6 = 75 against 1/6 for the small
        // one, so equal spins show that inertia plays no part.
        var big = PhysicsTestScene.Box("Big", new Vector3(5f, 0f, 0f), 50f, new Vector3(3f, 3f, 3f));
        small.UseGravity = big.UseGravity = false;
        small.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        big.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        host.RunFrame();
        Assert.Equal(2f, small.AngularVelocity.Y, 2);
        Assert.Equal(2f, big.AngularVelocity.Y, 2);
    }

    [Fact]
    public void Angular_speed_is_capped()
    {
        using var host = new HeadlessHost();
        var body = PhysicsTestScene.Box("Spinner", Vector3.Zero);
        body.UseGravity = false;
        body.AngularVelocity = new Vector3(0f, 50f, 0f);
        host.RunFrame();
        // The 50 rad/s written above must come down to the default limit of 7 within one step.
        Assert.Equal(7f, body.AngularVelocity.Length(), 2);
    }

    [Fact]
    public void A_moving_kinematic_box_pushes_a_dynamic_one_and_stops_when_unmoved()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var pusher = PhysicsTestScene.Box("Pusher", new Vector3(-2f, 0.5f, 0f));
        pusher.IsKinematic = true;
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        // Both boxes settle first, so that the starting X is not disturbed by landing.
        for (int i = 0; i < 30; i++)
            host.RunFrame();
        float before = box.Transform.Position.X;
        for (int i = 0; i < 60; i++)
        {
            // The pusher is moved through its transform at 3 m/s, and its Velocity has to be
            // derived from that motion. It ends at x = 1 with its front face at 1.5, so the box's
            // centre must have been driven to about 2.
            pusher.Transform.Position += new Vector3(3f / 60f, 0f, 0f);
            host.RunFrame();
        }

        Assert.True(box.Transform.Position.X > before + 1.5f, $"box at {box.Transform.Position.X}");
        Assert.True(pusher.Velocity.X > 2.5f);
        // One frame without a move must bring the derived velocity back to zero, with no drift
        // past x = 1.
        host.RunFrame();
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
    }

    [Fact]
    public void Becoming_kinematic_drops_the_velocity_and_the_body_stays_put()
    {
        using var host = new HeadlessHost();
        var body = PhysicsTestScene.Box("Body", new Vector3(0f, 5f, 0f));
        body.Velocity = new Vector3(4f, 0f, 0f);
        host.RunFrame();
        body.IsKinematic = true;
        // Read after the switch; from here neither gravity nor the earlier 4 m/s may move the
        // body, even slightly.
        Vector3 at = body.Transform.Position;
        for (int i = 0; i < 10; i++)
            host.RunFrame();
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(at, body.Transform.Position);
    }

    [Fact]
    public void Centre_of_mass_offset_keeps_the_pivot_where_the_transform_is()
    {
        using var host = new HeadlessHost();
        var body = PhysicsTestScene.Box("Body", new Vector3(0f, 5f, 0f));
        body.UseGravity = false;
        body.CenterOfMass = new Vector3(0f, -0.4f, 0f);
        host.RunFrame();
        // The offset lowers only the mass centre, 5 - 0.4 = 4.6, while the transform keeps
        // reporting the pivot at 5.
        Assert.Equal(new Vector3(0f, 4.6f, 0f), body.WorldCenterOfMass);
        Assert.Equal(5f, body.Transform.Position.Y, 4);
    }

    private static Vector3[] RunTumble()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var bodies = new Rigidbody[6];
        for (int i = 0; i < bodies.Length; i++)
        {
            // Each cube starts 1.1 m above the one before, so none overlap, and the sideways
            // shifts with differing spins make them land off centre and tumble. Many contacts make
            // any dependence on ordering show up.
            bodies[i] = PhysicsTestScene.Box($"B{i}", new Vector3(i * 0.3f, 1f + (i * 1.1f), i * 0.2f));
            bodies[i].AngularVelocity = new Vector3(1f, i, 0.5f);
        }

        for (int i = 0; i < 120; i++)
            host.RunFrame();
        var result = new Vector3[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
            result[i] = bodies[i].Transform.Position;
        return result;
    }
}
