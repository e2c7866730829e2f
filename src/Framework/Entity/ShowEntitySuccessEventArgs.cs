using CrashCourse.Framework.Event;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Entity;

/// <summary>An entity was shown: its logic's init (first show only) and show hooks have run.</summary>
public sealed class ShowEntitySuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventId.ShowEntitySuccess;

    public override int Id => EventId;

    public Entity Entity { get; private set; } = null!;

    /// <summary>Unscaled seconds from the request to the show.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }

    public static ShowEntitySuccessEventArgs Create(Entity entity, float duration, object? userData)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var args = Pool.Acquire<ShowEntitySuccessEventArgs>();
        args.Entity = entity;
        args.Duration = duration;
        args.UserData = userData;
        return args;
    }

    public override void Clear()
    {
        Entity = null!;
        Duration = 0f;
        UserData = null;
    }
}
