using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Physics;

/// <summary>One contact point of a <see cref="Collision"/>, world space; the normal points from the other collider towards this body.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A copy of one (body, other collider) contact. The collision given to <c>OnCollisionEnter</c> and
/// <c>OnCollisionExit</c> is a fresh copy that never changes. The one given to <c>OnCollisionStay</c> is the pair's
/// reused snapshot, refreshed in place at every physics step (so a resting contact allocates nothing): it is valid
/// until the next step; copy what you keep (<see cref="Clone"/>).
/// </summary>
public sealed class Collision
{
    private ContactPoint[] contacts;
    private int contactCount;

    /// <summary>
    /// A contact made outside the physics step (scripted impacts, tests); the physics makes its own. The points are
    /// copied.
    /// </summary>
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 impulse, ReadOnlySpan<ContactPoint> points)
    {
        ArgumentNullException.ThrowIfNull(collider);
        Collider = collider;
        contacts = points.Length == 0 ? [] : points.ToArray();
        Set(collider, relativeVelocity, impulse, points);
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    /// <summary>v_other − v_self in m/s; for an enter, sampled when the pair's contact first appeared, before any solving.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>
    /// The largest normal impulse of any sub-step, N·s, along the normals towards this body: for an enter, since the
    /// pair's contact first appeared; for a stay, in this step.
    /// </summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>The contact points (at most four).</summary>
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, contactCount);

    public int ContactCount => contactCount;

    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>A copy that never changes.</summary>
    public Collision Clone() => new(Collider, RelativeVelocity, Impulse, Contacts);

    internal void Set(Collider collider, Vector3 relativeVelocity, Vector3 impulse, ReadOnlySpan<ContactPoint> points)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        if (contacts.Length < points.Length)
            contacts = new ContactPoint[Math.Max(4, points.Length)];
        points.CopyTo(contacts);
        contactCount = points.Length;
    }
}
