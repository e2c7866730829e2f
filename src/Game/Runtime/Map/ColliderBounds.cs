using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>Where a collider's shape lies, from its fields and transform (also while it is switched off), for course checks.</summary>
internal static class ColliderBounds
{
    /// <summary>The shape's box in the collider's own space (a mesh collider's renderer decides in <see cref="World"/>).</summary>
    public static Bounds? Local(Collider collider) => collider switch
    {
        BoxCollider box => new Bounds(box.Center, box.Size),
        SphereCollider sphere => new Bounds(sphere.Center, new Vector3(sphere.Radius * 2f)),
        AxialCollider axial => new Bounds(axial.Center, new Vector3(axial.Radius * 2f, axial.Height, axial.Radius * 2f)),
        ConvexHullCollider hull when hull.Points.Length > 0 => HullBounds(hull),
        _ => null,
    };

    /// <summary>The shape as a world axis-aligned box (a renderer's bounds, or its position, for shapes without extents here).</summary>
    public static Bounds World(Collider collider)
    {
        if (Local(collider) is { } local)
            return local.Transform(collider.Transform.LocalToWorldMatrix);
        Renderer? renderer = collider.GetComponent<Renderer>();
        return renderer is not null ? renderer.Bounds : new Bounds(collider.Transform.Position, Vector3.Zero);
    }

    /// <summary>The eight world corners of the shape's own box (its position eight times for shapes without extents here).</summary>
    public static void WorldCorners(Collider collider, Span<Vector3> corners)
    {
        Bounds local = Local(collider) ?? new Bounds(Vector3.Zero, Vector3.Zero);
        Matrix4x4 toWorld = collider.Transform.LocalToWorldMatrix;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? local.Min.X : local.Max.X,
                (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            corners[i] = Vector3.Transform(corner, toWorld);
        }
    }

    private static Bounds HullBounds(ConvexHullCollider hull)
    {
        Vector3[] points = hull.Points;
        var bounds = new Bounds(points[0], Vector3.Zero);
        foreach (Vector3 point in points)
            bounds = bounds.Encapsulate(point);
        return new Bounds(bounds.Center + hull.Center, bounds.Size);
    }
}
