using CrashCourse.Engine.Core;

namespace CrashCourse.Services;

/// <summary>The stand-in for the Android bridge on this machine: records each view intent and logs it.</summary>
public sealed class RecordingAndroidBridge : IAndroidBridge
{
    private readonly List<string> viewIntents = new();

    /// <summary>The URIs of the view intents started so far, oldest first.</summary>
    public IReadOnlyList<string> ViewIntents => viewIntents;

    public void StartViewActivity(string uri)
    {
        viewIntents.Add(uri);
        Log.Info($"Android view intent (recorded): {uri}");
    }
}
