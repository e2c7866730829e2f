namespace CrashCourse.Game;

/// <summary>Marks the garage camera's object in a course scene; it does nothing.</summary>
public sealed class MergeCamera : Behaviour
{
}
