namespace CrashCourse.Engine.CameraRig;

/// <summary>How a position along a <see cref="SmoothPath"/> is measured.</summary>
public enum PathPositionUnits
{
    /// <summary>Waypoint indices: 0 at the first waypoint, 1 at the second, fractions in between.</summary>
    PathUnits,

    /// <summary>World metres along the path from its start.</summary>
    Distance,

    /// <summary>0 at the start, 1 at the end (for a looped path, back at the start).</summary>
    Normalized,
}
