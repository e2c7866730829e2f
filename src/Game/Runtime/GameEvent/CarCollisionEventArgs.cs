using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>A contact of the car body; <c>collision</c> is a copy that does not change while the event is delivered.</summary>
public abstract class CarCollisionEventArgs : GameEventArgs
{
    // Pooled with the arguments, so a contact that lasts allocates nothing.
    private readonly CarCollisionRecord record = new();

    public CarCollisionRecord? collision;

    public override void Clear()
    {
        collision = null;
        record.Clear();
    }

    /// <summary>Pooled arguments carrying a copy of <paramref name="source"/>; none copies nothing.</summary>
    protected static T Create<T>(Collision? source)
        where T : CarCollisionEventArgs, new()
    {
        T args = ReferencePool.Acquire<T>();
        if (source is not null)
        {
            args.record.CopyFrom(source);
            args.collision = args.record;
        }
        return args;
    }
}
