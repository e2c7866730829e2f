using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>Puts this object where its wheel collider says the wheel is (suspension, steer and spin), after the frame's updates.</summary>
public sealed class SandboxWheelVisual : Behaviour
{
    public WheelCollider? wheel;

    protected override void LateUpdate()
    {
        if (wheel is null)
            return;
        wheel.GetWorldPose(out Vector3 position, out Quaternion rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
