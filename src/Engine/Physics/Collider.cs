using System.Numerics;
using CrashCourse.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// A collision shape. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or an ancestor
/// (found when the collider or a body is enabled); with none it gets a static body of its own that follows its
/// transform. Scale is not applied to shapes.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 center;
    private RigidBody? staticBody;
    private int staticPoseVersion = -1;

    /// <summary>Shape centre in the collider's local space, metres; a change re-builds the owner's shapes.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider belongs to; null while static or disabled.</summary>
    public Rigidbody? AttachedRigidbody { get; private set; }

    /// <summary>Treats the shape as a trigger: no contacts, only trigger overlaps and (by policy) query hits.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The collision layer, read from the object each step and query.</summary>
    public int Layer => GameObject.Layer;

    internal List<RigidBodyShape> Shapes { get; } = new();

    internal abstract RigidBodyShape CreateBaseShape();

    protected void ShapeChanged()
    {
        if (!IsActiveAndEnabled)
            return;
        if (AttachedRigidbody is not null)
            AttachedRigidbody.RebuildShapes();
        else if (staticBody is not null)
            RebuildStatic();
    }

    protected override void OnEnable()
    {
        PhysicsWorld.Colliders.Add(this);
        RefreshOwner();
    }

    protected override void OnDisable()
    {
        PhysicsWorld.Colliders.Remove(this);
        Detach();
    }

    /// <summary>Finds the owner body again and moves the shape there.</summary>
    internal void RefreshOwner()
    {
        var owner = GameObject.GetComponentInParent<Rigidbody>();
        if (owner is not null && !owner.IsActiveAndEnabled)
            owner = null;
        if (owner is not null && owner == AttachedRigidbody)
            return;
        Detach();
        if (owner is not null)
        {
            AttachedRigidbody = owner;
            owner.AttachCollider(this);
        }
        else
        {
            RebuildStatic();
        }
    }

    /// <summary>Makes the Jitter2 shapes, placed relative to the given body pivot pose minus its centre of mass.</summary>
    internal virtual void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation, Vector3 centreOfMass)
    {
        ReleaseShapes();
        var inverse = Quaternion.Inverse(bodyRotation);
        Vector3 local = Vector3.Transform(Transform.TransformPoint(center) - bodyPosition, inverse) - centreOfMass;
        Quaternion relative = inverse * Transform.Rotation;
        var basis = JMatrix.CreateFromQuaternion(relative.ToJ());
        AddShape(into, new TransformedShape(CreateBaseShape(), local.ToJ(), basis));
    }

    protected private void AddShape(List<RigidBodyShape> into, RigidBodyShape shape)
    {
        Shapes.Add(shape);
        PhysicsWorld.ShapeOwners[shape] = this;
        PhysicsWorld.ShapeIdOwners[shape.ShapeId] = this;
        into.Add(shape);
    }

    internal void ReleaseShapes()
    {
        for (int i = 0; i < Shapes.Count; i++)
        {
            PhysicsWorld.ShapeOwners.Remove(Shapes[i]);
            PhysicsWorld.ShapeIdOwners.Remove(Shapes[i].ShapeId);
        }

        Shapes.Clear();
    }

    internal void SyncStaticPose()
    {
        if (staticBody is null || staticPoseVersion == Transform.PoseVersion)
            return;
        staticBody.Position = Transform.Position.ToJ();
        staticBody.Orientation = Transform.Rotation.ToJ();
        staticPoseVersion = Transform.PoseVersion;
    }

    private void RebuildStatic()
    {
        RemoveStatic();
        var world = PhysicsWorld.World;
        staticBody = world.CreateRigidBody();
        staticBody.Tag = this;
        var buffer = new List<RigidBodyShape>();
        BuildShapes(buffer, Transform.Position, Transform.Rotation, Vector3.Zero);
        staticBody.AddShapes(buffer, MassInertiaUpdateMode.Preserve);
        staticBody.Position = Transform.Position.ToJ();
        staticBody.Orientation = Transform.Rotation.ToJ();
        staticBody.MotionType = MotionType.Static;
        staticPoseVersion = Transform.PoseVersion;
    }

    private void RemoveStatic()
    {
        if (staticBody is null)
            return;
        if (PhysicsWorld.Exists)
            PhysicsWorld.World.Remove(staticBody);
        staticBody = null;
        ReleaseShapes();
    }

    private void Detach()
    {
        RemoveStatic();
        var owner = AttachedRigidbody;
        AttachedRigidbody = null;
        owner?.DetachCollider(this);
    }
}
