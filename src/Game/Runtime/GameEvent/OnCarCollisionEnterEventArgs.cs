using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>The car body first touched another collider; <c>collision</c> is a copy that does not change while the event is delivered.</summary>
public sealed class OnCarCollisionEnterEventArgs : GameEventArgs
{
    // Pooled with the arguments, so a contact that lasts allocates nothing.
    private readonly CarCollisionRecord record = new();

    public CarCollisionRecord? collision;

    public override int Id => GameEventID.OnCarCollisionEnter;

    /// <summary>Arguments carrying a copy of <paramref name="source"/>; none copies nothing.</summary>
    public static OnCarCollisionEnterEventArgs Create(Collision? source)
    {
        OnCarCollisionEnterEventArgs args = ReferencePool.Acquire<OnCarCollisionEnterEventArgs>();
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
