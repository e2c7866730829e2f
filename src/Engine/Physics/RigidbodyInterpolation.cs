namespace CrashCourse.Engine.Physics;

/// <summary>How a body's drawn pose is smoothed between physics steps (see <see cref="RenderPose"/>). The transform never changes.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Drawn where the last step left it.</summary>
    None,

    /// <summary>Drawn between the poses before and after the last step, by the time since it (one step behind, smooth).</summary>
    Interpolate,

    /// <summary>Drawn ahead of the last step's pose along its velocities, by the time since it.</summary>
    Extrapolate,
}
