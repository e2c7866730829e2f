using System.Numerics;
using CrashCourse.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// A ray-cast style wheel on a child of a car body: suspension, tyre grip and wheel spin, simulated in every
/// physics sub-step before the solver. The object's position is the suspension mount (the wheel centre at full
/// compression); the wheel hangs along the object's −up by up to <see cref="SuspensionDistance"/>. Forces go to the
/// nearest <see cref="Rigidbody"/> on this object or an ancestor as impulses, and the opposite to a dynamic body
/// under the wheel. Ground is found by a sphere sweep (a plain ray can slip through the seam of two mesh
/// triangles), ignoring the own body, triggers and layers outside <see cref="GroundMask"/>.
/// Inputs (<see cref="MotorTorque"/>, <see cref="BrakeTorque"/>, <see cref="SteerAngle"/>) take effect at the next
/// physics sub-step; read values describe the last sub-step. A disabled wheel keeps its inputs and is not grounded.
/// Tyres: the friction curves give force per newton of suspension load from the slip; below 0.3 m/s of slip a tyre
/// holds like static friction (so a braked car stands on a slope), forward and sideways forces share the grip in an
/// ellipse, and a brake torque strong enough to hold the wheel locks it.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    // Below this slip speed (m/s) the tyre grips like static friction, so a braked car stands on a slope.
    private const float StaticSlipSpeed = 0.3f;

    // Forward speed floor (m/s) under the slip ratios, so slip stays finite at a standstill.
    private const float SlipSpeedFloor = 1f;

    private const float SweepRadiusFraction = 0.5f;
    private const float MinGroundNormalUp = 0.1f;
    private const float MaxSpin = 500f;
    private const int FrictionPasses = 4;

    // Arcade defaults: grip peaks at μ = 1; a spinning wheel keeps 0.8 so it recovers, a sliding one 0.75 for drifts.
    private static readonly WheelFrictionCurve DefaultForward = new(0.4f, 1f, 0.8f, 0.8f);
    private static readonly WheelFrictionCurve DefaultSideways = new(0.2f, 1f, 0.5f, 0.75f);
    private static readonly DynamicTree.SweepCastFilterPre SweepPre = AcceptProxy;
    private static readonly DynamicTree.SweepCastFilterPost SweepPost = AcceptHit;
    private static WheelCollider? sweeping;
    private static RigidBody? sweepBody;
    private static Vector3 sweepUp;

    // Bodies with continuous collision detection that took an impulse in this pass, and those of them whose
    // broad-phase entries are due a refresh at its end (see Push).
    private static readonly List<RigidBody> Pushed = new();
    private static readonly List<RigidBody> Stale = new();

    private float radius = 0.5f;
    private float suspensionDistance = 0.3f;
    private JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    private float forceAppPointDistance;
    private float mass = 20f;
    private float wheelDampingRate = 0.25f;
    private WheelFrictionCurve forwardFriction = DefaultForward;
    private WheelFrictionCurve sidewaysFriction = DefaultSideways;
    private int groundMask = Physics.AllLayers;

    [NonSerialized] private float motorTorque;
    [NonSerialized] private float brakeTorque;
    [NonSerialized] private float steerAngle;
    [NonSerialized] private Rigidbody? body;
    [NonSerialized] private bool warnedNoBody;
    [NonSerialized] private float sprungMass;
    [NonSerialized] private float spin;
    [NonSerialized] private float spinAngle;
    [NonSerialized] private float distance;
    [NonSerialized] private bool grounded;
    [NonSerialized] private WheelHit lastHit;

    // Sub-step state: the contact found by the sweep and the tyre impulses accumulated over the passes.
    [NonSerialized] private RigidBody? active;
    [NonSerialized] private RigidBody? groundBody;
    [NonSerialized] private Collider contactCollider = null!;
    [NonSerialized] private float groundInverseMass;
    [NonSerialized] private float inertia;
    [NonSerialized] private float load;
    [NonSerialized] private float bumpImpulse;
    [NonSerialized] private Vector3 suspensionUp;
    [NonSerialized] private Vector3 forcePoint;
    [NonSerialized] private Vector3 contactPoint;
    [NonSerialized] private Vector3 contactNormal;
    [NonSerialized] private Vector3 contactForward;
    [NonSerialized] private Vector3 contactSideways;
    [NonSerialized] private Vector3 gravityStep;
    [NonSerialized] private float forwardInverseMass;
    [NonSerialized] private float sideInverseMass;
    [NonSerialized] private float forwardGrip;
    [NonSerialized] private float sideGrip;
    [NonSerialized] private float forwardSlip;
    [NonSerialized] private float sideSlip;
    [NonSerialized] private float forwardImpulse;
    [NonSerialized] private float sideImpulse;
    [NonSerialized] private float spinAfter;

    /// <summary>Wheel radius in metres (&gt; 0).</summary>
    public float Radius
    {
        get => radius;
        set => radius = Positive(value, nameof(Radius));
    }

    /// <summary>Suspension travel in metres (≥ 0): how far below the mount the wheel centre hangs at full extension.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = NotNegative(value, nameof(SuspensionDistance));
    }

    /// <summary>
    /// Spring (N/m), damper (N·s/m) and rest point (0–1 along the travel, 0 = fully extended). The spring is preloaded
    /// so the sprung mass rests at the target position; a spring too soft for that ramps up from zero instead.
    /// </summary>
    public JointSpring SuspensionSpring
    {
        get => suspensionSpring;
        set
        {
            NotNegative(value.spring, "SuspensionSpring.spring");
            NotNegative(value.damper, "SuspensionSpring.damper");
            if (!(value.targetPosition >= 0f && value.targetPosition <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value.targetPosition, $"WheelCollider.SuspensionSpring.targetPosition on '{GameObject.Path}' must be between 0 and 1.");
            suspensionSpring = value;
        }
    }

    /// <summary>Where suspension and tyre forces act: metres above the wheel's bottom, along the mount's up.</summary>
    public float ForceAppPointDistance
    {
        get => forceAppPointDistance;
        set => forceAppPointDistance = Finite(value, nameof(ForceAppPointDistance));
    }

    /// <summary>Wheel mass in kg (&gt; 0); its spin inertia is that of a disc, ½·m·r².</summary>
    public float Mass
    {
        get => mass;
        set => mass = Positive(value, nameof(Mass));
    }

    /// <summary>Spin damping in N·m per rad/s (≥ 0).</summary>
    public float WheelDampingRate
    {
        get => wheelDampingRate;
        set => wheelDampingRate = NotNegative(value, nameof(WheelDampingRate));
    }

    /// <summary>Grip along the wheel's heading against the longitudinal slip ratio.</summary>
    public WheelFrictionCurve ForwardFriction
    {
        get => forwardFriction;
        set => forwardFriction = CheckCurve(value, nameof(ForwardFriction));
    }

    /// <summary>Grip across the wheel against the lateral slip (sideways over forward speed).</summary>
    public WheelFrictionCurve SidewaysFriction
    {
        get => sidewaysFriction;
        set => sidewaysFriction = CheckCurve(value, nameof(SidewaysFriction));
    }

    /// <summary>Layers the wheel stands on: bit n for layer n (default all).</summary>
    public int GroundMask
    {
        get => groundMask;
        set => groundMask = value;
    }

    /// <summary>Drive torque on the axle in N·m; positive drives forward.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set
        {
            if (Finite(value, nameof(MotorTorque)) != motorTorque)
                body?.WakeUp();
            motorTorque = value;
        }
    }

    /// <summary>Brake torque in N·m (≥ 0); enough of it locks the wheel.</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set
        {
            if (NotNegative(value, nameof(BrakeTorque)) != brakeTorque)
                body?.WakeUp();
            brakeTorque = value;
        }
    }

    /// <summary>Steering angle in degrees about the mount's up; positive turns right.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set => steerAngle = Finite(value, nameof(SteerAngle));
    }

    /// <summary>
    /// The share of the body's mass this wheel carries, kg: the body mass split among its enabled wheels by the
    /// lever rule about the centre of mass (evenly when the wheels cannot balance it, e.g. one or two wheels).
    /// Updated every sub-step.
    /// </summary>
    public float SprungMass => sprungMass;

    /// <summary>Wheel spin in revolutions per minute; positive rolls forward.</summary>
    public float Rpm => spin * (60f / (2f * MathF.PI));

    /// <summary>True when the wheel touched ground in the last sub-step.</summary>
    public bool IsGrounded => grounded && IsActiveAndEnabled;

    /// <summary>The body the wheel pushes: the nearest enabled <see cref="Rigidbody"/> on this object or above.</summary>
    public Rigidbody? AttachedRigidbody => body is not null && body.IsActiveAndEnabled ? body : GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The ground contact of the last sub-step; false (and a default hit) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = IsGrounded ? lastHit : default;
        return IsGrounded;
    }

    /// <summary>
    /// The wheel's world pose to draw it with: the centre at the last suspension compression below the mount, the
    /// rotation with steer and spin.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Quaternion mount = Transform.Rotation;
        position = Transform.Position - (Vector3.Transform(Vector3.UnitY, mount) * distance);
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f));
        Quaternion roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
        rotation = Quaternion.Normalize(mount * steer * roll);
    }

    protected override void OnEnable()
    {
        CheckFields();
        distance = suspensionDistance;
        grounded = false;
        PhysicsWorld.Wheels.Add(this);
    }

    protected override void OnDisable()
    {
        PhysicsWorld.Wheels.Remove(this);
        grounded = false;
        sprungMass = 0f;
        body = null;
    }

    /// <summary>Runs every wheel once; called by the world before each sub-step's solve.</summary>
    internal static void SubStepAll(float h)
    {
        var wheels = PhysicsWorld.Wheels;
        for (int i = 0; i < wheels.Count; i++)
            wheels[i].ResolveBody();
        for (int i = 0; i < wheels.Count; i++)
            ShareSprungMass(wheels, i);

        // Suspension from one shared body state, then the tyres as accumulated impulses over a few passes, so
        // wheels that share a body agree (one locked axle holds the whole car).
        // The deferred broad-phase refresh runs even when a pass throws, so no body is left stale for the next one.
        try
        {
            for (int i = 0; i < wheels.Count; i++)
                wheels[i].Prepare(h);
            for (int i = 0; i < wheels.Count; i++)
                wheels[i].ApplySuspension(h);
            for (int pass = 0; pass < FrictionPasses; pass++)
            {
                for (int i = 0; i < wheels.Count; i++)
                    wheels[i].SolveTyre(h);
            }
        }
        finally
        {
            RefreshBroadPhase();
        }

        for (int i = 0; i < wheels.Count; i++)
            wheels[i].Finish(h);
    }

    private void ResolveBody()
    {
        var found = GameObject.GetComponentInParent<Rigidbody>();
        body = found is not null && found.IsActiveAndEnabled && found.Live ? found : null;
        if (body is null && !warnedNoBody)
        {
            warnedNoBody = true;
            Log.Warning($"WheelCollider on '{GameObject.Path}' has no enabled Rigidbody on it or above it; it does nothing.");
        }
    }

    // The first wheel of each body splits the body's mass over all of that body's wheels: the least-squares loads
    // N_j = a + b·x_j + c·z_j that carry the weight with no moment about the centre of mass (x, z in body axes).
    private static void ShareSprungMass(List<WheelCollider> wheels, int first)
    {
        var owner = wheels[first].body;
        if (owner is null)
        {
            wheels[first].sprungMass = 0f;
            return;
        }

        for (int i = 0; i < first; i++)
        {
            if (wheels[i].body == owner)
                return;
        }

        Quaternion inverse = Quaternion.Inverse(owner.Transform.Rotation);
        Vector3 pivot = owner.Transform.Position;
        Vector3 com = owner.CenterOfMass;
        float n = 0f, sx = 0f, sz = 0f, sxx = 0f, sxz = 0f, szz = 0f;
        for (int i = first; i < wheels.Count; i++)
        {
            if (wheels[i].body != owner)
                continue;
            Vector3 p = Vector3.Transform(wheels[i].Transform.Position - pivot, inverse) - com;
            n += 1f;
            sx += p.X;
            sz += p.Z;
            sxx += p.X * p.X;
            sxz += p.X * p.Z;
            szz += p.Z * p.Z;
        }

        float total = owner.Mass;

        // Solve [n sx sz; sx sxx sxz; sz sxz szz]·(a, b, c) = (M, 0, 0) by Cramer's rule.
        float c00 = (sxx * szz) - (sxz * sxz);
        float c01 = (sxz * sz) - (sx * szz);
        float c02 = (sx * sxz) - (sxx * sz);
        float det = (n * c00) + (sx * c01) + (sz * c02);
        float scale = n * MathF.Max(sxx * szz, 1e-6f);
        bool lever = MathF.Abs(det) > 1e-4f * scale;
        float a = lever ? total * c00 / det : 0f;
        float b = lever ? total * c01 / det : 0f;
        float c = lever ? total * c02 / det : 0f;

        float sum = 0f;
        for (int i = first; i < wheels.Count; i++)
        {
            if (wheels[i].body != owner)
                continue;
            float load = total / n;
            if (lever)
            {
                Vector3 p = Vector3.Transform(wheels[i].Transform.Position - pivot, inverse) - com;
                load = MathF.Max(0f, a + (b * p.X) + (c * p.Z));
            }

            wheels[i].sprungMass = load;
            sum += load;
        }

        if (lever && sum > 0f && MathF.Abs(sum - total) > 1e-3f * total)
        {
            // Loads clamped at zero: rescale so the wheels still carry the whole body.
            for (int i = first; i < wheels.Count; i++)
            {
                if (wheels[i].body == owner)
                    wheels[i].sprungMass *= total / sum;
            }
        }
    }

    private void Prepare(float h)
    {
        active = null;
        var owner = body;
        var rb = owner?.Body;
        if (owner is null || rb is null)
        {
            grounded = false;
            distance = suspensionDistance;
            return;
        }

        inertia = 0.5f * mass * radius * radius;
        float measuredSpin = spin;
        IntegrateDrive(h);

        // Mount pose from the body's pose inside the step (transforms are written only after it).
        Quaternion bodyRotation = rb.Orientation.ToNumerics();
        Vector3 bodyCentre = rb.Position.ToNumerics();
        Quaternion inverse = Quaternion.Inverse(owner.Transform.Rotation);
        Vector3 localPosition = Vector3.Transform(Transform.Position - owner.Transform.Position, inverse);
        Quaternion mountRotation = bodyRotation * (inverse * Transform.Rotation);
        Vector3 mount = bodyCentre + Vector3.Transform(localPosition - owner.CenterOfMass, bodyRotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, mountRotation);
        float steer = steerAngle * (MathF.PI / 180f);
        Vector3 heading = (Vector3.Transform(Vector3.UnitZ, mountRotation) * MathF.Cos(steer)) +
            (Vector3.Transform(Vector3.UnitX, mountRotation) * MathF.Sin(steer));

        if (!Sweep(rb, mount, up, out var ground, out Vector3 point, out Vector3 normal, out float d))
        {
            grounded = false;
            distance = suspensionDistance;
            BrakeInAir(h);
            return;
        }

        bool bottomed = d < 0f;
        distance = MathF.Max(d, 0f);
        float compression = suspensionDistance - distance;
        var groundOwner = ground.AttachedRigidbody;
        groundBody = groundOwner?.Body;
        groundInverseMass = groundBody is not null && groundBody.MotionType == MotionType.Dynamic ? 1f / groundBody.Mass : 0f;

        Vector3 relative = PointVelocity(rb, mount) - GroundVelocity(point);
        float compressionRate = -Vector3.Dot(relative, normal) / MathF.Max(Vector3.Dot(up, normal), 0.3f);
        float weight = owner.UseGravity ? sprungMass * PhysicsWorld.Gravity.Length() : 0f;
        load = MathF.Max(0f, SpringForce(compression, weight) + DamperForce(compressionRate, h));
        bumpImpulse = bottomed || compression >= suspensionDistance ? MathF.Max(0f, compressionRate) * sprungMass : 0f;

        // Tyre frame in the ground plane.
        Vector3 forward = heading - (normal * Vector3.Dot(heading, normal));
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, mountRotation), normal));
        Vector3 sideways = Vector3.Cross(normal, forward);

        forcePoint = mount - (up * (distance + radius - forceAppPointDistance));
        contactPoint = point;
        contactForward = forward;
        contactSideways = sideways;
        contactNormal = normal;
        suspensionUp = up;
        contactCollider = ground;
        // Gravity acts after this callback; the tyres already hold against it (so a parked car does not creep).
        bool groundFalls = groundInverseMass > 0f && groundOwner is not null && groundOwner.UseGravity;
        gravityStep = owner.UseGravity && !groundFalls ? PhysicsWorld.Gravity * h : Vector3.Zero;
        forwardInverseMass = InverseMassAt(rb, forward) + groundInverseMass;
        sideInverseMass = InverseMassAt(rb, sideways) + groundInverseMass;

        // Grip from the slip as it stands before this sub-step's torques (the solve passes them to the road).
        Vector3 contactVelocity = PointVelocity(rb, point) - GroundVelocity(point);
        float forwardSpeed = Vector3.Dot(contactVelocity, forward);
        float sideSpeed = Vector3.Dot(contactVelocity, sideways);
        float slipBase = MathF.Max(MathF.Abs(forwardSpeed), SlipSpeedFloor);
        float slipSpeed = (measuredSpin * radius) - forwardSpeed;
        forwardSlip = slipSpeed / slipBase;
        sideSlip = sideSpeed / slipBase;
        forwardGrip = Grip(forwardFriction, forwardSlip, slipSpeed) * load * h;
        sideGrip = Grip(sidewaysFriction, sideSlip, sideSpeed) * load * h;
        forwardImpulse = 0f;
        sideImpulse = 0f;
        spinAfter = spin;
        active = owner.IsKinematic || !rb.IsActive ? null : rb;
        grounded = true;
    }

    private void ApplySuspension(float h)
    {
        if (active is null)
            return;
        Vector3 impulse = suspensionUp * ((load * h) + bumpImpulse);
        Push(impulse);
    }

    // One pass of the tyre: the totals are solved again from the velocity without this wheel's own impulse so far,
    // and the change is applied.
    private void SolveTyre(float h)
    {
        var rb = active;
        if (rb is null)
            return;
        Vector3 velocity = PointVelocity(rb, contactPoint) - GroundVelocity(contactPoint) + gravityStep;
        float forwardNext = Vector3.Dot(velocity, contactForward) - (forwardImpulse * forwardInverseMass);
        float sideNext = Vector3.Dot(velocity, contactSideways) - (sideImpulse * sideInverseMass);

        float side = Math.Clamp(-sideNext / sideInverseMass, -sideGrip, sideGrip);
        float forward = SolveLongitudinal(forwardNext, forwardInverseMass, forwardGrip, h, out float spinNext);

        // Friction ellipse: the two directions share the grip.
        float fx = forwardGrip > 0f ? forward / forwardGrip : 0f;
        float fy = sideGrip > 0f ? side / sideGrip : 0f;
        float combined = (fx * fx) + (fy * fy);
        if (combined > 1f)
        {
            float k = 1f / MathF.Sqrt(combined);
            side *= k;
            forward = SolveLongitudinal(forwardNext, forwardInverseMass, MathF.Abs(forward) * k, h, out spinNext);
        }

        Push((contactForward * (forward - forwardImpulse)) + (contactSideways * (side - sideImpulse)));
        forwardImpulse = forward;
        sideImpulse = side;
        spinAfter = spinNext;
    }

    private void Finish(float h)
    {
        if (grounded)
        {
            spin = spinAfter;
            lastHit = new WheelHit(contactCollider, contactPoint, contactNormal, contactForward, contactSideways,
                load + (bumpImpulse / h), forwardSlip, sideSlip);
        }

        spin = Math.Clamp(spin, -MaxSpin, MaxSpin);
        spinAngle = WrapAngle(spinAngle + (spin * h));
        active = null;
        groundBody = null;
    }

    // On a body with continuous collision detection, Jitter2's ApplyImpulse re-inserts every shape of the body into
    // the broad phase, about 40 times the cost of the impulse. Nothing reads the broad phase between the pushes of a
    // pass, so only the body's first impulse of the pass goes through ApplyImpulse (which also restarts its sleep
    // timer); the later ones change the velocities with the same arithmetic, and the entries are refreshed once, from
    // the final velocities, when the pass ends.
    private void Push(Vector3 impulse)
    {
        var rb = active!;
        JVector linear = impulse.ToJ();
        JVector at = forcePoint.ToJ();
        if (!rb.EnableCcd || !Pushed.Contains(rb))
        {
            rb.ApplyImpulse(linear, at, wakeup: false);
            if (rb.EnableCcd && !MathHelper.CloseToZero(linear))
                Pushed.Add(rb);
        }
        else if (rb.MotionType == MotionType.Dynamic && !MathHelper.CloseToZero(linear))
        {
            ref var data = ref rb.Data;
            JVector.Subtract(at, data.Position, out JVector angular);
            JVector.Cross(angular, linear, out angular);
            JVector velocity = data.Velocity;
            JVector spinning = data.AngularVelocity;
            data.Velocity += JVector.Multiply(linear, data.InverseMassVector);
            data.AngularVelocity += JVector.Transform(angular, data.InverseInertiaWorld);
            if ((velocity != data.Velocity || spinning != data.AngularVelocity) && !Stale.Contains(rb))
                Stale.Add(rb);
        }

        if (groundInverseMass > 0f)
            groundBody!.ApplyImpulse((-impulse).ToJ(), contactPoint.ToJ(), wakeup: true);
    }

    // The broad-phase refresh ApplyImpulse skipped, as it does it: every shape, boxes swept over the step's length.
    private static void RefreshBroadPhase()
    {
        for (int i = 0; i < Stale.Count; i++)
        {
            var rb = Stale[i];
            var shapes = rb.Shapes;
            for (int s = 0; s < shapes.Count; s++)
                rb.World.DynamicTree.Update(shapes[s], PhysicsWorld.StepSeconds);
        }

        Stale.Clear();
        Pushed.Clear();
    }

    private Vector3 GroundVelocity(Vector3 point) => groundBody is null ? Vector3.Zero : PointVelocity(groundBody, point);

    // How fast the contact point moves along a direction per unit impulse pushed at the force point.
    private float InverseMassAt(RigidBody rb, Vector3 direction)
    {
        ref var data = ref rb.Data;
        Vector3 centre = data.Position.ToNumerics();
        Vector3 torque = Vector3.Cross(forcePoint - centre, direction);
        var m = data.InverseInertiaWorld;
        var spinPerImpulse = new Vector3(
            (m.M11 * torque.X) + (m.M12 * torque.Y) + (m.M13 * torque.Z),
            (m.M21 * torque.X) + (m.M22 * torque.Y) + (m.M23 * torque.Z),
            (m.M31 * torque.X) + (m.M32 * torque.Y) + (m.M33 * torque.Z));
        float linear = 1f / rb.Mass;
        float angular = Vector3.Dot(Vector3.Cross(spinPerImpulse, contactPoint - centre), direction);
        return linear + MathF.Max(angular, -0.5f * linear);
    }

    // Motor torque and spin damping; the brake and the road act in the solve.
    private void IntegrateDrive(float h)
    {
        spin += motorTorque * h / inertia;
        if (wheelDampingRate > 0f)
            spin /= 1f + (wheelDampingRate * h / inertia);
    }

    private void BrakeInAir(float h)
    {
        float brakeSpin = brakeTorque * h / inertia;
        spin = MathF.Abs(spin) <= brakeSpin ? 0f : spin - (MathF.Sign(spin) * brakeSpin);
    }

    // Tyre and brake solved together for the impulse along the tyre's heading. First as a locked wheel: the tyre
    // stops the rim's slip within its grip and the brake holds the spin at zero, if its torque can. Otherwise the
    // brake slips at its full torque and the tyre works against the turning wheel.
    private float SolveLongitudinal(float forwardNext, float inverseMass, float grip, float h, out float spinResult)
    {
        float brakeLimit = brakeTorque * h;
        float impulse;
        if (brakeLimit > 0f && inverseMass > 0f)
        {
            impulse = Math.Clamp(-forwardNext / inverseMass, -grip, grip);
            float hold = (spin * inertia) - (impulse * radius);
            if (MathF.Abs(hold) <= brakeLimit)
            {
                spinResult = 0f;
                return impulse;
            }
        }

        float brake = 0f;
        if (brakeLimit > 0f)
        {
            float free = spin * inertia;
            brake = MathF.Abs(free) <= brakeLimit ? free : MathF.Sign(free) * brakeLimit;
        }

        float turning = spin - (brake / inertia);
        impulse = Math.Clamp(((turning * radius) - forwardNext) / ((radius * radius / inertia) + inverseMass), -grip, grip);
        spinResult = turning - (impulse * radius / inertia);
        return impulse;
    }

    private float SpringForce(float compression, float weight)
    {
        float rest = suspensionSpring.targetPosition * suspensionDistance;
        float force = weight + (suspensionSpring.spring * (compression - rest));
        if (compression < rest && rest > 0f)
            force = MathF.Min(force, weight * compression / rest);
        return force;
    }

    // Kept within what stops the compression in one sub-step, so a strong damper on a light body stays stable.
    private float DamperForce(float compressionRate, float h)
    {
        float force = suspensionSpring.damper * compressionRate;
        float limit = sprungMass * MathF.Abs(compressionRate) / h;
        return Math.Clamp(force, -limit, limit);
    }

    private static float Grip(in WheelFrictionCurve curve, float slip, float slipSpeed)
    {
        float sliding = curve.Evaluate(slip);
        float still = curve.Peak * (1f - (MathF.Abs(slipSpeed) / StaticSlipSpeed));
        return MathF.Max(sliding, still);
    }

    private bool Sweep(RigidBody own, Vector3 mount, Vector3 up, out Collider ground, out Vector3 point, out Vector3 normal, out float d)
    {
        float castRadius = radius * SweepRadiusFraction;
        float lift = castRadius;
        Vector3 start = mount - (up * (radius - castRadius - lift));
        Vector3 down = -up;
        sweeping = this;
        sweepBody = own;
        sweepUp = up;
        bool hit = PhysicsWorld.World.DynamicTree.SweepCastSphere(castRadius, start.ToJ(), down.ToJ(), lift + suspensionDistance,
            SweepPre, SweepPost, out var proxy, out _, out var pointB, out var hitNormal, out float lambda);
        sweeping = null;
        sweepBody = null;
        ground = null!;
        point = default;
        normal = up;
        d = 0f;
        if (!hit || proxy is not RigidBodyShape shape || !PhysicsWorld.ShapeOwners.TryGetValue(shape, out var collider))
            return false;
        ground = collider;
        point = pointB.ToNumerics();
        normal = UpFacing(hitNormal.ToNumerics(), up);
        d = lambda - lift;
        return true;
    }

    private static bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody == sweepBody || sweeping is null)
            return false;
        if (!PhysicsWorld.ShapeOwners.TryGetValue(shape, out var collider) || collider.IsTrigger)
            return false;
        return (sweeping.groundMask & (1 << (collider.Layer & 31))) != 0;
    }

    // Rejects starting overlaps and walls: the wheel stands only on surfaces that face up.
    private static bool AcceptHit(DynamicTree.SweepCastResult result)
    {
        if (!(result.Lambda > 0f))
            return false;
        Vector3 n = result.Normal.ToNumerics();
        if (n.LengthSquared() < 1e-12f)
            return false;
        return Vector3.Dot(UpFacing(n, sweepUp), sweepUp) >= MinGroundNormalUp;
    }

    private static Vector3 UpFacing(Vector3 n, Vector3 up)
    {
        if (n.LengthSquared() < 1e-12f)
            return up;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, up) < 0f ? -n : n;
    }

    private static Vector3 PointVelocity(RigidBody rb, Vector3 point) =>
        rb.Velocity.ToNumerics() + Vector3.Cross(rb.AngularVelocity.ToNumerics(), point - rb.Position.ToNumerics());

    private static float WrapAngle(float angle)
    {
        const float Turn = 2f * MathF.PI;
        if (angle >= Turn || angle <= -Turn)
            angle %= Turn;
        return angle;
    }

    private void CheckFields()
    {
        radius = FieldOr(radius > 0f && float.IsFinite(radius), radius, 0.5f, nameof(radius));
        suspensionDistance = FieldOr(suspensionDistance >= 0f && float.IsFinite(suspensionDistance), suspensionDistance, 0.3f, nameof(suspensionDistance));
        mass = FieldOr(mass > 0f && float.IsFinite(mass), mass, 20f, nameof(mass));
        wheelDampingRate = FieldOr(wheelDampingRate >= 0f && float.IsFinite(wheelDampingRate), wheelDampingRate, 0.25f, nameof(wheelDampingRate));
        suspensionSpring.spring = FieldOr(suspensionSpring.spring >= 0f && float.IsFinite(suspensionSpring.spring), suspensionSpring.spring, 35000f, "suspensionSpring.spring");
        suspensionSpring.damper = FieldOr(suspensionSpring.damper >= 0f && float.IsFinite(suspensionSpring.damper), suspensionSpring.damper, 4500f, "suspensionSpring.damper");
        suspensionSpring.targetPosition = FieldOr(suspensionSpring.targetPosition is >= 0f and <= 1f, suspensionSpring.targetPosition, 0.5f, "suspensionSpring.targetPosition");
        if (!ValidCurve(forwardFriction))
        {
            Log.Error($"WheelCollider on '{GameObject.Path}': forwardFriction has a negative or non-finite value; using the default curve.");
            forwardFriction = DefaultForward;
        }

        if (!ValidCurve(sidewaysFriction))
        {
            Log.Error($"WheelCollider on '{GameObject.Path}': sidewaysFriction has a negative or non-finite value; using the default curve.");
            sidewaysFriction = DefaultSideways;
        }
    }

    private static bool ValidCurve(in WheelFrictionCurve c) =>
        c.extremumSlip >= 0f && c.asymptoteSlip >= 0f && c.extremumValue >= 0f && c.asymptoteValue >= 0f && c.stiffness >= 0f &&
        float.IsFinite(c.extremumSlip + c.asymptoteSlip + c.extremumValue + c.asymptoteValue + c.stiffness);

    private float FieldOr(bool valid, float value, float fallback, string field)
    {
        if (valid)
            return value;
        Log.Error($"WheelCollider on '{GameObject.Path}': {field} = {value} is out of range; using {fallback}.");
        return fallback;
    }

    private WheelFrictionCurve CheckCurve(WheelFrictionCurve curve, string name)
    {
        if (!ValidCurve(curve))
            throw new ArgumentOutOfRangeException(name, curve, $"WheelCollider.{name} on '{GameObject.Path}' needs slips, values and stiffness of at least 0.");
        return curve;
    }

    private float Positive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"WheelCollider.{name} on '{GameObject.Path}' must be positive and finite.");
        return value;
    }

    private float NotNegative(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"WheelCollider.{name} on '{GameObject.Path}' must be 0 or more and finite.");
        return value;
    }

    private float Finite(float value, string name)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, $"WheelCollider.{name} on '{GameObject.Path}' must be finite.");
        return value;
    }
}
