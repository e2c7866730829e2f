/*
 * Checks which enter, stay and exit callbacks a body receives and what the Collision passed along
 * reports. A CollisionLog component on the moving body records the calls while the test steps the
 * host frame by frame, and the assertions read the log afterwards. The relative velocity is the
 * other side's velocity minus the body's own, so a box falling on still ground reports a positive
 * Y. Each test owns its host through using, after the constructor has reset the statics.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Xunit;

namespace CrashCourse.Engine.Tests.Physics;

[Collection(HostCollection.Name)]
public sealed class CollisionEventTests
{
    public CollisionEventTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Fact]
    public void A_dropped_box_gets_one_enter_then_stays_then_one_exit_when_lifted()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 1.5f, 0f));
        var log = box.GameObject.AddComponent<CollisionLog>();
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        Assert.Equal(1, log.Count("enter"));
        // Stay repeats while the contact lasts, so its exact count depends on when the box
        // settles; a lower bound is enough.
        Assert.True(log.Count("stay") > 10);
        Assert.Equal(0, log.Count("exit"));
        var first = log.Enters[0];
        // Values are copied out now and compared again after the exit, because a listener may keep
        // the Collision and later steps must not alter it.
        Vector3 velocityAtEnter = first.RelativeVelocity;
        Vector3 normalAtEnter = first.Contacts[0].Normal;
        Assert.Equal("Ground", first.Collider.GameObject.Name);
        // The ground is a static collider without a body, so there is no Rigidbody to report.
        Assert.Null(first.Rigidbody);
        Assert.True(velocityAtEnter.Y > 3f, $"relative velocity {velocityAtEnter}");
        Assert.True(normalAtEnter.Y > 0.9f, $"normal {normalAtEnter}");

        // Lifted off before it sleeps (waking on the very step it falls asleep has its own test).
        box.Velocity = new Vector3(0f, 8f, 0f);
        for (int i = 0; i < 20; i++)
            host.RunFrame();
        Assert.Equal(1, log.Count("exit"));
        Assert.Equal(velocityAtEnter, first.RelativeVelocity);
        Assert.Equal(normalAtEnter, first.Contacts[0].Normal);
    }

    // The pair of a contact that ended is kept for the next one: the second landing must be a fresh enter.
    [Fact]
    public void A_box_that_lands_again_after_leaving_gets_a_fresh_enter_and_the_first_copy_is_unchanged()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 1.5f, 0f));
        var log = box.GameObject.AddComponent<CollisionLog>();
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        Collision first = log.Enters[0];
        Vector3 firstVelocity = first.RelativeVelocity;
        Vector3 firstPoint = first.Contacts[0].Point;

        // A hop high enough to end the contact, followed by enough frames to come down and land
        // again.
        box.Velocity = new Vector3(0f, 6f, 0f);
        for (int i = 0; i < 150; i++)
            host.RunFrame();

        Assert.Equal(2, log.Count("enter"));
        Assert.Equal(1, log.Count("exit"));
        Collision second = log.Enters[1];
        // The second landing must hand out a new object. Refilling the first would change what a
        // listener has kept, which the last two assertions also guard.
        Assert.NotSame(first, second);
        Assert.True(second.RelativeVelocity.Y > 3f, $"relative velocity {second.RelativeVelocity}");
        Assert.True(second.ContactCount > 0 && second.Contacts[0].Normal.Y > 0.9f, $"{second.ContactCount} points");
        Assert.Equal(firstVelocity, first.RelativeVelocity);
        Assert.Equal(firstPoint, first.Contacts[0].Point);
    }

    [Fact]
    public void A_car_like_box_driven_at_20_into_a_wall_reports_about_20_on_enter()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 20f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 3f, 1f);
        // Half its height is 0.6, so the car starts touching the ground and its first enter is
        // normally the ground's. The loop below therefore waits for two enters.
        var car = PhysicsTestScene.Box("Car", new Vector3(0f, 0.6f, 0f), 1200f, new Vector3(1.8f, 1.2f, 4f));
        var log = car.GameObject.AddComponent<CollisionLog>();
        // The nose starts at z = 2 and the wall's face is at 19.5: 17.5 m at 20 m/s takes about 53
        // frames at 60 a second, well within 90.
        for (int i = 0; i < 90 && log.Count("enter") < 2; i++)
        {
            var v = car.Velocity;
            // Friction would slow the car, so its forward speed is set back to 20 before each
            // frame. Once the wall has been entered the speed is left alone, so the collision's
            // outcome stands.
            car.Velocity = new Vector3(v.X, v.Y, log.Enters.Exists(c => c.Collider.GameObject.Name == "Wall") ? v.Z : 20f);
            host.RunFrame();
        }

        var hit = log.Enters.Find(c => c.Collider.GameObject.Name == "Wall");
        Assert.True(hit is not null, string.Join(",", log.Calls.FindAll(c => c != "stay")) + " z=" + car.Transform.Position.Z + string.Join(",", log.Enters.ConvertAll(c => c.Collider.GameObject.Name)));
        Assert.InRange(hit.RelativeVelocity.Length(), 19f, 21f);
        // Stopping 1200 kg from 20 m/s takes an impulse of about 24000, so 1000 only rules out an
        // empty or token value.
        Assert.True(hit.Impulse.Length() > 1000f, $"impulse {hit.Impulse}");
    }

    // At 30 m/s the box still touches the wall when the step ends; at 90 m/s the contact that turns it back acts while
    // it is short of the wall, and the step leaves it flying away: a hit all the same. The wall is a kinematic body, as a
    // fast hazard that knocks the car aside within one step is.
    [Theory]
    [InlineData(30f)]
    [InlineData(90f)]
    public void A_bouncy_box_is_reported_hitting_a_kinematic_wall_also_when_it_turns_back_short_of_it_within_one_step(float speed)
    {
        using var host = new HeadlessHost();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 50f, 20f);
        wall.AddComponent<Rigidbody>().IsKinematic = true;
        // Full bounce on both sides, with Maximum as the combine rule, makes the box turn back
        // instead of stopping at the wall.
        var bouncy = new PhysicMaterial("Bouncy") { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 10f, 1f);
        box.Material = bouncy;
        var ball = PhysicsTestScene.Box("Box", new Vector3(0f, 50f, 0f), 1f, new Vector3(1f, 1f, 1f));
        ball.UseGravity = false;
        ball.GetComponent<BoxCollider>()!.Material = bouncy;
        ball.Velocity = new Vector3(0f, 0f, speed);
        var log = ball.GameObject.AddComponent<CollisionLog>();
        // Stops on the first frame after which the box no longer flies forward, so an enter that
        // came later would not be seen.
        for (int i = 0; i < 120 && ball.Velocity.Z > 0f; i++)
            host.RunFrame();

        Assert.True(ball.Velocity.Z < 0f, $"the box did not bounce (velocity {ball.Velocity})");
        Assert.Contains(log.Enters, c => c.Collider.GameObject.Name == "Wall");
    }

    /// <summary>
    /// Records the callbacks in order of arrival. Enters holds the very Collision objects received,
    /// not copies, which lets the tests check that they stay unchanged.
    /// </summary>
    private sealed class CollisionLog : PhysicsBehaviour
    {
        public List<string> Calls { get; } = new();

        public List<Collision> Enters { get; } = new();

        public int Count(string kind) => Calls.FindAll(c => c == kind).Count;

        protected override void OnCollisionEnter(Collision collision)
        {
            Calls.Add("enter");
            Enters.Add(collision);
        }

        protected override void OnCollisionStay(Collision collision) => Calls.Add("stay");

        protected override void OnCollisionExit(Collision collision) => Calls.Add("exit");
    }
}
