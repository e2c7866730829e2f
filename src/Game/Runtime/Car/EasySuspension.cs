using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// Tunes wheel suspensions every frame from the mass each wheel carries: spring = (√m × natural frequency)², damper =
/// 2 × damping ratio × √(spring × m), the force point at the body's centre-of-mass height, and (when asked) the
/// travel that the sprung weight compresses to the target position. Wheels that are missing, disabled or carry no
/// mass yet (before the first physics step) are skipped. No code creates one; a car asset may carry it.
/// </summary>
public sealed class EasySuspension : Behaviour
{
    internal float naturalFrequency = 10f;
    internal float dampingRatio = 0.8f;
    internal float forceShift = 0.03f;
    internal bool setSuspensionDistance = true;
    internal Rigidbody? rigidbody = null;
    internal List<WheelCollider> wheelColliders = new();

    public Rigidbody? Rigidbody
    {
        get => rigidbody;
        set => rigidbody = value;
    }

    public List<WheelCollider> WheelColliders
    {
        get => wheelColliders;
        set => wheelColliders = value;
    }

    protected override void Update()
    {
        if (wheelColliders is null || !rigidbody.Exists())
            return;
        foreach (WheelCollider wheel in wheelColliders)
        {
            if (!wheel.Exists() || !wheel.Enabled)
                continue;
            float m = wheel.SprungMass;
            // No mass gives no spring and a travel of 0/0.
            if (!(m > 0f))
                continue;
            JointSpring spring = wheel.SuspensionSpring;
            float t = spring.targetPosition;
            float stiffness = MathF.Sqrt(m) * naturalFrequency;
            spring.spring = stiffness * stiffness;
            spring.damper = 2f * dampingRatio * MathF.Sqrt(spring.spring * m);
            wheel.SuspensionSpring = spring;
            Vector3 wheelInHere = Transform.InverseTransformPoint(wheel.Transform.Position);
            wheel.ForceAppPointDistance = rigidbody!.CenterOfMass.Y - wheelInHere.Y + wheel.Radius - forceShift;
            if (t > 0f && setSuspensionDistance)
                wheel.SuspensionDistance = m * PhysicsWorld.Gravity.Length() / (t * spring.spring);
        }
    }
}
