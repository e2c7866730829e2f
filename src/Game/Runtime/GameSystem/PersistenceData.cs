namespace CrashCourse.Game;

public sealed partial class GameDataSystem
{
    /// <summary>
    /// The player's saved record. Every field is saved under its own name, in declaration order; the initialisers
    /// are a fresh player's values. Owned by <see cref="GameDataSystem"/>, changed only through its operations.
    /// </summary>
    public sealed class PersistenceData
    {
        /// <summary>Whole seconds of play.</summary>
        public uint totalGameTime;

        /// <summary>Registrations of the system, one per application start; 1 on the first launch.</summary>
        public uint gameLaunchTimes;

        /// <summary>Unix seconds (UTC) of the first launch.</summary>
        public double firstLaunchGameUtcTimestamp;

        /// <summary>Unix seconds (UTC) of the last loss of focus; −1 until set.</summary>
        public double lastLeaveGameUtcTime = -1;

        /// <summary>Unix seconds (UTC) of the last car unlock; −1 until set.</summary>
        public double lastCarUnlockedUtcTime = -1;

        public int singleGamePlayedCount;

        public int levelOneGameCount = 1;

        public int levelGameTimes = 1;

        public int currentMapLevel = 1;

        public int unlockedMaxMapLevel = 1;

        public int engineLevel;

        public int boostLevel;

        public int bonusLevel;

        public int coin;

        public int sumCoin;

        public int sheepCoin;

        public int sheepCoinMaxCountInHistory;

        public int currentCarId = 1;

        /// <summary>The longest jump, in metres.</summary>
        public float highestJumpDistance;

        /// <summary>Ids are only ever added, so the set enumerates (and is saved) in the order they were added.</summary>
        public HashSet<int> unlockedCarIds = new();

        public bool isSoundEnabled = true;

        public bool isVibrationEnabled = true;

        public List<int> panoramaCameraPlayedLevelIds = new();

        public bool isAppEvaluationFormOpend;

        /// <summary>Map level to the bit mask of the sheep found there.</summary>
        public Dictionary<int, int> levelSheepGotRecord = new();

        /// <summary>Only ever added to, like <see cref="unlockedCarIds"/>.</summary>
        public HashSet<int> drewLuckyBoxIds = new();

        public bool propertyUpgradeGuided;

        public int currentEnginePartLevel;

        public int currentTurboPartLevel;

        public int currentWheelPartLevel;

        /// <summary>Map level to the parts bought on it.</summary>
        public Dictionary<int, int> levelPartPurchaseCount = new();

        public int totalPartPurcahseCount;

        /// <summary>Unused; always saved empty.</summary>
        public List<string> mergeStageType = new();

        /// <summary>Unused; always saved empty.</summary>
        public List<bool> mergeStageEmpty = new();

        /// <summary>Unused; always saved empty.</summary>
        public List<int> mergeStagePartLevel = new();

        /// <summary>Garage board slot id to the part on it.</summary>
        public Dictionary<int, PartInfo> stageInfo = new();

        public int purchseGuideCount;

        public int mergeCount;

        public bool firstGuided;

        public bool secondGuide;

        /// <summary>The level table's name ("Level_01" or "Level_02"); none until the first launch picks one.</summary>
        public string? levelTable;
    }
}
