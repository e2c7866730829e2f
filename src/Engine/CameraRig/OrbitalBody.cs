using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// Orbits the follow target: the offset is turned by <see cref="Heading"/> degrees about the binding frame's up
/// (positive turns clockwise seen from above), then placed in that frame at the target. Damped. Scene files set the
/// plain fields of the same names in camelCase.
/// </summary>
public sealed class OrbitalBody : CameraBody
{
    private Vector3 offset = new(0f, 5f, -10f);
    private float heading;
    private OrbitalBinding binding = OrbitalBinding.WorldSpace;
    private float damping;

    /// <summary>Offset from the target in metres at heading 0, in the binding frame.</summary>
    public Vector3 Offset
    {
        get => offset;
        set => offset = value;
    }

    /// <summary>Degrees about the binding frame's up; not wrapped, so it may grow without end.</summary>
    public float Heading
    {
        get => heading;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "OrbitalBody: heading must be a finite number of degrees.");
            heading = value;
        }
    }

    public OrbitalBinding Binding
    {
        get => binding;
        set => binding = value;
    }

    /// <summary>Seconds to close 95% of the gap to the wanted position (0 snaps).</summary>
    public float Damping
    {
        get => damping;
        set => damping = CameraRig.Damping.Checked(value, nameof(OrbitalBody), nameof(Damping));
    }

    /// <summary>The wanted world position around a target at <paramref name="target"/>.</summary>
    public Vector3 WantedPosition(Transform target)
    {
        Quaternion frame = Binding switch
        {
            OrbitalBinding.LockToTarget => target.Rotation,
            OrbitalBinding.LockToTargetWithWorldUp => Yaw(target.Forward),
            _ => Quaternion.Identity,
        };
        Quaternion turn = frame * MathUtility.Euler(0f, MathUtility.WrapDegrees(heading), 0f);
        return target.Position + Vector3.Transform(Offset, turn);
    }

    internal override Vector3 ComputePosition(VirtualCamera camera, Vector3 previous, bool previousValid, float deltaTime)
    {
        Transform? follow = camera.Follow;
        if (follow is null || !follow.Exists())
            return previous;
        Vector3 wanted = WantedPosition(follow);
        return previousValid ? CameraRig.Damping.Damp(previous, wanted, damping, deltaTime) : wanted;
    }

    private static Quaternion Yaw(Vector3 forward)
    {
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-10f)
            return Quaternion.Identity;
        return MathUtility.Euler(0f, MathF.Atan2(forward.X, forward.Z) * MathUtility.Rad2Deg, 0f);
    }
}
