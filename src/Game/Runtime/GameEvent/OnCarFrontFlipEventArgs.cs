/*
 * Signals a front flip by its id alone: Create takes a pooled instance, and Clear has no data to
 * reset.
 */
namespace CrashCourse.Game;

/// <summary>The car completed a front flip.</summary>
public sealed class OnCarFrontFlipEventArgs : GameEventArgs
{
    public override int Id => GameEventID.OnCarFrontFlip;

    public static OnCarFrontFlipEventArgs Create()
    {
        return ReferencePool.Acquire<OnCarFrontFlipEventArgs>();
    }

    public override void Clear()
    {
    }
}
