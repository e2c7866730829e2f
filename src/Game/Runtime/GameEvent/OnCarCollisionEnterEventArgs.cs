using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>The car body first touched another collider.</summary>
public sealed class OnCarCollisionEnterEventArgs : CarCollisionEventArgs
{
    public override int Id => GameEventID.OnCarCollisionEnter;

    /// <summary>Arguments carrying a copy of <paramref name="source"/>; none copies nothing.</summary>
    public static OnCarCollisionEnterEventArgs Create(Collision? source) => Create<OnCarCollisionEnterEventArgs>(source);
}
