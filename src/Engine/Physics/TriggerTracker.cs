/*
 * After a physics step, AfterStep compares the overlaps found now with the pairs remembered from
 * the step before, and tells the behaviours on both sides what changed. Test marks pairs as seen
 * and queues events, pairs left unseen are queued as ended, and only then does Dispatch call the
 * handlers through Raise. The working lists are fields reused from step to step, so AfterStep must
 * not be entered again from a handler.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// Our trigger pass after each step: every trigger shape is tested against the tree (bounding boxes, then the
/// narrow phase), so sleeping, kinematic and static pairs count too. Pairs are (body, trigger collider).
/// </summary>
internal sealed class TriggerTracker
{
    /// <summary>
    /// Holds the overlaps known after the last pass; being in here is what makes the next hit a
    /// continuation and not a start.
    /// </summary>
    private readonly Dictionary<(Rigidbody Body, Collider Trigger), Pair> pairs = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Collider> triggers = new();
    private readonly List<(Rigidbody Body, Collider Trigger)> gone = new();
    /// <summary>
    /// Kind is 0 when a pair begins, 1 while it lasts and 2 when it ends.
    /// </summary>
    private readonly List<(int Kind, Rigidbody Body, Collider Trigger, Collider Other)> events = new();
    private readonly List<PhysicsBehaviour> handlers = new();

    /// <summary>
    /// Forgets the pairs without raising end events; an overlap that still exists counts as new in
    /// the next pass.
    /// </summary>
    public void Clear()
    {
        pairs.Clear();
        events.Clear();
        gone.Clear();
    }

    public void AfterStep()
    {
        foreach (var pair in pairs.Values)
            pair.Seen = false;
        var tree = PhysicsWorld.World.DynamicTree;
        triggers.Clear();
        var all = PhysicsWorld.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsTrigger)
                triggers.Add(all[i]);
        }

        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var triggerShape = trigger.Shapes[s];
                var bounds = triggerShape.WorldBoundingBox;
                candidates.Clear();
                tree.Query(candidates, bounds);
                for (int c = 0; c < candidates.Count; c++)
                    Test(trigger, triggerShape, candidates[c]);
            }
        }

        candidates.Clear();
        foreach (var entry in pairs)
        {
            if (entry.Value.Seen)
                continue;
            gone.Add(entry.Key);
            events.Add((2, entry.Key.Body, entry.Key.Trigger, entry.Value.Other));
        }

        for (int i = 0; i < gone.Count; i++)
            pairs.Remove(gone[i]);
        gone.Clear();
        Dispatch();
    }

    private void Test(Collider trigger, RigidBodyShape triggerShape, IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape == triggerShape || !PhysicsWorld.ShapeOwners.TryGetValue(shape, out var other))
            return;
        var body = other.AttachedRigidbody;
        // A collider without a body raises nothing, nor do two triggers or a body inside its own
        // trigger.
        if (other.IsTrigger || body is null || body == trigger.AttachedRigidbody)
            return;
        if (!PhysicsLayers.Collides(trigger.Layer, other.Layer))
            return;
        var key = (body, trigger);
        // One event per pair and step: if two colliders of a body are in the trigger, the second
        // stops here.
        if (pairs.TryGetValue(key, out var existing) && existing.Seen)
            return;
        var a = triggerShape.RigidBody;
        var b = shape.RigidBody;
        var oa = a.Orientation;
        var ob = b.Orientation;
        var pa = a.Position;
        var pb = b.Position;
        if (!NarrowPhase.Overlap(triggerShape, shape, oa, ob, pa, pb))
            return;
        if (existing is null)
        {
            pairs[key] = new Pair { Seen = true, Other = other };
            events.Add((0, body, trigger, other));
        }
        else
        {
            existing.Seen = true;
            // Reports the collider that began the pair, even if another one of the same body is
            // overlapping now.
            events.Add((1, body, trigger, existing.Other));
        }
    }

    private void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (kind, body, trigger, other) = events[i];
            // Checked per event, because an earlier handler in this loop may have destroyed either
            // side.
            if (!body.IsDestroyed)
                Raise(body.GameObject, kind, trigger);
            if (!trigger.IsDestroyed && !other.IsDestroyed)
                Raise(trigger.GameObject, kind, other);
        }

        handlers.Clear();
        events.Clear();
    }

    private void Raise(CrashCourse.Engine.Core.GameObject target, int kind, Collider collider)
    {
        handlers.Clear();
        target.GetComponents(handlers);
        for (int h = 0; h < handlers.Count; h++)
        {
            if (handlers[h].IsActiveAndEnabled)
                handlers[h].RaiseTrigger(kind, collider);
        }
    }

    private sealed class Pair
    {
        public bool Seen;
        public Collider Other = null!;
    }
}
