using System.Text;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Owns the player's saved record: loads it at registration, counts play time each tick and writes it back every
/// 60 s of (clamped) tick time, on every loss of focus and at removal. Every other part reads and changes progress
/// through these operations; changes of coins, sheep coins, property levels, car unlocks and the two switches are
/// fired as game events (delivered at the event hub's next update). Main thread only.
/// </summary>
public sealed partial class GameDataSystem : SystemBase
{
    /// <summary>Leading file bytes that are scrambled.</summary>
    public const int EncryptionLength = 10;

    /// <summary>Seconds between automatic saves.</summary>
    public const float AutoSaveInterval = 60;

    private readonly byte[] encryptionBytes;
    private readonly string saveFilePath;
    private readonly SaveFile saveFile;
    private readonly bool keyIsTemporary;

    private bool needSave;
    private float autoSaveTimer;
    private float updateTotalPlayTimeTimer;
    private PersistenceData persistenceData = new();

    // Set when the file on disk could not be read: this run must not write over it.
    private bool saveFileLocked;
    private bool saveFileLockedLogged;

    // Set after a failed save was reported (log and screen), until a save succeeds again.
    private bool saveFailureReported;

    /// <summary>
    /// Takes the device identifier as the scramble key and the save path in the data folder. Every build scrambles
    /// the file; the plain form exists only for tests and tools.
    /// </summary>
    public GameDataSystem()
        : this(DeviceIdentifier.Get(), Application.PersistentDataPath, scramble: true)
    {
        keyIsTemporary = !DeviceIdentifier.IsStored;
    }

    /// <summary>A system over "save.config" in <paramref name="dataFolder"/>; <paramref name="scramble"/> false keeps the file plain.</summary>
    internal GameDataSystem(string deviceIdentifier, string dataFolder, bool scramble)
    {
        encryptionBytes = Encoding.UTF8.GetBytes(deviceIdentifier);
        saveFilePath = Path.Combine(dataFolder, "save.config");
        saveFile = new SaveFile(saveFilePath, encryptionBytes, EncryptionLength, scramble);
        available = true;
    }

    public override int ID => SystemID.GameDataSystem;

    public uint TotalGameTime => persistenceData.totalGameTime;

    public uint GameLaunchTimes => persistenceData.gameLaunchTimes;

    /// <summary>Unix seconds (UTC) of the first launch.</summary>
    public double FirstLaunchGameUtcTimestamp => persistenceData.firstLaunchGameUtcTimestamp;

    /// <summary>Unix seconds (UTC) of the last loss of focus (or of the first launch).</summary>
    public double LastLeaveGameUtcTime => persistenceData.lastLeaveGameUtcTime;

    /// <summary>Unix seconds (UTC) of the last car unlock (or of the first launch).</summary>
    public double LastCarUnlockedUtcTime => persistenceData.lastCarUnlockedUtcTime;

    public int SingleGamePlayedCount => persistenceData.singleGamePlayedCount;

    public int LevelOneGameCount
    {
        get => persistenceData.levelOneGameCount;
        set => persistenceData.levelOneGameCount = value;
    }

    public int LevelGameTimes => persistenceData.levelGameTimes;

    /// <summary>
    /// Stores min(value, rows of <see cref="LevelTable"/>). A level above <see cref="UnlockedMaxMapLevel"/> is
    /// refused with a <see cref="GameLogicException"/> unless the debug level select is on; there is no lower bound.
    /// </summary>
    public int CurrentMapLevel
    {
        get => persistenceData.currentMapLevel;
        set
        {
            LevelTable.Value[] rows = LevelTable.values
                ?? throw new GameLogicException("CurrentMapLevel: the level table is not loaded, so the map level cannot be checked.");
            int level = Math.Min(value, rows.Length);
            if (level > persistenceData.unlockedMaxMapLevel && !DebugSettings.IsLevelSelectEnabled)
            {
                throw new GameLogicException(string.Format(
                    CultureInfo.InvariantCulture, "设置当前关卡{0}比最高解锁地图等级高{1}", level, persistenceData.unlockedMaxMapLevel));
            }
            persistenceData.currentMapLevel = level;
        }
    }

    /// <summary>Raise only; a rise calls the report system's first-unlock hook.</summary>
    public int UnlockedMaxMapLevel
    {
        get => persistenceData.unlockedMaxMapLevel;
        set
        {
            if (value <= persistenceData.unlockedMaxMapLevel)
                return;
            persistenceData.unlockedMaxMapLevel = value;
            ReportEventSystem.Get()?.ReportFirstTimeUnlockMap(
                value, persistenceData.engineLevel, persistenceData.boostLevel, persistenceData.bonusLevel);
        }
    }

    /// <summary>Raise only; a rise fires <c>OnPlayerPropertyUpgraded</c>.</summary>
    public int EngineLevel
    {
        get => persistenceData.engineLevel;
        set => RaiseProperty(ref persistenceData.engineLevel, value, PlayerProperty.Engine);
    }

    /// <summary>Raise only; a rise fires <c>OnPlayerPropertyUpgraded</c>.</summary>
    public int BoostLevel
    {
        get => persistenceData.boostLevel;
        set => RaiseProperty(ref persistenceData.boostLevel, value, PlayerProperty.Boost);
    }

    /// <summary>Raise only; a rise fires <c>OnPlayerPropertyUpgraded</c>.</summary>
    public int BonusLevel
    {
        get => persistenceData.bonusLevel;
        set => RaiseProperty(ref persistenceData.bonusLevel, value, PlayerProperty.Bonus);
    }

    public int CoinCount => persistenceData.coin;

    /// <summary>All coins ever gained.</summary>
    public int SumCount => persistenceData.sumCoin;

    public int SheepCoinCount => persistenceData.sheepCoin;

    public int SheepCoinMaxCountInHistory => persistenceData.sheepCoinMaxCountInHistory;

    public int CurrentCarId
    {
        get => persistenceData.currentCarId;
        set => persistenceData.currentCarId = value;
    }

    /// <summary>The longest jump in metres. Any finite value is stored; NaN and infinities are ignored with a log line.</summary>
    public float HighestJumpDistance
    {
        get => persistenceData.highestJumpDistance;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning(FormattableString.Invariant($"HighestJumpDistance: {value} is not a finite distance and was ignored."));
                return;
            }
            persistenceData.highestJumpDistance = value;
        }
    }

    /// <summary>A change fires <c>OnSoundStatusChanged</c>.</summary>
    public bool IsSoundEnabled
    {
        get => persistenceData.isSoundEnabled;
        set
        {
            if (persistenceData.isSoundEnabled == value)
                return;
            persistenceData.isSoundEnabled = value;
            Fire(OnSoundStatusChangedEventArgs.Create(value));
        }
    }

    /// <summary>A change fires <c>OnVibrateStatusChanged</c>.</summary>
    public bool IsVibrationEnabled
    {
        get => persistenceData.isVibrationEnabled;
        set
        {
            if (persistenceData.isVibrationEnabled == value)
                return;
            persistenceData.isVibrationEnabled = value;
            Fire(OnVibrateStatusChangedEventArgs.Create(value));
        }
    }

    public bool IsAppEvaluationFormOpened
    {
        get => persistenceData.isAppEvaluationFormOpend;
        set => persistenceData.isAppEvaluationFormOpend = value;
    }

    public bool PropertyUpgradeGuided
    {
        get => persistenceData.propertyUpgradeGuided;
        set => persistenceData.propertyUpgradeGuided = value;
    }

    public int CurrentEnginePartLevel => persistenceData.currentEnginePartLevel;

    public int CurrentTurboPartLevel => persistenceData.currentTurboPartLevel;

    public int CurrentWheelPartLevel => persistenceData.currentWheelPartLevel;

    public int TotalPurchaseCount => persistenceData.totalPartPurcahseCount;

    public int PurchaseGuideCount
    {
        get => persistenceData.purchseGuideCount;
        set => persistenceData.purchseGuideCount = value;
    }

    public int MergeCount
    {
        get => persistenceData.mergeCount;
        set => persistenceData.mergeCount = value;
    }

    public bool FirstGuided
    {
        get => persistenceData.firstGuided;
        set => persistenceData.firstGuided = value;
    }

    public bool SecondGuided
    {
        get => persistenceData.secondGuide;
        set => persistenceData.secondGuide = value;
    }

    /// <summary>The level table's name ("Level_01" or "Level_02"); none until the start-up chain picks one. Stored as given.</summary>
    public string? LevelTableName
    {
        get => persistenceData.levelTable;
        set => persistenceData.levelTable = value;
    }

    /// <summary>The garage board's slots: the record's live map, not a copy. Setting replaces it (none is refused).</summary>
    public Dictionary<int, PartInfo> StageInfo
    {
        get => persistenceData.stageInfo;
        set => persistenceData.stageInfo = value ?? throw new ArgumentNullException(nameof(value), "StageInfo cannot be set to none.");
    }

    /// <summary>A new list of the unlocked car ids, in unlock order.</summary>
    public List<int> UnlockedCarIds => new(persistenceData.unlockedCarIds);

    /// <summary>The registered system with id 6 if it is a <see cref="GameDataSystem"/>; none otherwise.</summary>
    public static GameDataSystem? Get() => SystemEntry.GetSystem<GameDataSystem>(SystemID.GameDataSystem);

    /// <summary>Loads the record, counts the launch, stamps unset times, starts the save timer and listens for focus changes. Writes nothing.</summary>
    public override void OnAdd()
    {
        LoadData();
        if (persistenceData.gameLaunchTimes < uint.MaxValue)
            persistenceData.gameLaunchTimes += 1;
        double now = CommonUtility.UtcNow;
        if (persistenceData.gameLaunchTimes == 1)
            persistenceData.firstLaunchGameUtcTimestamp = now;
        if (persistenceData.unlockedCarIds.Count == 0)
            persistenceData.unlockedCarIds.Add(1);
        if (persistenceData.lastLeaveGameUtcTime < 0)
            persistenceData.lastLeaveGameUtcTime = now;
        if (persistenceData.lastCarUnlockedUtcTime < 0)
            persistenceData.lastCarUnlockedUtcTime = now;
        autoSaveTimer = AutoSaveInterval;
        Application.FocusChanged -= OnFocusChanged;
        Application.FocusChanged += OnFocusChanged;
    }

    /// <summary>
    /// Counts at most one second of play per tick and saves when the 60 s timer runs out. <paramref name="deltaTime"/>
    /// is the registry's scaled frame time, clamped to 1 s (a negative or NaN time counts as 0).
    /// </summary>
    public override void OnUpdate(float deltaTime)
    {
        if (!(deltaTime > 0f))
            deltaTime = 0f;
        deltaTime = Math.Min(deltaTime, 1f);
        updateTotalPlayTimeTimer += deltaTime;
        if (updateTotalPlayTimeTimer >= 1f)
        {
            updateTotalPlayTimeTimer -= 1f;
            if (persistenceData.totalGameTime < uint.MaxValue)
                persistenceData.totalGameTime += 1;
        }
        autoSaveTimer -= deltaTime;
        if (autoSaveTimer <= 0f)
        {
            autoSaveTimer = AutoSaveInterval;
            needSave = true;
        }
        if (needSave)
        {
            needSave = false;
            SaveDataImmediate();
        }
    }

    /// <summary>Stops listening for focus changes and saves.</summary>
    public override void OnRemove()
    {
        available = false;
        Application.FocusChanged -= OnFocusChanged;
        SaveDataImmediate();
    }

    /// <summary>A loss of focus stamps <see cref="LastLeaveGameUtcTime"/> and saves; regaining focus does nothing.</summary>
    public void OnFocusChanged(bool isFocus)
    {
        if (isFocus)
            return;
        persistenceData.lastLeaveGameUtcTime = CommonUtility.UtcNow;
        SaveDataImmediate();
    }

    /// <summary>
    /// Replaces the record with the file's, or with a fresh one when there is no file or it cannot be read. A file
    /// whose contents are unreadable is kept aside first; one that cannot be read at all is left alone and is not
    /// written over for as long as this record lives.
    /// </summary>
    public void LoadData()
    {
        if (keyIsTemporary)
        {
            string message = $"Progress is not kept this run: the device id could not be stored in the data folder, so the save file '{saveFilePath}' is neither read nor written this run.";
            Log.Error(message);
            ErrorOverlay.Show(message);
            persistenceData = new PersistenceData();
            saveFileLocked = true;
            return;
        }
        SaveLoadStatus status = saveFile.Load(out PersistenceData data);
        persistenceData = data;
        saveFileLocked = status == SaveLoadStatus.ReadFailed;
        saveFileLockedLogged = false;
        if (status is SaveLoadStatus.Loaded or SaveLoadStatus.Rekeyed)
            RepairCounts();
    }

    /// <summary>
    /// Puts the map levels of a loaded save back on courses the game has, once the level table is loaded
    /// (<paramref name="rowCount"/> rows): <c>unlockedMaxMapLevel</c> into 1 … rows + 1 (one past the last row is
    /// what a finish on the last course stores), and <c>currentMapLevel</c> onto the nearest course with a row, at most
    /// max(1, unlocked) unless level select is on, for which <paramref name="courseLoads"/> says yes (the nearest
    /// lower one first). Each repair is logged with the field and both values.
    /// </summary>
    public void RepairMapLevels(int rowCount, Func<int, bool> courseLoads)
    {
        ArgumentNullException.ThrowIfNull(courseLoads);
        if (rowCount < 1)
            return;
        int unlocked = Math.Clamp(persistenceData.unlockedMaxMapLevel, 1, rowCount + 1);
        RepairField(nameof(persistenceData.unlockedMaxMapLevel), ref persistenceData.unlockedMaxMapLevel, unlocked);
        int highest = DebugSettings.IsLevelSelectEnabled ? rowCount : Math.Min(rowCount, Math.Max(1, unlocked));
        int wanted = Math.Clamp(persistenceData.currentMapLevel, 1, highest);
        int level = wanted;
        while (level > 1 && !courseLoads(level))
            level--;
        if (!courseLoads(level))
        {
            for (int up = wanted + 1; up <= highest; up++)
            {
                if (courseLoads(up))
                {
                    level = up;
                    break;
                }
            }
        }
        RepairField(nameof(persistenceData.currentMapLevel), ref persistenceData.currentMapLevel, level);
    }

    // The ranges every save keeps: coins and sheep coins never below 0, and a history maximum never below the count.
    private void RepairCounts()
    {
        RepairField(nameof(persistenceData.coin), ref persistenceData.coin, Math.Max(0, persistenceData.coin));
        RepairField(nameof(persistenceData.sumCoin), ref persistenceData.sumCoin, Math.Max(0, persistenceData.sumCoin));
        RepairField(nameof(persistenceData.sheepCoin), ref persistenceData.sheepCoin, Math.Max(0, persistenceData.sheepCoin));
        RepairField(nameof(persistenceData.sheepCoinMaxCountInHistory), ref persistenceData.sheepCoinMaxCountInHistory,
            Math.Max(persistenceData.sheepCoinMaxCountInHistory, persistenceData.sheepCoin));
    }

    private void RepairField(string field, ref int value, int repaired)
    {
        if (value == repaired)
            return;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "The save file '{0}' holds {1} = {2}, which the game cannot use; it is set to {3}.", saveFilePath, field, value, repaired));
        value = repaired;
    }

    /// <summary>Writes the whole record now (atomically). A failure is logged and the old file stays.</summary>
    public void SaveDataImmediate()
    {
        if (saveFileLocked)
        {
            if (!saveFileLockedLogged)
            {
                Log.Warning($"The save file '{saveFilePath}' is not written this run: it could not be read at start-up and is left as it is.");
                saveFileLockedLogged = true;
            }
            return;
        }
        try
        {
            saveFile.Write(persistenceData);
        }
        catch (Exception e)
        {
            // Reported once (log and screen) until a save succeeds again; the game plays on with its progress in memory.
            if (saveFailureReported)
                return;
            saveFailureReported = true;
            string message = $"Progress could not be saved to '{saveFilePath}': {e.Message} The game goes on; it tries again at the next save.";
            Log.Error(message);
            ErrorOverlay.Show(message);
            return;
        }
        if (saveFailureReported)
        {
            saveFailureReported = false;
            Log.Info($"Progress is saved to '{saveFilePath}' again.");
        }
    }

    /// <summary>Asks for a save at the next tick and restarts the 60 s timer.</summary>
    public void SaveData()
    {
        needSave = true;
        autoSaveTimer = AutoSaveInterval;
    }

    /// <summary>
    /// Adds <paramref name="delta"/> coins (0 when the sum is negative, at most <see cref="int.MaxValue"/>); a positive
    /// delta also adds to <see cref="SumCount"/>. Always fires <c>OnCoinCountChanged</c>, also for 0.
    /// </summary>
    public void IncreaseCoin(int delta)
    {
        persistenceData.coin = ClampedSum(persistenceData.coin, delta);
        if (delta > 0)
            persistenceData.sumCoin = ClampedSum(persistenceData.sumCoin, delta);
        Fire(OnCoinCountChangedEventArgs.Create(persistenceData.coin));
    }

    /// <summary>Adds sheep coins (clamped like coins), keeps the largest count held, and always fires <c>OnSheepCoinCountChanged</c>.</summary>
    public void IncreaseSheepCoin(int delta)
    {
        persistenceData.sheepCoin = ClampedSum(persistenceData.sheepCoin, delta);
        persistenceData.sheepCoinMaxCountInHistory = Math.Max(persistenceData.sheepCoinMaxCountInHistory, persistenceData.sheepCoin);
        Fire(OnSheepCoinCountChangedEventArgs.Create(persistenceData.sheepCoin));
    }

    /// <summary>Stores a longer jump (metres); NaN and infinities are ignored with a log line.</summary>
    public void TryUpdateHighestJumpDistance(float newDistance)
    {
        if (!float.IsFinite(newDistance))
        {
            Log.Warning(FormattableString.Invariant($"TryUpdateHighestJumpDistance: {newDistance} is not a finite distance and was ignored."));
            return;
        }
        if (newDistance > persistenceData.highestJumpDistance)
            persistenceData.highestJumpDistance = newDistance;
    }

    public bool IsCarUnlocked(int id) => persistenceData.unlockedCarIds.Contains(id);

    /// <summary>Unlocks a car, stamps the unlock time and fires <c>OnNewCarUnlocked</c>; an unlocked car is refused.</summary>
    public void UnlockCar(int id)
    {
        if (persistenceData.unlockedCarIds.Contains(id))
            throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "车辆已经解锁: {0}", id));
        persistenceData.unlockedCarIds.Add(id);
        persistenceData.lastCarUnlockedUtcTime = CommonUtility.UtcNow;
        Fire(OnNewCarUnlockedEventArgs.Create(id));
        SaveDataImmediate();
    }

    public bool IsPanoramaCameraPlayed(int levelId) => persistenceData.panoramaCameraPlayedLevelIds.Contains(levelId);

    public void RecordPanoramaCameraPlayed(int levelId)
    {
        if (!persistenceData.panoramaCameraPlayedLevelIds.Contains(levelId))
            persistenceData.panoramaCameraPlayedLevelIds.Add(levelId);
    }

    public void IncreaseSingleGamePlayedCount() => persistenceData.singleGamePlayedCount += 1;

    public void IncreaseLevelGameTimes() => persistenceData.levelGameTimes += 1;

    public void ClearLevelGameTimes() => persistenceData.levelGameTimes = 0;

    /// <summary>Bit (sheepId mod 32) of the level's mask; false for a level without one.</summary>
    public bool IsSheepGot(int sheepId, int levelId) =>
        persistenceData.levelSheepGotRecord.TryGetValue(levelId, out int mask) && (mask & SheepBit(sheepId)) != 0;

    public void RecordSheepGot(int sheepId, int levelId)
    {
        persistenceData.levelSheepGotRecord.TryGetValue(levelId, out int mask);
        persistenceData.levelSheepGotRecord[levelId] = mask | SheepBit(sheepId);
    }

    /// <summary>Set bits among bits 0 to 30 of the level's mask (bit 31 is not counted); 0 without a mask.</summary>
    public int SheepGotCountInLevel(int levelId) =>
        persistenceData.levelSheepGotRecord.TryGetValue(levelId, out int mask) ? BitOperations.PopCount((uint)mask & 0x7FFF_FFFFu) : 0;

    public bool IsLuckyBoxDrew(int boxIndex) => persistenceData.drewLuckyBoxIds.Contains(boxIndex);

    public void RecordLuckyBoxDrew(int boxIndex) => persistenceData.drewLuckyBoxIds.Add(boxIndex);

    /// <summary>Stores the equipped part level of a type (nothing for none), then recomputes the engine and boost levels.</summary>
    public void RecordCurrentPropertyLevel(PartType partType, int levelId)
    {
        switch (partType)
        {
            case PartType.wheel:
                persistenceData.currentWheelPartLevel = levelId;
                break;
            case PartType.engine:
                persistenceData.currentEnginePartLevel = levelId;
                break;
            case PartType.turbo:
                persistenceData.currentTurboPartLevel = levelId;
                break;
        }
        RecordEngineAndBoostLevel();
    }

    /// <summary>
    /// Sets the engine and boost levels from the equipped parts, bypassing the raise-only setters and firing nothing:
    /// the combined part power t = Σ 2^(L−1) (0 for level 0) is split, the larger half to the engine and the
    /// smaller to the boost, each scaled by the course's part weight, rounded up and added to the course's defaults.
    /// </summary>
    public void RecordEngineAndBoostLevel()
    {
        int level = persistenceData.currentMapLevel;
        float total = PartPower(persistenceData.currentEnginePartLevel)
            + PartPower(persistenceData.currentWheelPartLevel)
            + PartPower(persistenceData.currentTurboPartLevel);
        int half = (int)MathF.Floor(total * 0.5f);
        int whole = (int)total;
        float weight = TableUtility.GetLevelPartWeight(level);
        persistenceData.engineLevel = TableUtility.GetDefaultEngineLevel(level) + (int)MathF.Ceiling(weight * (whole - half));
        persistenceData.boostLevel = TableUtility.GetDefaultBoostLevel(level) + (int)MathF.Ceiling(weight * half);
    }

    /// <summary>Parts bought on the current map level; creates its entry at 0.</summary>
    public int CurrentLevelPurchaseCount()
    {
        int level = persistenceData.currentMapLevel;
        if (!persistenceData.levelPartPurchaseCount.TryGetValue(level, out int count))
            persistenceData.levelPartPurchaseCount[level] = count = 0;
        return count;
    }

    /// <summary>
    /// Pays <paramref name="price"/> (no balance check; the coins stop at 0), counts the part on the current map
    /// level and in total, and reports a priced purchase.
    /// </summary>
    public void PurchasePart(int price)
    {
        IncreaseCoin(-price);
        int level = persistenceData.currentMapLevel;
        persistenceData.levelPartPurchaseCount.TryGetValue(level, out int count);
        count += 1;
        persistenceData.levelPartPurchaseCount[level] = count;
        persistenceData.totalPartPurcahseCount += 1;
        if (price <= 0)
            return;
        try
        {
            ReportEventSystem.Get()?.ReportBuyElement(count, price);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Reporting a part purchase");
        }
    }

    /// <summary>Puts a part on a board slot that has none; an occupied slot keeps its part.</summary>
    public void AddStageInfo(int id, PartInfo partInfo) => persistenceData.stageInfo.TryAdd(id, partInfo);

    public void RemoveStageInfo(int id) => persistenceData.stageInfo.Remove(id);

    /// <summary>Clears the equipped part levels and the board for a new map; the engine and boost levels stay.</summary>
    public void NewMapRefreshMergeInfo()
    {
        persistenceData.currentEnginePartLevel = 0;
        persistenceData.currentTurboPartLevel = 0;
        persistenceData.currentWheelPartLevel = 0;
        persistenceData.stageInfo.Clear();
    }

    /// <summary>The record itself (tests and tools).</summary>
    internal PersistenceData Data => persistenceData;

    private static int SheepBit(int sheepId) => 1 << (sheepId & 31);

    private static float PartPower(int partLevel) => partLevel == 0 ? 0f : MathF.Pow(2f, partLevel - 1);

    private static int ClampedSum(int value, int delta)
    {
        long sum = (long)value + delta;
        return sum < 0 ? 0 : (int)Math.Min(sum, int.MaxValue);
    }

    private void RaiseProperty(ref int field, int value, PlayerProperty property)
    {
        if (value <= field)
            return;
        field = value;
        Fire(OnPlayerPropertyUpgradeEventArgs.Create(property, value));
    }

    private void Fire(GameEventArgs args)
    {
        EventHub? hub = FrameworkEntry.Event;
        if (hub is null)
            ReferencePool.Release(args);
        else
            hub.Fire(this, args);
    }
}
