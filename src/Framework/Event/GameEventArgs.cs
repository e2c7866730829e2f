namespace CrashCourse.Framework.Event;

/// <summary>The base of the arguments of events carried by the <see cref="EventHub"/>.</summary>
public abstract class GameEventArgs : BaseEventArgs
{
}
