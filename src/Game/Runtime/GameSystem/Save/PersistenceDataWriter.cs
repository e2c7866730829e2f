/*
 * Turns a record into the text that PersistenceDataReader reads back. The one-argument Write
 * creates an emitter and passes it to the second overload, which emits one name and value per
 * field, using small helpers for the collections. The class holds no state: the text builds up in
 * the emitter, so the order of calls on it is the order in the file, and each name must be
 * followed by exactly one value.
 */
namespace CrashCourse.Game;

/// <summary>The save file's JSON text of a record: every field, in declaration order, nulls included.</summary>
internal static class PersistenceDataWriter
{
    /// <summary>
    /// For a single text; a caller that saves repeatedly can keep one emitter and use the other
    /// overload.
    /// </summary>
    public static string Write(GameDataSystem.PersistenceData data)
    {
        var json = new SaveJsonEmitter();
        Write(data, json);
        return json.ToString();
    }

    /// <summary>Writes the record's text into <paramref name="json"/>, which is reset first.</summary>
    public static void Write(GameDataSystem.PersistenceData data, SaveJsonEmitter json)
    {
        // Checked before the reset, so a null record leaves the emitter's earlier contents alone.
        ArgumentNullException.ThrowIfNull(data);
        json.Reset();
        json.BeginObject();
        // From here on the lines follow the record's declaration order. A field left out here
        // would come back with its fresh value after loading, and one without a case in the reader
        // would be written but skipped on reading, so both places change together.
        json.Name(nameof(data.totalGameTime)).Value(data.totalGameTime);
        json.Name(nameof(data.gameLaunchTimes)).Value(data.gameLaunchTimes);
        json.Name(nameof(data.firstLaunchGameUtcTimestamp)).Value(data.firstLaunchGameUtcTimestamp);
        json.Name(nameof(data.lastLeaveGameUtcTime)).Value(data.lastLeaveGameUtcTime);
        json.Name(nameof(data.lastCarUnlockedUtcTime)).Value(data.lastCarUnlockedUtcTime);
        json.Name(nameof(data.singleGamePlayedCount)).Value(data.singleGamePlayedCount);
        json.Name(nameof(data.levelOneGameCount)).Value(data.levelOneGameCount);
        json.Name(nameof(data.levelGameTimes)).Value(data.levelGameTimes);
        json.Name(nameof(data.currentMapLevel)).Value(data.currentMapLevel);
        json.Name(nameof(data.unlockedMaxMapLevel)).Value(data.unlockedMaxMapLevel);
        json.Name(nameof(data.engineLevel)).Value(data.engineLevel);
        json.Name(nameof(data.boostLevel)).Value(data.boostLevel);
        json.Name(nameof(data.bonusLevel)).Value(data.bonusLevel);
        json.Name(nameof(data.coin)).Value(data.coin);
        json.Name(nameof(data.sumCoin)).Value(data.sumCoin);
        json.Name(nameof(data.sheepCoin)).Value(data.sheepCoin);
        json.Name(nameof(data.sheepCoinMaxCountInHistory)).Value(data.sheepCoinMaxCountInHistory);
        json.Name(nameof(data.currentCarId)).Value(data.currentCarId);
        json.Name(nameof(data.highestJumpDistance)).Value(data.highestJumpDistance);
        // Name runs first, as the helper's argument, so the member name is already emitted when
        // the helper writes the array.
        WriteInts(json.Name(nameof(data.unlockedCarIds)), data.unlockedCarIds);
        json.Name(nameof(data.isSoundEnabled)).Value(data.isSoundEnabled);
        json.Name(nameof(data.isVibrationEnabled)).Value(data.isVibrationEnabled);
        WriteInts(json.Name(nameof(data.panoramaCameraPlayedLevelIds)), data.panoramaCameraPlayedLevelIds);
        json.Name(nameof(data.isAppEvaluationFormOpend)).Value(data.isAppEvaluationFormOpend);
        WriteIntMap(json.Name(nameof(data.levelSheepGotRecord)), data.levelSheepGotRecord);
        WriteInts(json.Name(nameof(data.drewLuckyBoxIds)), data.drewLuckyBoxIds);
        json.Name(nameof(data.propertyUpgradeGuided)).Value(data.propertyUpgradeGuided);
        json.Name(nameof(data.currentEnginePartLevel)).Value(data.currentEnginePartLevel);
        json.Name(nameof(data.currentTurboPartLevel)).Value(data.currentTurboPartLevel);
        json.Name(nameof(data.currentWheelPartLevel)).Value(data.currentWheelPartLevel);
        WriteIntMap(json.Name(nameof(data.levelPartPurchaseCount)), data.levelPartPurchaseCount);
        json.Name(nameof(data.totalPartPurcahseCount)).Value(data.totalPartPurcahseCount);
        WriteStrings(json.Name(nameof(data.mergeStageType)), data.mergeStageType);
        WriteBools(json.Name(nameof(data.mergeStageEmpty)), data.mergeStageEmpty);
        WriteInts(json.Name(nameof(data.mergeStagePartLevel)), data.mergeStagePartLevel);
        WriteStageInfo(json.Name(nameof(data.stageInfo)), data.stageInfo);
        json.Name(nameof(data.purchseGuideCount)).Value(data.purchseGuideCount);
        json.Name(nameof(data.mergeCount)).Value(data.mergeCount);
        json.Name(nameof(data.firstGuided)).Value(data.firstGuided);
        json.Name(nameof(data.secondGuide)).Value(data.secondGuide);
        // May be null, which is written as such and which the reader accepts for this field.
        json.Name(nameof(data.levelTable)).Value(data.levelTable);
        json.EndObject();
    }

    /// <summary>
    /// Takes any sequence of integers, so sets and lists share it. Values are written in
    /// enumeration order, which for a set that is only added to is the order of adding. A null
    /// collection is written as null and comes back empty, not null.
    /// </summary>
    private static void WriteInts(SaveJsonEmitter json, IEnumerable<int>? values)
    {
        if (values is null)
        {
            json.Null();
            return;
        }
        json.BeginArray();
        foreach (int value in values)
            json.Value(value);
        json.EndArray();
    }

    /// <summary>
    /// An empty list gives [], and a null one gives null; the reader turns both into an empty list.
    /// </summary>
    private static void WriteBools(SaveJsonEmitter json, List<bool>? values)
    {
        if (values is null)
        {
            json.Null();
            return;
        }
        json.BeginArray();
        foreach (bool value in values)
            json.Value(value);
        json.EndArray();
    }

    /// <summary>
    /// Follows the same null rule as the other helpers; the reader accepts only strings as
    /// elements.
    /// </summary>
    private static void WriteStrings(SaveJsonEmitter json, List<string>? values)
    {
        if (values is null)
        {
            json.Null();
            return;
        }
        json.BeginArray();
        foreach (string value in values)
            json.Value(value);
        json.EndArray();
    }

    /// <summary>
    /// JSON member names are strings, so the integer keys are written as text: level 2 with value 5
    /// becomes "2":5. The invariant culture keeps the digits and sign in the form the reader
    /// parses, whatever the device's language.
    /// </summary>
    private static void WriteIntMap(SaveJsonEmitter json, Dictionary<int, int>? map)
    {
        if (map is null)
        {
            json.Null();
            return;
        }
        json.BeginObject();
        foreach (KeyValuePair<int, int> pair in map)
            json.Name(pair.Key.ToString(CultureInfo.InvariantCulture)).Value(pair.Value);
        json.EndObject();
    }

    /// <summary>
    /// Writes one nested object per slot: slot 4 holding type 1 at level 3 becomes
    /// "4":{"type":1,"level":3}. An empty map gives {}.
    /// </summary>
    private static void WriteStageInfo(SaveJsonEmitter json, Dictionary<int, PartInfo>? map)
    {
        if (map is null)
        {
            json.Null();
            return;
        }
        json.BeginObject();
        foreach (KeyValuePair<int, PartInfo> pair in map)
        {
            json.Name(pair.Key.ToString(CultureInfo.InvariantCulture)).BeginObject();
            // Saved as the enum's number, not its name, so renumbering PartType would change the
            // meaning of existing saves, while renaming a value would not.
            json.Name(nameof(PartInfo.type)).Value((int)pair.Value.type);
            json.Name(nameof(PartInfo.level)).Value(pair.Value.level);
            json.EndObject();
        }
        json.EndObject();
    }
}
