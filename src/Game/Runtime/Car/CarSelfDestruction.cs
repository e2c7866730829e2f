/*
 * Turns the car into separate flying bodies on attach and undoes the physics side of that on
 * detach. Attach first removes the components that would keep driving the car, then reads the
 * body's velocity, launches each remaining part from it, and only afterwards swaps the wheel
 * colliders and freezes the body. The launched bodies are kept in a list, which detach walks to
 * stop and destroy them before the car's body and wheels are switched back on.
 */
using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// The explosion. On attach every part still on the car becomes a loose body flying out in a cone around the car's
/// direction of travel (straight up for a car at rest), the wheel transforms' colliders take over from the wheel
/// colliders and the car body turns kinematic and still. Detach removes the loose bodies and gives the body and
/// the wheels back; <see cref="CarPartsReset"/> puts the parts back in place.
/// </summary>
public sealed class CarSelfDestruction : SpecificEntityComponentBase<CarEntity>
{
    /// <summary>
    /// Scratch list shared by all instances; SetCollidersUnder clears it before and after each use
    /// so no collider references linger.
    /// </summary>
    private static readonly List<Collider> ColliderBuffer = new();

    private readonly List<Rigidbody> droppedPartsRigidbodies;

    public CarSelfDestruction()
    {
        droppedPartsRigidbodies = new List<Rigidbody>();
    }

    public override int ID => EntityComponentID.CarSelfDestruction;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        if (SpecificEntity is not { } car)
            return;
        // These three act on the car each frame or physics step. Detach does not add them back.
        car.RemoveComponent(EntityComponentID.CarNitrogenController);
        car.RemoveComponent(EntityComponentID.CarWindSimulation);
        car.RemoveComponent(EntityComponentID.CarWheelSync);
        // Makes sure a component that can restore the parts is present, without adding a second
        // one.
        if (!car.ContainComponent(EntityComponentID.CarPartsReset))
            car.AddComponent(new CarPartsReset());

        CarSetting setting = car.CarSetting;
        Rigidbody carBody = car.Rigidbody;
        // Read before the body turns kinematic below, since each part's launch speed and direction
        // derive from it.
        Vector3 v = carBody.Velocity;
        // The limit is a squared length, so it matches a speed of about 0.00001. Below it the unit
        // up vector stands in, which makes s equal 1 and leaves the parts a small launch speed.
        if (v.LengthSquared() < 9.9999994e-11f)
            v = Vector3.UnitY;
        float s = v.Length();
        Vector3 d = s <= 0.00001f ? Vector3.Zero : v / s;
        Quaternion look = MathUtility.LookRotation(d);
        // The setting is the full opening angle, so each axis gets half to either side: 60 gives a
        // range of -30 to 30 degrees.
        float h = setting.SelfDestructionDropPartsFlyOutConeMaxAngle * 0.5f;
        // Null when the car has no drop handler; then no part is skipped as already dropped.
        HashSet<GameObject>? dropped = (car.GetComponent(EntityComponentID.CarCollisionDropHandler) as CarCollisionDropHandler)?.DroppedPartGameObjectSet;

        List<GameObject> parts = car.PartsGameObjects;
        for (int i = 0; i < parts.Count; i++)
        {
            GameObject part = parts[i];
            // Parts that already fell off keep their own motion, and inactive variants are not
            // launched.
            if (!part.Exists() || !part.ActiveInHierarchy || (dropped is not null && dropped.Contains(part)))
                continue;
            // A part may already carry a body; it is reused and joins the list, so detach destroys
            // it too.
            Rigidbody body = part.GetComponent<Rigidbody>() ?? part.AddComponent<Rigidbody>();
            body.Mass = CarCollisionDropHandler.LoosePartMass(part);
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            body.DetectCollisionsContinuously = true;

            float ax = UniformRandom.Range(-h, h);
            float ay = UniformRandom.Range(-h, h);
            Vector3 spread = Vector3.Transform(Vector3.UnitZ, MathUtility.Euler(ax, ay, 0f));
            float m = UniformRandom.Range(setting.SelfDestructionDropPartsVelocityMinMultiplier, setting.SelfDestructionDropPartsVelocityMaxMultiplier);
            // The spread is built around +Z and look turns +Z onto the travel direction. At speed
            // 20 with a multiplier of 0.5, the part leaves at 10.
            body.Velocity = Vector3.Transform(spread, look) * (s * m);

            float wx = UniformRandom.Range(0f, 360f);
            float wy = UniformRandom.Range(0f, 360f);
            float wz = UniformRandom.Range(0f, 360f);
            var spin = new Vector3(wx, wy, wz);
            float spinLength = spin.Length();
            // Only the direction of the random triple is kept; the spin rate is drawn separately
            // on the next line.
            spin = spinLength <= 0.00001f ? Vector3.Zero : spin / spinLength;
            body.AngularVelocity = spin * UniformRandom.Range(0.1f, 5f);

            if (part.GetComponent<Collider>() is { } own)
                own.Enabled = true;
            droppedPartsRigidbodies.Add(body);
            // Unparented last, so the part no longer follows the car's transform.
            part.Transform.SetParent(null, true);
        }

        SetCollidersUnder(car.RearWheelTransforms, true);
        SetCollidersUnder(car.FrontWheelTransforms, true);
        SetWheels(car.FrontWheelColliders, false);
        SetWheels(car.RearWheelColliders, false);
        carBody.IsKinematic = true;
        car.SelfDestructionFx?.Play(true);
    }

    protected internal override void OnComponentDetach()
    {
        if (SpecificEntity is { } car)
        {
            List<GameObject> mainParts = car.MainCarPartGameObjects;
            for (int i = 0; i < droppedPartsRigidbodies.Count; i++)
            {
                Rigidbody body = droppedPartsRigidbodies[i];
                if (!body.Exists())
                    continue;
                // Main parts keep their colliders enabled; other parts had theirs switched on for
                // the flight and lose them again here.
                if (!mainParts.Contains(body.GameObject) && body.GetComponent<Collider>() is { } own)
                    own.Enabled = false;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.Sleep();
                EngineObject.DestroyImmediate(body);
            }
            // Mirrors attach: the wheel meshes' colliders go off before the wheel colliders come
            // back on.
            SetCollidersUnder(car.RearWheelTransforms, false);
            SetCollidersUnder(car.FrontWheelTransforms, false);
            droppedPartsRigidbodies.Clear();
            car.Rigidbody.IsKinematic = false;
            SetWheels(car.FrontWheelColliders, true);
            SetWheels(car.RearWheelColliders, true);
        }
        base.OnComponentDetach();
    }

    private static void SetCollidersUnder(Transform[] roots, bool enabled)
    {
        for (int i = 0; i < roots.Length; i++)
        {
            // Wheels whose transform is gone are passed over, so a partly destroyed car can still
            // be processed.
            if (!roots[i].Exists())
                continue;
            ColliderBuffer.Clear();
            roots[i].GameObject.GetComponentsInChildren(ColliderBuffer, includeInactive: true);
            for (int c = 0; c < ColliderBuffer.Count; c++)
                ColliderBuffer[c].Enabled = enabled;
            ColliderBuffer.Clear();
        }
    }

    private static void SetWheels(WheelCollider[] wheels, bool enabled)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].Exists())
                wheels[i].Enabled = enabled;
        }
    }
}
