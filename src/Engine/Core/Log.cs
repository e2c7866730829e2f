using System.Globalization;
using System.Text;

namespace CrashCourse.Engine.Core;

/// <summary>
/// The game's log: every line goes to standard error and, once <see cref="OpenFile"/> ran, to a log file in the
/// data folder. A log file that cannot be opened or written (a folder under its name, a full disk) is dropped with
/// one warning, and the game goes on with standard error. Listeners (tests, the on-screen overlay) see every line. Thread-safe, though the game logs from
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

    /// <summary>How many runs' log files are kept: the current one and the ones before it ("log.1.txt", …).</summary>
    public const int KeptRuns = 3;

    /// <summary>
    /// Starts a new log file at <paramref name="path"/> (creating its folder); the previous runs' files move down
    /// one place and the oldest beyond <see cref="KeptRuns"/> is removed. When the file cannot be opened, a warning
    /// says so and the log goes to standard error only; this never throws.
    /// </summary>
    public static void OpenFile(string path)
    {
        string? failure = null;
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                string? folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                RotateLocked(path);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                failure = $"Could not open the log file '{path}' ({e.Message}); the log goes to standard error only.";
            }
        }
        if (failure is not null)
            WriteFallbackNotice(failure);
    }

    /// <summary>The file of the run <paramref name="runsBack"/> runs before the current one: "log.txt" → "log.2.txt".</summary>
    public static string RotatedPath(string path, int runsBack) =>
        runsBack == 0
            ? path
            : Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "." + runsBack.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(path));

    // Only regular files are moved: whatever else stands under the name stays for the open to report.
    private static void RotateLocked(string path)
    {
        if (RegularFile.Kind(path) != RegularFile.EntryKind.Regular)
            return;
        for (int back = KeptRuns - 1; back >= 1; back--)
        {
            string older = RotatedPath(path, back);
            string newer = RotatedPath(path, back - 1);
            if (RegularFile.Kind(newer) == RegularFile.EntryKind.Regular)
                File.Move(newer, older, overwrite: true);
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
        string? failure = null;
        lock (Gate)
        {
            if (WriteToStandardError)
                TryWriteLine(Console.Error, stamp[..length], level, message);
            if (file is not null && !TryWriteLine(file, stamp[..length], level, message, out Exception? error))
            {
                // A full disk or a lost file: the file is dropped, the game goes on with standard error.
                failure = $"Could not write the log file '{FilePath}' ({error?.Message}); the log goes to standard error only from here.";
                try
                {
                    file.Dispose();
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                }
                file = null;
                FilePath = null;
            }
        }
        LineWritten?.Invoke(level, message);
        if (failure is not null)
            WriteFallbackNotice(failure);
    }

    // The notice always reaches standard error, even when tests keep the echo off.
    private static void WriteFallbackNotice(string notice)
    {
        if (!WriteToStandardError)
        {
            lock (Gate)
                TryWriteLine(Console.Error, DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture), LogLevel.Warning, notice);
        }
        Write(LogLevel.Warning, notice);
    }

    private static void TryWriteLine(TextWriter writer, ReadOnlySpan<char> stamp, LogLevel level, string message) =>
        TryWriteLine(writer, stamp, level, message, out _);

    private static bool TryWriteLine(TextWriter writer, ReadOnlySpan<char> stamp, LogLevel level, string message, out Exception? error)
    {
        error = null;
        try
        {
            WriteLine(writer, stamp, level, message);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            error = e;
            return false;
        }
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
