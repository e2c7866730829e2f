/*
 * Exercises the log's file output on real files in a temporary folder: rotation between runs, and
 * the fallback when a file cannot be written. Log is static, so the constructor silences standard
 * error and subscribes OnLine to collect every line, and Dispose undoes both.
 */
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Core;

/// <summary>The log file: a run per file with the last three kept, and standard error when the file cannot be had.</summary>
[Collection(HostCollection.Name)]
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("crashcourse-log-").FullName;
    private readonly List<(LogLevel Level, string Message)> lines = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the setting before it
    /// is switched off.
    /// </summary>
    private readonly bool echo = Log.WriteToStandardError;

    public LogFileTests()
    {
        Log.WriteToStandardError = false;
        Log.LineWritten += OnLine;
    }

    /// <summary>
    /// The file is closed before its folder is deleted, and the handler is removed because the
    /// static event would otherwise keep feeding this finished instance.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        Log.LineWritten -= OnLine;
        Log.WriteToStandardError = echo;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Each_run_starts_a_new_file_and_only_the_last_three_runs_are_kept()
    {
        string path = Path.Combine(folder, "log.txt");
        // Five runs for three places: run 5 stays in log.txt, 4 moves to log.1.txt, 3 to
        // log.2.txt, and runs 1 and 2 are gone.
        for (int run = 1; run <= 5; run++)
        {
            Log.OpenFile(path);
            Log.Info("run " + run);
            Log.CloseFile();
        }

        // Sorted because directory listing order is not guaranteed.
        Assert.Equal(["log.1.txt", "log.2.txt", "log.txt"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.EndsWith("run 5\n", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.EndsWith("run 4\n", File.ReadAllText(Path.Combine(folder, "log.1.txt")), StringComparison.Ordinal);
        Assert.EndsWith("run 3\n", File.ReadAllText(Path.Combine(folder, "log.2.txt")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case maps the temporary folder to a target path. A directory in the file's place cannot
    /// be opened as a file, while on Linux /dev/full opens but fails on writing.
    /// </summary>
    public static TheoryData<string, Func<string, string>> FilesThatFail => new()
    {
        { "a folder named log.txt", dir => Directory.CreateDirectory(Path.Combine(dir, "log.txt")).FullName },
        { "a full disk", _ => "/dev/full" },
    };

    [Theory]
    [MemberData(nameof(FilesThatFail))]
    public void A_log_file_that_cannot_be_written_falls_back_to_standard_error_and_never_throws(string what, Func<string, string> path)
    {
        string target = path(folder);
        Log.OpenFile(target);
        for (int i = 0; i < 3; i++)
            Log.Info("line " + i);

        Assert.True(Log.FilePath is null, what);
        (LogLevel level, string message) = Assert.Single(lines, l => l.Level == LogLevel.Warning);
        // Three lines are logged but only one warning is allowed, and it must name the path that
        // failed.
        Assert.Contains(target, message, StringComparison.Ordinal);
        Assert.Contains("standard error only", message, StringComparison.Ordinal);
        // Listeners still receive each line after the file is given up.
        Assert.Equal(3, lines.Count(l => l.Message.StartsWith("line ", StringComparison.Ordinal)));
    }

    private void OnLine(LogLevel level, string message) => lines.Add((level, message));
}
