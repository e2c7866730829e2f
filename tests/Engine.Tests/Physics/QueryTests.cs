/*
 * Checks the physics queries and the layer matrix against small scenes with known distances. xUnit
 * makes a new instance for each test, so the constructor first resets the engine's static state
 * and then creates the headless host that Dispose ends. Several tests place unit cubes on the Z
 * axis through StaticBox, cast from the origin and compare the hit with a face half a metre before
 * the cube's centre. Queries run straight after the scene is built or changed; only the layer
 * matrix test steps the host.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Xunit;
using PhysicsQueries = CrashCourse.Engine.Physics.Physics;

namespace CrashCourse.Engine.Tests.Physics;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel, which matters here because the
/// tests change static state such as the layer matrix.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost host;

    public QueryTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        host = new HeadlessHost();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Layer_matrix_is_symmetric_and_drops_collisions()
    {
        // Set as (3, 5) but read as (5, 3), so one call must cover both orders, while the pair (3,
        // 3) stays on.
        PhysicsLayers.SetCollision(3, 5, false);
        Assert.False(PhysicsLayers.GetCollision(5, 3));
        Assert.True(PhysicsLayers.GetCollision(3, 3));

        var ground = PhysicsTestScene.Ground();
        ground.Layer = 3;
        var box = PhysicsTestScene.Box("Falls", new Vector3(0f, 1f, 0f));
        box.GameObject.Layer = 5;
        // 60 frames of 1/60 s are one second of free fall, about 4.9 m from y = 1. A box held by
        // the ground would stay near 0.5, so a height below −1 proves it passed through.
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        Assert.True(box.Transform.Position.Y < -1f);

        PhysicsLayers.SetCollision(3, 5, true);
        Assert.True(PhysicsLayers.GetCollision(5, 3));
    }

    [Theory]
    [InlineData(PhysicsQueries.AllLayers, QueryTriggers.Collide, "Trigger")]
    [InlineData(PhysicsQueries.AllLayers, QueryTriggers.Ignore, "Near")]
    [InlineData(~(1 << 4), QueryTriggers.Ignore, "Far")]
    [InlineData(1 << 6, QueryTriggers.Collide, null)]
    public void Ray_takes_the_nearest_hit_the_mask_and_trigger_policy_allow(int mask, QueryTriggers triggers, string? expected)
    {
        // The front faces lie at 1.5, 3.5 and 7.5. Ignoring triggers skips the first, clearing bit
        // 4 of the mask also skips "Near" on layer 4, and a mask with only bit 6 matches none of
        // the three.
        StaticBox("Trigger", 2f).IsTrigger = true;
        StaticBox("Near", 4f).GameObject.Layer = 4;
        StaticBox("Far", 8f);
        bool hit = PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var result, 100f, mask, triggers);
        Assert.Equal(expected, hit ? result.Collider.GameObject.Name : null);
        if (hit)
        {
            // The ray runs from the origin along +Z, so the hit's Z equals its distance, and the
            // normal of the struck face points back at the ray.
            Assert.Equal(result.Distance, result.Point.Z, 3);
            Assert.Equal(-1f, result.Normal.Z, 3);
        }
    }

    [Fact]
    public void A_masked_ray_of_unlimited_length_finds_a_layer_19_collider_only_while_it_is_switched_on_and_active()
    {
        const int slotLayer = 19;
        GameObject ground = PhysicsTestScene.Ground();
        var slot = new GameObject("Slot") { Layer = slotLayer };
        slot.Transform.Position = new Vector3(0f, 0.05f, 5f);
        BoxCollider collider = slot.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1f, 0.1f, 1f);
        // Bit 0 selects the ground's layer and bit 19 the slot's. The slot's top is at 0.1, just
        // above the ground at 0, so the combined mask must still report the slot.
        int slotsOnly = 1 << slotLayer, groundAndSlots = 1 | slotsOnly;
        var high = new Vector3(0f, 800f, 5f);

        // Passes no maximum distance, so the default must reach the scene from a height of 800.
        string? Hit(Vector3 origin, int mask) =>
            PhysicsQueries.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, layerMask: mask) ? hit.Collider.GameObject.Name : null;

        Assert.Equal("Slot", Hit(high, slotsOnly));
        Assert.Equal("Slot", Hit(high, groundAndSlots));
        Assert.Equal("Slot", Hit(new Vector3(0.3f, 0.3f, 5.2f), slotsOnly));
        // Switched off and on again within one frame, with no physics step between.
        collider.Enabled = false;
        Assert.Null(Hit(high, slotsOnly));
        // With the slot switched off, the same ray goes on to the ground, which shows that the ray
        // itself still works.
        Assert.Equal(ground.Name, Hit(high, groundAndSlots));
        collider.Enabled = true;
        Assert.Equal("Slot", Hit(high, slotsOnly));
        slot.SetActive(false);
        Assert.Null(Hit(high, slotsOnly));
        slot.SetActive(true);
        Assert.Equal("Slot", Hit(high, slotsOnly));
        Assert.Null(Hit(new Vector3(3f, 800f, 5f), slotsOnly));
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_and_max_distance_cuts()
    {
        // Created out of order, so that the expected order cannot come from creation. The front
        // faces are at 7.5, 3.5 and 5.5, and the 7 m limit cuts off "Far".
        StaticBox("Far", 8f);
        StaticBox("Near", 4f);
        StaticBox("Mid", 6f);
        var hits = PhysicsQueries.RaycastAll(Vector3.Zero, Vector3.UnitZ, 7f);
        Assert.Equal(["Near", "Mid"], Array.ConvertAll(hits, h => h.Collider.GameObject.Name));
        Assert.Equal(3.5f, hits[0].Distance, 3);
    }

    [Fact]
    public void OverlapBox_fills_the_buffer_with_overlapping_colliders_only()
    {
        StaticBox("A", 2f);
        StaticBox("B", 3.2f);
        StaticBox("Away", 20f);
        var buffer = new Collider[4];
        // A ends at z = 2.5 and B starts at 2.7, so a box centred on 2.6 touches both.
        int count = PhysicsQueries.OverlapBox(new Vector3(0f, 0f, 2.6f), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity, buffer);
        Assert.Equal(2, count);
        // Only the first count entries were filled; the rest of the buffer holds no collider to
        // read a name from.
        Assert.Contains(buffer[..count], c => c.GameObject.Name == "A");
        Assert.Contains(buffer[..count], c => c.GameObject.Name == "B");
    }

    [Fact]
    public void A_moved_static_collider_is_found_where_it_now_is()
    {
        var box = StaticBox("Moved", 4f);
        box.Transform.Position = new Vector3(0f, 0f, 10f);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    // Two triangles of a 10 m quad share the diagonal from (-5,0,-5) to (5,0,5). A ray straight through that
    // edge misses both; the wheel uses a sphere cast, which must not fall through the seam.
    [Fact]
    public void Sphere_cast_does_not_fall_through_the_shared_edge_of_mesh_triangles()
    {
        var course = new GameObject("Course");
        course.AddComponent<MeshCollider>().SetMesh(
            [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)],
            [0, 2, 1, 0, 3, 2]);
        // At x = 1, z = −1 the ray is off the diagonal and meets the inside of one triangle.
        Assert.True(PhysicsQueries.Raycast(new Vector3(1f, 2f, -1f), -Vector3.UnitY, out var aside, 5f));
        Assert.Equal(2f, aside.Distance, 3);

        // Jitter2 2.13: a plain ray exactly through the seam misses both triangles.
        Assert.False(PhysicsQueries.Raycast(new Vector3(1f, 2f, 1f), -Vector3.UnitY, out _, 5f));

        Assert.True(PhysicsQueries.SphereCast(new Vector3(1f, 2f, 1f), 0.3f, -Vector3.UnitY, out var swept, 5f));
        // The sphere's centre starts 2 m up and stops one radius above the surface: 2 − 0.3 = 1.7.
        Assert.Equal(1.7f, swept.Distance, 2);
        Assert.Equal(1f, swept.Normal.Y, 2);
    }

    [Fact]
    public void One_sided_mesh_triangles_are_not_hit_from_below()
    {
        var course = new GameObject("Course");
        course.AddComponent<MeshCollider>().SetMesh(
            [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)],
            [0, 2, 1, 0, 3, 2]);
        // The surface is 2 m away, within the 5 m range, and the ray avoids the seam, so only the
        // triangles' facing can cause the miss.
        Assert.False(PhysicsQueries.Raycast(new Vector3(1f, -2f, -1f), Vector3.UnitY, out _, 5f));
    }

    /// <summary>
    /// Adds no Rigidbody, so the collider is static; its near face lies at z − 0.5.
    /// </summary>
    private static BoxCollider StaticBox(string name, float z)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(0f, 0f, z);
        return obj.AddComponent<BoxCollider>();
    }
}
