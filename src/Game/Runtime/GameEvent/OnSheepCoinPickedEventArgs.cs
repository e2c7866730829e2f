namespace CrashCourse.Game;

/// <summary>A sheep coin was picked up (nothing in the game fires it; the sheep-coin banner listens).</summary>
public sealed class OnSheepCoinPickedEventArgs : GameEventArgs
{
    public override int Id => GameEventID.OnSheepCoinPicked;

    public static OnSheepCoinPickedEventArgs Create() => ReferencePool.Acquire<OnSheepCoinPickedEventArgs>();

    public override void Clear()
    {
    }
}
