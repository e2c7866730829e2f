namespace CrashCourse.Game;

/// <summary>
/// The speed lines of the run. Registered by the game procedure on entry and never removed; the lines themselves
/// are not in the game yet, so setting it up only says so.
/// </summary>
public sealed class SpeedLineSystem : SystemBase
{
    public override int ID => SystemID.SpeedLineSystem;

    public override void OnAdd() => Log.Info("SpeedLineSystem is not in the game yet; there are no speed lines.");
}
