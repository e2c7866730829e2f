/*
 * Carries the sheep-coin total in a pooled instance under an id separate from the coin event's;
 * Create writes count after each acquire, replacing any earlier total.
 */
namespace CrashCourse.Game;

/// <summary>The sheep-coin total changed; <c>count</c> is the new total.</summary>
public sealed class OnSheepCoinCountChangedEventArgs : GameEventArgs
{
    public int count;

    public override int Id => GameEventID.OnSheepCoinCountChanged;

    public static OnSheepCoinCountChangedEventArgs Create(int count)
    {
        OnSheepCoinCountChangedEventArgs args = ReferencePool.Acquire<OnSheepCoinCountChangedEventArgs>();
        args.count = count;
        return args;
    }

    public override void Clear()
    {
    }
}
