using System.Numerics;
using CrashCourse.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// A simulated body. Its pose is written to the transform after each physics step; moving the transform
/// teleports a dynamic body and drives a kinematic one (velocity = Δpose / step, so it pushes).
/// Colliders on this object and its descendants (up to a nearer body) are its shapes.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private RigidBody? body;
    private int syncedPoseVersion = -1;
    private Vector3 targetPosition;
    private Quaternion targetRotation = Quaternion.Identity;
    private float mass = 1f;
    private Vector3 centerOfMass;
    private bool isKinematic;
    private bool useGravity = true;
    private bool ccd;
    private Vector3 pendingForce;
    private Vector3 pendingAcceleration;
    private Vector3 pendingTorque;
    private Vector3 pendingAngularAcceleration;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool wakeVelocityPending;

    /// <summary>Kilograms (&gt; 0); inertia is rescaled to match.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody.Mass on '{GameObject.Path}' must be positive and finite.");
            mass = value;
            if (body is not null)
                RebuildShapes();
        }
    }

    /// <summary>Centre of mass in the body's local space, metres; the shapes are offset around it.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMass = value;
            if (body is not null)
            {
                RebuildShapes();
                body.Position = BodyPositionFor(Transform.Position, Transform.Rotation).ToJ();
            }
        }
    }

    /// <summary>Linear drag per second (v ← v / (1 + drag·h) each sub-step).</summary>
    public float LinearDamping { get; set; }

    /// <summary>Angular drag per second (ω ← ω / (1 + drag·h) each sub-step).</summary>
    public float AngularDamping { get; set; } = 0.05f;

    /// <summary>Angular speed cap in rad/s, applied after every sub-step.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    public RigidbodyConstraints Constraints { get; set; }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null)
                body.AffectedByGravity = value;
        }
    }

    /// <summary>Kinematic bodies follow their transform. Switching to kinematic drops the velocity.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (value && !isKinematic)
            {
                Velocity = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
            }

            isKinematic = value;
            if (body is not null)
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>Continuous collision detection (speculative contacts) for fast bodies.</summary>
    public bool DetectCollisionsContinuously
    {
        get => ccd;
        set
        {
            ccd = value;
            if (body is not null)
                body.EnableCcd = value;
        }
    }

    /// <summary>World velocity of the centre of mass, m/s; a set wakes the body.</summary>
    public Vector3 Velocity
    {
        get => body is null ? velocity : body.Velocity.ToNumerics();
        set
        {
            velocity = value;
            if (body is not null)
            {
                body.Velocity = value.ToJ();
                WakeWithVelocity();
            }
        }
    }

    /// <summary>World angular velocity, rad/s; a set wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? angularVelocity : body.AngularVelocity.ToNumerics();
        set
        {
            angularVelocity = value;
            if (body is not null)
            {
                body.AngularVelocity = value.ToJ();
                WakeWithVelocity();
            }
        }
    }

    /// <summary>World position of the centre of mass, metres.</summary>
    public Vector3 WorldCenterOfMass => body is null ? Transform.TransformPoint(centerOfMass) : body.Position.ToNumerics();

    /// <summary>True while the body sleeps (it wakes on contact, force or <see cref="WakeUp"/>).</summary>
    public bool IsSleeping => body is not null && !body.IsActive;

    internal bool Live => body is not null;

    internal RigidBody? Body => body;

    /// <summary>Puts the body to sleep; takes effect at the next step.</summary>
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Wakes the body; takes effect at the next step.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Adds a world-space force. Force/Acceleration act through the next step; Impulse/VelocityChange at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        WakeUp();
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Adds a world-space torque (N·m for Force). Acceleration and VelocityChange ignore inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity += ApplyInverseInertia(torque);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        WakeUp();
    }

    /// <summary>Adds a torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>Adds a world force at a world point: the force plus the torque (point − centre of mass) × force.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        Vector3 torque = Vector3.Cross(position - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Impulse:
                AddForce(force, mode);
                AddTorque(torque, mode);
                break;
            case ForceMode.Acceleration:
                AddForce(force * mass, ForceMode.Force);
                AddTorque(torque * mass, ForceMode.Force);
                break;
            case ForceMode.VelocityChange:
                AddForce(force * mass, ForceMode.Impulse);
                AddTorque(torque * mass, ForceMode.Impulse);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    protected override void OnEnable()
    {
        var world = PhysicsWorld.World;
        body = world.CreateRigidBody();
        body.Tag = this;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = useGravity;
        body.EnableCcd = ccd;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        targetPosition = Transform.Position;
        targetRotation = Transform.Rotation;
        body.Orientation = targetRotation.ToJ();
        body.Position = BodyPositionFor(targetPosition, targetRotation).ToJ();
        body.Velocity = velocity.ToJ();
        body.AngularVelocity = angularVelocity.ToJ();
        syncedPoseVersion = Transform.PoseVersion;
        body.SetMassInertia(mass);
        PhysicsWorld.Bodies.Add(this);
        var all = PhysicsWorld.Colliders;
        for (int i = 0; i < all.Count; i++)
            all[i].RefreshOwner();
    }

    protected override void OnDisable()
    {
        if (body is null)
            return;
        velocity = body.Velocity.ToNumerics();
        angularVelocity = body.AngularVelocity.ToNumerics();
        PhysicsWorld.Bodies.Remove(this);
        if (PhysicsWorld.Exists)
            PhysicsWorld.World.Remove(body);
        body = null;
        var all = PhysicsWorld.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].AttachedRigidbody == this)
                all[i].RefreshOwner();
        }

        colliders.Clear();
    }

    internal void AttachCollider(Collider collider)
    {
        if (!colliders.Contains(collider))
            colliders.Add(collider);
        RebuildShapes();
    }

    internal void DetachCollider(Collider collider)
    {
        if (colliders.Remove(collider))
        {
            collider.ReleaseShapes();
            RebuildShapes();
        }
    }

    /// <summary>Re-creates every shape around the centre of mass and re-applies the explicit mass.</summary>
    internal void RebuildShapes()
    {
        if (body is null)
            return;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        shapeBuffer.Clear();
        Vector3 pivot = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < colliders.Count; i++)
            colliders[i].BuildShapes(shapeBuffer, pivot, rotation, centerOfMass);
        bool hasMesh = false;
        for (int i = 0; i < colliders.Count; i++)
            hasMesh |= colliders[i] is MeshCollider;
        if (shapeBuffer.Count > 0)
            body.AddShapes(shapeBuffer, hasMesh ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
        body.SetMassInertia(mass);
        shapeBuffer.Clear();
    }

    internal void PreStep(float dt)
    {
        if (body is null)
            return;
        bool moved = syncedPoseVersion != Transform.PoseVersion;
        if (isKinematic)
        {
            if (moved)
            {
                targetPosition = Transform.Position;
                targetRotation = Transform.Rotation;
                Vector3 goal = BodyPositionFor(targetPosition, targetRotation);
                body.Velocity = ((goal - body.Position.ToNumerics()) / dt).ToJ();
                body.AngularVelocity = AngularVelocityBetween(body.Orientation.ToNumerics(), targetRotation, dt).ToJ();
                body.SetActivationState(true);
            }
            else
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }
        }
        else if (moved)
        {
            body.Orientation = Transform.Rotation.ToJ();
            body.Position = BodyPositionFor(Transform.Position, Transform.Rotation).ToJ();
            body.SetActivationState(true);
        }

        syncedPoseVersion = Transform.PoseVersion;
    }

    internal void SyncForQuery()
    {
        if (body is null || isKinematic || syncedPoseVersion == Transform.PoseVersion)
            return;
        body.Orientation = Transform.Rotation.ToJ();
        body.Position = BodyPositionFor(Transform.Position, Transform.Rotation).ToJ();
        body.SetActivationState(true);
        syncedPoseVersion = Transform.PoseVersion;
    }

    internal void PreSubStep(float h)
    {
        if (body is null || isKinematic)
            return;
        if (wakeVelocityPending)
        {
            wakeVelocityPending = false;
            body.Velocity = velocity.ToJ();
            body.AngularVelocity = angularVelocity.ToJ();
        }

        Vector3 linear = pendingForce + pendingAcceleration * mass;
        if (linear != Vector3.Zero)
            body.ApplyImpulse((linear * h).ToJ(), wakeup: true);
        if (pendingTorque != Vector3.Zero)
            body.AngularVelocity = (body.AngularVelocity.ToNumerics() + ApplyInverseInertia(pendingTorque * h)).ToJ();
        if (pendingAngularAcceleration != Vector3.Zero)
            body.AngularVelocity = (body.AngularVelocity.ToNumerics() + pendingAngularAcceleration * h).ToJ();
    }

    internal void PostSubStep()
    {
        if (body is null || isKinematic || !body.IsActive)
            return;
        float h = PhysicsWorld.SubstepSeconds;
        Vector3 v0 = body.Velocity.ToNumerics();
        Vector3 w0 = body.AngularVelocity.ToNumerics();
        Vector3 v = v0;
        Vector3 w = w0;
        if (LinearDamping > 0f)
            v /= 1f + (LinearDamping * h);
        if (AngularDamping > 0f)
            w /= 1f + (AngularDamping * h);
        float speed = w.Length();
        if (speed > MaxAngularVelocity && speed > 0f)
            w *= MaxAngularVelocity / speed;
        var c = Constraints;
        if (c != RigidbodyConstraints.None)
        {
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        }

        // Only write back real changes: Jitter2's setters restart the sleep timer.
        if (v != v0)
            body.Velocity = v.ToJ();
        if (w != w0)
            body.AngularVelocity = w.ToJ();
    }

    internal void PostStep()
    {
        pendingForce = Vector3.Zero;
        pendingAcceleration = Vector3.Zero;
        pendingTorque = Vector3.Zero;
        pendingAngularAcceleration = Vector3.Zero;
        if (body is null)
            return;
        if (isKinematic)
        {
            body.Orientation = targetRotation.ToJ();
            body.Position = BodyPositionFor(targetPosition, targetRotation).ToJ();
            return;
        }

        Quaternion rotation = body.Orientation.ToNumerics();
        Vector3 pivot = body.Position.ToNumerics() - Vector3.Transform(centerOfMass, rotation);
        Transform.SetPositionAndRotation(pivot, rotation);
        syncedPoseVersion = Transform.PoseVersion;
    }

    // A sleeping body wakes only inside the next step, so the velocity set now is applied again then.
    private void WakeWithVelocity()
    {
        if (body is null)
            return;
        if (body.IsActive)
        {
            body.SetActivationState(true); // restarts the sleep timer
            return;
        }

        velocity = body.Velocity.ToNumerics();
        angularVelocity = body.AngularVelocity.ToNumerics();
        wakeVelocityPending = true;
        body.SetActivationState(true);
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
            delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f)
            return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }

    private Vector3 BodyPositionFor(Vector3 pivot, Quaternion rotation) => pivot + Vector3.Transform(centerOfMass, rotation);

    private Vector3 ApplyInverseInertia(Vector3 worldTorqueImpulse)
    {
        if (body is null)
            return worldTorqueImpulse / mass;
        // Jitter2 keeps the inverse inertia in body space.
        Quaternion rotation = body.Orientation.ToNumerics();
        var inv = body.InverseInertia;
        var t = Vector3.Transform(worldTorqueImpulse, Quaternion.Inverse(rotation));
        var local = new Vector3(
            (inv.M11 * t.X) + (inv.M12 * t.Y) + (inv.M13 * t.Z),
            (inv.M21 * t.X) + (inv.M22 * t.Y) + (inv.M23 * t.Z),
            (inv.M31 * t.X) + (inv.M32 * t.Y) + (inv.M33 * t.Z));
        return Vector3.Transform(local, rotation);
    }
}
