namespace CrashCourse.Game;

/// <summary>
/// Turns the run's stunts and distances into coins. Registered at the launch and removed by the restart; the coin
/// rules are not in the game yet, so setting it up only says so.
/// </summary>
public sealed class InGameCoinGainSystem : SystemBase
{
    public override int ID => SystemID.InGameCoinGainSystem;

    public static InGameCoinGainSystem? Get() => SystemEntry.GetSystem<InGameCoinGainSystem>(SystemID.InGameCoinGainSystem);

    public override void OnAdd() => Log.Info("InGameCoinGainSystem is not in the game yet; the run pays no coins.");
}
