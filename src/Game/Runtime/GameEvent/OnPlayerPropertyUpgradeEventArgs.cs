/*
 * Tells handlers which player property rose, using one event id for all of them; a handler tells
 * them apart by upgradeProperty, which Create writes after each acquire.
 */
namespace CrashCourse.Game;

/// <summary>The engine, boost or bonus level rose.</summary>
public sealed class OnPlayerPropertyUpgradeEventArgs : GameEventArgs
{
    public PlayerProperty upgradeProperty;
    private int propertyLevel;

    public override int Id => GameEventID.OnPlayerPropertyUpgraded;

    public static OnPlayerPropertyUpgradeEventArgs Create(PlayerProperty upgradeProperty, int propertyLevel)
    {
        OnPlayerPropertyUpgradeEventArgs args = ReferencePool.Acquire<OnPlayerPropertyUpgradeEventArgs>();
        args.upgradeProperty = upgradeProperty;
        args.propertyLevel = propertyLevel;
        return args;
    }

    public override void Clear()
    {
    }
}
