using System.Numerics;

namespace CrashCourse.Engine.Rendering;

/// <summary>An axis-aligned box: its centre and full size (metres).</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Size * 0.5f;

    public Vector3 Max => Center + Size * 0.5f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>The smallest box holding this one and <paramref name="point"/>.</summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>True when the point is inside or on the surface.</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    public bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, otherMin = other.Min, otherMax = other.Max;
        return min.X <= otherMax.X && max.X >= otherMin.X && min.Y <= otherMax.Y && max.Y >= otherMin.Y
            && min.Z <= otherMax.Z && max.Z >= otherMin.Z;
    }

    /// <summary>The axis-aligned box around this box after <paramref name="matrix"/> (e.g. local bounds to world).</summary>
    public Bounds Transform(in Matrix4x4 matrix)
    {
        Vector3 center = Vector3.Transform(Center, matrix);
        Vector3 e = Extents;
        // Extent of a transformed box: sum of the absolute columns scaled by the half sizes.
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }
}
