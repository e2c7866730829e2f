/*
 * Numbers the game systems through one shared counter, bumped by each static field initializer; C#
 * runs these in textual order. A system returns its field as its ID, and lookups such as
 * SystemEntry.GetSystem take the same field.
 */
namespace CrashCourse.Game;

/// <summary>The game-system ids, 1 to 18 in declaration order. LocalPlayerLoadSystem and FocusSheepSystem have no class.</summary>
public static class SystemID
{
    /// <summary>
    /// Starts at the default 0 and is raised before each read, so QualitySystem gets 1 and
    /// UISystem, the fourth, gets 4. Inserting or moving a field renumbers those after it.
    /// </summary>
    private static int counter;

    public static readonly int QualitySystem = ++counter;

    public static readonly int SceneSystem = ++counter;

    public static readonly int EntitySystem = ++counter;

    public static readonly int UISystem = ++counter;

    public static readonly int CheckGameEndSystem = ++counter;

    public static readonly int GameDataSystem = ++counter;

    public static readonly int LocalPlayerLoadSystem = ++counter;

    public static readonly int InGameCoinGainSystem = ++counter;

    public static readonly int UnlockCarSystem = ++counter;

    public static readonly int OfflineEarningSystem = ++counter;

    public static readonly int SpeedLineSystem = ++counter;

    public static readonly int VibrationSystem = ++counter;

    public static readonly int SoundSystem = ++counter;

    public static readonly int ReportEventSystem = ++counter;

    public static readonly int AdvertisementSystem = ++counter;

    public static readonly int FocusSheepSystem = ++counter;

    public static readonly int ServerTestSystem = ++counter;

    public static readonly int PartMergeSystem = ++counter;
}
