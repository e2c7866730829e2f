using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Tasks;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The steps of the start-up chain, each an awaitable operation that resumes on the frame loop, and the loader of a
/// course's part purchase order table. A failing asset step throws <see cref="StartupFailure.StepException"/>
/// naming the asset. Main thread only.
/// </summary>
public static class SystemUtility
{
    /// <summary>The first of the two level tables; a draw above 0.5 picks it.</summary>
    public const string FirstLevelTableName = "Level_01";

    /// <summary>The second level table; a draw of 0.5 or less picks it.</summary>
    public const string SecondLevelTableName = "Level_02";

    public const string ShaderVariantsPath = "Shader/ShaderVariants.shadervariants";

    static SystemUtility()
    {
        StaticResets.Register(nameof(SystemUtility), () =>
        {
            LoadTextAsset = DefaultLoadTextAsset;
            RandomValue = DefaultRandomValue;
        });
    }

    /// <summary>How a table file is fetched (tests record or fail it); by default through the asset loader.</summary>
    internal static Func<string, Task<TextAsset>> LoadTextAsset { get; set; } = DefaultLoadTextAsset;

    /// <summary>The level table draw's source of a uniform value in [0, 1] (tests fix it).</summary>
    internal static Func<float> RandomValue { get; set; } = DefaultRandomValue;

    /// <summary>Completes once the framework's resource manager can load; ours loads from the asset folder at once.</summary>
    public static Task InitResourceAsync() => Task.CompletedTask;

    /// <summary>Physics sync, resources, entity and UI groups, the settings, the sound table and the six core systems.</summary>
    public static async Task InitFundamentalSystemsAsync()
    {
        Physics.AutoSyncTransforms = true;
        await InitResourceAsync();
        if (FrameworkEntry.Entity is { } entities)
        {
            entities.AddEntityGroup("Car", 10f, 100, 60f, 0);
            entities.AddEntityGroup("Camera", 10f, 1, 60f, 0);
            entities.AddEntityGroup("Fx", 10f, 10, 60f, 0);
        }
        if (FrameworkEntry.UI is { } ui)
        {
            for (int depth = 1; depth <= 10; depth++)
                ui.AddUIGroup(depth.ToString(CultureInfo.InvariantCulture), depth);
        }
        await SettingUtility.LoadSettingsAsync();
        await SoundUtility.InitialLoadAsync();
        AddSystem(new SceneSystem());
        AddSystem(new EntitySystem());
        AddSystem(new UISystem());
        AddSystem(new GameDataSystem());
        AddSystem(new SoundSystem());
        AddSystem(new VibrationSystem());
    }

    /// <summary>The seven balance tables, each requested only after the previous one was parsed.</summary>
    public static async Task LoadTables()
    {
        var tables = new (string Name, Action<byte[]> Parse)[]
        {
            ("BoostLevel", BoostLevelTable.Parse),
            ("EngineLevel", EngineLevelTable.Parse),
            ("UpgradePrice", UpgradePriceTable.Parse),
            ("Car", CarTable.Parse),
            ("ReportEventAdjust", ReportEventAdjustTable.Parse),
            ("Part", PartTable.Parse),
            ("PartPurchasePrice", PartPurchasePriceTable.Parse),
        };
        for (int i = 0; i < tables.Length; i++)
            await LoadTable(tables[i].Name, tables[i].Parse);
    }

    /// <summary>Chooses the level table on the first launch (or when the stored name is not one of the two), else keeps the stored one, and loads it.</summary>
    public static async Task LoadLevelTable()
    {
        GameDataSystem data = GameDataSystem.Get()
            ?? throw new GameLogicException("LoadLevelTable: the GameDataSystem is not registered.");
        string name = ChooseLevelTableName(data.GameLaunchTimes, data.LevelTableName, RandomValue, out bool drawn);
        if (drawn)
        {
            if (data.GameLaunchTimes != 1)
                Log.Warning($"The stored level table '{data.LevelTableName}' is not {FirstLevelTableName} or {SecondLevelTableName}; drew {name} again.");
            data.LevelTableName = name;
        }
        await LoadTable(name, LevelTable.Parse);
        data.RepairMapLevels(LevelTable.values?.Length ?? 0, CourseCanLoad);
    }

    /// <summary>Whether map level <paramref name="level"/> has a level table row whose scene file is there.</summary>
    public static bool CourseCanLoad(int level)
    {
        if (!LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? row) || string.IsNullOrEmpty(row.Scene))
            return false;
        try
        {
            return AssetDatabase.Exists(AssetPathUtility.GetSceneAssetPath(row.Scene));
        }
        catch (AssetPathException)
        {
            return false;
        }
    }

    /// <summary>Loads "Table/" + <paramref name="name"/> + ".bytes" into the part purchase order table, replacing the previous one.</summary>
    public static Task LoadPartPurchaseOrderTable(string name) => LoadTable(name, PartPurchaseOrderTable.Parse);

    /// <summary>Opens the fade mask form (it stays open for good) and waits until it is open, then loads the gray material.</summary>
    public static async Task LoadFundamentalUIResource()
    {
        await FrameTask.WhenAll(new List<Task> { UIUtility.OpenFormAsync(FormType.BlackForm) });
        try
        {
            await UIUtility.LoadGrayMaterialAsync();
        }
        catch (Exception e) when (e is not StartupFailure.StepException)
        {
            throw new StartupFailure.StepException(AssetPathUtility.GetCommonAssetPath(UIUtility.GrayMaterialPath), e);
        }
    }

    /// <summary>Starts the two attribution services and the social SDK (local stand-ins); completes at once.</summary>
    public static Task InitSdkAsync()
    {
        ReportSetting setting = SettingUtility.ReportSetting;
        Services.IFirstAttributionService first = Services.ServiceRegistry.FirstAttribution;
        first.Init(setting.FirstAttributionDevKey, Application.Identifier);
        first.Start();
        Services.ServiceRegistry.Social.Init(static () => { });
        var config = new Services.SecondAttributionConfig(
            setting.SecondAttributionAppTokenAndroid, Services.SecondAttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = Services.SecondAttributionLogLevel.Suppress,
        };
        Services.ServiceRegistry.SecondAttribution.Start(config);
        return Task.CompletedTask;
    }

    /// <summary>Loads the shader variant collection and warms it up; nothing in the game calls it, and there is no such asset.</summary>
    public static Task WarmUpShaders()
    {
        Log.Warning($"WarmUpShaders: shaders are compiled when first drawn; '{ShaderVariantsPath}' is not loaded.");
        return Task.CompletedTask;
    }

    /// <summary>
    /// The level table to load: a fresh draw on the first launch, and also whenever the stored name is not exactly
    /// one of the two (<paramref name="drawn"/> then true); otherwise the stored name. A draw above 0.5 gives
    /// <see cref="FirstLevelTableName"/>, 0.5 or less <see cref="SecondLevelTableName"/>.
    /// </summary>
    internal static string ChooseLevelTableName(uint launchTimes, string? stored, Func<float> draw, out bool drawn)
    {
        drawn = launchTimes == 1 || (stored != FirstLevelTableName && stored != SecondLevelTableName);
        if (!drawn)
            return stored!;
        return draw() > 0.5f ? FirstLevelTableName : SecondLevelTableName;
    }

    private static async Task LoadTable(string name, Action<byte[]> parse)
    {
        string path = "Table/" + name + ".bytes";
        try
        {
            TextAsset asset = await LoadTextAsset(path);
            parse(asset.Bytes);
        }
        catch (Exception e) when (e is not StartupFailure.StepException)
        {
            throw new StartupFailure.StepException(AssetPathUtility.GetCommonAssetPath(path), e);
        }
    }

    private static void AddSystem(SystemBase system)
    {
        try
        {
            SystemEntry.AddSystem(system);
        }
        catch (Exception e) when (e is not StartupFailure.StepException)
        {
            throw new StartupFailure.StepException(system.GetType().Name, e);
        }
    }

    private static Task<TextAsset> DefaultLoadTextAsset(string path) => ResourceUtility.LoadAssetAsync<TextAsset>(path);

    private static float DefaultRandomValue() => UniformRandom.Value;
}
