using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// A copy of one contact of the car body with another collider, carried by the car's collision events. The event
/// that carries it owns it: it does not change while the event is delivered and goes back to the pool with it, so
/// a listener copies what it keeps.
/// </summary>
public sealed class CarCollisionRecord
{
    private ContactPoint[] contacts = new ContactPoint[4];
    private int contactCount;
    private Collider? collider;

    /// <summary>The other collider.</summary>
    public Collider Collider => collider ?? throw new InvalidOperationException("This collision record holds no contact.");

    /// <summary>The other collider's body; none when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    /// <summary>v_other − v_car in m/s; for a first contact, sampled before the solver acted on the pair.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>The largest normal impulse of the contact, N·s, toward the car.</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>The contact points, world space; normals point from the other collider toward the car.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, contactCount);

    public int ContactCount => contactCount;

    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>Appends the contact points to <paramref name="results"/> (cleared first); returns their number.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < contactCount; i++)
            results.Add(contacts[i]);
        return contactCount;
    }

    internal void CopyFrom(Collision collision)
    {
        collider = collision.Collider;
        RelativeVelocity = collision.RelativeVelocity;
        Impulse = collision.Impulse;
        ReadOnlySpan<ContactPoint> points = collision.Contacts;
        if (contacts.Length < points.Length)
            contacts = new ContactPoint[points.Length];
        points.CopyTo(contacts);
        contactCount = points.Length;
    }

    internal void Clear()
    {
        collider = null;
        contactCount = 0;
        RelativeVelocity = Vector3.Zero;
        Impulse = Vector3.Zero;
    }
}
