/*
 * Runs a headless host to its end and checks the exit code, the frame count and the stop reason. A
 * FailingStart component reports a start-up error from inside Update on a chosen frame, the static
 * Application carries it to the host, and Run returns.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using Xunit;

namespace CrashCourse.Engine.Tests.Hosting;

/// <summary>How a host's run ends: its exit code and why it stopped.</summary>
[Collection(HostCollection.Name)]
public sealed class HostRunTests : IDisposable
{
    /// <summary>
    /// The path is only made up here, not created, which is why Dispose checks that it exists
    /// before deleting.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "crashcourse-host-" + Guid.NewGuid().ToString("N"));

    public HostRunTests() => StaticResets.ResetAll();

    public void Dispose()
    {
        StaticResets.ResetAll();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    // A start-up error ends a headless run at once with 1, limit or not; a run without one ends with 0.
    [Theory]
    [InlineData(3, null, 1, 3L)]
    [InlineData(3, 100L, 1, 3L)]
    [InlineData(null, 10L, 0, 10L)]
    public void A_start_up_error_ends_a_headless_run_at_once_with_exit_code_1(int? failAtFrame, long? frames, int exitCode, long framesRun)
    {
        using var host = new HeadlessHost(new HostOptions { Frames = frames, DataDir = dataDir, LogToFile = false });
        new GameObject("Starter").AddComponent<FailingStart>().FailAtFrame = failAtFrame;

        Assert.Equal(exitCode, host.Run());

        // The frame that reports the error still counts: failing on frame 3 gives 3 frames, with
        // or without the limit of 100.
        Assert.Equal(framesRun, host.FrameCount);
        if (failAtFrame is not null)
            Assert.Equal("the game could not start (Start-up step LoadTables failed)", host.StopReason);
    }

    private sealed class FailingStart : Behaviour
    {
        public int? FailAtFrame { get; set; }

        private int frames;

        protected override void Update()
        {
            // With FailAtFrame null the comparison is false on any frame, so that row runs to its
            // limit of 10.
            if (++frames == FailAtFrame)
                Application.ReportStartupError("Start-up step LoadTables failed");
        }
    }
}
