using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// A collision shape. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or an ancestor
/// (found again when the collider is enabled, a body is added or removed, or any object is re-parented — the latter
/// at the next step or query); with none it gets a static body of its own that follows its transform. The shape
/// follows the transform's lossy scale and its pose relative to the body; a change re-builds it at the next step.
/// </summary>
public abstract class Collider : Behaviour
{
    private static readonly List<RigidBodyShape> StaticBuffer = new();

    private Vector3 center;
    private bool isTrigger;
    private PhysicMaterial? material;

    [NonSerialized] private RigidBody? staticBody;
    [NonSerialized] private int staticPoseVersion = -1;
    [NonSerialized] private int checkedPoseVersion = -1;
    [NonSerialized] private Vector3 builtScale;
    [NonSerialized] private Vector3 builtOffset;
    [NonSerialized] private Quaternion builtRotation = Quaternion.Identity;
    [NonSerialized] private int filteredLayer = -1;
    [NonSerialized] private bool filteredTrigger;

    /// <summary>Shape centre in the collider's local space (scaled with it), metres; a change re-builds the owner's shapes.</summary>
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

    /// <summary>Treats the shape as a trigger: no contacts, only trigger overlaps and (by policy) query hits. Takes effect at the next step.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>
    /// The surface material (null = <see cref="PhysicMaterial.Default"/>). Shared, not copied; a new value or a change to
    /// the material applies to touching pairs at the next step.
    /// </summary>
    public PhysicMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            PhysicMaterial.MarkChanged();
        }
    }

    /// <summary>
    /// The world-space box around the shape where the transform puts it now (metres), whether or not a step has
    /// built it yet; an empty box at the origin while the collider is not active and enabled, or has no valid shape.
    /// </summary>
    public Bounds Bounds => IsActiveAndEnabled ? WorldBounds() : default;

    /// <summary>The collision layer, read from the object each step and query.</summary>
    public int Layer => GameObject.Layer;

    internal PhysicMaterial EffectiveMaterial => material ?? PhysicMaterial.Default;

    internal bool HasMaterial => material is not null;

    internal List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>The base shape at the given absolute world scale (each axis &gt; 0).</summary>
    internal abstract RigidBodyShape? CreateBaseShape(Vector3 scale);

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
        var owner = FindOwner();
        if (owner == AttachedRigidbody && (owner is not null || staticBody is not null))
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

    /// <summary>True once when the layer or trigger flag changed since the last call (contacts may need dropping).</summary>
    internal bool TakeFilterChange()
    {
        int layer = GameObject.Layer;
        if (layer == filteredLayer && isTrigger == filteredTrigger)
            return false;
        bool first = filteredLayer < 0;
        filteredLayer = layer;
        filteredTrigger = isTrigger;
        return !first;
    }

    /// <summary>Re-builds the shape when the transform's scale or its pose relative to the owner body changed.</summary>
    internal void CheckShapePose()
    {
        int version = Transform.PoseVersion;
        if (version == checkedPoseVersion)
            return;
        checkedPoseVersion = version;
        var owner = AttachedRigidbody;
        if (owner is null && staticBody is null)
            return;
        bool changed = !Close(Transform.LossyScale, builtScale, 1e-4f * MathF.Max(1f, builtScale.Length()));
        if (!changed && owner is not null && owner.Transform != Transform)
        {
            // Far from the origin the world matrices carry float noise of a few 1e-5 m; moves under 1 mm are ignored.
            RelativePose(owner.Transform.Position, owner.Transform.Rotation, out var offset, out var rotation);
            changed = !Close(offset, builtOffset, 1e-3f) || MathF.Abs(Quaternion.Dot(rotation, builtRotation)) < 0.999999f;
        }

        if (changed)
            ShapeChanged();
    }

    /// <summary>The world box of the shape as <see cref="BuildShapes"/> would place it from the transform now.</summary>
    protected private virtual Bounds WorldBounds()
    {
        RigidBodyShape? shape = CreateBaseShape(ShapeScale());
        if (shape is null)
            return default;
        JQuaternion rotation = Transform.Rotation.ToJ();
        JVector position = Transform.TransformPoint(center).ToJ();
        shape.CalculateBoundingBox(rotation, position, out JBoundingBox box);
        return Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
    }

    /// <summary>Makes the Jitter2 shapes, placed relative to the given body pivot pose minus its centre of mass.</summary>
    internal virtual void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation, Vector3 centreOfMass)
    {
        ReleaseShapes();
        RecordBuild(bodyPosition, bodyRotation);
        var shape = CreateBaseShapeLogged(ShapeScale());
        if (shape is null)
            return;
        var inverse = Quaternion.Inverse(bodyRotation);
        Vector3 local = Vector3.Transform(Transform.TransformPoint(center) - bodyPosition, inverse) - centreOfMass;
        var basis = JMatrix.CreateFromQuaternion(builtRotation.ToJ());
        AddShape(into, new TransformedShape(shape, local.ToJ(), basis));
    }

    /// <summary>Remembers the scale and relative pose the shapes were built with.</summary>
    protected private void RecordBuild(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        checkedPoseVersion = Transform.PoseVersion;
        builtScale = Transform.LossyScale;
        RelativePose(bodyPosition, bodyRotation, out builtOffset, out builtRotation);
    }

    /// <summary>Absolute lossy scale, each axis at least 0.1 mm so no shape degenerates.</summary>
    protected private Vector3 ShapeScale() => Vector3.Max(Vector3.Abs(Transform.LossyScale), new Vector3(1e-4f));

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

    // The nearest enabled body on this object or an ancestor (a disabled one is passed over).
    private Rigidbody? FindOwner()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<Rigidbody>();
            if (body is not null && body.Live)
                return body;
        }

        return null;
    }

    private static bool Close(Vector3 a, Vector3 b, float tolerance) => Vector3.DistanceSquared(a, b) <= tolerance * tolerance;

    private RigidBodyShape? CreateBaseShapeLogged(Vector3 scale)
    {
        try
        {
            return CreateBaseShape(scale);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error($"{GetType().Name} on '{GameObject.Path}' makes no valid shape at scale {scale}, so it is ignored: {e.Message}");
            return null;
        }
    }

    private void RelativePose(Vector3 bodyPosition, Quaternion bodyRotation, out Vector3 offset, out Quaternion rotation)
    {
        var inverse = Quaternion.Inverse(bodyRotation);
        offset = Vector3.Transform(Transform.Position - bodyPosition, inverse);
        rotation = Quaternion.Normalize(inverse * Transform.Rotation);
    }

    private void RebuildStatic()
    {
        RemoveStatic();
        var world = PhysicsWorld.World;
        staticBody = world.CreateRigidBody();
        staticBody.Tag = this;
        staticBody.Friction = PhysicMaterial.Default.DynamicFriction;
        staticBody.Restitution = PhysicMaterial.Default.Bounciness;
        StaticBuffer.Clear();
        BuildShapes(StaticBuffer, Transform.Position, Transform.Rotation, Vector3.Zero);
        staticBody.AddShapes(StaticBuffer, MassInertiaUpdateMode.Preserve);
        StaticBuffer.Clear();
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
