using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>World axis-aligned boxes of colliders, for content checks that must work on inactive objects too.</summary>
internal static class ColliderBounds
{
    /// <summary>The collider's shape as a world box (a renderer's bounds, or its position, for shapes without extents here).</summary>
    public static Bounds World(Collider collider)
    {
        Bounds local;
        switch (collider)
        {
            case BoxCollider box:
                local = new Bounds(box.Center, box.Size);
                break;
            case SphereCollider sphere:
                local = new Bounds(sphere.Center, new Vector3(sphere.Radius * 2f));
                break;
            case AxialCollider axial:
                local = new Bounds(axial.Center, new Vector3(axial.Radius * 2f, axial.Height, axial.Radius * 2f));
                break;
            case ConvexHullCollider hull when hull.Points.Length > 0:
                Vector3[] points = hull.Points;
                local = new Bounds(points[0], Vector3.Zero);
                foreach (Vector3 point in points)
                    local = local.Encapsulate(point);
                local = new Bounds(local.Center + hull.Center, local.Size);
                break;
            default:
                Renderer? renderer = collider.GetComponent<Renderer>();
                return renderer is not null ? renderer.Bounds : new Bounds(collider.Transform.Position, Vector3.Zero);
        }
        return local.Transform(collider.Transform.LocalToWorldMatrix);
    }
}
