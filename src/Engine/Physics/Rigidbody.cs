using System.Numerics;
using CrashCourse.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// A simulated body. Its pose is written to the transform after each physics step; moving the transform
/// teleports a dynamic body and drives a kinematic one (velocity = Δpose / step, so it pushes); a jump of a
/// kinematic body that should push nothing is placed with <see cref="Teleport"/> or <see cref="TeleportHierarchy"/>.
/// Colliders on this object and its descendants (up to a nearer body) are its shapes. Settings live in plain fields
/// so object files can set them; property setters apply them to a live body at once unless noted.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private static readonly List<Rigidbody> TeleportBuffer = new();

    private readonly List<Collider> colliders = new();
    private readonly List<RigidBodyShape> shapeBuffer = new();

    private float mass = 1f;
    private Vector3 centerOfMass;
    private Vector3 inertiaTensor; // zero: from the shapes
    private Quaternion inertiaTensorRotation = Quaternion.Identity;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private float maxAngularVelocity = 7f;
    private float maxDepenetrationVelocity = 10f;
    private RigidbodyConstraints constraints;
    private RigidbodyInterpolation interpolation;
    private bool useGravity = true;
    private bool isKinematic;
    private bool detectCollisionsContinuously;

    [NonSerialized] private RigidBody? body;
    [NonSerialized] private int syncedPoseVersion = -1;
    [NonSerialized] private Vector3 targetPosition;
    [NonSerialized] private Quaternion targetRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 pendingForce;
    [NonSerialized] private Vector3 pendingAcceleration;
    [NonSerialized] private Vector3 pendingTorque;
    [NonSerialized] private Vector3 pendingAngularAcceleration;
    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private Vector3 angularVelocity;
    [NonSerialized] private bool wakeVelocityPending;
    [NonSerialized] private JSymmetricMatrix shapeInertia = JSymmetricMatrix.Identity; // about the centre of mass, unit mass
    [NonSerialized] private Vector3 substepStart;
    [NonSerialized] private float slowSeconds;
    [NonSerialized] private float sleepLinearSq;
    [NonSerialized] private float sleepAngularSq;
    [NonSerialized] private float sleepSeconds;
    [NonSerialized] private bool hasPoses;
    [NonSerialized] private Vector3 previousPivot;
    [NonSerialized] private Quaternion previousRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 currentPivot;
    [NonSerialized] private Quaternion currentRotation = Quaternion.Identity;

    /// <summary>Kilograms (&gt; 0); the inertia from shapes is rescaled to match.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody.Mass on '{GameObject.Path}' must be positive and finite.");
            mass = value;
            ApplyMassInertia();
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

    /// <summary>
    /// Principal moments of inertia, kg·m², about the centre of mass along <see cref="InertiaTensorRotation"/>'s axes.
    /// Reads the shapes' tensor scaled to the mass until one is set; a set value is kept whenever shapes change.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (inertiaTensor != Vector3.Zero)
                return inertiaTensor;
            InertiaMath.Diagonalize(ScaledShapeInertia(), out var moments, out _);
            return moments;
        }
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody.InertiaTensor on '{GameObject.Path}' must be positive and finite on every axis.");
            if (inertiaTensor == Vector3.Zero)
            {
                InertiaMath.Diagonalize(ScaledShapeInertia(), out _, out var axes);
                inertiaTensorRotation = axes;
            }

            inertiaTensor = value;
            ApplyMassInertia();
        }
    }

    /// <summary>Rotation of the principal axes in the body's local space; with the tensor from shapes, their principal axes.</summary>
    public Quaternion InertiaTensorRotation
    {
        get
        {
            if (inertiaTensor != Vector3.Zero)
                return NormalizedTensorRotation();
            InertiaMath.Diagonalize(ScaledShapeInertia(), out _, out var axes);
            return axes;
        }
        set
        {
            if (inertiaTensor == Vector3.Zero)
                inertiaTensor = InertiaTensor;
            inertiaTensorRotation = value;
            ApplyMassInertia();
        }
    }

    /// <summary>Linear drag per second (v ← v / (1 + drag·h) after each sub-step of h seconds).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set => linearDamping = NonNegative(value, nameof(LinearDamping));
    }

    /// <summary>Angular drag per second (ω ← ω / (1 + drag·h) after each sub-step of h seconds).</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set => angularDamping = NonNegative(value, nameof(AngularDamping));
    }

    /// <summary>Angular speed cap in rad/s, applied after every sub-step.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = NonNegative(value, nameof(MaxAngularVelocity));
    }

    /// <summary>
    /// Cap in m/s on the speed at which the solver pushes this body out of a penetration (default 10;
    /// <see cref="float.PositiveInfinity"/> = uncapped). Motion from real velocities is not limited.
    /// </summary>
    public float MaxDepenetrationVelocity
    {
        get => maxDepenetrationVelocity;
        set => maxDepenetrationVelocity = NonNegative(value, nameof(MaxDepenetrationVelocity));
    }

    /// <summary>Per-axis freezes in world axes (the solver treats frozen axes as infinitely heavy).</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body is not null)
                body.AllowedMotion = AllowedMotionFor(value);
        }
    }

    /// <summary>Smoothing of the drawn pose only; see <see cref="RenderPose"/>.</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set => interpolation = value;
    }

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

    /// <summary>
    /// Kinematic bodies follow their transform. Switching to kinematic drops the velocity and places the body where
    /// its transform is now, as <see cref="Teleport"/> does; later moves of the transform drive it (and push).
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            bool becomesKinematic = value && !isKinematic;
            if (becomesKinematic)
            {
                Velocity = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
                pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
                wakeVelocityPending = false;
            }

            isKinematic = value;
            if (body is not null)
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // The target the body follows was last set while it was kinematic (or at enable): start from here.
            if (becomesKinematic)
                Teleport();
        }
    }

    /// <summary>Continuous collision detection (swept contacts) for fast bodies.</summary>
    public bool DetectCollisionsContinuously
    {
        get => detectCollisionsContinuously;
        set
        {
            detectCollisionsContinuously = value;
            if (body is not null)
                body.EnableCcd = value;
        }
    }

    /// <summary>World velocity of the centre of mass, m/s; a set wakes the body and is kept.</summary>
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

    /// <summary>World angular velocity, rad/s; a set wakes the body and is kept.</summary>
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

    /// <summary>Whether a contact listener sits on this object; set by the contact tracker each step.</summary>
    internal bool HearsContacts { get; set; }

    /// <summary>Velocity of the centre of mass before the current step's solving, m/s.</summary>
    internal Vector3 StepStartVelocity { get; private set; }

    /// <summary>Puts the body to sleep; takes effect at the next step.</summary>
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Wakes the body; takes effect at the next step.</summary>
    public void WakeUp()
    {
        if (body is null)
            return;
        HoldSleepIfDue();
        body.SetActivationState(true);
    }

    /// <summary>
    /// Places the body at its transform's pose now, as a jump: a kinematic body infers no velocity from it (it
    /// stands still until its transform moves again, and pushes nothing on the way), a dynamic one keeps its
    /// velocity. A move of the transform made after this call, in the same frame, is a normal move again (a
    /// kinematic body then pushes at the speed of that move alone). Interpolation does not smooth the jump. A dynamic
    /// body is woken; a kinematic one keeps its sleep state. Nothing for a body that is not live.
    /// </summary>
    public void Teleport()
    {
        if (body is null)
            return;
        Vector3 pivot = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        body.Orientation = rotation.ToJ();
        body.Position = BodyPositionFor(pivot, rotation).ToJ();
        if (isKinematic)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
            targetPosition = pivot;
            targetRotation = rotation;
        }
        else
        {
            body.SetActivationState(true);
        }

        syncedPoseVersion = Transform.PoseVersion;
        hasPoses = false;
    }

    /// <summary>
    /// <see cref="Teleport"/> for every live body on <paramref name="root"/> and its descendants (inactive ones have
    /// none): call it right after moving a root whose subtree holds bodies, so none of them infers a velocity from
    /// the jump. Allocation-free.
    /// </summary>
    public static void TeleportHierarchy(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        List<Rigidbody> bodies = TeleportBuffer;
        bodies.Clear();
        root.GetComponentsInChildren(bodies);
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].Teleport();
        bodies.Clear();
    }

    /// <summary>Uses the tensor from the shapes again (scaled to the mass).</summary>
    public void ResetInertiaTensor()
    {
        inertiaTensor = Vector3.Zero;
        inertiaTensorRotation = Quaternion.Identity;
        ApplyMassInertia();
    }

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

    /// <summary>
    /// Adds a world force at a world point: the force plus the torque (point − centre of mass) × force. For
    /// Acceleration and VelocityChange the force is taken per unit mass (the torque then uses the inertia).
    /// </summary>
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

    /// <summary>A force given in local axes at a local point of the body.</summary>
    public void AddRelativeForceAtPosition(Vector3 force, Vector3 localPosition, ForceMode mode = ForceMode.Force) =>
        AddForceAtPosition(Transform.TransformDirection(force), Transform.TransformPoint(localPosition), mode);

    /// <summary>World velocity of a world point moving with the body, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    protected override void OnEnable()
    {
        ValidateFields();
        var world = PhysicsWorld.World;
        body = world.CreateRigidBody();
        body.Tag = this;
        body.Damping = (0f, 0f);
        body.Friction = PhysicMaterial.Default.DynamicFriction;
        body.Restitution = PhysicMaterial.Default.Bounciness;
        body.AffectedByGravity = useGravity;
        body.EnableCcd = detectCollisionsContinuously;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = AllowedMotionFor(constraints);
        var (angular, linear) = body.DeactivationThreshold;
        sleepLinearSq = linear * linear;
        sleepAngularSq = angular * angular;
        sleepSeconds = (float)body.DeactivationTime.TotalSeconds;
        slowSeconds = 0f;
        hasPoses = false;
        shapeInertia = UnitShapeInertia();
        targetPosition = Transform.Position;
        targetRotation = Transform.Rotation;
        body.Orientation = targetRotation.ToJ();
        body.Position = BodyPositionFor(targetPosition, targetRotation).ToJ();
        body.Velocity = velocity.ToJ();
        body.AngularVelocity = angularVelocity.ToJ();
        syncedPoseVersion = Transform.PoseVersion;
        ApplyMassInertia();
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
        hasPoses = false;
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

    /// <summary>Re-creates every shape around the centre of mass and re-applies the mass and inertia.</summary>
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
        if (shapeBuffer.Count > 0)
            body.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
        shapeBuffer.Clear();
        shapeInertia = UnitShapeInertia();
        ApplyMassInertia();
    }

    internal void PreStep(float dt)
    {
        if (body is null)
            return;
        bool moved = syncedPoseVersion != Transform.PoseVersion;
        if (isKinematic)
        {
            previousPivot = targetPosition;
            previousRotation = targetRotation;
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
        else
        {
            if (moved)
            {
                body.Orientation = Transform.Rotation.ToJ();
                body.Position = BodyPositionFor(Transform.Position, Transform.Rotation).ToJ();
                body.SetActivationState(true);
                hasPoses = false; // a teleport is not smoothed
            }

            previousRotation = body.Orientation.ToNumerics();
            previousPivot = body.Position.ToNumerics() - Vector3.Transform(centerOfMass, previousRotation);
        }

        substepStart = body.Position.ToNumerics();
        StepStartVelocity = wakeVelocityPending ? velocity : body.Velocity.ToNumerics();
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
        hasPoses = false;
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

        Vector3 linear = pendingForce + (pendingAcceleration * mass);
        if (linear != Vector3.Zero)
            body.ApplyImpulse((linear * h).ToJ(), wakeup: true);
        if (pendingTorque != Vector3.Zero)
            body.AngularVelocity = (body.AngularVelocity.ToNumerics() + ApplyInverseInertia(pendingTorque * h)).ToJ();
        if (pendingAngularAcceleration != Vector3.Zero)
            body.AngularVelocity = (body.AngularVelocity.ToNumerics() + (pendingAngularAcceleration * h)).ToJ();
    }

    // Writes go to the body's data directly: Jitter2's setters would restart its sleep timer every sub-step
    // (a body with any spin left never slept). Jitter2's own damping is off; ours is per second.
    internal void PostSubStep()
    {
        if (body is null || isKinematic || !body.IsActive)
            return;
        ref var data = ref body.Data;
        float h = PhysicsWorld.SubstepSeconds;
        if (linearDamping > 0f)
            data.Velocity *= 1f / (1f + (linearDamping * h));
        if (angularDamping > 0f)
            data.AngularVelocity *= 1f / (1f + (angularDamping * h));
        float speedSq = data.AngularVelocity.LengthSquared();
        if (speedSq > maxAngularVelocity * maxAngularVelocity && speedSq > 0f)
            data.AngularVelocity *= maxAngularVelocity / MathF.Sqrt(speedSq);

        // The solver moves a penetrating body apart faster than its velocity says; cap that extra motion.
        Vector3 position = data.Position.ToNumerics();
        if (float.IsFinite(maxDepenetrationVelocity))
        {
            Vector3 carried = data.Velocity.ToNumerics() * h;
            Vector3 extra = position - substepStart - carried;
            float limit = maxDepenetrationVelocity * h;
            float extraSq = extra.LengthSquared();
            if (extraSq > limit * limit)
            {
                position = substepStart + carried + (extra * (limit / MathF.Sqrt(extraSq)));
                data.Position = position.ToJ();
            }
        }

        substepStart = position;
    }

    internal void PostStep(float dt)
    {
        pendingForce = Vector3.Zero;
        pendingAcceleration = Vector3.Zero;
        pendingTorque = Vector3.Zero;
        pendingAngularAcceleration = Vector3.Zero;
        if (body is null)
            return;
        if (isKinematic)
        {
            // Snap to the exact target without the setters, which would drop this step's contact points.
            ref var data = ref body.Data;
            data.Orientation = targetRotation.ToJ();
            data.Position = BodyPositionFor(targetPosition, targetRotation).ToJ();
            currentPivot = targetPosition;
            currentRotation = targetRotation;
            hasPoses = true;
            return;
        }

        TrackSleep(dt);
        Quaternion rotation = body.Orientation.ToNumerics();
        Vector3 pivot = body.Position.ToNumerics() - Vector3.Transform(centerOfMass, rotation);
        currentPivot = pivot;
        currentRotation = rotation;
        hasPoses = true;
        if (!body.IsActive && syncedPoseVersion == Transform.PoseVersion)
            return; // asleep and unmoved: leave the transform (and its version) alone
        Transform.SetPositionAndRotation(pivot, rotation);
        syncedPoseVersion = Transform.PoseVersion;
    }

    /// <summary>The pose to draw the body's transform with at the given fraction of a step since the last one.</summary>
    internal bool TryGetRenderPose(float alpha, out Vector3 pivot, out Quaternion rotation)
    {
        pivot = default;
        rotation = Quaternion.Identity;
        if (interpolation == RigidbodyInterpolation.None || body is null || !hasPoses || syncedPoseVersion != Transform.PoseVersion)
            return false;
        if (interpolation == RigidbodyInterpolation.Interpolate)
        {
            pivot = Vector3.Lerp(previousPivot, currentPivot, alpha);
            rotation = Quaternion.Slerp(previousRotation, currentRotation, alpha);
            return true;
        }

        if (!body.IsActive)
        {
            pivot = currentPivot;
            rotation = currentRotation;
            return true;
        }

        float t = alpha * PhysicsWorld.StepSeconds;
        Vector3 w = body.AngularVelocity.ToNumerics();
        float angle = w.Length() * t;
        Quaternion turn = angle > 1e-7f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) : Quaternion.Identity;
        rotation = Quaternion.Normalize(turn * currentRotation);
        // Advance the centre of mass along the velocity and keep the pivot's offset from it.
        Vector3 com = currentPivot + Vector3.Transform(centerOfMass, currentRotation) + (body.Velocity.ToNumerics() * t);
        pivot = com - Vector3.Transform(centerOfMass, rotation);
        return true;
    }

    private static MotionAxes AllowedMotionFor(RigidbodyConstraints c)
    {
        var allowed = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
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

    // Jitter2 decides an island's sleep from the step before; a wake-up on the step it falls asleep would be
    // dropped, so the world holds all sleep for one step when this body has been still long enough to sleep.
    private void TrackSleep(float dt)
    {
        if (body is null || !body.IsActive)
        {
            slowSeconds = 0f;
            return;
        }

        bool slow = body.Velocity.LengthSquared() < sleepLinearSq && body.AngularVelocity.LengthSquared() < sleepAngularSq;
        slowSeconds = slow ? slowSeconds + dt : 0f;
    }

    private void HoldSleepIfDue()
    {
        if (body is not null && body.IsActive && slowSeconds >= sleepSeconds - 1e-4f)
            PhysicsWorld.HoldSleepOneStep();
        slowSeconds = 0f;
    }

    // A sleeping body wakes only inside the next step, so the velocity set now is applied again then.
    private void WakeWithVelocity()
    {
        if (body is null)
            return;
        if (body.IsActive)
        {
            HoldSleepIfDue();
            body.SetActivationState(true); // restarts the sleep timer
            return;
        }

        velocity = body.Velocity.ToNumerics();
        angularVelocity = body.AngularVelocity.ToNumerics();
        wakeVelocityPending = true;
        body.SetActivationState(true);
    }

    private Vector3 BodyPositionFor(Vector3 pivot, Quaternion rotation) => pivot + Vector3.Transform(centerOfMass, rotation);

    private Quaternion NormalizedTensorRotation()
    {
        var q = inertiaTensorRotation;
        return q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    // The shapes' inertia at unit density about the centre of mass, divided by their volume (unit mass).
    private JSymmetricMatrix UnitShapeInertia()
    {
        if (body is null)
            return JSymmetricMatrix.Identity;
        var sum = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var shape in body.Shapes)
        {
            shape.CalculateMassInertia(out var inertia, out _, out float shapeMass);
            if (!(shapeMass > 0f) || !float.IsFinite(shapeMass))
                continue; // triangles have no volume
            sum += inertia;
            volume += shapeMass;
        }

        if (!(volume > 0f) || !JSymmetricMatrix.Inverse(sum, out _))
            return new JSymmetricMatrix(1f / 6f, 0f, 0f, 1f / 6f, 0f, 1f / 6f); // a unit cube's
        return JSymmetricMatrix.Multiply(sum, 1f / volume);
    }

    private JSymmetricMatrix ScaledShapeInertia() => JSymmetricMatrix.Multiply(shapeInertia, mass);

    private void ApplyMassInertia()
    {
        if (body is null)
            return;
        var inertia = inertiaTensor != Vector3.Zero
            ? InertiaMath.FromPrincipal(inertiaTensor, NormalizedTensorRotation())
            : ScaledShapeInertia();
        body.SetMassInertia(inertia, mass);
    }

    // Fields may come from object files: a bad value is reported with the object and field, and replaced.
    private void ValidateFields()
    {
        if (!(mass > 0f) || !float.IsFinite(mass))
            mass = Reject(nameof(mass), mass, 1f, "positive and finite");
        if (!(linearDamping >= 0f))
            linearDamping = Reject(nameof(linearDamping), linearDamping, 0f, "zero or positive");
        if (!(angularDamping >= 0f))
            angularDamping = Reject(nameof(angularDamping), angularDamping, 0.05f, "zero or positive");
        if (!(maxAngularVelocity >= 0f))
            maxAngularVelocity = Reject(nameof(maxAngularVelocity), maxAngularVelocity, 7f, "zero or positive");
        if (!(maxDepenetrationVelocity >= 0f))
            maxDepenetrationVelocity = Reject(nameof(maxDepenetrationVelocity), maxDepenetrationVelocity, 10f, "zero or positive");
        if (inertiaTensor != Vector3.Zero && !(inertiaTensor.X > 0f && inertiaTensor.Y > 0f && inertiaTensor.Z > 0f && float.IsFinite(inertiaTensor.X + inertiaTensor.Y + inertiaTensor.Z)))
        {
            Log.Error($"Rigidbody on '{GameObject.Path}': field 'inertiaTensor' {inertiaTensor} must be positive on every axis (or zero for the shapes' own); the shapes' is used.");
            inertiaTensor = Vector3.Zero;
        }
    }

    private float Reject(string field, float value, float replacement, string rule)
    {
        Log.Error($"Rigidbody on '{GameObject.Path}': field '{field}' must be {rule}, not {value}; {replacement} is used.");
        return replacement;
    }

    private float NonNegative(float value, string property)
    {
        if (!(value >= 0f))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody.{property} on '{GameObject.Path}' must be zero or positive.");
        return value;
    }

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
