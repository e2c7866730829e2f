namespace CrashCourse.Engine.UI;

/// <summary>How a scaler fits a screen whose aspect differs from the reference resolution.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends, in log space, between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible (the canvas grows on one axis).</summary>
    Expand,

    /// <summary>The canvas is never larger than the reference area (it is cropped on one axis).</summary>
    Shrink,
}
