/*
 * Carries the unlocked car's id in a pooled instance; Create writes newCarId after each acquire,
 * replacing any value from earlier use.
 */
namespace CrashCourse.Game;

/// <summary>A car was unlocked.</summary>
public sealed class OnNewCarUnlockedEventArgs : GameEventArgs
{
    public int newCarId;

    public override int Id => GameEventID.OnNewCarUnlocked;

    public static OnNewCarUnlockedEventArgs Create(int newCarId)
    {
        OnNewCarUnlockedEventArgs args = ReferencePool.Acquire<OnNewCarUnlockedEventArgs>();
        args.newCarId = newCarId;
        return args;
    }

    public override void Clear()
    {
    }
}
