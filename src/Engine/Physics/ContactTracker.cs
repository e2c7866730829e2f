using System.Numerics;
using Jitter2.Dynamics;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// Aggregates Jitter2 arbiters per (body, other collider) and raises enter/stay/exit after the step. Arbiters are
/// recycled, so everything is copied out when read.
/// </summary>
internal sealed class ContactTracker
{
    // A contact point closer than this (metres of separation) counts as touching; farther ones are speculative.
    private const float TouchSlop = 0.05f;

    private readonly Dictionary<(Rigidbody Self, Collider Other), Pair> pairs = new();
    private readonly List<(Rigidbody Self, Collider Other)> gone = new();
    private readonly List<(int Kind, Rigidbody Self, Collision Collision)> events = new();
    private readonly List<PhysicsBehaviour> handlers = new();

    public void Clear()
    {
        pairs.Clear();
        gone.Clear();
        events.Clear();
    }

    public void BeforeStep()
    {
        foreach (var pair in pairs.Values)
        {
            pair.Seen = false;
            pair.Alive = false;
            pair.Impulse = Vector3.Zero;
            pair.ImpulseSize = 0f;
        }
    }

    /// <summary>Before each sub-step's solve: new pairs record the velocity they meet with.</summary>
    public void SampleNewPairs()
    {
        var bodies = PhysicsWorld.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var self = bodies[i];
            var body = self.Body;
            if (body is null)
                continue;
            foreach (var arbiter in body.Contacts)
            {
                if (!TryOther(self, arbiter, out var other, out var otherBody))
                    continue;
                if (pairs.ContainsKey((self, other)))
                    continue;
                Vector3 vOther = otherBody is null ? Vector3.Zero : otherBody.Velocity.ToNumerics();
                pairs[(self, other)] = new Pair { RelativeVelocity = vOther - body.Velocity.ToNumerics() };
            }
        }
    }

    /// <summary>After each sub-step: keep the strongest normal impulse of the step.</summary>
    public void SampleImpulses()
    {
        var bodies = PhysicsWorld.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var self = bodies[i];
            var body = self.Body;
            if (body is null)
                continue;
            foreach (var arbiter in body.Contacts)
            {
                if (!TryOther(self, arbiter, out var other, out _) || !pairs.TryGetValue((self, other), out var pair))
                    continue;
                ref var cd = ref arbiter.Handle.Data;
                float sign = arbiter.Body2 == body ? 1f : -1f;
                Vector3 sum = Vector3.Zero;
                float size = 0f;
                for (int c = 0; c < 4; c++)
                {
                    if ((cd.UsageMask & (1 << c)) == 0)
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
            if (body is null)
                continue;
            foreach (var arbiter in body.Contacts)
            {
                if (!TryOther(self, arbiter, out var other, out _))
                    continue;
                if (!pairs.TryGetValue((self, other), out var pair))
                {
                    pair = new Pair();
                    pairs[(self, other)] = pair;
                }

                ref var cd = ref arbiter.Handle.Data;
                bool touching = false;
                int used = 0;
                for (int c = 0; c < 4; c++)
                {
                    if ((cd.UsageMask & (1 << c)) == 0)
                        continue;
                    used++;
                    ref var contact = ref ContactAt(ref cd, c);
                    Vector3 p1 = arbiter.Body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
                    Vector3 p2 = arbiter.Body2.Position.ToNumerics() + contact.RelativePosition2.ToNumerics();
                    if (Vector3.Dot(p1 - p2, contact.Normal.ToNumerics()) > -TouchSlop)
                        touching = true;
                }

                pair.Alive = true;
                if (pair.Seen || !(touching || pair.Entered))
                    continue; // already reported through another arbiter of the pair, or only speculative so far
                pair.Seen = true;
                var points = new ContactPoint[used];
                int k = 0;
                float sign = arbiter.Body2 == body ? 1f : -1f;
                for (int c = 0; c < 4; c++)
                {
                    if ((cd.UsageMask & (1 << c)) == 0)
                        continue;
                    ref var contact = ref ContactAt(ref cd, c);
                    Vector3 p1 = arbiter.Body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
                    points[k++] = new ContactPoint(p1, contact.Normal.ToNumerics() * sign);
                }

                Vector3 relative = pair.RelativeVelocity;
                if (pair.Entered)
                {
                    var otherBody = other.AttachedRigidbody?.Body;
                    relative = (otherBody is null ? Vector3.Zero : otherBody.Velocity.ToNumerics()) - body.Velocity.ToNumerics();
                }

                events.Add((pair.Entered ? 1 : 0, self, new Collision(other, relative, pair.Impulse, points)));
                pair.Entered = true;
            }
        }

        foreach (var entry in pairs)
        {
            if (entry.Value.Alive)
                continue;
            gone.Add(entry.Key);
            if (entry.Value.Entered)
                events.Add((2, entry.Key.Self, new Collision(entry.Key.Other, Vector3.Zero, Vector3.Zero, [])));
        }

        for (int i = 0; i < gone.Count; i++)
            pairs.Remove(gone[i]);
        gone.Clear();
        Dispatch();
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

    private sealed class Pair
    {
        public bool Seen;
        public bool Alive;
        public bool Entered;
        public Vector3 RelativeVelocity;
        public Vector3 Impulse;
        public float ImpulseSize;
    }
}
