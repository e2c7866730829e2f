/*
 * Checks the geometry that Primitives generates and the rules Mesh keeps about its arrays, version
 * counters and bounds. One theory takes a table of shapes and tests normals, winding and extent
 * for each, with InsidePoint giving a reference point inside the surface and
 * AssertClosedAndConsistent looking for holes in the closed ones. The other tests cover cell
 * subdivision, cloning, refused data and transformed bounds. The table stores functions, so each
 * case builds its own mesh.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>Name, the mesh, the size of its bounds, whether it is closed.</summary>
    public static TheoryData<string, Func<Mesh>, Vector3, bool> Shapes => new()
    {
        { "Box", () => Primitives.Box(new Vector3(2f, 1f, 3f)), new Vector3(2f, 1f, 3f), true },
        { "Sphere", () => Primitives.Sphere(0.5f), new Vector3(1f), true },
        { "Cylinder", () => Primitives.Cylinder(0.5f, 2f), new Vector3(1f, 2f, 1f), true },
        { "Capsule", () => Primitives.Capsule(0.5f, 3f), new Vector3(1f, 3f, 1f), true },
        { "Plane", () => Primitives.Plane(new Vector2(4f, 2f), 3), new Vector3(4f, 0f, 2f), false },
        { "Wedge", () => Primitives.Wedge(new Vector3(2f, 1f, 4f)), new Vector3(2f, 1f, 4f), true },
        { "Box in cells", () => Primitives.Box(new Vector3(2f, 1f, 1f), 0.5f), new Vector3(2f, 1f, 1f), true },
        { "Torus", () => Primitives.Torus(1f, 0.25f), new Vector3(2.5f, 0.5f, 2.5f), true },
        { "Create Sphere stretched", () => Primitives.Create("Sphere", new Vector3(2f, 1f, 3f)), new Vector3(2f, 1f, 3f), true },
        { "Create Capsule", () => Primitives.Create("Capsule", new Vector3(1f, 2f, 1f)), new Vector3(1f, 2f, 1f), true },
        { "Create Torus", () => Primitives.Create("Torus", new Vector3(3f, 1f, 3f)), new Vector3(3f, 1f, 3f), true },
    };

    /// <summary>
    /// Checks the array lengths first, then each vertex normal, then each triangle, and last, for
    /// closed shapes, the edges between triangles. The shape name goes into the messages and also
    /// selects the reference point in InsidePoint, so renaming a row can change what it is tested
    /// against.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_face_outward_wind_clockwise_from_outside_and_fill_their_bounds(string shape, Func<Mesh> make, Vector3 size, bool closed)
    {
        Mesh mesh = make();
        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals;
        int[] t = mesh.GetTriangles(0);

        Assert.True(t.Length > 0, shape);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.Uv.Length);
        Assert.All(mesh.Uv, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"{shape} uv {uv}"));
        AssertClose(Vector3.Zero, mesh.Bounds.Center, shape);
        AssertClose(size, mesh.Bounds.Size, shape);
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(1f, n[i].Length(), 3);
            // The small negative limit leaves room for rounding where the normal is almost at
            // right angles to the offset.
            Assert.True(Vector3.Dot(n[i], v[i] - InsidePoint(shape, v[i])) > -1e-4f, $"{shape}: normal {n[i]} at {v[i]} points inward");
        }
        for (int i = 0; i < t.Length; i += 3)
        {
            // Clockwise from the front in left-handed space: cross(b - a, c - a) points out of the front.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Vector3 centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The sum of the three normals stands for the side they face. The comparison is
            // strict, so a triangle with no area fails as well, because its cross product is zero.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{shape}: triangle {i / 3} winds against its normals");
            // The check above only shows that winding and normals agree. This one catches the case
            // where both point inward.
            Assert.True(Vector3.Dot(face, centroid - InsidePoint(shape, centroid)) > 0f, $"{shape}: triangle {i / 3} faces inward");
        }
        if (closed)
            AssertClosedAndConsistent(shape, v, t);
    }

    [Fact]
    public void A_box_in_cells_splits_each_face_into_cells_no_larger_than_asked()
    {
        // 2 × 1 × 1 m in 0.5 m cells: the ±X faces are 2 × 2 cells, the ±Y and ±Z faces 4 × 2.
        Mesh box = Primitives.Box(new Vector3(2f, 1f, 1f), 0.5f);

        // A grid of 2 × 2 cells has 3 × 3 = 9 vertices and one of 4 × 2 has 5 × 3 = 15. Faces do
        // not share vertices, so the total is 18 + 60 = 78.
        Assert.Equal(2 * 9 + 4 * 15, box.VertexCount);
        // There are 8 + 32 = 40 cells, each with two triangles of three indices: 240.
        Assert.Equal((2 * 4 + 4 * 8) * 2 * 3, box.GetTriangles(0).Length);
        // An inner grid point of the top face, which a box without cells would not have.
        Assert.Contains(box.Vertices, v => v == new Vector3(0.5f, 0.5f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Box(Vector3.One, -1f));
        // 100 m in 0.1 m cells is 1000 cells a side, or 1001 × 1001 vertices for one face, far
        // above the limit of 65,535 for a mesh.
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Box(new Vector3(100f), 0.1f));
    }

    [Fact]
    public void Wedge_rises_from_the_low_minus_z_edge_to_the_high_plus_z_edge()
    {
        Mesh wedge = Primitives.Wedge(new Vector3(2f, 1f, 4f));
        Vector3[] v = wedge.Vertices;
        // The wedge is centred on the origin, so Y runs from -0.5 to 0.5 and Z from -2 to 2.
        // Whatever lies near the top must be at Z = 2.
        for (int i = 0; i < v.Length; i++)
        {
            if (v[i].Y > 0.4f)
                Assert.Equal(2f, v[i].Z, 4);
        }
        Assert.Contains(v, p => p.Z < -1.9f && p.Y < -0.4f);
    }

    /// <summary>
    /// The dot product of two unit normals is the cosine of the angle between them: 0.9999 allows
    /// under 1 degree for flat faces, 0.95 about 18 degrees for the sphere.
    /// </summary>
    [Theory]
    [InlineData("Box", 0.9999f)]
    [InlineData("Wedge", 0.9999f)]
    [InlineData("Sphere", 0.95f)] // pole and seam vertices are not shared
    public void Recalculated_normals_match_the_generated_ones(string shape, float minimumDot)
    {
        Mesh mesh = Primitives.Create(shape, new Vector3(1f, 2f, 3f));
        // Cloned so that the generated values are kept even if the recalculation writes into the
        // same array.
        Vector3[] generated = (Vector3[])mesh.Normals.Clone();
        mesh.RecalculateNormals();
        for (int i = 0; i < generated.Length; i++)
            Assert.True(Vector3.Dot(generated[i], mesh.Normals[i]) >= minimumDot, $"{shape} vertex {i}: {generated[i]} vs {mesh.Normals[i]}");
    }

    [Fact]
    public void Clone_is_independent_of_the_original()
    {
        Mesh original = Primitives.Box(Vector3.One);
        // Adds a second submesh, so that the clone is checked for more than submesh 0.
        original.SetTriangles([0, 1, 2], 1);
        Mesh copy = original.Clone();

        Vector3[] vertices = copy.Vertices;
        vertices[0] = new Vector3(9f, 9f, 9f);
        copy.SetVertices(vertices);
        // Writes through the returned array. The original must still read 0 at this place.
        copy.GetTriangles(1)[0] = 3;
        copy.SetColors(new Color[copy.VertexCount]);

        Assert.Equal(2, copy.SubMeshCount);
        Assert.NotEqual(original.Vertices[0], copy.Vertices[0]);
        Assert.Equal(0, original.GetTriangles(1)[0]);
        Assert.Empty(original.Colors);
        Assert.Equal(Vector3.One, original.Bounds.Size);
        // SetVertices also updates the bounds, so the moved corner at 9 becomes the maximum.
        Assert.Equal(9f, copy.Bounds.Max.X);
    }

    /// <summary>
    /// Version counts each change, while TopologyVersion counts only those that alter the layout or
    /// the indices. New values in arrays of the same length raise the first alone. Adding a channel
    /// or setting triangles raises both.
    /// </summary>
    [Fact]
    public void Versions_tell_a_buffer_update_from_a_full_reupload()
    {
        Mesh mesh = Primitives.Plane(Vector2.One);
        (int version, int topology) = (mesh.Version, mesh.TopologyVersion);

        Vector3[] vertices = mesh.Vertices;
        vertices[0].Y = 1f;
        mesh.SetVertices(vertices);
        mesh.RecalculateNormals();
        Assert.Equal((version + 2, topology), (mesh.Version, mesh.TopologyVersion));

        mesh.SetUv2(new Vector2[mesh.VertexCount]);
        mesh.SetTriangles([0, 1, 2]);
        // Counted from the start: four changes in all, of which the last two also changed the
        // topology.
        Assert.Equal((version + 4, topology + 2), (mesh.Version, mesh.TopologyVersion));
    }

    [Fact]
    public void Texture_channel_3_round_trips_through_set_clone_resize_and_clear()
    {
        Mesh mesh = Primitives.Box(Vector3.One);
        (int version, int topology) = (mesh.Version, mesh.TopologyVersion);
        // The box is centred on the origin and has no vertex there, so normalizing gives a unit
        // direction at each corner and no division by zero.
        Vector3[] smoothed = mesh.Vertices.Select(Vector3.Normalize).ToArray();

        mesh.SetUv3(smoothed);
        Assert.Equal(smoothed, mesh.Uv3);
        Assert.NotSame(smoothed, mesh.Uv3);
        // The mesh had no such channel before, so the first set counts as a topology change.
        Assert.Equal((version + 1, topology + 1), (mesh.Version, mesh.TopologyVersion));
        // Editing in place and handing the array back is a buffer update, not a new upload.
        Vector3[] own = mesh.Uv3;
        own[0] = Vector3.UnitY;
        mesh.Uv3 = own;
        Assert.Equal((version + 2, topology + 1), (mesh.Version, mesh.TopologyVersion));

        Mesh copy = mesh.Clone();
        Assert.Equal(mesh.Uv3, copy.Uv3);
        Assert.NotSame(mesh.Uv3, copy.Uv3);
        // Writes into the clone's array, which must leave the original's entry alone.
        copy.Uv3[1] = Vector3.Zero;
        Assert.Equal(smoothed[1], mesh.Uv3[1]);

        // A channel must have one entry per vertex. The exception is an empty array, which removes
        // the channel, as used further down.
        var wrongLength = Assert.Throws<ArgumentException>(() => mesh.SetUv3(new Vector3[3]));
        Assert.Contains("'Box'", wrongLength.Message);
        Assert.Contains("Uv3", wrongLength.Message);

        mesh.SetTriangles([]);
        // Changing the vertex count resizes the channel with it and keeps the leading entries, so
        // entry 0 is still the UnitY written above.
        mesh.SetVertices(new Vector3[30]);
        Assert.Equal(30, mesh.Uv3.Length);
        Assert.Equal(Vector3.UnitY, mesh.Uv3[0]);
        mesh.SetUv3([]);
        Assert.Empty(mesh.Uv3);
        copy.Clear();
        Assert.Empty(copy.Uv3);
    }

    [Fact]
    public void Bad_data_is_refused_naming_the_mesh()
    {
        var mesh = new Mesh("Hull");
        var big = new Vector3[Mesh.MaxVertices + 1];

        var tooMany = Assert.Throws<ArgumentException>(() => mesh.SetVertices(big));
        Assert.Contains("'Hull'", tooMany.Message);
        Assert.Contains("65,535", tooMany.Message);
        // Exactly the limit is accepted, which pins the boundary between this call and the refused
        // one.
        mesh.SetVertices(new Vector3[Mesh.MaxVertices]);

        // Valid indices end at the vertex count minus one, so this index is the first one out of
        // range.
        Assert.Contains("'Hull'", Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, Mesh.MaxVertices])).Message);
        Assert.Contains("'Hull'", Assert.Throws<ArgumentException>(() => mesh.SetNormals(new Vector3[3])).Message);
        // With index 70 in use, shrinking to 10 vertices would leave a triangle pointing past the
        // end, so the next call must be refused.
        mesh.SetTriangles([0, 1, 70]);
        Assert.Contains("'Hull'", Assert.Throws<ArgumentException>(() => mesh.SetVertices(new Vector3[10])).Message);

        Mesh shared = Primitives.Box(Vector3.One);
        shared.MarkReadOnly();
        // A different exception type from the ones above: the data is not at fault, the mesh no
        // longer accepts changes.
        Assert.Throws<InvalidOperationException>(() => shared.RecalculateNormals());
    }

    [Fact]
    public void Bounds_grow_and_transform_as_axis_aligned_boxes()
    {
        // Encapsulate returns the grown box. Only the maximum X moves, from 1 to 3.
        var bounds = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f)).Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal((new Vector3(-1f, -1f, -1f), new Vector3(3f, 1f, 1f)), (bounds.Min, bounds.Max));
        // Z = -1 lies exactly on the face, and the boundary counts as inside.
        Assert.True(bounds.Contains(new Vector3(2.5f, 0.5f, -1f)));
        Assert.False(bounds.Contains(new Vector3(3.1f, 0f, 0f)));

        // System.Numerics applies the left matrix first, so the box turns about its own centre and
        // then moves. The other order would swing it around the origin.
        Matrix4x4 turnedAndMoved = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        Bounds world = new Bounds(Vector3.Zero, new Vector3(4f, 1f, 2f)).Transform(turnedAndMoved);
        AssertClose(new Vector3(10f, 0f, 0f), world.Center, "centre");
        // A quarter turn about Y swaps the X and Z extents, so 4 × 1 × 2 becomes 2 × 1 × 4.
        AssertClose(new Vector3(2f, 1f, 4f), world.Size, "size");
    }

    /// <summary>
    /// Both rows pass a size with Y = 0. The Cone row still expects the message about the shape, so
    /// an unknown name is reported ahead of a bad size.
    /// </summary>
    [Theory]
    [InlineData("Cone", "Unknown primitive shape 'Cone'")]
    [InlineData("Box", "above 0")]
    public void Create_refuses_unknown_shapes_and_empty_sizes(string shape, string message)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => Primitives.Create(shape, new Vector3(1f, 0f, 1f)));
        Assert.Contains(message, e.Message);
    }

    /// <summary>The point of the shape's core nearest <paramref name="p"/>: a surface normal points away from it.</summary>
    private static Vector3 InsidePoint(string shape, Vector3 p)
    {
        if (shape.Contains("Torus"))
        {
            // Drops the height and scales to length 1, which gives the nearest point on the ring:
            // (1.25, 0, 0) leads to (1, 0, 0). A point on the axis has no nearest one and would
            // normalize to NaN, hence the zero.
            var flat = new Vector3(p.X, 0f, p.Z);
            return flat.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(flat); // both tori have a 1 m ring radius
        }
        if (shape.Contains("Capsule"))
        {
            // Half the length of the straight middle: half the height minus the cap radius. That
            // is 1.5 - 0.5 = 1 for the direct capsule and 1 - 0.5 = 0.5 for the one made by
            // Create.
            float half = shape.StartsWith("Create") ? 0.5f : 1f;
            return new Vector3(0f, Math.Clamp(p.Y, -half, half), 0f);
        }
        // A plane has no inside, so a point 1 m below stands in, and the outward direction is
        // straight up.
        if (shape == "Plane")
            return p - Vector3.UnitY;
        // Boxes, wedges, cylinders and spheres are convex around a point inside: the centre (a wedge's, below its slope).
        return shape == "Wedge" ? new Vector3(0f, -0.25f, 0.5f) : Vector3.Zero;
    }

    /// <summary>Every edge (by position) is walked once each way: no holes, and neighbours wind alike.</summary>
    private static void AssertClosedAndConsistent(string shape, Vector3[] v, int[] t)
    {
        // Keyed by start and end position, so a→b and b→a are separate entries and the direction
        // of walking is kept.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // Modulo 3 closes the triangle, from corner 2 back to corner 0. Rounded positions
                // are compared instead of indices, because vertices at one place can be separate
                // entries with different normals or texture coordinates.
                var edge = (Round(v[t[i + k]]), Round(v[t[i + (k + 1) % 3]]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (((Vector3 a, Vector3 b), int count) in edges)
        {
            Assert.True(count == 1, $"{shape}: edge {a}→{b} walked {count} times in one direction");
            Assert.True(edges.ContainsKey((b, a)), $"{shape}: edge {a}→{b} has no neighbour (a hole or a flipped face)");
        }
    }

    /// <summary>
    /// Adding 0f turns negative zero into positive zero, so a coordinate of zero gives the same key
    /// and text whatever its sign was.
    /// </summary>
    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);

    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
}
