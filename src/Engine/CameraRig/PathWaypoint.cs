using System.Numerics;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// A point a <see cref="SmoothPath"/> passes through, in the path's local space, with a roll in degrees about the
/// path. Scene files give it as <c>{"position": [x, y, z], "roll": degrees}</c>.
/// </summary>
public record struct PathWaypoint
{
    private Vector3 position;
    private float roll;

    public PathWaypoint(Vector3 position, float roll = 0f)
    {
        this.position = position;
        this.roll = roll;
    }

    public readonly Vector3 Position => position;

    public readonly float Roll => roll;
}
