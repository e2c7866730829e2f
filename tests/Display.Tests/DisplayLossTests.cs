/*
 * Runs the built game as a child process on a private X server, kills that server mid-run and
 * checks how the game ends. The child's log file is the link between the two: the test polls it
 * for the start line, and after the exit looks in it for the loss message followed by the
 * shut-down message. The data folder is new for each test instance and is deleted in Dispose,
 * after the child has ended or been killed.
 */
using System.Diagnostics;
using Xunit;

namespace CrashCourse.Display.Tests;

/// <summary>The program when its X server goes away mid-run: it logs why and shuts down in order before it ends.</summary>
[Collection(HostCollection.Name)]
public sealed class DisplayLossTests : IDisposable
{
    private readonly VirtualDisplay display;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}");

    public DisplayLossTests(VirtualDisplay display) => this.display = display;

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public async Task A_lost_display_connection_stops_the_game_with_its_tear_downs_run()
    {
        display.Require();
        using Process? xvfb = VirtualDisplay.StartPrivateXvfb(out string privateDisplay, out string? reason);
        if (xvfb is null)
        {
            // Without a private X server the test is skipped on a developer's machine but fails
            // where CI is set to a non-empty value, so a build cannot pass by leaving it out.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                Assert.Fail(reason);
            Assert.Skip(reason!);
        }
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in (string[])[Path.Combine(AppContext.BaseDirectory, "CrashCourse.dll"), "--data-dir", dataDir])
            info.ArgumentList.Add(argument);
        info.Environment["DISPLAY"] = privateDisplay;
        using Process game = Process.Start(info)!;
        // Both pipes are read from the start: a child that fills an unread pipe blocks on its next
        // write and could not exit.
        Task<string> stdout = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        Task<string> stderr = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            string logPath = Path.Combine(dataDir, "log.txt");
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            // Killed a little after the start, with the first course's frames being drawn.
            while (!ReadShared(logPath).Contains(" starting (window)", StringComparison.Ordinal))
            {
                Assert.True(DateTime.UtcNow < deadline, $"the game never started: {ReadShared(logPath)}");
                if (game.HasExited)
                    Assert.Fail($"the game ended early: {await stderr}");
                await Task.Delay(50, TestContext.Current.CancellationToken);
            }
            await Task.Delay(3000, TestContext.Current.CancellationToken);
            xvfb.Kill();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // After 30 seconds the token cancels this wait with an exception, and the finally
            // block then kills the game.
            await game.WaitForExitAsync(timeout.Token);

            string log = ReadShared(logPath);
            Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}: {await stderr}{await stdout}");
            int lost = log.IndexOf("The connection to the display was lost; the game stops.", StringComparison.Ordinal);
            int shutDown = log.IndexOf("Shut down: every object was disabled and destroyed.", StringComparison.Ordinal);
            // IndexOf gives -1 for a missing message, so lost >= 0 together with shutDown > lost
            // proves that both are there, in that order.
            Assert.True(lost >= 0 && shutDown > lost, log);
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path))
            return "";
        // The game may still have the log open for writing; sharing with ReadWrite lets it be read
        // meanwhile.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
