/*
 * Checks that messages raised inside the native raylib library reach the game's log once a host
 * exists. The test captures the log, starts a host, provokes one info line and one warning, and
 * then searches the captured lines.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Tests.Tasks;
using Raylib_cs;
using Xunit;

namespace CrashCourse.Engine.Tests.Hosting;

/// <summary>The window library's own messages go through the game's log: warnings and errors, formatted; no info.</summary>
[Collection(HostCollection.Name)]
public sealed class RaylibLogTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "crashcourse-raylog-" + Guid.NewGuid().ToString("N"));

    public RaylibLogTests() => StaticResets.ResetAll();

    public void Dispose()
    {
        StaticResets.ResetAll();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void A_host_routes_the_librarys_warnings_into_the_log_with_their_arguments_and_drops_its_info_lines()
    {
        using var log = new LogCapture();
        // Declared after log and so disposed before it, which keeps the capture in place while the
        // host shuts down.
        using var host = new HeadlessHost(new HostOptions { DataDir = dataDir, LogToFile = false });
        string missing = Path.Combine(dataDir, "no-such-image.png");

        Raylib.TraceLog(TraceLogLevel.Info, "IMAGE: an info line");
        // No such file exists, so the library itself raises the warning. A message sent through
        // TraceLog with finished text would not exercise the format arguments.
        Image image = Raylib.LoadImage(missing);
        Raylib.UnloadImage(image);

        // The library's own message names the file through its format arguments.
        string warning = Assert.Single(log.Warnings, w => w.StartsWith("raylib: ", StringComparison.Ordinal));
        Assert.Contains(missing, warning);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("an info line", StringComparison.Ordinal));
    }
}
