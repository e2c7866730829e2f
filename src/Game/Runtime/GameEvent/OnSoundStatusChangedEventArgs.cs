/*
 * Carries the sound switch's new value in a pooled instance; Create writes it after each acquire,
 * so true and false are both set explicitly, never left over.
 */
namespace CrashCourse.Game;

/// <summary>The sound switch changed; <c>isSoundEnabled</c> is the new value.</summary>
public sealed class OnSoundStatusChangedEventArgs : GameEventArgs
{
    public bool isSoundEnabled;

    public override int Id => GameEventID.OnSoundStatusChanged;

    public static OnSoundStatusChangedEventArgs Create(bool isSoundEnabled)
    {
        OnSoundStatusChangedEventArgs args = ReferencePool.Acquire<OnSoundStatusChangedEventArgs>();
        args.isSoundEnabled = isSoundEnabled;
        return args;
    }

    public override void Clear()
    {
    }
}
