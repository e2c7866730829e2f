using System.Numerics;
using Jitter2.Dynamics;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// Aggregates Jitter2 arbiters per (body, other collider) and raises enter/stay/exit after the step. Arbiters are
/// recycled, so everything is copied out when read. A pair enters on its first real contact: a point within
/// <see cref="TouchSlop"/> of touching when the step ends (a swept contact that stopped the body just short counts;
/// one still far away does not), or, with a moving (kinematic or dynamic) other body, a point the solver pushed on
/// during one of the step's sub-steps: a hard strike by a moving body throws the pair apart, or its arbiter away,
/// before the step ends, and such a pair enters and, when its arbiter is gone, exits in the same step. Static ground
/// keeps the end-of-step test alone, as the courses were tuned with it. Enter and exit carry fresh copies; stays
/// reuse the pair's snapshot.
/// Only bodies with a <see cref="PhysicsBehaviour"/> on their object are tracked (nobody else would hear it).
/// </summary>
internal sealed class ContactTracker
{
    // A contact point closer than this (metres of separation) counts as touching; farther ones are speculative.
    private const float TouchSlop = 0.05f;

    private readonly Dictionary<(Rigidbody Self, Collider Other), Pair> pairs = new();
    private readonly List<(Rigidbody Self, Collider Other)> gone = new();
    private readonly List<(int Kind, Rigidbody Self, Collision Collision)> events = new();
    private readonly List<PhysicsBehaviour> handlers = new();
    private readonly Stack<Pair> freePairs = new();
    private readonly ContactPoint[] points = new ContactPoint[4];
    private bool firstSubstep;

    public void Clear()
    {
        foreach (var pair in pairs.Values)
            Free(pair);
        pairs.Clear();
        gone.Clear();
        events.Clear();
    }

    public void BeforeStep()
    {
        firstSubstep = true;
        var bodies = PhysicsWorld.Bodies;
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].HearsContacts = bodies[i].GameObject.GetComponent<PhysicsBehaviour>() is not null;
        foreach (var pair in pairs.Values)
        {
            pair.Seen = false;
            pair.Alive = false;
            pair.Struck = false;
            if (pair.Entered)
            {
                pair.Impulse = Vector3.Zero;
                pair.ImpulseSize = 0f;
            }
        }
    }

    /// <summary>
    /// Before each sub-step's solve. New pairs (they only appear at the step's start) take the velocities the bodies
    /// had before the step, since swept contacts already acted on them; on the first sub-step the impulses the
    /// swept contacts applied are still readable, so they are sampled too.
    /// </summary>
    public void SampleNewPairs()
    {
        if (!firstSubstep)
            return;
        firstSubstep = false;
        var bodies = PhysicsWorld.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var self = bodies[i];
            var body = self.Body;
            if (body is null || !self.HearsContacts)
                continue;
            foreach (var arbiter in body.Contacts)
            {
                if (!TryOther(self, arbiter, out var other, out var otherBody))
                    continue;
                if (pairs.ContainsKey((self, other)))
                    continue;
                Vector3 vOther = otherBody is null ? Vector3.Zero : OwnerOf(otherBody)?.StepStartVelocity ?? otherBody.Velocity.ToNumerics();
                Pair pair = NewPair();
                pair.RelativeVelocity = vOther - self.StepStartVelocity;
                pairs[(self, other)] = pair;
            }
        }

        SampleImpulses();
    }

    /// <summary>
    /// After each sub-step: keep the strongest normal impulse, and mark a pair with a moving other body that the solver
    /// pushed on as struck, with its points as they were then (the step may throw the bodies apart before it ends).
    /// </summary>
    public void SampleImpulses()
    {
        var bodies = PhysicsWorld.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var self = bodies[i];
            var body = self.Body;
            if (body is null || !self.HearsContacts)
                continue;
            foreach (var arbiter in body.Contacts)
            {
                if (!TryOther(self, arbiter, out var other, out var otherBody) || !pairs.TryGetValue((self, other), out var pair))
                    continue;
                ref var cd = ref arbiter.Handle.Data;
                float sign = arbiter.Body2 == body ? 1f : -1f;
                Vector3 sum = Vector3.Zero;
                float size = 0f;
                for (int c = 0; c < 4; c++)
                {
                    if ((cd.UsageMask & (1u << c)) == 0)
                        continue;
                    ref var contact = ref ContactAt(ref cd, c);
                    sum += contact.Normal.ToNumerics() * (contact.Impulse * sign);
                    size += contact.Impulse;
                }

                if (size > pair.ImpulseSize)
                {
                    pair.ImpulseSize = size;
                    pair.Impulse = sum;
                }

                if (size > 0f && otherBody is not null && !pair.Entered && !pair.Struck)
                {
                    pair.Struck = true;
                    pair.StruckCount = ReadPoints(arbiter, body, cd.UsageMask & 15u, pair.StruckPoints, out _);
                }
            }
        }
    }

    public void AfterStep()
    {
        var bodies = PhysicsWorld.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var self = bodies[i];
            var body = self.Body;
            if (body is null || !self.HearsContacts)
                continue;
            foreach (var arbiter in body.Contacts)
            {
                if (!TryOther(self, arbiter, out var other, out var otherBody))
                    continue;
                if (!pairs.TryGetValue((self, other), out var pair))
                {
                    pair = NewPair();
                    pairs[(self, other)] = pair;
                }

                pair.Alive = true;
                if (pair.Seen)
                    continue; // already reported through another arbiter of the pair
                ref var cd = ref arbiter.Handle.Data;
                // The high bits keep the points solved in this step, including those the end-of-step update dropped.
                uint solved = ((cd.UsageMask >> 4) | cd.UsageMask) & 15u;
                int used = ReadPoints(arbiter, body, solved, points, out bool touching);
                if (!(touching || pair.Struck || pair.Entered))
                    continue; // only speculative so far
                pair.Seen = true;
                var span = !touching && pair.Struck && pair.StruckCount > 0
                    ? new ReadOnlySpan<ContactPoint>(pair.StruckPoints, 0, pair.StruckCount)
                    : new ReadOnlySpan<ContactPoint>(points, 0, used);
                if (!pair.Entered)
                {
                    pair.Entered = true;
                    events.Add((0, self, new Collision(other, pair.RelativeVelocity, pair.Impulse, span)));
                    continue;
                }

                Vector3 relative = (otherBody is null ? Vector3.Zero : otherBody.Velocity.ToNumerics()) - body.Velocity.ToNumerics();
                if (pair.Stay is null)
                    pair.Stay = new Collision(other, relative, pair.Impulse, span);
                else
                    pair.Stay.Set(other, relative, pair.Impulse, span);
                events.Add((1, self, pair.Stay));
            }
        }

        foreach (var entry in pairs)
        {
            Pair pair = entry.Value;
            if (pair.Alive)
                continue;
            gone.Add(entry.Key);
            // Struck and thrown clear within the step: the strike is still a contact that began and ended.
            if (pair.Struck && !pair.Entered)
            {
                pair.Entered = true;
                events.Add((0, entry.Key.Self, new Collision(entry.Key.Other, pair.RelativeVelocity, pair.Impulse,
                    new ReadOnlySpan<ContactPoint>(pair.StruckPoints, 0, pair.StruckCount))));
            }
            if (pair.Entered)
                events.Add((2, entry.Key.Self, new Collision(entry.Key.Other, Vector3.Zero, Vector3.Zero, default)));
        }

        for (int i = 0; i < gone.Count; i++)
        {
            if (pairs.Remove(gone[i], out var pair))
                Free(pair);
        }
        gone.Clear();
        Dispatch();
    }

    // Pairs come and go with every touch; they are kept for the next one (with their points and stay snapshot).
    private Pair NewPair() => freePairs.TryPop(out var pair) ? pair : new Pair();

    private void Free(Pair pair)
    {
        pair.Reset();
        freePairs.Push(pair);
    }

    private static Rigidbody? OwnerOf(RigidBody body) => body.Tag as Rigidbody;

    // The pair's points in the mask as world points with normals pointing away from the other collider, and whether
    // any of them is within TouchSlop of touching.
    private static int ReadPoints(Arbiter arbiter, RigidBody body, uint mask, ContactPoint[] into, out bool touching)
    {
        ref var cd = ref arbiter.Handle.Data;
        float sign = arbiter.Body2 == body ? 1f : -1f;
        int used = 0;
        touching = false;
        for (int c = 0; c < 4; c++)
        {
            if ((mask & (1u << c)) == 0)
                continue;
            ref var contact = ref ContactAt(ref cd, c);
            Vector3 p1 = arbiter.Body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
            Vector3 p2 = arbiter.Body2.Position.ToNumerics() + contact.RelativePosition2.ToNumerics();
            Vector3 normal = contact.Normal.ToNumerics();
            if (Vector3.Dot(p1 - p2, normal) > -TouchSlop)
                touching = true;
            into[used++] = new ContactPoint(p1, normal * sign);
        }
        return used;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static bool TryOther(Rigidbody self, Arbiter arbiter, out Collider other, out RigidBody? otherBody)
    {
        other = null!;
        otherBody = null;
        ref var cd = ref arbiter.Handle.Data;
        var owners = PhysicsWorld.ShapeIdOwners;
        if (!owners.TryGetValue(cd.Key.Key1, out var c1) || !owners.TryGetValue(cd.Key.Key2, out var c2))
            return false;
        other = c1.AttachedRigidbody == self ? c2 : c1;
        var body = self.Body;
        var candidate = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
        otherBody = candidate.MotionType == MotionType.Static ? null : candidate;
        return true;
    }

    private void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (kind, self, collision) = events[i];
            if (self.IsDestroyed)
                continue;
            handlers.Clear();
            self.GameObject.GetComponents(handlers);
            for (int h = 0; h < handlers.Count; h++)
            {
                if (handlers[h].IsActiveAndEnabled)
                    handlers[h].RaiseCollision(kind, collision);
            }
        }

        handlers.Clear();
        events.Clear();
    }

    private sealed class Pair
    {
        public bool Seen;
        public bool Alive;
        public bool Entered;
        public bool Struck;
        public int StruckCount;
        public ContactPoint[] StruckPoints { get; } = new ContactPoint[4];
        public Vector3 RelativeVelocity;
        public Vector3 Impulse;
        public float ImpulseSize;
        public Collision? Stay;

        // As new, but keeping the point array and the stay snapshot (a stay is only valid until the next step).
        public void Reset()
        {
            Seen = false;
            Alive = false;
            Entered = false;
            Struck = false;
            StruckCount = 0;
            RelativeVelocity = Vector3.Zero;
            Impulse = Vector3.Zero;
            ImpulseSize = 0f;
        }
    }
}
