namespace CrashCourse.Game;

/// <summary>The car has come to rest (or was destroyed).</summary>
public sealed class OnCarStoppedEventArgs : GameEventArgs
{
    public override int Id => GameEventID.OnCarStopped;

    public static OnCarStoppedEventArgs Create()
    {
        return ReferencePool.Acquire<OnCarStoppedEventArgs>();
    }

    public override void Clear()
    {
    }
}
