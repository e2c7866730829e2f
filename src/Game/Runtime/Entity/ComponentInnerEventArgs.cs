namespace CrashCourse.Game;

/// <summary>The arguments of an entity's private component channel; each subclass names its id from <see cref="EntityComponentInnerEventId"/>.</summary>
public abstract class ComponentInnerEventArgs : BaseEventArgs
{
}
