/*
 * Signals a release by its id alone, with no pointer data; Create takes a pooled instance, Clear
 * resets nothing.
 */
namespace CrashCourse.Game;

/// <summary>The control form was released.</summary>
public sealed class OnTouchUpEventArgs : GameEventArgs
{
    public override int Id => GameEventID.OnTouchUp;

    public static OnTouchUpEventArgs Create()
    {
        return ReferencePool.Acquire<OnTouchUpEventArgs>();
    }

    public override void Clear()
    {
    }
}
