/*
 * Pins edge cases of contact reporting and sleeping where a body's state changes within a single
 * physics step. The contact tests fire or push a box into something and read a ContactLog on it;
 * the sleep tests step a box resting on the ground until IsSleeping changes. Hosts belong to the
 * test that makes them and are disposed before another is created. The numbers for speed, distance
 * and frame count are tuned to each other, so changing one may mean that the case is no longer
 * reached.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Xunit;

namespace CrashCourse.Engine.Tests.Physics;

/// <summary>Faults found in the physics layer, each pinned.</summary>
[Collection(HostCollection.Name)]
public sealed class KnownFaultTests
{
    public KnownFaultTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    // Swept contacts slow the pair before it touches; the enter must still come on the first real contact.
    [Theory]
    [InlineData(false, 20f)]
    [InlineData(true, 20f)]
    [InlineData(true, 60f)]
    public void A_fast_box_gets_one_enter_on_hitting_a_wall_with_or_without_continuous_detection(bool ccd, float speed)
    {
        using var host = new HeadlessHost();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 12f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.5f);
        var box = PhysicsTestScene.Box("Box", Vector3.Zero, 100f);
        box.UseGravity = false;
        // At 60 m/s the box covers about 1 m a step, twice the wall's thickness of 0.5, so it
        // could pass through unseen without continuous detection. That is why the 60 row exists
        // only with it switched on.
        box.DetectCollisionsContinuously = ccd;
        box.Velocity = new Vector3(0f, 0f, speed);
        var log = box.GameObject.AddComponent<ContactLog>();
        for (int i = 0; i < 90; i++)
            host.RunFrame();
        var enter = Assert.Single(log.Enters);
        // The wall stands still, so the relative velocity is the box's own, reversed. At 20 m/s it
        // must lie between -21 and -18, which means the report shows the speed before the contact
        // slowed the box.
        Assert.InRange(enter.RelativeVelocity.Z, -speed * 1.05f, -speed * 0.9f);
        Assert.True(box.Transform.Position.Z < 12f, $"box went through to z = {box.Transform.Position.Z}");
    }

    // The kinematic body's end-of-step snap used to throw away the pair's contact points before they were read.
    [Fact]
    public void A_box_pushed_by_a_kinematic_body_gets_its_enter()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var pusher = PhysicsTestScene.Box("Pusher", new Vector3(-2f, 0.5f, 0f));
        pusher.IsKinematic = true;
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        var log = box.GameObject.AddComponent<ContactLog>();
        for (int i = 0; i < 60; i++)
        {
            // A kinematic body is moved through its transform: 0.05 a frame, about 3 m/s, which
            // takes the pusher from x = -2 to 1 and through the box's starting place.
            pusher.Transform.Position += new Vector3(3f / 60f, 0f, 0f);
            host.RunFrame();
        }

        // Contains rather than Single, because the box also enters contact with the ground.
        Assert.Contains(log.Enters, c => c.Collider.GameObject.Name == "Pusher");
        Assert.True(box.Transform.Position.X > 0.5f, $"box at {box.Transform.Position.X}");
    }

    // A bouncy body struck hard by a moving kinematic one is pushed and thrown clear inside one step: the pair's points
    // are already apart (or gone) when the step ends. The solver's push still makes it a contact.
    [Theory]
    [InlineData(0f, 2f, 200f)]
    [InlineData(0.35f, 2f, 200f)]
    [InlineData(0.35f, 0.5f, 100f)]
    public void A_body_struck_and_thrown_clear_within_one_step_gets_its_enter_and_exit(float bounciness, float phase, float degreesPerSecond)
    {
        using var host = new HeadlessHost();
        // Without gravity the box flies straight along Z at y = 0 and has nothing to touch but the
        // head.
        PhysicsWorld.Gravity = Vector3.Zero;
        var box = PhysicsTestScene.Box("Car", new Vector3(0f, 0f, 0f), 1000f, new Vector3(1.8f, 1.4f, 4.2f));
        box.GameObject.GetComponent<BoxCollider>()!.Material = new PhysicMaterial { Bounciness = bounciness, BounceCombine = PhysicMaterialCombine.Maximum };
        box.DetectCollisionsContinuously = true;
        box.Velocity = new Vector3(0f, 0f, 55f);
        var log = box.GameObject.AddComponent<ContactLog>();
        // A hammer head swung across the box's path on a spinning arm, meeting it after about half a second.
        var arm = new GameObject("Arm");
        // The head hangs 9 below the arm, so at the bottom of its swing it is at y = 0, the box's
        // height. The phase shifts the meeting point along Z and so changes where the box is
        // struck.
        arm.Transform.Position = new Vector3(0f, 9f, 30f + phase);
        var armBody = arm.AddComponent<Rigidbody>();
        armBody.IsKinematic = true;
        var head = new GameObject("Head");
        head.Transform.Parent = arm.Transform;
        head.Transform.LocalPosition = new Vector3(0f, -9f, 0f);
        head.AddComponent<BoxCollider>().Size = new Vector3(3.6f, 3.2f, 3f);
        // Turns the arm back by half a second of swing: at 200 degrees a second it starts at -100
        // and reaches the bottom after 30 frames. The box has then covered about 27.5 m.
        arm.Transform.Rotation = MathUtility.Euler(new Vector3(0f, 0f, -degreesPerSecond * 0.5f));
        float speed = 0f;
        for (int i = 0; i < 60; i++)
        {
            arm.Transform.Rotate(Vector3.UnitZ, degreesPerSecond / 60f);
            Vector3 before = box.Velocity;
            host.RunFrame();
            // Keeps the largest change of velocity within one frame. It shows that the blow really
            // landed, so a mistimed setup fails with its own message instead of looking like a
            // missing enter.
            speed = MathF.Max(speed, (box.Velocity - before).Length());
        }

        Assert.True(speed > 20f, $"the head never struck the box hard (largest change {speed} m/s)");
        Collision enter = Assert.Single(log.Enters);
        Assert.Equal("Head", enter.Collider.GameObject.Name);
        Assert.True(enter.Impulse.Length() > 1000f, $"impulse {enter.Impulse}");
        Assert.NotEqual(0, enter.ContactCount);
        // The head swings in the XY plane and adds nothing along Z, so this is the box's 55 m/s
        // reversed, with some room either side.
        Assert.InRange(enter.RelativeVelocity.Z, -60f, -40f);
        Assert.Equal(1, log.Exits);
    }

    [Fact]
    public void A_box_spawned_a_little_above_the_ground_falls_asleep()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Box", new Vector3(0.2f, 0.6f, -0.1f));
        // A slight tilt makes the box land on an edge and rock, so it has to settle before it can
        // sleep.
        box.Transform.Rotation = MathUtility.Euler(new Vector3(2f, 7f, 1f));
        for (int i = 0; i < 300 && !box.IsSleeping; i++)
            host.RunFrame();
        Assert.True(box.IsSleeping, $"awake at {box.Transform.Position}, v {box.Velocity}, w {box.AngularVelocity}");
    }

    [Fact]
    public void A_velocity_set_on_the_step_the_body_falls_asleep_wakes_it_and_is_kept()
    {
        // Measured with the same setup in a host that is gone before the next one starts. The test
        // relies on both runs being repeatable, so the two setups must be kept identical.
        int sleepFrame = FramesUntilAsleep();
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 0.6f, 0f));
        // Stops one frame short, so the next RunFrame is the one on which the box would fall
        // asleep. The velocity is set just before it.
        for (int i = 0; i < sleepFrame - 1; i++)
            host.RunFrame();
        Assert.False(box.IsSleeping);
        box.Velocity = new Vector3(0f, 6f, 0f);
        host.RunFrame();
        Assert.False(box.IsSleeping);
        // One step of gravity takes roughly 0.16 off the 6, so a value above 5 means that the
        // velocity was kept.
        Assert.True(box.Velocity.Y > 5f, $"velocity {box.Velocity}");
        host.RunFrame();
        Assert.True(box.Transform.Position.Y > 0.6f, $"box at {box.Transform.Position}");
    }

    /// <summary>
    /// Returns how many frames have run when the box is first asleep, counted from 1. It throws
    /// after 600, so a box that stays awake is not mistaken for a result.
    /// </summary>
    private static int FramesUntilAsleep()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 0.6f, 0f));
        for (int i = 1; i <= 600; i++)
        {
            host.RunFrame();
            if (box.IsSleeping)
                return i;
        }

        throw new InvalidOperationException("The box never fell asleep.");
    }

    /// <summary>
    /// Keeps the enters with their Collision objects but just a number for the exits, since no test
    /// here looks at what an exit carries.
    /// </summary>
    private sealed class ContactLog : PhysicsBehaviour
    {
        public List<Collision> Enters { get; } = new();

        public int Exits { get; private set; }

        protected override void OnCollisionEnter(Collision collision) => Enters.Add(collision);

        protected override void OnCollisionExit(Collision collision) => Exits++;
    }
}
