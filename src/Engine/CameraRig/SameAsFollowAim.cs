using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>Gives the camera its follow target's rotation, damped. Without a target the rotation stays.</summary>
public sealed class SameAsFollowAim : CameraAim
{
    private float damping;

    /// <summary>Seconds to turn 95% of the way to the target's rotation (0 snaps).</summary>
    public float Damping
    {
        get => damping;
        set => damping = CameraRig.Damping.Checked(value, nameof(SameAsFollowAim), nameof(Damping));
    }

    internal override Quaternion ComputeRotation(VirtualCamera camera, Vector3 position, Quaternion previous, bool previousValid, float deltaTime)
    {
        Transform? follow = camera.Follow;
        if (follow is null || !follow.Exists())
            return previous;
        return previousValid ? CameraRig.Damping.Damp(previous, follow.Rotation, damping, deltaTime) : follow.Rotation;
    }
}
