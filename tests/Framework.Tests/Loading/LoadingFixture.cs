/*
 * Brings up the framework on a headless host for one test and tears it down again. The constructor
 * resets static state, starts the log capture, creates the host and then the framework object, and
 * last swaps in the fake source. Tests then make requests and step time with RunFrames.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework.Event;

namespace CrashCourse.Framework.Tests.Loading;

/// <summary>A headless host with a framework object reading from a <see cref="FakeAssetSource"/>; records notices by frame.</summary>
internal sealed class LoadingFixture : IDisposable
{
    private readonly HeadlessHost host;

    public LoadingFixture()
    {
        StaticResets.ResetAll();
        Log = new LogCapture();
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = Path.Combine(Path.GetTempPath(), "framework-tests") });
        Entry = new GameObject("Framework").AddComponent<FrameworkEntry>();
        FrameworkEntry.Resource!.AssetSource = Source;
    }

    public FrameworkEntry Entry { get; }

    public FakeAssetSource Source { get; } = new();

    public LogCapture Log { get; }

    /// <summary>"frame:what" for every notice heard.</summary>
    public List<string> Notices { get; } = new();

    /// <summary>
    /// The text is built while the handler runs, so it carries the frame of the notice, not of the
    /// Listen call.
    /// </summary>
    public void Listen(int eventId, Func<GameEventArgs, string> describe) =>
        FrameworkEntry.Event!.Subscribe(eventId, (_, e) => Notices.Add($"{Time.FrameCount}:{describe(e)}"));

    public void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    public void Dispose()
    {
        // The host goes first so that lines logged during its shutdown are still captured.
        host.Dispose();
        Log.Dispose();
    }
}
