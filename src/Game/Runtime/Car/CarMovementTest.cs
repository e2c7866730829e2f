using CrashCourse.Engine.Input;
using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>A developer test drive: full motor torque on the front wheels, and their brakes while space is held. Nothing places it.</summary>
public sealed class CarMovementTest : Behaviour
{
    internal WheelCollider[] frontWheelColliders = [];
    internal WheelCollider[] rearWheelColliders = [];
    internal float maxTorque = 0f;

    protected override void Update()
    {
        bool braking = Input.GetKey(Key.Space);
        foreach (WheelCollider wheel in frontWheelColliders)
        {
            if (!wheel.Exists())
                continue;
            wheel.MotorTorque = maxTorque;
            wheel.BrakeTorque = braking ? maxTorque : 0f;
        }
    }
}
