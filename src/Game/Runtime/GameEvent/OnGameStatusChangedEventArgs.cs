/*
 * Carries the new run state in a pooled instance; the field is private, so handlers can read the
 * state through the property but only Create sets it.
 */
namespace CrashCourse.Game;

/// <summary>The run state changed; <see cref="GameStatus"/> is the new state.</summary>
public sealed class OnGameStatusChangedEventArgs : GameEventArgs
{
    private GameStatus gameStatus;

    public GameStatus GameStatus => gameStatus;

    public override int Id => GameEventID.OnGameStatusChanged;

    public static OnGameStatusChangedEventArgs Create(GameStatus gameStatus)
    {
        OnGameStatusChangedEventArgs args = ReferencePool.Acquire<OnGameStatusChangedEventArgs>();
        args.gameStatus = gameStatus;
        return args;
    }

    public override void Clear()
    {
    }
}
