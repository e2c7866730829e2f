/*
 * Signals a back flip by its id alone: Create takes a pooled instance, and Clear has no data to
 * reset.
 */
namespace CrashCourse.Game;

/// <summary>The car completed a back flip.</summary>
public sealed class OnCarBackFlipEventArgs : GameEventArgs
{
    public override int Id => GameEventID.OnCarBackFlip;

    public static OnCarBackFlipEventArgs Create()
    {
        return ReferencePool.Acquire<OnCarBackFlipEventArgs>();
    }

    public override void Clear()
    {
    }
}
