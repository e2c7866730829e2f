using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using Raylib_cs;
using Xunit;
using Color = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>How a window run ends: its exit code with a start-up error, and which frame its screenshot shows.</summary>
[Collection(HostCollection.Name)]
public sealed class WindowHostExitTests : IDisposable
{
    private static readonly Color Marker = new(230, 30, 30, 255);

    private readonly VirtualDisplay display;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}");

    public WindowHostExitTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    public void Dispose()
    {
        StaticResets.ResetAll();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    // frames run, the screenshot's frame (none: the last), the frame a start-up error comes in; the exit code and
    // the frame the picture shows (0: no picture)
    [Theory]
    [InlineData(4, null, null, 0, 4)]
    [InlineData(4, 2L, null, 0, 2)]
    [InlineData(4, 10L, null, 1, 0)]
    [InlineData(5, null, 2, 1, 5)]
    public void The_exit_code_and_the_screenshot_tell_the_truth(long frames, long? screenshotFrame, int? failAt, int exitCode, int shownFrame)
    {
        display.Require();
        string path = Path.Combine(RepositoryPaths.Screens, $"window-exit-{frames}-{screenshotFrame}-{failAt}.png");
        File.Delete(path);
        var options = new HostOptions
        {
            Frames = frames,
            ScreenshotFile = path,
            ScreenshotFrame = screenshotFrame,
            DataDir = dataDir,
            LogToFile = false,
        };

        using (var host = new WindowHost(options, hiddenWindow: true) { Renderer = new FrameMarker() })
        {
            new GameObject("Starter").AddComponent<FailingStart>().FailAtFrame = failAt;
            Assert.Equal(exitCode, host.Run());
            // The window keeps running with a start-up error on screen until its end.
            Assert.Equal(frames, host.FrameCount);
        }

        if (shownFrame == 0)
        {
            Assert.False(File.Exists(path), $"{path} was written");
            return;
        }
        ScreenImage image = ScreenImage.Load(path);
        for (int frame = 1; frame <= frames; frame++)
            Assert.True(ScreenImage.Same(Marker, image.At(FrameMarker.X(frame), 40)) == (frame == shownFrame), $"frame {frame}'s marker in {path}");
    }

    /// <summary>Draws a square whose place says which frame it is.</summary>
    private sealed class FrameMarker : IFrameStage
    {
        private int frames;

        public static int X(int frame) => 20 + frame * 50;

        public void Run() => Raylib.DrawRectangle(X(++frames) - 15, 25, 30, 30, Marker);
    }

    private sealed class FailingStart : Behaviour
    {
        public int? FailAtFrame { get; set; }

        private int frames;

        protected override void Update()
        {
            if (++frames == FailAtFrame)
                Application.ReportStartupError("Course load failed");
        }
    }
}
