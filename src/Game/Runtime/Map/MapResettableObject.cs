namespace CrashCourse.Game;

/// <summary>A course object that a restart puts back into the state it had when the course was loaded.</summary>
public abstract class MapResettableObject : Behaviour
{
    /// <summary>Back to the start state; only <see cref="Map.ResetMapObjects"/> calls it.</summary>
    public abstract void ResetObject();
}
