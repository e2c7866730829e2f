namespace CrashCourse.Services;

/// <summary>How a simulated show goes.</summary>
public enum AdShowResult
{
    /// <summary>Displayed, watched to the end (a rewarded ad pays its reward), then hidden.</summary>
    Watched,

    /// <summary>Displayed, then closed early (a rewarded ad pays nothing).</summary>
    Skipped,

    /// <summary>Displayed, clicked, watched to the end, then hidden.</summary>
    Clicked,

    /// <summary>Never displayed: a display-failed event.</summary>
    DisplayFailed,
}
