namespace CrashCourse.Game;

/// <summary>
/// Watches the flying car and raises car-stopped when it has come to rest. Registered at the launch, removed by the
/// destroy path and the restart; the watch itself is not in the game yet, so setting it up only says so.
/// </summary>
public sealed class CheckGameEndSystem : SystemBase
{
    public override int ID => SystemID.CheckGameEndSystem;

    public override void OnAdd() => Log.Info("CheckGameEndSystem is not in the game yet; the run does not end by itself.");
}
