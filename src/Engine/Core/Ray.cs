using System.Numerics;

namespace CrashCourse.Engine.Core;

/// <summary>A half-line in world space. The direction is normalised on construction (a zero direction stays zero).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 Direction { get; init; } = Direction.LengthSquared() > 0f ? Vector3.Normalize(Direction) : Vector3.Zero;

    /// <summary>The point <paramref name="distance"/> metres along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
