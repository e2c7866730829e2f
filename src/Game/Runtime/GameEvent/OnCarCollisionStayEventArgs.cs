using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>The car body still touches another collider at this physics step.</summary>
public sealed class OnCarCollisionStayEventArgs : CarCollisionEventArgs
{
    public override int Id => GameEventID.OnCarCollisionStay;

    /// <summary>Arguments carrying a copy of <paramref name="source"/>; none copies nothing.</summary>
    public static OnCarCollisionStayEventArgs Create(Collision? source) => Create<OnCarCollisionStayEventArgs>(source);
}
