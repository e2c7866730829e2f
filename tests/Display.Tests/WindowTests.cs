/*
 * Tests the window layer at two levels, each time with a hidden 540 x 960 window and a screenshot
 * read back from disk. The first test drives RaylibWindow directly through begin, draw and end.
 * The second lets WindowHost run its own loop with a scripted pointer and a small renderer that
 * records what it saw. Both delete the old picture first, so the pixels they check come from this
 * run.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using Raylib_cs;
using Xunit;
using Color = Raylib_cs.Color;
using EngineInput = CrashCourse.Engine.Input.Input;

namespace CrashCourse.Display.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because they share
/// static engine state.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class WindowTests
{
    /// <summary>
    /// Alpha is given as 255 because ScreenImage compares all four channels, and an otherwise equal
    /// colour with another alpha would not match.
    /// </summary>
    private static readonly Color Clear = new(20, 40, 90, 255);
    private static readonly Color Gold = new(255, 200, 0, 255);

    private readonly VirtualDisplay display;

    public WindowTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    [Fact]
    public void The_window_draws_text_over_its_clear_colour_and_screenshots_it()
    {
        display.Require();
        string path = Path.Combine(RepositoryPaths.Screens, "window-text.png");
        File.Delete(path);

        using (RaylibWindow window = RaylibWindow.Open(540, 960, hidden: true))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                Assert.NotNull(window.FontFile); // fonts-dejavu-core is installed there
            Assert.Equal((540, 960), (window.Width, window.Height));
            for (int frame = 1; frame <= 3; frame++)
            {
                window.BeginFrame(Clear);
                window.DrawText("Coins × 1 234 €", new Vector2(30, 100), 48, Gold);
                window.DrawText("Ünïcødé ½", new Vector2(30, 200), 64, Gold);
                // The picture is taken after the text is drawn and before EndFrame finishes the
                // frame.
                if (frame == 3)
                    window.TakeScreenshot(path);
                window.EndFrame();
            }
        }

        ScreenImage image = ScreenImage.Load(path);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The two flat colours alone would give 2, so a third shows that there are blended shades
        // as well, as on smooth letter edges.
        Assert.True(image.DistinctColors() >= 3, $"only {image.DistinctColors()} colours in {path}");
        Assert.True(image.Count(Clear) > image.Width * image.Height / 2, $"the clear colour does not fill {path}");
        Assert.True(image.Count(Gold) > 500, $"too little text colour in {path}: {image.Count(Gold)} pixels");
        // The text starts at x 30, y 100, so this corner pixel must still be pure clear colour.
        Assert.True(ScreenImage.Same(Clear, image.At(5, 5)));
    }

    [Fact]
    public void The_window_host_runs_frames_plays_its_script_draws_its_renderer_and_writes_the_requested_screenshot()
    {
        display.Require();
        string path = Path.Combine(RepositoryPaths.Screens, "window-host.png");
        File.Delete(path);
        string script = Path.Combine(Path.GetTempPath(), $"crash-course-input-{Guid.NewGuid():N}.json");
        // The fractions 0.5 and 0.25 of a 540 x 960 screen give the press at (270, 240) that is
        // asserted below.
        File.WriteAllText(script, """[{"time": 0, "action": "down", "x": 0.5, "y": 0.25}]""");
        var options = new HostOptions
        {
            Frames = 4,
            ScreenshotFile = path,
            ScreenshotFrame = 3,
            InputFile = script,
            DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"),
            LogToFile = false,
        };
        var renderer = new SquareRenderer();

        int exitCode;
        using (var host = new WindowHost(options, hiddenWindow: true) { Renderer = renderer })
        {
            // The screen size must be in place as soon as the host is constructed, before any
            // frame has run.
            Assert.Equal((540, 960), (Screen.Width, Screen.Height));
            // Run returns by itself after the 4 frames set in the options. The screenshot is due
            // on frame 3, so it falls within the run.
            exitCode = host.Run();
            Assert.Equal(4, host.FrameCount);
            Assert.Equal("4 frames run", host.StopReason);
        }

        File.Delete(script);
        Assert.Equal(0, exitCode);
        Assert.Equal(4, renderer.Frames);
        Assert.Equal(new Vector2(270, 240), renderer.FirstPress);
        ScreenImage image = ScreenImage.Load(path);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The square covers 20 to 119 on both axes, so (60, 60) lies inside it and (300, 500) well
        // outside.
        Assert.True(ScreenImage.Same(SquareRenderer.Colour, image.At(60, 60)), "the renderer's square is missing");
        Assert.False(ScreenImage.Same(SquareRenderer.Colour, image.At(300, 500)));
    }

    /// <summary>Draws a red square in the top-left corner, standing in for the rendering layer.</summary>
    private sealed class SquareRenderer : IFrameStage
    {
        public static readonly Color Colour = new(230, 30, 30, 255);

        public int Frames { get; private set; }

        /// <summary>Where the pointer first went down, as the frame saw it.</summary>
        public Vector2? FirstPress { get; private set; }

        public void Run()
        {
            Frames++;
            // The first position is kept and later frames do not replace it. It stays null if the
            // pointer never goes down, which would fail the test's comparison.
            if (EngineInput.PointerDown)
                FirstPress ??= EngineInput.PointerPosition;
            Raylib.DrawRectangle(20, 20, 100, 100, Colour);
        }
    }
}
