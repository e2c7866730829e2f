using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>Broad-phase filter: drops pairs whose layers do not collide and pairs with a trigger (the trigger pass is ours).</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            return true;
        if (!PhysicsWorld.ShapeOwners.TryGetValue(a, out var ca) || !PhysicsWorld.ShapeOwners.TryGetValue(b, out var cb))
            return true;
        if (ca.IsTrigger || cb.IsTrigger)
            return false;
        return PhysicsLayers.Collides(ca.Layer, cb.Layer);
    }
}
