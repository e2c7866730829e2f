using System.Globalization;
using System.Text;

namespace CrashCourse.Engine.Core;

/// <summary>
/// The game's log: every line goes to standard error and, once <see cref="OpenFile"/> ran, to a log file in the
/// data folder. Listeners (tests, the on-screen overlay) see every line. Thread-safe, though the game logs from
/// the main thread only.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(string Path, string Hook, Type Type), int> HookFaults = new();
    private static StreamWriter? file;

    /// <summary>Lines below this level are dropped. Debug lines are off unless asked for.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines are echoed to standard error (tests switch it off to keep their output short).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Raised for every line that passes the level filter, with the level and the bare message.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static string? FilePath { get; private set; }

    static Log()
    {
        StaticResets.Register(nameof(Log), ResetHookFaults);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with what was being done when it was thrown.</summary>
    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception}");

    /// <summary>
    /// Logs a throw from an engine hook. The first throw per (object path, hook, exception type) is logged in full;
    /// later ones only bump a count, reported every 100th time and when the host stops.
    /// </summary>
    public static void HookException(string objectPath, string hook, Exception exception)
    {
        var key = (objectPath, hook, exception.GetType());
        int count;
        lock (Gate)
        {
            HookFaults.TryGetValue(key, out count);
            HookFaults[key] = ++count;
        }
        if (count == 1)
            Write(LogLevel.Error, $"{hook} of {objectPath} threw: {exception}");
        else if (count % 100 == 0)
            Write(LogLevel.Error, $"{hook} of {objectPath} has thrown {exception.GetType().Name} {count} times.");
    }

    /// <summary>Writes the counts of hook throws that were logged only once, then forgets them.</summary>
    public static void FlushHookFaultCounts()
    {
        List<string> lines = new();
        lock (Gate)
        {
            foreach (var ((path, hook, type), count) in HookFaults)
            {
                if (count > 1)
                    lines.Add($"{hook} of {path} threw {type.Name} {count} times in all.");
            }
            HookFaults.Clear();
        }
        foreach (string line in lines)
            Write(LogLevel.Error, line);
    }

    /// <summary>Opens (appending) the log file at <paramref name="path"/>; creates its folder.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
            CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
        FilePath = null;
    }

    private static void ResetHookFaults()
    {
        lock (Gate)
            HookFaults.Clear();
    }

    private static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        // Written in pieces, so a line costs no string of its own (impacts log one each in flight).
        Span<char> stamp = stackalloc char[16];
        DateTime.Now.TryFormat(stamp, out int length, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (Gate)
        {
            if (WriteToStandardError)
                WriteLine(Console.Error, stamp[..length], level, message);
            if (file is not null)
                WriteLine(file, stamp[..length], level, message);
        }
        LineWritten?.Invoke(level, message);
    }

    private static void WriteLine(TextWriter writer, ReadOnlySpan<char> stamp, LogLevel level, string message)
    {
        writer.Write(stamp);
        writer.Write(" [");
        writer.Write(LevelName(level));
        writer.Write("] ");
        writer.WriteLine(message);
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
