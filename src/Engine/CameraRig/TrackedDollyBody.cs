using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// Rides a <see cref="SmoothPath"/>: the camera stands at <see cref="PathPosition"/> plus <see cref="PathOffset"/>
/// (in the path's frame at that point). With <see cref="AutoDolly"/> on and a follow target, each update first moves
/// the position to the path point nearest the target plus <see cref="AutoDollyPositionOffset"/>. Damped. Scene
/// files set the plain fields of the same names in camelCase.
/// </summary>
public sealed class TrackedDollyBody : CameraBody
{
    private SmoothPath? path;
    private float pathPosition;
    private PathPositionUnits positionUnits = PathPositionUnits.PathUnits;
    private Vector3 pathOffset;
    private bool autoDolly;
    private float autoDollyPositionOffset;
    private float damping;

    /// <summary>The track; none leaves the camera where it is.</summary>
    public SmoothPath? Path
    {
        get => path;
        set => path = value;
    }

    /// <summary>Position along the track in <see cref="PositionUnits"/>; read by the next camera update.</summary>
    public float PathPosition
    {
        get => pathPosition;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "TrackedDollyBody: path position must be finite.");
            pathPosition = value;
        }
    }

    /// <summary>The units of <see cref="PathPosition"/>; changing them does not convert the position.</summary>
    public PathPositionUnits PositionUnits
    {
        get => positionUnits;
        set => positionUnits = value;
    }

    /// <summary>Offset in metres from the path point: x right, y up, z along the path.</summary>
    public Vector3 PathOffset
    {
        get => pathOffset;
        set => pathOffset = value;
    }

    /// <summary>When on, the position follows the path point nearest the follow target each update.</summary>
    public bool AutoDolly
    {
        get => autoDolly;
        set => autoDolly = value;
    }

    /// <summary>Added to the nearest point found by the auto-dolly, in <see cref="PositionUnits"/>.</summary>
    public float AutoDollyPositionOffset
    {
        get => autoDollyPositionOffset;
        set => autoDollyPositionOffset = value;
    }

    /// <summary>Seconds to close 95% of the gap to the wanted position (0 snaps).</summary>
    public float Damping
    {
        get => damping;
        set => damping = CameraRig.Damping.Checked(value, nameof(TrackedDollyBody), nameof(Damping));
    }

    internal override Vector3 ComputePosition(VirtualCamera camera, Vector3 previous, bool previousValid, float deltaTime)
    {
        if (path is null || !path.Exists())
            return previous;
        Transform? follow = camera.Follow;
        if (AutoDolly && follow is not null && follow.Exists())
        {
            float nearest = path.FromPathUnits(path.FindClosestPoint(follow.Position), PositionUnits);
            pathPosition = path.StandardizePosition(nearest + AutoDollyPositionOffset, PositionUnits);
        }
        Vector3 wanted = path.Evaluate(pathPosition, PositionUnits);
        if (PathOffset != Vector3.Zero)
            wanted += Vector3.Transform(PathOffset, path.EvaluateOrientation(pathPosition, PositionUnits));
        return previousValid ? CameraRig.Damping.Damp(previous, wanted, damping, deltaTime) : wanted;
    }
}
