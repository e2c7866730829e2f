/*
 * Carries the details of a failed entity show through the event hub. Create fills an instance
 * taken from the pool; the hub releases it after delivery, so handlers must copy what they need
 * before returning.
 */
using CrashCourse.Framework.Event;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Entity;

/// <summary>An entity could not be shown; nothing of it stays.</summary>
public sealed class ShowEntityFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventId.ShowEntityFailure;

    /// <summary>
    /// EventHub.Fire queues the event under this value, so handlers must subscribe with EventId
    /// (1002).
    /// </summary>
    public override int Id => EventId;

    public int EntityId { get; private set; }

    public string EntityAssetName { get; private set; } = "";

    public string EntityGroupName { get; private set; } = "";

    /// <summary>Why, without the path.</summary>
    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static ShowEntityFailureEventArgs Create(int entityId, string entityAssetName, string entityGroupName, string errorMessage, object? userData)
    {
        var args = Pool.Acquire<ShowEntityFailureEventArgs>();
        args.EntityId = entityId;
        args.EntityAssetName = entityAssetName;
        args.EntityGroupName = entityGroupName;
        args.ErrorMessage = errorMessage;
        args.UserData = userData;
        return args;
    }

    public override void Clear()
    {
        EntityId = 0;
        EntityAssetName = "";
        EntityGroupName = "";
        ErrorMessage = "";
        // Dropping the reference keeps an idle pooled instance from holding the caller's object
        // alive.
        UserData = null;
    }
}
