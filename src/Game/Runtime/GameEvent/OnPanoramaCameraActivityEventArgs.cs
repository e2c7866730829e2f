/*
 * Signals the start of a fly-through by its id alone: Create takes a pooled instance, and Clear
 * has no data to reset.
 */
namespace CrashCourse.Game;

/// <summary>A course fly-through started.</summary>
public sealed class OnPanoramaCameraActivityEventArgs : GameEventArgs
{
    public override int Id => GameEventID.OnPanoramaCameraActivity;

    public static OnPanoramaCameraActivityEventArgs Create()
    {
        return ReferencePool.Acquire<OnPanoramaCameraActivityEventArgs>();
    }

    public override void Clear()
    {
    }
}
