namespace CrashCourse.Engine.Rendering;

/// <summary>How each particle's quad is oriented.</summary>
public enum ParticleRenderMode
{
    /// <summary>Facing the camera.</summary>
    Billboard,

    /// <summary>Lying flat in the world's XZ plane, facing up.</summary>
    HorizontalBillboard,

    /// <summary>Stretched along the particle's velocity, turned towards the camera (sparks, speed lines).</summary>
    Stretch,
}
