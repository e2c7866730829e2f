/*
 * Checks how kinematic bodies follow their transforms: a plain move counts as motion and gives a
 * velocity, while a teleport only changes the place. The constructor resets the static state, and
 * each test then creates and disposes its own host. Tests move a transform, optionally call a
 * teleport method, run a frame and read the velocity and centre of mass that the physics ended up
 * with. The order matters: a teleport covers the moves made before it, not those after.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Xunit;
using EnginePhysics = CrashCourse.Engine.Physics.Physics;

namespace CrashCourse.Engine.Tests.Physics;

/// <summary>Kinematic jumps that push nothing, moves that push, and the kinematic switch placing the body where it is drawn.</summary>
[Collection(HostCollection.Name)]
public sealed class TeleportTests
{
    public TeleportTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Fact]
    public void A_body_made_kinematic_after_falling_collides_where_its_transform_is()
    {
        using var host = new HeadlessHost();
        var body = PhysicsTestScene.Box("Body", new Vector3(0f, 20f, 0f));
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        body.IsKinematic = true;
        // Read after the switch, since the collider has to match the transform as it stands from
        // then on.
        Vector3 at = body.Transform.Position;
        for (int i = 0; i < 2; i++)
            host.RunFrame();

        // The ray starts 5 m above the centre and must meet the unit cube's top, 0.5 above it. A
        // collider left at another height of the fall would give another Y.
        Assert.True(EnginePhysics.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal(at.Y + 0.5f, hit.Point.Y, 3);
        Assert.Equal(at, body.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_100_m_jump_of_a_root_teleports_every_kinematic_body_under_it_and_pushes_nothing(bool teleport)
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground().Transform.LocalScale = new Vector3(1f, 1f, 5f);
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(0f, 0.5f, 10f);
        Rigidbody front = Kinematic("Front", root.Transform, Vector3.Zero);
        var carrier = new GameObject("Carrier");
        carrier.Transform.SetParent(root.Transform, false);
        // Sits below a carrier without a Rigidbody, so the teleport has to search deeper than the
        // root's direct children. Its world z is 10 − 2 = 8, and −92 after the jump.
        Rigidbody back = Kinematic("Back", carrier.Transform, new Vector3(0f, 0f, -2f));
        // A box resting on the front body's roof.
        var resting = PhysicsTestScene.Box("Resting", new Vector3(0f, 1.5f, 10f));
        for (int i = 0; i < 60; i++)
            host.RunFrame();

        root.Transform.Position = new Vector3(0f, 0.5f, -90f);
        if (teleport)
            Rigidbody.TeleportHierarchy(root.Transform);
        host.RunFrame();

        // Friction with the moving roof is what gives the box a speed along Z, so this shows
        // whether the physics saw the jump as motion.
        float dragged = MathF.Abs(resting.Velocity.Z);
        if (teleport)
        {
            Assert.Equal((Vector3.Zero, Vector3.Zero), (front.Velocity, back.Velocity));
            Assert.Equal(-90f, front.WorldCenterOfMass.Z, 3);
            Assert.Equal(-92f, back.WorldCenterOfMass.Z, 3);
            Assert.True(dragged < 1e-3f, $"the box on the roof was dragged at {resting.Velocity}");
        }
        else
        {
            // A move is a move: 100 m in one 1/60 s step, and the roof drags the box along.
            Assert.Equal(-6000f, front.Velocity.Z, 0);
            Assert.True(dragged > 0.05f, $"the box on the roof moved at {resting.Velocity}");
        }
    }

    [Fact]
    public void A_move_after_a_teleport_in_the_same_frame_pushes_at_the_speed_of_that_move_alone()
    {
        using var host = new HeadlessHost();
        Rigidbody body = Kinematic("Train", null, new Vector3(0f, 5f, 0f));
        host.RunFrame();

        body.Transform.Position = new Vector3(0f, 5f, 100f);
        // Has to come after the jump and before the small move. The step then sees only 0.25 m in
        // 1/60 s, which is 15 m/s.
        body.Teleport();
        body.Transform.Position += new Vector3(0f, 0f, 0.25f);
        host.RunFrame();

        Assert.Equal(15f, body.Velocity.Z, 3);
        Assert.Equal(0f, body.Velocity.X + body.Velocity.Y);
        host.RunFrame();
        // With no further move the speed drops to zero; it is derived anew for each step and not
        // kept.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(100.25f, body.WorldCenterOfMass.Z, 4);
    }

    /// <summary>
    /// With no parent the local position is also the world position. A depth of 1.5 m leaves a gap
    /// between two bodies set 2 m apart.
    /// </summary>
    private static Rigidbody Kinematic(string name, Transform? parent, Vector3 localPosition)
    {
        var obj = new GameObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1.5f);
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }
}
