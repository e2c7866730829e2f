namespace CrashCourse.Game;

/// <summary>An empty behaviour; shared routines run on <see cref="CommonUtility.CoroutineHelper"/> instead.</summary>
public sealed class CoroutineHandler : Behaviour
{
}
