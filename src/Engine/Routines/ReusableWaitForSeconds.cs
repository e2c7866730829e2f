namespace CrashCourse.Engine.Routines;

/// <summary>
/// Yielded from a routine: waits <see cref="Seconds"/> scaled seconds, like <see cref="WaitForSeconds"/>, but the
/// length can be set again before each yield, so a routine that waits a new random time again and again keeps one
/// instance and allocates nothing per wait. The length is read when it is yielded: setting it afterwards changes
/// only later waits, so one instance may serve several routines.
/// </summary>
public sealed class ReusableWaitForSeconds
{
    private float seconds;

    public float Seconds
    {
        get => seconds;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "ReusableWaitForSeconds needs a number of seconds, not NaN.");
            seconds = value;
        }
    }
}
