using System.Numerics;

namespace CrashCourse.Engine.Physics;

/// <summary>One query hit: a copy, valid after the world changes.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The body the hit collider belongs to; null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
