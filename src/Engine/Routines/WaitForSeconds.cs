namespace CrashCourse.Engine.Routines;

/// <summary>
/// Yielded from a routine: waits this many scaled seconds (stands still while the time scale is 0), counted from
/// the frame it is yielded in. Holds no state, so one instance can be yielded again and by many routines.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        if (float.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "WaitForSeconds needs a number of seconds, not NaN.");
        Seconds = seconds;
    }

    public float Seconds { get; }
}
