/*
 * Signals a press by its id alone, with no pointer data: Create takes a pooled instance, and Clear
 * resets nothing.
 */
namespace CrashCourse.Game;

/// <summary>The control form was pressed.</summary>
public sealed class OnTouchDownEventArgs : GameEventArgs
{
    public override int Id => GameEventID.OnTouchDown;

    public static OnTouchDownEventArgs Create()
    {
        return ReferencePool.Acquire<OnTouchDownEventArgs>();
    }

    public override void Clear()
    {
    }
}
