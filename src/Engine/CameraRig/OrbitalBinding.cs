namespace CrashCourse.Engine.CameraRig;

/// <summary>The frame an <see cref="OrbitalBody"/> orbits in; its heading turns the offset about that frame's up.</summary>
public enum OrbitalBinding
{
    /// <summary>World axes: heading 0 puts the offset as given in world space.</summary>
    WorldSpace,

    /// <summary>The target's heading only (its yaw about world up); pitch and roll are ignored.</summary>
    LockToTargetWithWorldUp,

    /// <summary>The target's full rotation.</summary>
    LockToTarget,
}
