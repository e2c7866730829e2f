using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// Keeps the camera at a fixed offset from its follow target, damped. Without a target the camera stays put. Scene
/// files set the plain fields of the same names in camelCase.
/// </summary>
public sealed class FollowOffsetBody : CameraBody
{
    private Vector3 offset = new(0f, 2f, -10f);
    private FollowOffsetSpace offsetSpace = FollowOffsetSpace.World;
    private float damping;

    /// <summary>Offset from the follow target in metres, in <see cref="OffsetSpace"/>.</summary>
    public Vector3 Offset
    {
        get => offset;
        set => offset = value;
    }

    public FollowOffsetSpace OffsetSpace
    {
        get => offsetSpace;
        set => offsetSpace = value;
    }

    /// <summary>Seconds to close 95% of the gap to the wanted position (0 snaps).</summary>
    public float Damping
    {
        get => damping;
        set => damping = CameraRig.Damping.Checked(value, nameof(FollowOffsetBody), nameof(Damping));
    }

    /// <summary>The wanted world position for a target at <paramref name="target"/>.</summary>
    public Vector3 WantedPosition(Transform target) =>
        target.Position + (OffsetSpace == FollowOffsetSpace.TargetLocal ? Vector3.Transform(Offset, target.Rotation) : Offset);

    internal override Vector3 ComputePosition(VirtualCamera camera, Vector3 previous, bool previousValid, float deltaTime)
    {
        Transform? follow = camera.Follow;
        if (follow is null || !follow.Exists())
            return previous;
        Vector3 wanted = WantedPosition(follow);
        return previousValid ? CameraRig.Damping.Damp(previous, wanted, damping, deltaTime) : wanted;
    }
}
