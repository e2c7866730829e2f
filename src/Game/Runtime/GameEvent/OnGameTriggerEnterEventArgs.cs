/*
 * Carries the entered trigger in a pooled instance; Create stores its argument unchecked, so a
 * handler has to allow for a null gameTrigger.
 */
namespace CrashCourse.Game;

/// <summary>The car entered a course game trigger.</summary>
public sealed class OnGameTriggerEnterEventArgs : GameEventArgs
{
    public GameTrigger? gameTrigger;

    public override int Id => GameEventID.OnGameTriggerEnter;

    public static OnGameTriggerEnterEventArgs Create(GameTrigger? gameTrigger)
    {
        OnGameTriggerEnterEventArgs args = ReferencePool.Acquire<OnGameTriggerEnterEventArgs>();
        args.gameTrigger = gameTrigger;
        return args;
    }

    public override void Clear()
    {
    }
}
