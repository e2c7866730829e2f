/*
 * Checks that a body and a trigger zone get matching enter, stay and exit calls when the body has
 * several shapes, falls asleep, or is kinematic. Each test starts a fresh host after a static
 * reset and places a static Zone. TriggerLog then records the callbacks in order as text such as
 * "enter:Zone", and the tests mostly filter out the stays, whose number depends on how many steps
 * the overlap lasts.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Xunit;

namespace CrashCourse.Engine.Tests.Physics;

[Collection(HostCollection.Name)]
public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost host;

    public TriggerTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        host = new HeadlessHost();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_three_shape_body_passing_through_gets_one_enter_and_one_exit()
    {
        var zone = Zone(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        var body = PhysicsTestScene.Box("Car", Vector3.Zero);
        // Spheres 1 m ahead of and behind the box reach and leave the zone at different times, so
        // counting per shape would give up to three enters.
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject($"Part{i}");
            part.Transform.SetParent(body.Transform);
            part.Transform.LocalPosition = new Vector3(0f, 0f, i == 0 ? 1f : -1f);
            part.AddComponent<SphereCollider>().Radius = 0.4f;
        }

        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 10f);
        var log = body.GameObject.AddComponent<TriggerLog>();
        // At 10 m/s, 90 frames carry the body 15 m, right through the zone, which spans z 4.5 to
        // 5.5.
        for (int i = 0; i < 90; i++)
            host.RunFrame();
        Assert.True(body.Transform.Position.Z > 10f);
        Assert.Equal(["enter:Zone", "exit:Zone"], log.Calls.FindAll(c => !c.StartsWith("stay", StringComparison.Ordinal)));
        Assert.Contains("stay:Zone", log.Calls);
        // The zone's side must also see one enter and one exit. Only the count is checked, as the
        // name logged there is that of the collider reported.
        Assert.Equal(2, zoneLog.Calls.FindAll(c => !c.StartsWith("stay", StringComparison.Ordinal)).Count);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_keeps_its_pair()
    {
        PhysicsTestScene.Ground();
        // The zone spans y 0 to 2, so the box is still inside it after dropping to rest at 0.5.
        Zone(new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 1.5f, 0f));
        var log = box.GameObject.AddComponent<TriggerLog>();
        for (int i = 0; i < 300 && !box.IsSleeping; i++)
            host.RunFrame();
        // The loop also ends after 300 frames, so this confirms that sleep was the reason it
        // stopped.
        Assert.True(box.IsSleeping);
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        Assert.True(box.IsSleeping);
        // Sixty frames asleep must bring neither an exit nor a second enter.
        Assert.Equal(["enter:Zone"], log.Calls.FindAll(c => !c.StartsWith("stay", StringComparison.Ordinal)));
        Assert.Equal("stay:Zone", log.Calls[^1]);
    }

    [Fact]
    public void A_kinematic_box_moved_into_a_static_trigger_gets_its_enter()
    {
        Zone(new Vector3(0f, 0f, 3f), Vector3.One);
        var box = PhysicsTestScene.Box("Mover", Vector3.Zero);
        box.IsKinematic = true;
        var log = box.GameObject.AddComponent<TriggerLog>();
        for (int i = 0; i < 10; i++)
            host.RunFrame();
        Assert.Empty(log.Calls);
        // Stopping at the first call keeps the log to a single entry, which also shows that the
        // enter comes without a stay in the same step.
        for (int i = 0; i < 60 && log.Calls.Count == 0; i++)
        {
            box.Transform.Position += new Vector3(0f, 0f, 0.1f);
            host.RunFrame();
        }

        Assert.Equal("enter:Zone", Assert.Single(log.Calls));
        // The zone's near face is at 2.5 and the box reaches 0.5 ahead of its centre, so contact
        // starts at z = 2; the range allows about one 0.1 m move either way.
        Assert.InRange(box.Transform.Position.Z, 1.9f, 2.2f);
    }

    /// <summary>
    /// No Rigidbody is added, so the zone is a static trigger and contact arises only from the
    /// other body's motion.
    /// </summary>
    private static BoxCollider Zone(Vector3 position, Vector3 size)
    {
        var zone = new GameObject("Zone");
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    private sealed class TriggerLog : PhysicsBehaviour
    {
        public List<string> Calls { get; } = new();

        protected override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.GameObject.Name);

        protected override void OnTriggerStay(Collider other) => Calls.Add("stay:" + other.GameObject.Name);

        protected override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.GameObject.Name);
    }
}
