/*
 * Shows two long errors in the overlay, draws two frames over a near-white background in a hidden
 * window, and checks the result twice. The wrapped rows are measured while the host is alive,
 * because measuring needs its window; the screenshot's pixels are read after the host is disposed.
 * The overlay is static, so the static state is reset before and after the test.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using Raylib_cs;
using Xunit;
using Color = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>The error overlay reads over any frame: a dark panel, the text wrapped inside the window.</summary>
[Collection(HostCollection.Name)]
public sealed class ErrorOverlayTests : IDisposable
{
    private readonly VirtualDisplay display;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}");

    public ErrorOverlayTests(VirtualDisplay display)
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

    [Fact]
    public void Long_errors_wrap_inside_the_window_on_a_dark_panel_over_a_bright_frame()
    {
        display.Require();
        string path = Path.Combine(RepositoryPaths.Screens, "error-overlay.png");
        // An older picture is removed first, so a run that writes no screenshot cannot pass on it.
        File.Delete(path);
        const string course = "Error: Course load failed at Assets/Game/Scene/Map_07.scene.json: there is no such file, so the course cannot be built and the game stays on the loading screen";
        // The long run of wide letters has no space in it, so breaking between words alone cannot
        // make it fit.
        const string path64 = "Error: Start-up step LoadTables failed: Assets/Game/Table/WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW.bytes";
        ErrorOverlay.Show(course);
        ErrorOverlay.Show(path64);
        var options = new HostOptions { Frames = 2, ScreenshotFile = path, DataDir = dataDir, LogToFile = false };

        int width;
        using (var host = new WindowHost(options, hiddenWindow: true) { Renderer = new WhiteFrame() })
        {
            host.Run();
            width = host.Window.Width;
            // The size follows the window's height down to a floor of 14: a height of 960 gives
            // 19.2, while 600 would give 12 and is raised to 14.
            float size = Math.Max(14f, host.Window.Height / 50f);
            IReadOnlyList<string> rows = ErrorOverlay.GetWrappedLines(width - 36f, size, (text, at) => host.Window.MeasureText(text, at).X);
            Assert.True(rows.Count >= 5, $"{rows.Count} rows: {string.Join(" | ", rows)}");
            Assert.All(rows, row => Assert.InRange(host.Window.MeasureText(row, size).X, 0f, width - 36f));
            // Nothing of either line is lost in the wrapping: the file and the field stay readable.
            Assert.Contains(rows, row => row.Contains("Assets/Game/Scene/Map_07.scene.json", StringComparison.Ordinal));
            // A break may replace a space, so spaces are dropped on both sides; the other
            // characters must match in order, the first error before the second.
            Assert.Equal((course + path64).Replace(" ", "", StringComparison.Ordinal), string.Concat(rows).Replace(" ", "", StringComparison.Ordinal));
        }

        ScreenImage image = ScreenImage.Load(path);
        Color panel = image.At(12, 12);
        // The sum of three channels must stay under 150, an average below 50; the bare background
        // gives 750.
        Assert.True(panel.R + panel.G + panel.B < 150, $"the panel is not dark: {panel.R},{panel.G},{panel.B}");
        int text = 0, outside = 0;
        for (int y = 0; y < image.Height / 2; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color c = image.At(x, y);
                // Counts reddish pixels: the background fails on green and blue (250 is not below
                // 160), and a dark panel fails on red.
                if (c.R > 180 && c.G < 160 && c.B < 160)
                {
                    text++;
                    if (x >= width - 8)
                        outside++;
                }
            }
        }
        // This minimum also gives the next check its meaning, since a picture without text would
        // have no pixels in the last 8 columns either.
        Assert.True(text > 500, $"too little error text in {path}: {text} pixels");
        Assert.Equal(0, outside);
    }

    private sealed class WhiteFrame : IFrameStage
    {
        public void Run() => Raylib.ClearBackground(new Color(250, 250, 250, 255));
    }
}
