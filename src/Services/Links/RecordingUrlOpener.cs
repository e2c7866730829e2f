using CrashCourse.Engine.Core;

namespace CrashCourse.Services;

/// <summary>The opener of headless runs and tests: keeps every URI it was given, in order, and logs it.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    /// <summary>The URIs opened so far, oldest first.</summary>
    public IReadOnlyList<string> Opened => opened;

    public void Open(string uri)
    {
        opened.Add(uri);
        Log.Info($"Open URL (recorded): {uri}");
    }
}
