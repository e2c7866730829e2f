using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Physics;

/// <summary>One contact point of a <see cref="Collision"/>, world space; the normal points from the other collider towards this body.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// An immutable copy of one (body, other collider) contact, made when the event is raised; it does not change later.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider collider, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    /// <summary>v_other − v_self in m/s; for an enter, sampled when the pair's contact first appeared, before the solver acted.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The largest normal impulse of any sub-step in the step, N·s, along the normals towards this body.</summary>
    public Vector3 Impulse { get; }

    public IReadOnlyList<ContactPoint> Contacts { get; }
}
