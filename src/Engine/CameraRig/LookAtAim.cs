using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// Turns the camera to look at its look-at target (plus a world offset) with world up, damped. Without a target the
/// rotation stays. Scene files set the plain fields of the same names in camelCase.
/// </summary>
public sealed class LookAtAim : CameraAim
{
    private Vector3 trackedObjectOffset;
    private float damping;

    /// <summary>World offset in metres from the target's position to the point looked at.</summary>
    public Vector3 TrackedObjectOffset
    {
        get => trackedObjectOffset;
        set => trackedObjectOffset = value;
    }

    /// <summary>Seconds to turn 95% of the way to the wanted rotation (0 snaps).</summary>
    public float Damping
    {
        get => damping;
        set => damping = CameraRig.Damping.Checked(value, nameof(LookAtAim), nameof(Damping));
    }

    internal override Quaternion ComputeRotation(VirtualCamera camera, Vector3 position, Quaternion previous, bool previousValid, float deltaTime)
    {
        Transform? target = camera.LookAt;
        if (target is null || !target.Exists())
            return previous;
        Vector3 direction = target.Position + trackedObjectOffset - position;
        if (direction.LengthSquared() < 1e-10f)
            return previous;
        Quaternion wanted = MathUtility.LookRotation(direction, Vector3.UnitY);
        return previousValid ? CameraRig.Damping.Damp(previous, wanted, damping, deltaTime) : wanted;
    }
}
