/*
 * Listens to the static Log from construction to Dispose, so a test can check which lines were
 * written.
 */
namespace CrashCourse.Game.Tests;

/// <summary>Collects the log lines written while it is alive, and keeps them off standard error.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool previousWriteToStandardError;

    public LogCapture()
    {
        // Read before it is overwritten, so Dispose can put back the setting it found.
        previousWriteToStandardError = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        Log.LineWritten += OnLine;
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public int Count(LogLevel level)
    {
        int count = 0;
        foreach (var (lineLevel, _) in Lines)
        {
            if (lineLevel == level)
                count++;
        }
        return count;
    }

    public void Dispose()
    {
        // The event is static: without this, the capture would stay alive and go on collecting
        // later tests' lines.
        Log.LineWritten -= OnLine;
        Log.WriteToStandardError = previousWriteToStandardError;
    }

    private void OnLine(LogLevel level, string message) => Lines.Add((level, message));
}
