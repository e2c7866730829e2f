/*
 * Ranks log lines by ascending severity, an order Log's minimum-level comparison relies on.
 */
namespace CrashCourse.Engine.Core;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
