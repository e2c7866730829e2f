/*
 * Subscribes to the static Log event and stores each line with its level, so that tests can assert
 * on what was logged until Dispose unsubscribes.
 */
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Tests.Tasks;

/// <summary>Records log lines while alive and keeps them off standard error.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.WriteToStandardError = false;
        Log.LineWritten += OnLine;
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    /// <summary>
    /// Evaluated afresh on each enumeration, so it reflects later lines and a cleared list.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string message) => Lines.Add((level, message));
}
