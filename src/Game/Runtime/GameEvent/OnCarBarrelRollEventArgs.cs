/*
 * Signals a barrel roll by its id alone: Create takes a pooled instance, and Clear has no data to
 * reset.
 */
namespace CrashCourse.Game;

/// <summary>The car completed a barrel roll.</summary>
public sealed class OnCarBarrelRollEventArgs : GameEventArgs
{
    public override int Id => GameEventID.OnCarBarrelRoll;

    public static OnCarBarrelRollEventArgs Create()
    {
        return ReferencePool.Acquire<OnCarBarrelRollEventArgs>();
    }

    public override void Clear()
    {
    }
}
