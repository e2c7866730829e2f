namespace CrashCourse.Engine.Routines;

/// <summary>Yielded from a routine: resumes at the first tick, from the next frame on, at which the condition is false.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}
