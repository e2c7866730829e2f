/*
 * Guards that settled simulation steps and queries into caller-owned buffers allocate no managed
 * memory, and checks the reuse of Collision objects that this depends on. The allocation tests
 * warm the code up, read the thread's allocation counter, repeat the work and take the difference.
 * Counter, attached to the boxes, proves that the hooks really ran and keeps the latest snapshot
 * for the reuse test.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Xunit;

namespace CrashCourse.Engine.Tests.Physics;

[Collection(HostCollection.Name)]
public sealed class SteadyStateAllocationTests
{
    public SteadyStateAllocationTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    // Stays reuse each pair's snapshot; the trigger pass and the sub-step hooks keep their buffers.
    [Theory]
    [InlineData(20)]
    [InlineData(400)]
    public void A_resting_stack_with_contact_and_trigger_hooks_steps_without_allocating(int settleSteps)
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 2.5f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        // The zone covers y from 0 to 5, so the four stacked boxes, 0 to 4, stay inside it
        // throughout.
        trigger.Size = new Vector3(3f, 5f, 3f);
        trigger.IsTrigger = true;
        var counters = new List<Counter>();
        for (int i = 0; i < 4; i++)
        {
            var box = PhysicsTestScene.Box($"B{i}", new Vector3(0f, 0.5f + i, 0f));
            counters.Add(box.GameObject.AddComponent<Counter>());
        }

        // The settling steps let first-use allocations and buffer growth happen before measuring.
        // Stepping the world directly keeps the host's own frame work out of the count.
        for (int i = 0; i < settleSteps; i++)
            PhysicsWorld.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
            PhysicsWorld.Step(1f / 60f);
        // Read before the assertions, which allocate themselves. The counter covers only the
        // calling thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The totals include the settling steps; they show that the zero above was not reached by
        // skipping the hooks.
        Assert.All(counters, c => Assert.True(c.Stays >= 60 && c.TriggerStays >= 60, $"stays {c.Stays}, trigger stays {c.TriggerStays}"));
    }

    [Fact]
    public void Queries_into_buffers_return_the_nearest_hits_and_allocate_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 3; i++)
        {
            var wall = new GameObject($"W{i}");
            // The walls are placed at 8, 6 and 4, so the last one created is the nearest and
            // creation order cannot pass for distance order.
            wall.Transform.Position = new Vector3(0f, 0f, 8f - (2f * i));
            wall.AddComponent<BoxCollider>();
        }

        // Two slots for three walls force the query to keep the nearest two, not the first two it
        // finds.
        var hits = new RaycastHit[2];
        var overlaps = new Collider[4];
        // Each query runs once beforehand so that first-call costs fall outside the measurement.
        CrashCourse.Engine.Physics.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits);
        CrashCourse.Engine.Physics.Physics.OverlapBox(new Vector3(0f, 0f, 5f), Vector3.One, Quaternion.Identity, overlaps);
        CrashCourse.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = 0;
        int overlapping = 0;
        for (int i = 0; i < 100; i++)
        {
            count = CrashCourse.Engine.Physics.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits);
            // The box around z = 5 reaches into W2, which ends at 4.5, and W1, which starts at
            // 5.5, but not W0, which starts at 7.5.
            overlapping = CrashCourse.Engine.Physics.Physics.OverlapBox(new Vector3(0f, 0f, 5f), new Vector3(0.5f, 0.5f, 1.2f), Quaternion.Identity, overlaps);
            CrashCourse.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, count);
        Assert.Equal(["W2", "W1"], [hits[0].Collider.GameObject.Name, hits[1].Collider.GameObject.Name]);
        Assert.Equal(2, overlapping);
    }

    [Fact]
    public void A_stay_snapshot_is_refreshed_in_place_and_a_clone_keeps_its_values()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        var counter = box.GameObject.AddComponent<Counter>();
        for (int i = 0; i < 5; i++)
            host.RunFrame();
        var live = counter.LastStay!;
        // Cloned while the box is at rest, so the copy should keep a relative velocity near zero
        // after the push changes the live one.
        var copy = live.Clone();
        box.Velocity = new Vector3(3f, 0f, 0f);
        host.RunFrame();
        host.RunFrame();
        // The same object is refilled on later stays, so a handler that wants to keep values
        // beyond the callback must clone them.
        Assert.Same(live, counter.LastStay);
        Assert.NotEqual(copy.RelativeVelocity, live.RelativeVelocity);
        Assert.Equal(copy.ContactCount, copy.Contacts.Length);
        Assert.True(copy.RelativeVelocity.Length() < 0.5f);
    }

    private sealed class Counter : PhysicsBehaviour
    {
        public int Stays { get; private set; }

        public int TriggerStays { get; private set; }

        public Collision? LastStay { get; private set; }

        protected override void OnCollisionStay(Collision collision)
        {
            Stays++;
            // Stores the reference, not a copy: the reuse test checks identity, and copying here
            // would break the zero-allocation test.
            LastStay = collision;
        }

        protected override void OnTriggerStay(Collider other) => TriggerStays++;
    }
}
