/*
 * Answers ray, sphere-sweep and box-overlap questions by searching the physics world's dynamic
 * tree and mapping the shapes found back to their colliders through PhysicsWorld.ShapeOwners. Each
 * query first runs Prepare, which syncs transforms, normalises the direction and stores the mask
 * and trigger choice in static fields. The tree's callbacks, Accept and Collect, read those fields
 * because their signatures carry no query settings. The hit list, candidate list and query box are
 * also shared between calls, so one query must finish before another starts.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// Scene queries against the physics world, in world space and metres. A layer mask has bit n set for layer n
/// (-1 = all). Triggers are hit unless <see cref="QueryTriggers.Ignore"/> is passed. With
/// <see cref="AutoSyncTransforms"/> on, moved transforms of static and dynamic bodies sync before each query.
/// Main thread only.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>
    /// The delegates are created once and reused, so a query does not allocate them.
    /// </summary>
    private static readonly DynamicTree.RayCastFilterPre RayPre = Accept;
    private static readonly DynamicTree.SweepCastFilterPre SweepPre = Accept;
    private static readonly DynamicTree.RayCastFilterPost CollectPost = Collect;
    private static readonly List<RaycastHit> AllHits = new();
    private static readonly List<IDynamicTreeProxy> Candidates = new();
    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);
    /// <summary>
    /// Scratch shape for OverlapBox, resized on each call; its size between calls has no meaning.
    /// </summary>
    private static readonly BoxShape QueryBox = new(1f);
    /// <summary>
    /// Settings of the running query: Prepare writes the mask and trigger choice, CollectAll the
    /// origin and direction. They keep their last values afterwards, so a tree search must not
    /// start before they are set.
    /// </summary>
    private static int currentMask;
    private static QueryTriggers currentTriggers;
    private static Vector3 currentOrigin;
    private static Vector3 currentDirection;

    /// <summary>
    /// Runs on first use of the class. Until then AutoSyncTransforms cannot have been changed, so
    /// there is nothing to reset.
    /// </summary>
    static Physics()
    {
        StaticResets.Register("Physics.Physics", () => AutoSyncTransforms = true);
    }

    /// <summary>Sync moved transforms before every query (default on).</summary>
    public static bool AutoSyncTransforms { get; set; } = true;

    /// <summary>The nearest hit along the ray within maxDistance metres.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!Prepare(direction, layerMask, triggers, out var dir))
            return false;
        var tree = PhysicsWorld.World.DynamicTree;
        // With no post filter the tree itself keeps the nearest accepted hit. As dir has unit
        // length, lambda is the distance in metres: origin (0, 0, 1), direction (0, 0, 2) and
        // lambda 3 give the point (0, 0, 4).
        if (!tree.RayCast(origin.ToJ(), dir, maxDistance, RayPre, null, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || !PhysicsWorld.ShapeOwners.TryGetValue(shape, out var collider))
            return false;
        Vector3 d = dir.ToNumerics();
        hit = new RaycastHit(collider, origin + (d * lambda), Vector3.Normalize(normal.ToNumerics()), lambda);
        return true;
    }

    /// <summary>Every hit along the ray within maxDistance metres, nearest first. Allocates the result.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        // A refused direction leaves the shared list already emptied, so there is nothing to clean
        // up. Hits are recorded per shape, so a collider built from several shapes can appear more
        // than once.
        if (!CollectAll(origin, direction, maxDistance, layerMask, triggers))
            return [];
        var result = AllHits.ToArray();
        // Emptied after copying so that the static list does not keep colliders alive until the
        // next query.
        AllHits.Clear();
        return result;
    }

    /// <summary>
    /// Every hit along the ray within maxDistance metres, nearest first, written into results; returns how many
    /// (the nearest results.Length when there are more). Allocation-free.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CollectAll(origin, direction, maxDistance, layerMask, triggers))
            return 0;
        // The list is sorted, so cutting it keeps the nearest: 8 hits and room for 5 return the
        // first 5. Slots past the returned count keep their old contents.
        int count = Math.Min(results.Length, AllHits.Count);
        AllHits.CopyTo(0, results, 0, count);
        AllHits.Clear();
        return count;
    }

    /// <summary>Sweeps a sphere of the given radius from origin along direction; the nearest hit within maxDistance.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        // Written as a negation so that NaN is refused along with zero and negative radii.
        if (!(radius > 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Physics.SphereCast radius must be positive.");
        if (!Prepare(direction, layerMask, triggers, out var dir))
            return false;
        var start = origin.ToJ();
        var tree = PhysicsWorld.World.DynamicTree;
        if (!tree.SweepCastSphere(radius, start, dir, maxDistance, SweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || !PhysicsWorld.ShapeOwners.TryGetValue(shape, out var collider))
            return false;
        Vector3 n = normal.ToNumerics();
        // A zero normal is left as it is, since normalising it would give NaN.
        if (n.LengthSquared() > 0f)
            n = Vector3.Normalize(n);
        // Makes the normal face against the sweep: moving along (0, 0, 1), a normal of (0, 0, 1)
        // is reported as (0, 0, -1).
        if (Vector3.Dot(n, dir.ToNumerics()) > 0f)
            n = -n;
        hit = new RaycastHit(collider, pointB.ToNumerics(), n, lambda);
        return true;
    }

    /// <summary>Colliders overlapping an oriented box, written into buffer; returns how many (at most buffer.Length).</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] buffer,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f))
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "Physics.OverlapBox half extents must be positive.");
        // A box has no direction; UnitY is a valid dummy that lets Prepare sync transforms and
        // store the filter settings Accept needs.
        if (!Prepare(Vector3.UnitY, layerMask, triggers, out _))
            return 0;
        var box = QueryBox;
        box.Size = (halfExtents * 2f).ToJ();
        var orientation = Quaternion.Normalize(rotation).ToJ();
        var position = center.ToJ();
        // The tree compares axis-aligned bounds only, and those of a turned box are larger than
        // the box, so each candidate still needs the exact test below.
        box.CalculateBoundingBox(orientation, position, out var bounds);
        Candidates.Clear();
        PhysicsWorld.World.DynamicTree.Query(Candidates, bounds);
        int count = 0;
        // Stops once the buffer is full. Candidates come in tree order, not by distance, so a
        // short buffer does not hold the nearest colliders.
        for (int i = 0; i < Candidates.Count && count < buffer.Length; i++)
        {
            // Query is given no filter, so Accept is called by hand. It also proves that the shape
            // has an owner, which the direct lookup below relies on.
            if (!Accept(Candidates[i]) || Candidates[i] is not RigidBodyShape shape)
                continue;
            var collider = PhysicsWorld.ShapeOwners[shape];
            // Reports a collider once even if several of its shapes overlap. Only colliders
            // already written are skipped, so when one shape misses, the others are still tested.
            if (Array.IndexOf(buffer, collider, 0, count) >= 0)
                continue;
            var body = shape.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(box, shape, orientation, bodyOrientation, position, bodyPosition))
                buffer[count++] = collider;
        }

        Candidates.Clear();
        return count;
    }

    private static bool CollectAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        AllHits.Clear();
        if (!Prepare(direction, layerMask, triggers, out var dir))
            return false;
        currentOrigin = origin;
        currentDirection = dir.ToNumerics();
        // The outputs are ignored because Collect gathers the hits. It reads the current origin
        // and direction, which must be set before this call.
        PhysicsWorld.World.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, RayPre, CollectPost, out _, out _, out _);
        // The tree reports hits in no useful order. The sort is not stable, so hits at equal
        // distances may come in either order.
        AllHits.Sort(ByDistance);
        return true;
    }

    private static bool Prepare(Vector3 direction, int layerMask, QueryTriggers triggers, out JVector dir)
    {
        dir = default;
        float length = direction.Length();
        // Refuses zero, NaN and infinite lengths, so callers report no hit instead of throwing. It
        // comes before the sync, so a refused query moves nothing.
        if (!(length > 1e-9f) || float.IsInfinity(length))
            return false;
        if (AutoSyncTransforms)
            PhysicsWorld.SyncTransforms();
        currentMask = layerMask;
        currentTriggers = triggers;
        dir = (direction / length).ToJ();
        return true;
    }

    /// <summary>
    /// Pre filter for casts, also used by OverlapBox. Shapes without a registered collider are
    /// dropped. Layer 3 tests bit 8 of the mask, so mask 8 accepts it, mask 5 (layers 0 and 2) does
    /// not, and -1 accepts every layer.
    /// </summary>
    private static bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !PhysicsWorld.ShapeOwners.TryGetValue(shape, out var collider))
            return false;
        if (collider.IsTrigger && currentTriggers == QueryTriggers.Ignore)
            return false;
        return (currentMask & (1 << (collider.Layer & 31))) != 0;
    }

    private static bool Collect(DynamicTree.RayCastResult result)
    {
        if (result.Entity is RigidBodyShape shape && PhysicsWorld.ShapeOwners.TryGetValue(shape, out var collider))
        {
            Vector3 n = result.Normal.ToNumerics();
            AllHits.Add(new RaycastHit(collider, currentOrigin + (currentDirection * result.Lambda), n.LengthSquared() > 0f ? Vector3.Normalize(n) : n, result.Lambda));
        }

        // Rejecting the hit after recording it keeps the tree from settling on it as the nearest,
        // so the search goes on to the hits behind it.
        return false;
    }
}
