/*
 * Carries the coin total in a pooled instance; Create writes count after each acquire, so a reused
 * instance shows the new total, not an earlier one.
 */
namespace CrashCourse.Game;

/// <summary>The coin total changed; <c>count</c> is the new total.</summary>
public sealed class OnCoinCountChangedEventArgs : GameEventArgs
{
    public int count;

    public override int Id => GameEventID.OnCoinCountChanged;

    public static OnCoinCountChangedEventArgs Create(int count)
    {
        OnCoinCountChangedEventArgs args = ReferencePool.Acquire<OnCoinCountChangedEventArgs>();
        args.count = count;
        return args;
    }

    public override void Clear()
    {
    }
}
