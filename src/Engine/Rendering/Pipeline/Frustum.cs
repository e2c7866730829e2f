using System.Numerics;

namespace CrashCourse.Engine.Rendering;

/// <summary>The six planes of a view-projection (row vectors, GL depth −1..1), for culling boxes.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(w + x, w - x, w + y, w - y, w + z, w - z);
    }

    /// <summary>False only when the box is wholly outside one plane. A zero-size box (bounds not known) always passes.</summary>
    public bool Intersects(in Bounds bounds)
    {
        if (bounds.Size == Vector3.Zero)
            return true;
        Vector3 c = bounds.Center, e = bounds.Extents;
        return Inside(left, c, e) && Inside(right, c, e) && Inside(bottom, c, e) && Inside(top, c, e)
            && Inside(near, c, e) && Inside(far, c, e);
    }

    private static bool Inside(Vector4 plane, Vector3 center, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = Vector3.Dot(Vector3.Abs(normal), extents);
        return Vector3.Dot(normal, center) + plane.W + reach >= 0f;
    }
}
