namespace CrashCourse.Engine.Hosting;

/// <summary>How a host runs: limits, scripted input, seed, data folder and screenshot.</summary>
public sealed record HostOptions
{
    /// <summary>Stop cleanly after this many frames.</summary>
    public long? Frames { get; init; }

    /// <summary>Stop cleanly once this many host (unscaled) seconds have passed.</summary>
    public double? Seconds { get; init; }

    /// <summary>A scripted input file (JSON), applied by both hosts.</summary>
    public string? InputFile { get; init; }

    /// <summary>Seed of the game's random source; none leaves it unseeded.</summary>
    public int? Seed { get; init; }

    /// <summary>The data folder (save, log); none means the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Window host only: write a PNG of this frame.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>The frame <see cref="ScreenshotFile"/> shows; none means the run's last frame.</summary>
    public long? ScreenshotFrame { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Whether the log is also written to a file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}
