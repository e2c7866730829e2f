/*
 * Hooks into the static Log for the length of a test and stores each line with its level. Because
 * that state is shared by the whole process, every capture must be disposed, which unhooks it and
 * restores the earlier standard error setting.
 */
using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.Tests;

/// <summary>Collects the log lines written while it is alive, and keeps them off standard error.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool previousWriteToStandardError;

    public LogCapture()
    {
        previousWriteToStandardError = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        Log.LineWritten += OnLine;
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    /// <summary>
    /// Filters Lines afresh on each read, keeping the order written; the returned list is a
    /// snapshot that later lines do not reach.
    /// </summary>
    public List<string> Errors
    {
        get
        {
            var errors = new List<string>();
            foreach (var (level, message) in Lines)
            {
                if (level == LogLevel.Error)
                    errors.Add(message);
            }
            return errors;
        }
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.WriteToStandardError = previousWriteToStandardError;
    }

    private void OnLine(LogLevel level, string message) => Lines.Add((level, message));
}
