/*
 * Sets up the framework for the loading tests and moves time only through RunFrames. The "Car"
 * group and the fake source are in place before any test code runs; templates and scenes are added
 * by the tests through Source.
 */
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.Loading;

/// <summary>A headless host with the framework, the registry and (by default) the entity and scene systems.</summary>
internal sealed class LoadingHost : IDisposable
{
    private readonly HeadlessHost host;

    public LoadingHost(bool withSystems = true)
    {
        // Statics are reset before the capture and the host are created, so the reset cannot undo
        // their setup.
        StaticResets.ResetAll();
        Log = new LogCapture();
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "game-loading-tests") });
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        FrameworkEntry.Resource!.AssetSource = Source;
        FrameworkEntry.Entity!.AddEntityGroup("Car", 60f, 4, 60f, 0);
        new GameObject("Registry").AddComponent<SystemEntry>();
        if (!withSystems)
            return;
        SystemEntry.AddSystem(new EntitySystem());
        SystemEntry.AddSystem(new SceneSystem());
    }

    /// <summary>
    /// Initialized before the constructor body, which hands it to the framework.
    /// </summary>
    public FakeAssetSource Source { get; } = new();

    public LogCapture Log { get; }

    public void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    public void Dispose()
    {
        host.Dispose();
        Log.Dispose();
    }
}
