namespace CrashCourse.Engine.Physics;

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or N·m), spread over the next physics step; uses mass (inertia).</summary>
    Force,

    /// <summary>m/s² (or rad/s²), spread over the next physics step; ignores mass (inertia).</summary>
    Acceleration,

    /// <summary>N·s (or N·m·s), applied at once; uses mass (inertia).</summary>
    Impulse,

    /// <summary>m/s (or rad/s), applied at once; ignores mass (inertia).</summary>
    VelocityChange,
}
