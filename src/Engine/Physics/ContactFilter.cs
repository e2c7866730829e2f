using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// Narrow-phase filter: Jitter2's triangle-edge filter first, then per-collider materials. Jitter2 keeps friction
/// and restitution per body and combines them when a pair's arbiter is made, before its first contact point is
/// added (restitution is read then), so a pair with a material of its own gets its arbiter made here, with the
/// combined values, right before Jitter2 asks for it. Runs on the main thread (the world steps single-threaded).
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();
    private readonly World world;

    public ContactFilter(World world)
    {
        this.world = world;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            return false;
        var owners = PhysicsWorld.ShapeOwners;
        if (!owners.TryGetValue(shapeA, out var a) || !owners.TryGetValue(shapeB, out var b))
            return true;
        if (!a.HasMaterial && !b.HasMaterial)
            return true; // both default: the bodies' own values (the default material's) already combine right
        if (world.GetArbiter(shapeA.ShapeId, shapeB.ShapeId, out _))
            return true;
        world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
        Apply(arbiter, a, b);
        return true;
    }

    /// <summary>Writes the pair's combined material into the arbiter.</summary>
    public static void Apply(Arbiter arbiter, Collider a, Collider b)
    {
        ref var data = ref arbiter.Handle.Data;
        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        data.Friction = PhysicMaterial.CombineFriction(ma, mb);
        data.Restitution = PhysicMaterial.CombineBounciness(ma, mb);
    }
}
