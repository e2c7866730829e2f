using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>The car body still touches another collider at this physics step; <c>collision</c> is a copy that does not change while the event is delivered.</summary>
public sealed class OnCarCollisionStayEventArgs : GameEventArgs
{
    // Pooled with the arguments, so a contact that lasts allocates nothing.
    private readonly CarCollisionRecord record = new();

    public CarCollisionRecord? collision;

    public override int Id => GameEventID.OnCarCollisionStay;

    /// <summary>Arguments carrying a copy of <paramref name="source"/>; none copies nothing.</summary>
    public static OnCarCollisionStayEventArgs Create(Collision? source)
    {
        OnCarCollisionStayEventArgs args = ReferencePool.Acquire<OnCarCollisionStayEventArgs>();
        if (source is not null)
        {
            args.record.CopyFrom(source);
            args.collision = args.record;
        }
        return args;
    }

    public override void Clear()
    {
        collision = null;
        record.Clear();
    }
}
