namespace CrashCourse.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything in screen pixels; no camera.</summary>
    ScreenSpaceOverlay,

    /// <summary>Filling its camera's view at the plane distance (overlay when the canvas has no camera).</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle placed in the world by its transform; its camera is the event camera.</summary>
    WorldSpace,
}
