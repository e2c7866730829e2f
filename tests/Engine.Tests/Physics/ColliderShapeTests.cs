/*
 * Checks that colliders keep their physics shapes in step with the transforms that place them:
 * scale, rotation, movement, re-parenting and switching on or off. Most checks change a transform
 * and then cast a ray from a known point, so the hit distance tells where the surface really is;
 * others compare Bounds or the attached body. Some queries deliberately come straight after a
 * change, while others first run a frame for a collider that belongs to a body. The constructor
 * resets the engine's statics and then creates the host that the tests share through a field.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using Xunit;
using PhysicsQueries = CrashCourse.Engine.Physics.Physics;

namespace CrashCourse.Engine.Tests.Physics;

[Collection(HostCollection.Name)]
public sealed class ColliderShapeTests : IDisposable
{
    /// <summary>
    /// Corners of a cube with side 1 around the origin. The hull built from them has a half height
    /// of 0.5 at scale one, like the default box, and takes its size from the transform.
    /// </summary>
    private static readonly Vector3[] CubeCorners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    ];

    private readonly HeadlessHost host;

    public ColliderShapeTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        // Created after the reset, because a reset afterwards would clear statics that the new
        // host relies on.
        host = new HeadlessHost();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Kind, scale and expected half height along Y. A sphere stays round and takes its largest
    /// axis: radius 0.5 under scale (1, 3, 1) becomes 1.5. Box, cylinder and hull follow the Y
    /// scale, so 0.5 becomes 1 under a Y scale of 2.
    /// </summary>
    public static TheoryData<string, Vector3, float> ScaledShapes() => new()
    {
        { "box", Vector3.One, 0.5f },
        { "box", new Vector3(1f, 2f, 1f), 1f },
        { "sphere", new Vector3(1f, 3f, 1f), 1.5f },
        { "capsule", new Vector3(2f, 1f, 2f), 1f },
        { "cylinder", new Vector3(1f, 2f, 1f), 1f },
        { "hull", Vector3.One, 0.5f },
        { "hull", new Vector3(3f, 3f, 3f), 1.5f },
    };

    // The ray from above finds the top of the scaled shape, so its half height along Y is the distance short of 5.
    [Theory]
    [MemberData(nameof(ScaledShapes))]
    public void Shapes_follow_the_transform_scale(string kind, Vector3 scale, float halfHeight)
    {
        var obj = new GameObject(kind);
        // Scaled before the collider is added, so this covers building a shape at a given scale; a
        // later change of scale has its own test.
        obj.Transform.LocalScale = scale;
        AddShape(obj, kind);
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        // For the sphere row the ray should travel 5 - 1.5 = 3.5. Equality is to two decimals.
        Assert.Equal(5f - halfHeight, hit.Distance, 2);
    }

    [Fact]
    public void A_scale_change_rebuilds_the_shape_of_a_static_and_of_a_body_collider()
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>();
        var body = PhysicsTestScene.Box("Body", new Vector3(0f, 0f, -5f));
        body.UseGravity = false;
        var part = new GameObject("Part");
        part.Transform.SetParent(body.Transform, worldPositionStays: false);
        part.AddComponent<SphereCollider>();

        // The half depth grows from 0.5 to 2, so the near face moves to z = 5 - 2 = 3. No frame is
        // run before the ray, so the query itself must notice that a static collider has changed.
        wall.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var front));
        Assert.Equal(3f, front.Distance, 2);

        // The radius grows from 0.5 to 2 around z = -5, which brings the sphere's surface to z =
        // -3, in front of the body's own box. The hit must therefore name the part, at distance 3.
        part.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        host.RunFrame();
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, -Vector3.UnitZ, out var back));
        Assert.Equal("Part", back.Collider.GameObject.Name);
        Assert.Equal(3f, back.Distance, 2);
    }

    [Fact]
    public void A_convex_hull_body_lands_and_rests_on_its_face()
    {
        PhysicsTestScene.Ground();
        var obj = new GameObject("Hull");
        obj.Transform.Position = new Vector3(0f, 2f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        obj.AddComponent<ConvexHullCollider>().SetPoints(CubeCorners);
        var body = obj.AddComponent<Rigidbody>();
        for (int i = 0; i < 120; i++)
            host.RunFrame();
        // The Y scale is 1, so a hull lying on its face has its centre 0.5 above the ground. The
        // range leaves room for slight sinking and contact slop.
        Assert.InRange(body.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_flat_hull_is_refused_with_an_error_naming_the_object()
    {
        var lines = new List<string>();
        Log.LineWritten += (_, line) => lines.Add(line);
        var obj = new GameObject("Flat");
        // The four points share y = 0 and so enclose no volume, from which no convex hull can be
        // built.
        obj.AddComponent<ConvexHullCollider>().SetPoints([new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 1f)]);
        host.RunFrame();
        Assert.Contains(lines, l => l.Contains("'Flat'", StringComparison.Ordinal));
        // The ray goes through the middle of the square, so a miss proves that the refused hull
        // left no shape behind.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0.5f, 5f, 0.5f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_collider_follows_re_parenting_between_bodies_and_out_to_static()
    {
        var a = PhysicsTestScene.Box("A", new Vector3(-5f, 0f, 0f));
        var b = PhysicsTestScene.Box("B", new Vector3(5f, 0f, 0f));
        a.UseGravity = b.UseGravity = false;
        var part = new GameObject("Part");
        part.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Puts the sphere 2 above its parent, clear of the bodies' boxes, so that the rays at y =
        // 2 below can meet nothing but the sphere.
        part.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var sphere = part.AddComponent<SphereCollider>();
        Assert.Same(a, sphere.AttachedRigidbody);

        // Keeping the local position makes the part jump from (-5, 2, 0) to (5, 2, 0), where the
        // next ray looks for it.
        part.Transform.SetParent(b.Transform, worldPositionStays: false);
        host.RunFrame();
        Assert.Same(b, sphere.AttachedRigidbody);
        Assert.True(PhysicsQueries.Raycast(new Vector3(5f, 2f, -5f), Vector3.UnitZ, out var onB));
        Assert.Same(sphere, onB.Collider);

        // Without a parent the sphere must turn static where it stands. The ray follows without a
        // frame in between, so the query has to pick up the change.
        part.Transform.SetParent(null);
        Assert.True(PhysicsQueries.Raycast(new Vector3(5f, 2f, -5f), Vector3.UnitZ, out var loose));
        Assert.Same(sphere, loose.Collider);
        Assert.Null(sphere.AttachedRigidbody);

        // The world position stays, so the part remains at (5, 2, 0) although A is at x = -5.
        // Destroying the Rigidbody component leaves A's object and the parent link in place, and
        // the sphere must go static because no body is left above it.
        part.Transform.SetParent(a.Transform, worldPositionStays: true);
        EngineObject.DestroyImmediate(a);
        host.RunFrame();
        Assert.Null(sphere.AttachedRigidbody);
        Assert.True(PhysicsQueries.Raycast(new Vector3(5f, 2f, -5f), Vector3.UnitZ, out var afterBody));
        Assert.Same(sphere, afterBody.Collider);

        // The body is added while the collider is off, so switching it on again must search for
        // its body afresh instead of using what it knew before.
        sphere.Enabled = false;
        var c = part.AddComponent<Rigidbody>();
        sphere.Enabled = true;
        Assert.Same(c, sphere.AttachedRigidbody);
    }

    [Fact]
    public void A_child_collider_moved_relative_to_its_body_is_found_where_it_now_is()
    {
        var body = PhysicsTestScene.Box("Body", Vector3.Zero);
        body.UseGravity = false;
        var part = new GameObject("Part");
        part.Transform.SetParent(body.Transform, worldPositionStays: false);
        part.AddComponent<SphereCollider>().Radius = 0.25f;
        // Moved after the collider was added, so the offset inside the body has to be updated. The
        // ray then stops at the sphere's surface, 5 - 0.25 = 4.75 away.
        part.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        host.RunFrame();
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 3f, -5f), Vector3.UnitZ, out var hit));
        Assert.Equal(4.75f, hit.Distance, 2);
    }

    [Fact]
    public void A_child_collider_of_a_spinning_body_far_from_the_origin_keeps_its_shape()
    {
        // Near z = 2000 neighbouring floats lie about 0.00012 apart, so a child's offset worked
        // out from world positions wavers a little as the body spins. Such noise must not be taken
        // for a move of the collider.
        var body = PhysicsTestScene.Box("Body", new Vector3(300f, 50f, 2000f));
        body.UseGravity = false;
        var part = new GameObject("Part");
        part.Transform.SetParent(body.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = new Vector3(0.7f, 0.3f, 1.9f);
        var sphere = part.AddComponent<SphereCollider>();
        var shape = sphere.Shapes[0];
        body.Velocity = new Vector3(20f, 0f, 30f);
        body.AngularVelocity = new Vector3(1f, 3f, 2f);
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        // Compares references: a rebuilt shape would be a different object even with equal
        // dimensions.
        Assert.Same(shape, sphere.Shapes[0]);
    }

    /// <summary>
    /// Worked for the box row: scale (1, 2, 1) gives half extents (0.5, 1, 0.5), the quarter turn
    /// about Z swaps X and Y to (1, 0.5, 0.5), and the centre at x = 1 gives 0 to 2 along X. The
    /// tilted sphere shows that rotation does not inflate its bounds.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> WorldBounds() => new()
    {
        // kind, scale, Euler degrees, expected min, expected max (the object stands at (1, 0, 0)).
        { "box", new Vector3(1f, 2f, 1f), new Vector3(0f, 0f, 90f), new Vector3(0f, -0.5f, -0.5f), new Vector3(2f, 0.5f, 0.5f) },
        { "sphere", new Vector3(1f, 3f, 1f), new Vector3(30f, 0f, 0f), new Vector3(-0.5f, -1.5f, -1.5f), new Vector3(2.5f, 1.5f, 1.5f) },
        { "capsule", new Vector3(2f, 1f, 2f), Vector3.Zero, new Vector3(0f, -1f, -1f), new Vector3(2f, 1f, 1f) },
        { "cylinder", new Vector3(1f, 2f, 1f), new Vector3(90f, 0f, 0f), new Vector3(0.5f, -0.5f, -1f), new Vector3(1.5f, 0.5f, 1f) },
        { "hull", new Vector3(3f, 3f, 3f), Vector3.Zero, new Vector3(-0.5f, -1.5f, -1.5f), new Vector3(2.5f, 1.5f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(WorldBounds))]
    public void World_bounds_enclose_the_shape_as_the_transform_places_it(string kind, Vector3 scale, Vector3 euler, Vector3 min, Vector3 max)
    {
        var obj = new GameObject(kind);
        obj.Transform.Position = new Vector3(1f, 0f, 0f);
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalEulerAngles = euler;
        AddShape(obj, kind);

        // Read before any frame has run, so the bounds must come from the current transform.
        Bounds bounds = obj.GetComponent<Collider>()!.Bounds;

        Assert.True(Vector3.Distance(min, bounds.Min) < 1e-3f && Vector3.Distance(max, bounds.Max) < 1e-3f, $"{kind}: {bounds.Min} .. {bounds.Max}");
        // Checks the bounds against the shape itself: a ray straight down through the centre must
        // meet the surface at the top of the bounds.
        Assert.True(PhysicsQueries.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(bounds.Max.Y, hit.Point.Y, 2);
    }

    [Fact]
    public void Bounds_follow_centre_parent_and_mesh_and_are_empty_while_off_or_without_a_shape()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(0f, 0f, 5f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var box = child.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        // The parent's scale of 2 applies to the centre as well as the size: (0, 1, 0) becomes (0,
        // 2, 0), plus the parent's z of 5, and the side becomes 2.
        Assert.Equal(new Bounds(new Vector3(0f, 2f, 5f), new Vector3(2f)), box.Bounds);

        var course = new GameObject("Course");
        course.Transform.Position = new Vector3(1f, 1f, 1f);
        var mesh = course.AddComponent<MeshCollider>();
        mesh.SetMesh([Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 2f)], [0, 2, 1]);
        // The triangle lies flat, so the expected bounds have no height: Y is 1 at both ends,
        // which still counts as bounds and not as empty.
        Assert.Equal(Bounds.FromMinMax(new Vector3(1f, 1f, 1f), new Vector3(2f, 1f, 3f)), mesh.Bounds);

        box.Enabled = false;
        Assert.Equal(default, box.Bounds);
        // No points have been set, so there is no shape to enclose.
        var flat = new GameObject("Flat").AddComponent<ConvexHullCollider>();
        Assert.Equal(default, flat.Bounds);
    }

    /// <summary>
    /// Adds the collider with its default dimensions, which the expected numbers in both tables
    /// build on. A kind that matches no case gets the hull, so a misspelt row would silently test a
    /// hull.
    /// </summary>
    private static void AddShape(GameObject obj, string kind)
    {
        switch (kind)
        {
            case "box": obj.AddComponent<BoxCollider>(); break;
            case "sphere": obj.AddComponent<SphereCollider>(); break;
            case "capsule": obj.AddComponent<CapsuleCollider>(); break;
            case "cylinder": obj.AddComponent<CylinderCollider>(); break;
            default: obj.AddComponent<ConvexHullCollider>().SetPoints(CubeCorners); break;
        }
    }
}
