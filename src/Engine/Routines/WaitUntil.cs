namespace CrashCourse.Engine.Routines;

/// <summary>Yielded from a routine: resumes at the first tick, from the next frame on, at which the condition is true.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}
