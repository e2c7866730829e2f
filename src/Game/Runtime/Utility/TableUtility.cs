namespace CrashCourse.Game;

/// <summary>
/// Derived lookups over the balance tables. A key without a row never throws: the engine and boost levels
/// extrapolate from the last row, prices and order tables fall back to the last row, course values to fixed defaults.
/// The fallbacks that need a last row fail with a <see cref="GameLogicException"/> when the table is empty.
/// </summary>
public static class TableUtility
{
    private const float NitrogenTimePerLevelPastTable = 0.1f;

    // Largest Speed and Weight of the car table, filled by the first CalculateCarSpeedAndWeightPercent call and
    // kept for the run (a later car table parse does not refresh them).
    private static float? maxCarSpeed;
    private static float? maxCarWeight;

    static TableUtility()
    {
        StaticResets.Register(nameof(TableUtility), () =>
        {
            maxCarSpeed = null;
            maxCarWeight = null;
        });
    }

    /// <summary>
    /// The launch speed bonus (m/s) of an engine level. Past the table: the last row's bonus minus
    /// <see cref="GameSetting.EngineUpVelocityDecrease"/> for every level beyond the row count.
    /// </summary>
    public static float GetEngineLevelUpVelocityAddition(int engineLevel)
    {
        if (EngineLevelTable.valueDic.TryGetValue(engineLevel, out EngineLevelTable.Value? value))
            return value.UpVelocityAddition;
        List<EngineLevelTable.Value> rows = EngineLevelTable.valueList;
        if (rows.Count == 0)
            throw NoRows(nameof(EngineLevelTable), "engine level", engineLevel);
        EngineLevelTable.Value last = rows[^1];
        float decrease = SettingUtility.GameSetting.EngineUpVelocityDecrease;
        return last.UpVelocityAddition - (decrease * (float)((long)engineLevel - rows.Count));
    }

    /// <summary>
    /// The nitrogen time added (seconds) and the nitrogen thrust of a boost level. Past the table: the last row's
    /// thrust, and its time plus 0.1 s for every level beyond the row count.
    /// </summary>
    public static void GetBoostLevelNitrogenTimeAndAccelerationForce(
        int boostLevel, out float nitrogenTimeAddition, out float nitrogenAccelerationForce)
    {
        if (BoostLevelTable.valueDic.TryGetValue(boostLevel, out BoostLevelTable.Value? value))
        {
            nitrogenTimeAddition = value.NitrogenTimeAddtion;
            nitrogenAccelerationForce = value.NitrogenAccelerationForce;
            return;
        }
        List<BoostLevelTable.Value> rows = BoostLevelTable.valueList;
        if (rows.Count == 0)
            throw NoRows(nameof(BoostLevelTable), "boost level", boostLevel);
        BoostLevelTable.Value last = rows[^1];
        nitrogenAccelerationForce = last.NitrogenAccelerationForce;
        nitrogenTimeAddition = last.NitrogenTimeAddtion + (((long)boostLevel - rows.Count) * NitrogenTimePerLevelPastTable);
    }

    /// <summary>The highest part level of a type on a course; 0 for <see cref="PartType.none"/> or a course without a row.</summary>
    public static int GetMaxPartLevel(PartType type, int level)
    {
        if (!LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? value))
            return 0;
        return type switch
        {
            PartType.wheel => value.MaxWheelLevel,
            PartType.engine => value.MaxEngineLevel,
            PartType.turbo => value.MaxTurboLevel,
            _ => 0,
        };
    }

    /// <summary>The course's base engine level; 0 without a row.</summary>
    public static int GetDefaultEngineLevel(int level) =>
        LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? value) ? value.DefaultEngineLevel : 0;

    /// <summary>The course's base boost level; 0 without a row.</summary>
    public static int GetDefaultBoostLevel(int level) =>
        LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? value) ? value.DefaultBoostLevel : 0;

    /// <summary>The weight of part power in the course's engine and boost levels; 1 without a row.</summary>
    public static float GetLevelPartWeight(int level) =>
        LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? value) ? value.PartWeight : 1f;

    /// <summary>The course's price factor for bought parts; 1 without a row.</summary>
    public static float GetLevelCoinWeight(int level) =>
        LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? value) ? value.Coinweight : 1f;

    /// <summary>
    /// The coin price of the next part after <paramref name="totalCount"/> parts bought in total (the row with id
    /// totalCount + 1); past the table, the last row's price. Returned and given in <paramref name="price"/>.
    /// </summary>
    public static int PurchasePartCoinCount(int totalCount, out int price)
    {
        if (PartPurchasePriceTable.valueDic.TryGetValue(totalCount + 1, out PartPurchasePriceTable.Value? value))
        {
            price = value.Price;
            return price;
        }
        PartPurchasePriceTable.Value[]? rows = PartPurchasePriceTable.values;
        if (rows is null || rows.Length == 0)
            throw NoRows(nameof(PartPurchasePriceTable), "part count", totalCount);
        price = rows[^1].Price;
        return price;
    }

    /// <summary>
    /// The part that the next purchase on the current course gives, after <paramref name="purchaseCount"/>
    /// purchases there: the loaded order table's row with id (purchaseCount mod rows) + 1, so the order repeats.
    /// Without such a row (also for an empty or unloaded table) type none and level −1. Returned and given in
    /// <paramref name="partInfo"/>.
    /// </summary>
    public static PartInfo GetPartPurchase(int purchaseCount, out PartInfo partInfo)
    {
        PartPurchaseOrderTable.Value[]? rows = PartPurchaseOrderTable.values;
        int count = rows?.Length ?? 0;
        if (count > 0 && PartPurchaseOrderTable.valueDic.TryGetValue((purchaseCount % count) + 1, out PartPurchaseOrderTable.Value? value))
        {
            if (!TryParsePartType(value.PartType, out PartType type))
            {
                throw new GameLogicException(string.Format(
                    CultureInfo.InvariantCulture,
                    "Table PartPurchaseOrderTable row id {0}: PartType '{1}' is not one of wheel, engine, turbo, none.",
                    value.Id,
                    value.PartType));
            }
            partInfo = new PartInfo(type, value.PartLevel);
            return partInfo;
        }
        partInfo = new PartInfo(PartType.none, -1);
        return partInfo;
    }

    /// <summary>
    /// The name of the course's part purchase order table; for a course without a row, the last row's name.
    /// Returned and given in <paramref name="partPath"/>.
    /// </summary>
    public static string GetPartOrderPathTable(int level, out string partPath)
    {
        if (LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? value))
        {
            partPath = value.PartPurchaseTable;
            return partPath;
        }
        LevelTable.Value[]? rows = LevelTable.values;
        if (rows is null || rows.Length == 0)
            throw NoRows(nameof(LevelTable), "map level", level);
        partPath = rows[^1].PartPurchaseTable;
        return partPath;
    }

    /// <summary>
    /// A car's speed and weight as fractions of the largest in the car table (the best car gives 1). The maxima are
    /// taken on the first call and kept for the run.
    /// </summary>
    public static void CalculateCarSpeedAndWeightPercent(float speed, float weight, out float speedPercent, out float weightPercent)
    {
        if (!maxCarSpeed.HasValue || !maxCarWeight.HasValue)
        {
            List<CarTable.Value> cars = CarTable.valueList;
            for (int i = 0; i < cars.Count; i++)
            {
                CarTable.Value car = cars[i];
                if (i == 0 || car.Speed > maxCarSpeed)
                    maxCarSpeed = car.Speed;
                if (i == 0 || car.Weight > maxCarWeight)
                    maxCarWeight = car.Weight;
            }
        }
        if (!maxCarSpeed.HasValue)
            throw new GameLogicException("无法确认最大的车辆速度");
        if (!maxCarWeight.HasValue)
            throw new GameLogicException("无法确认最大的车辆重量");
        speedPercent = speed / maxCarSpeed.Value;
        weightPercent = weight / maxCarWeight.Value;
    }

    /// <summary>Maps the four part type names exactly ("wheel", "engine", "turbo", "none"); nothing else is a type.</summary>
    internal static bool TryParsePartType(string text, out PartType type)
    {
        switch (text)
        {
            case "wheel":
                type = PartType.wheel;
                return true;
            case "engine":
                type = PartType.engine;
                return true;
            case "turbo":
                type = PartType.turbo;
                return true;
            case "none":
                type = PartType.none;
                return true;
            default:
                type = PartType.none;
                return false;
        }
    }

    private static GameLogicException NoRows(string table, string keyName, int key) =>
        new(string.Format(CultureInfo.InvariantCulture, "Table {0} has no rows to fall back on for {1} {2}.", table, keyName, key));
}
