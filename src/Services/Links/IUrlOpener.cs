namespace CrashCourse.Services;

/// <summary>
/// Hands one checked URI to whatever shows it (the desktop's browser, or a record). Callers go through
/// <see cref="UrlLauncher.Open"/>, which checks the URI first. Main thread only.
/// </summary>
public interface IUrlOpener
{
    /// <summary>Shows <paramref name="uri"/>; returns at once, never waits for the viewer.</summary>
    void Open(string uri);
}
