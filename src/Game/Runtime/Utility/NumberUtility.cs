namespace CrashCourse.Game;

public static class NumberUtility
{
    /// <summary>
    /// Whole seconds from 1970-01-01 00:00:00 UTC to <paramref name="dt"/>, rounded down. A time of unspecified kind
    /// counts as local time.
    /// </summary>
    public static double ConvertToUnixTimestamp(DateTime dt) =>
        Math.Floor((dt.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);
}
