namespace CrashCourse.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scales with the screen against the reference resolution.</summary>
    ScaleWithScreenSize,
}
