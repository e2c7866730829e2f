using System.Text;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;

namespace CrashCourse.Game;

/// <summary>
/// How a broken flow (the start-up chain, a course load, a restart, a car change, a fly-through) is reported: the
/// cause goes to the log in full, and the host draws one plain-ASCII line over the screen naming the step and the
/// path, without the form system (which may be what broke). Main thread only.
/// </summary>
public static class StartupFailure
{
    /// <summary>
    /// Logs <paramref name="exception"/> with <paramref name="step"/> and <paramref name="path"/> (an asset path, a
    /// system or object name, or "-"), and shows the overlay line. A <see cref="StepException"/> gives its own path
    /// and its inner cause.
    /// </summary>
    public static void Report(string step, string path, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Exception cause = exception;
        if (exception is StepException stepException)
        {
            path = stepException.AssetPath;
            cause = stepException.InnerException ?? exception;
        }
        Log.Exception(cause, $"{step} failed ({path})");
        ErrorOverlay.Show(OverlayLine(step, path, cause));
    }

    /// <summary>
    /// <see cref="Report"/> for a failure that leaves the game unable to start (the start-up chain, the first course
    /// load): the host also ends with exit code 1.
    /// </summary>
    public static void ReportStartup(string step, string path, Exception exception)
    {
        Report(step, path, exception);
        Application.ReportStartupError($"{step} failed");
    }

    /// <summary>The overlay text: step, path and the cause's message when it is plain ASCII (else only its type).</summary>
    internal static string OverlayLine(string step, string path, Exception cause)
    {
        string reason = IsPlainAscii(cause.Message) ? cause.Message : cause.GetType().Name + " (the message is in the log)";
        string where = string.IsNullOrEmpty(path) || path == "-" ? "" : " at " + Ascii(path);
        return $"Error: {Ascii(step)} failed{where}: {reason}";
    }

    private static bool IsPlainAscii(string text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        foreach (char c in text)
        {
            if (c < ' ' || c > '~')
                return false;
        }
        return true;
    }

    private static string Ascii(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "-";
        var builder = new StringBuilder(text.Length);
        foreach (char c in text)
            builder.Append(c is >= ' ' and <= '~' ? c : '?');
        return builder.ToString();
    }

    /// <summary>A step's failure on one asset or system, carrying its path; the cause is the inner exception.</summary>
    public sealed class StepException : Exception
    {
        public StepException(string assetPath, Exception cause)
            : base($"'{assetPath}': {cause.Message}", cause)
        {
            AssetPath = assetPath;
        }

        /// <summary>The asset path (or system name) the step was working on.</summary>
        public string AssetPath { get; }
    }
}
