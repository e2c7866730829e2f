/*
 * Carries the vibration switch's new value in a pooled instance; Create writes it after each
 * acquire, so a reused instance does not show the value of an earlier event.
 */
namespace CrashCourse.Game;

/// <summary>The vibration switch changed; <c>isVirateEnabled</c> is the new value.</summary>
public sealed class OnVibrateStatusChangedEventArgs : GameEventArgs
{
    public bool isVirateEnabled;

    public override int Id => GameEventID.OnVibrateStatusChanged;

    public static OnVibrateStatusChangedEventArgs Create(bool isVirateEnabled)
    {
        OnVibrateStatusChangedEventArgs args = ReferencePool.Acquire<OnVibrateStatusChangedEventArgs>();
        args.isVirateEnabled = isVirateEnabled;
        return args;
    }

    public override void Clear()
    {
    }
}
