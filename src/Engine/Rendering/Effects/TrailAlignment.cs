namespace CrashCourse.Engine.Rendering;

/// <summary>Which way a trail's ribbon faces.</summary>
public enum TrailAlignment
{
    /// <summary>Turned towards the camera along its length.</summary>
    View,

    /// <summary>Facing along the transform's Z axis (an upright ribbon for an unrotated transform).</summary>
    TransformZ,

    /// <summary>Facing along the transform's Y axis: flat on the ground for an unrotated transform (skid marks).</summary>
    TransformY,
}
