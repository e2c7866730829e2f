/*
 * Gives the save tests a headless host over a temporary folder, ready-made records and level
 * tables, and a way to turn on debug level select. SaveTestHost creates the folder, the host and
 * the framework entry, then subscribes one handler to the save-related events; the handler turns
 * each event into a short text, and TakeEvents hands the texts over after pumping the queue.
 * Systems built by NewSystem get the host's folder and the same key. SaveRecords.Filled is paired
 * with the golden text in SaveTextTests, so a change to one has to be made in the other.
 */
using System.Reflection;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests.Save;

/// <summary>A headless host over a temporary data folder, with the framework's event hub and a record of the save events.</summary>
internal sealed class SaveTestHost : IDisposable
{
    public const string Key = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The level sits in a non-public field of the event args, so reflection reads it. Renaming
    /// propertyLevel would still compile but leave this null, and OnEvent would then throw on the
    /// first upgrade event.
    /// </summary>
    private static readonly FieldInfo PropertyLevelField =
        typeof(OnPlayerPropertyUpgradeEventArgs).GetField("propertyLevel", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>
    /// OnEvent has a text for each of these ids. An id added here without a matching case there is
    /// recorded under the type name of its event args.
    /// </summary>
    private static readonly int[] WatchedEvents =
    [
        GameEventID.OnCoinCountChanged,
        GameEventID.OnSheepCoinCountChanged,
        GameEventID.OnSoundStatusChanged,
        GameEventID.OnVibrateStatusChanged,
        GameEventID.OnNewCarUnlocked,
        GameEventID.OnPlayerPropertyUpgraded,
    ];

    /// <summary>
    /// The order matters: the folder has to exist before the host takes it as DataDir, and
    /// FrameworkEntry.Event is used only once the FrameworkEntry component has been added.
    /// </summary>
    public SaveTestHost()
    {
        Folder = Directory.CreateTempSubdirectory("crashcourse-save-").FullName;
        Host = new FocusHost(new HostOptions { DataDir = Folder, LogToFile = false });
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        foreach (int id in WatchedEvents)
            FrameworkEntry.Event!.Subscribe(id, OnEvent);
    }

    public string Folder { get; }

    public FocusHost Host { get; }

    public string SavePath => Path.Combine(Folder, "save.config");

    /// <summary>The events delivered so far, as short texts ("coin 0", "engine 7").</summary>
    public List<string> Events { get; } = new();

    /// <summary>Delivers the queued events and returns them all, clearing the list.</summary>
    public List<string> TakeEvents()
    {
        // Events wait in a queue until the hub is updated; without this call, those raised since
        // the last update would be missing from the result.
        FrameworkEntry.Event!.Update();
        // Copied before the clear because Events is one list reused for the host's lifetime;
        // returning it directly would hand the caller an emptied list.
        var events = new List<string>(Events);
        Events.Clear();
        return events;
    }

    /// <summary>A plain-text system over this folder.</summary>
    public GameDataSystem NewSystem(bool scramble = false) => new(Key, Folder, scramble);

    public void Dispose()
    {
        // The host is disposed before its data folder is deleted. An IOException from the delete,
        // such as one caused by a file still open, is swallowed so that cleanup does not fail a
        // test; other exceptions still surface.
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnEvent(object? sender, GameEventArgs e)
    {
        Events.Add(e switch
        {
            OnCoinCountChangedEventArgs coin => "coin " + coin.count,
            OnSheepCoinCountChangedEventArgs sheep => "sheep " + sheep.count,
            OnSoundStatusChangedEventArgs sound => "sound " + sound.isSoundEnabled,
            OnVibrateStatusChangedEventArgs vibrate => "vibrate " + vibrate.isVirateEnabled,
            OnNewCarUnlockedEventArgs car => "car " + car.newCarId,
            OnPlayerPropertyUpgradeEventArgs upgrade => upgrade.upgradeProperty.ToString().ToLowerInvariant() + " " + PropertyLevelField.GetValue(upgrade),
            _ => e.GetType().Name,
        });
    }
}

/// <summary>A headless host whose window focus a test can change.</summary>
internal sealed class FocusHost(HostOptions options) : HeadlessHost(options)
{
    public void Focus(bool hasFocus) => SetFocus(hasFocus);
}

internal static class SaveRecords
{
    /// <summary>A record with every field away from its fresh value; sets filled out of order.</summary>
    public static GameDataSystem.PersistenceData Filled()
    {
        // Several values probe the text form: 4,000,000,000 is above int.MaxValue but fits a uint,
        // 1e20 is written with an exponent, and coin sits at the top of the int range.
        // levelGameTimes is 0 because its fresh value is 1.
        var data = new GameDataSystem.PersistenceData
        {
            totalGameTime = 4_000_000_000,
            gameLaunchTimes = 12,
            firstLaunchGameUtcTimestamp = 1_700_000_000,
            lastLeaveGameUtcTime = 1_700_086_400,
            lastCarUnlockedUtcTime = 1e20,
            singleGamePlayedCount = 40,
            levelOneGameCount = -2,
            levelGameTimes = 0,
            currentMapLevel = 3,
            unlockedMaxMapLevel = 4,
            engineLevel = 7,
            boostLevel = 6,
            bonusLevel = 5,
            coin = int.MaxValue,
            sumCoin = 123_456,
            sheepCoin = 3,
            sheepCoinMaxCountInHistory = 9,
            currentCarId = 2,
            highestJumpDistance = 12.3f,
            isSoundEnabled = false,
            isVibrationEnabled = false,
            isAppEvaluationFormOpend = true,
            propertyUpgradeGuided = true,
            currentEnginePartLevel = 3,
            currentTurboPartLevel = 1,
            currentWheelPartLevel = 2,
            totalPartPurcahseCount = 17,
            purchseGuideCount = 2,
            mergeCount = 8,
            firstGuided = true,
            secondGuide = true,
            levelTable = "Level_02",
        };
        data.unlockedCarIds.UnionWith([3, 1, 2]);
        data.panoramaCameraPlayedLevelIds.AddRange([2, 1]);
        // The constant is too large for an int, so unchecked wraps it to -2147483648 + 5 =
        // -2147483643, the number the golden text holds.
        data.levelSheepGotRecord[2] = unchecked((int)0x8000_0005);
        data.levelSheepGotRecord[-1] = 1;
        data.drewLuckyBoxIds.UnionWith([5, 0]);
        data.levelPartPurchaseCount[1] = 6;
        data.levelPartPurchaseCount[3] = 11;
        // The quotes and the newline make the writer escape characters inside a string.
        data.mergeStageType.Add("wheel \"x\"\n");
        data.mergeStageEmpty.Add(true);
        data.mergeStagePartLevel.Add(4);
        // Key 4 goes in before key 0 and the golden text lists them that way, so a writer that
        // sorted its keys would fail the comparison.
        data.stageInfo[4] = new PartInfo(PartType.engine, 2);
        data.stageInfo[0] = new PartInfo(PartType.none, -1);
        return data;
    }

    /// <summary>A level table image: one row per (default engine, default boost, part weight) with ids 1, 2, ….</summary>
    public static byte[] LevelTableBytes(params (int DefaultEngine, int DefaultBoost, float PartWeight)[] rows)
    {
        // The row count comes first, then each row's values by position, so the order and type of
        // these calls must match what the level table's reader expects. The row at index 1 gets id
        // 2, "Course_2" and "PartPurchase_2"; with no rows, only the count 0 is written.
        var writer = new TableWriter();
        writer.WriteInt32(rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            writer.WriteInt32(i + 1);
            writer.WriteString("Course_" + (i + 1));
            writer.WriteString("Icon");
            writer.WriteSingle(500f);
            writer.WriteInt32(0);
            writer.WriteInt32(3);
            writer.WriteString("PartPurchase_" + (i + 1));
            writer.WriteInt32(rows[i].DefaultEngine);
            writer.WriteInt32(rows[i].DefaultBoost);
            writer.WriteInt32(5);
            writer.WriteInt32(5);
            writer.WriteInt32(5);
            writer.WriteInt32(1);
            writer.WriteSingle(rows[i].PartWeight);
            writer.WriteSingle(1f);
        }
        return writer.ToArray();
    }
}

/// <summary>Turns the debug level select on for one test (the game ships no debug settings asset).</summary>
internal static class DebugSwitch
{
    public static void EnableLevelSelect()
    {
        const BindingFlags Static = BindingFlags.NonPublic | BindingFlags.Static;
        var settings = (DebugSettings)Activator.CreateInstance(typeof(DebugSettings), nonPublic: true)!;
        typeof(DebugSettings).GetField("enableLevelSelect", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(settings, true);
        // Both statics are needed: isLoaded marks the lookup as done, so the getter uses the
        // planted instance instead of searching for an asset. They keep these values after the
        // call until something resets them.
        typeof(DebugSettings).GetField("cachedInstance", Static)!.SetValue(null, settings);
        typeof(DebugSettings).GetField("isLoaded", Static)!.SetValue(null, true);
        // Reads the switch through the public property, which proves that the fields set by
        // reflection are the ones the getter uses.
        Assert.True(DebugSettings.IsLevelSelectEnabled);
    }
}
