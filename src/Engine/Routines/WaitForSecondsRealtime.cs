namespace CrashCourse.Engine.Routines;

/// <summary>
/// Yielded from a routine: waits this many seconds of the host's unscaled time (runs on while paused), counted from
/// the frame it is yielded in. Holds no state, so one instance can be yielded again and by many routines.
/// </summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        if (float.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "WaitForSecondsRealtime needs a number of seconds, not NaN.");
        Seconds = seconds;
    }

    public float Seconds { get; }
}
