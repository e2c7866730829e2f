/*
 * Levels for SecondAttributionConfig.LogLevel; the lower-cased member names appear in the record.
 */
namespace CrashCourse.Services;

public enum SecondAttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}
