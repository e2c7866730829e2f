using System.Diagnostics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Tasks;
using CrashCourse.Framework.Entity;

namespace CrashCourse.Game;

/// <summary>The course load, the restart, the car load and the form openers they share.</summary>
public sealed partial class ProcedureGame
{
    /// <summary>Seconds of every timed fade of the mask during a load or restart (real time).</summary>
    public const float MaskFadeSeconds = 0.3f;

    /// <summary>The restart's wait after the car is back, in real seconds.</summary>
    public const float RestartSettleSeconds = 0.5f;

    /// <summary>The garage tail's wait before the control form and the guide, in scaled seconds.</summary>
    public const float GarageControlFormDelaySeconds = 1.001f;

    /// <summary>The entity group of the player car.</summary>
    public const string CarEntityGroup = "Car";

    // The templates a run opens after the loading form is gone, decoded while it shows (see PrefetchRunTemplates).
    private static readonly int[] RunFormTemplates = [FormType.InGameForm, FormType.EvaluationForm];
    private static readonly string[] RunEntityTemplates = [EndFlagAssetPath];

    // What the running flow was working on, for the failure report.
    private string failurePath = "-";

    /// <summary>The first course load, started when the procedure is entered.</summary>
    internal async Task LoadMergeAsync()
    {
        QualitySystem.Get()?.StartRecordAverageFrameRate();
        Stopwatch loading = Stopwatch.StartNew();
        singleGameStopWatch = Stopwatch.StartNew();
        level_tap = 0;
        failurePath = "-";
        UIUtility.ShowBlackMask(0f);
        int level = RequireData().CurrentMapLevel;
        if (level != 1)
            await LoadPartPurchaseOrderTableAsync(level);
        await LoadSceneAsync();
        Map map = RequireMap();
        Transform start = RequireStartPoint(map);
        await LoadPlayerCarAsync(start.Position, start.Rotation);
        MapCamera mapCamera = RequireMapCamera(map);
        if (localPlayerCar is { } car)
            mapCamera.SetTargetCar(car);
        failurePath = "UI/Form/CoinCountForm";
        await UIUtility.OpenFormAsync(FormType.CoinCountForm);
        loading.Stop();
        ReportEventSystem.Get()?.ReportLevelLoading(loading.Elapsed.TotalSeconds);
        await RunLevelTailAsync();
    }

    /// <summary>
    /// The restart after a run: the mask darkens, the run's systems and forms go, the course and its camera reset,
    /// the car is hidden, the scene reloads when <paramref name="reloadScene"/>, and the car comes back at the start.
    /// </summary>
    internal async Task RestartAsync(bool reloadScene)
    {
        restartRunning = true;
        try
        {
            QualitySystem.Get()?.StartRecordAverageFrameRate();
            Stopwatch loading = Stopwatch.StartNew();
            singleGameStopWatch.Restart();
            level_tap = 0;
            failurePath = "-";
            await UIUtility.ShowBlackMaskAsync(MaskFadeSeconds);
            if (endFlagEntity is not null)
            {
                EntityUtility.HideEntity(endFlagEntity);
                endFlagEntity = null;
            }
            CurrentGameStatus = GameStatus.Loading;
            SystemEntry.RemoveSystem(SystemID.CheckGameEndSystem);
            SystemEntry.RemoveSystem(SystemID.InGameCoinGainSystem);
            UIUtility.CloseForm(FormType.EvaluationForm);
            UIUtility.CloseForm(FormType.InGameForm);
            UIUtility.CloseForm(FormType.MainForm);
            UIUtility.CloseForm(FormType.MergeForm);
            SystemEntry.RemoveSystem(SystemID.LocalPlayerLoadSystem);
            if (SystemEntry.ContainSystem(SystemID.PartMergeSystem))
                SystemEntry.RemoveSystem(SystemID.PartMergeSystem);
            Map? map = Map.Current.Exists() ? Map.Current : null;
            map?.ResetMapObjects();
            if (MapCamera.Current.Exists())
                await MapCamera.Current!.ResetAsync();
            if (localPlayerCar is { } oldCar)
            {
                HideCar(oldCar);
                localPlayerCar = null;
            }
            GameDataSystem data = RequireData();
            if (reloadScene)
            {
                await LoadPartPurchaseOrderTableAsync(data.CurrentMapLevel);
                await LoadSceneAsync();
                data.NewMapRefreshMergeInfo();
                data.ClearLevelGameTimes();
                map = RequireMap();
            }
            else
            {
                map = map ?? throw new GameLogicException("current map is null");
            }
            Transform start = RequireStartPoint(map);
            await LoadPlayerCarAsync(start.Position, start.Rotation);
            MapCamera mapCamera = RequireMapCamera(map);
            if (localPlayerCar is { } car)
                mapCamera.SetTargetCar(car);
            await FrameTask.DelayRealtime(RestartSettleSeconds);
            loading.Stop();
            ReportEventSystem.Get()?.ReportLevelLoading(loading.Elapsed.TotalSeconds);
            await RunLevelTailAsync();
        }
        finally
        {
            restartRunning = false;
        }
    }

    /// <summary>Loads the scene of the current map level under the loading form; the level's default car becomes the current car.</summary>
    internal async Task LoadSceneAsync()
    {
        failurePath = "UI/Form/LoadingForm";
        LoadingForm? loadingForm = await UIUtility.OpenFormAsync<LoadingForm>(FormType.LoadingForm);
        LoadingSetting setting = SettingUtility.LoadingSetting;
        loadingForm?.UpdateLoadingProgressByTime(setting.TargetProgress, setting.LoadingProgressMinTime);
        await UIUtility.HideBlackMaskAsync(MaskFadeSeconds);
        if (!string.IsNullOrEmpty(currentLoadedSceneName))
        {
            failurePath = "Scene/" + currentLoadedSceneName;
            await SceneUtility.UnloadSceneAsync(currentLoadedSceneName);
            currentLoadedSceneName = string.Empty;
        }
        GameDataSystem data = RequireData();
        int level = data.CurrentMapLevel;
        failurePath = "LevelTable";
        if (!LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? row))
            throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "{0} no key: {1}", nameof(LevelTable), level));
        data.CurrentCarId = row.DefaultCarId;
        failurePath = "Scene/" + row.Scene;
        await SceneUtility.LoadSceneAsync(row.Scene);
        PrefetchRunTemplates();
        loadingForm?.UpdateLoadingProgress(setting.TargetProgress);
        currentLoadedSceneName = row.Scene;
        loadingForm?.UpdateLoadingProgress(1f);
        await UIUtility.ShowBlackMaskAsync(MaskFadeSeconds);
        UIUtility.CloseForm(FormType.LoadingForm);
    }

    /// <summary>
    /// Decodes the in-run and evaluation forms and the end flag now, under the loading form, so the run's first frame
    /// and the evaluation do not read them; they are still opened when and where the run opens them.
    /// </summary>
    private static void PrefetchRunTemplates()
    {
        foreach (int form in RunFormTemplates)
        {
            if (UIConfig.GetUIAssetInfo(form, out UIConfig.UIAssetInfo info))
                AssetDatabase.Prefetch(info.AssetPath, typeof(ObjectTemplate));
        }
        foreach (string entity in RunEntityTemplates)
            AssetDatabase.Prefetch(AssetPathUtility.GetEntityAssetPath(entity), typeof(ObjectTemplate));
    }

    /// <summary>
    /// Shows the car of <paramref name="overrideCarId"/> (else the current car id) at the pose and fits it for the
    /// level: the driving set on map level 1, the garage pose modifier elsewhere. Nothing without the save data.
    /// </summary>
    internal async Task LoadPlayerCarAsync(Vector3 position, Quaternion rotation, int? overrideCarId = null)
    {
        if (GameDataSystem.Get() is not { } data)
            return;
        int carId = overrideCarId ?? data.CurrentCarId;
        failurePath = "CarTable";
        if (!CarTable.valueDic.TryGetValue(carId, out CarTable.Value? row))
            throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "{0} no key: {1}", nameof(CarTable), carId));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "车辆ID:{0} 车辆名：{1}", carId, row.Entity));
        failurePath = "Entity/Cars/" + row.Entity;
        Entity entity = await EntityUtility.ShowEntityAsync("Cars/" + row.Entity, CarEntityGroup);
        if (entity.Logic is not CarEntity car)
            throw new GameLogicException("load car entity not correct");
        localPlayerCar = car;
        EntityComponentFactory.Detach(car, EntityComponentID.CarBrakePrintHandler);
        car.Transform.SetPositionAndRotation(position, rotation);
        EntityComponentFactory.AttachCarIdentifier(car, row.Id);
        if (data.CurrentMapLevel == 1)
        {
            LoadDefaultCarComponent();
            car.PartStageRoot?.GameObject.SetActive(false);
        }
        else
        {
            EntityComponentFactory.Attach(car, EntityComponentID.CarMergePropertyModifier);
            car.PartStageRoot?.GameObject.SetActive(true);
        }
        EntityComponentFactory.Attach(car, EntityComponentID.CarPartsReset);
    }

    /// <summary>Opens the main form, then the control form, each unless it is open or opening.</summary>
    internal static async Task OpenMainFormsAsync()
    {
        await OpenUnlessOpenAsync(FormType.MainForm);
        await OpenUnlessOpenAsync(FormType.ControlForm);
    }

    /// <summary>Opens the garage form unless it is open or opening.</summary>
    internal static Task OpenMergeFormAsync() => OpenUnlessOpenAsync(FormType.MergeForm);

    /// <summary>
    /// The main form, an upgrade hint check that only writes a log line, then the control form. Nothing calls it.
    /// </summary>
    internal static async Task OpenReadyFormsAsync()
    {
        await OpenUnlessOpenAsync(FormType.MainForm);
        if (GameDataSystem.Get() is { } data)
        {
            int price = GetUpgradePrice(data.EngineLevel);
            if (data.CurrentMapLevel > 1 && data.CoinCount >= price && data.LevelOneGameCount > 1 && !data.PropertyUpgradeGuided)
                Log.Info("开始新手教程");
        }
        await OpenUnlessOpenAsync(FormType.ControlForm);
    }

    /// <summary>The coin price of the upgrade level; without a table row 1755.7 × e^(0.0382 × level), rounded half to even.</summary>
    internal static int GetUpgradePrice(int level)
    {
        if (UpgradePriceTable.valueDic.TryGetValue(level, out UpgradePriceTable.Value? row))
            return row.CoinPrice;
        return (int)MathF.Round(1755.7f * MathF.Exp(0.0382f * level), MidpointRounding.ToEven);
    }

    private static async Task OpenUnlessOpenAsync(int formType)
    {
        if (!UIUtility.IsFormOpenedOrOpening(formType))
            await UIUtility.OpenFormAsync(formType);
    }

    private static void HideCar(CarEntity car)
    {
        if (car.Entity is { } entity)
            EntityUtility.HideEntity(entity);
    }

    private static GameDataSystem RequireData() =>
        GameDataSystem.Get() ?? throw new GameLogicException("ProcedureGame needs GameDataSystem, which is not registered.");

    private static async Task LoadPartPurchaseOrderTableAsync(int level)
    {
        string name = TableUtility.GetPartOrderPathTable(level, out _);
        await SystemUtility.LoadPartPurchaseOrderTable(name);
    }

    private static Transform RequireStartPoint(Map map) =>
        map.StartPoint.Exists() ? map.StartPoint! : throw new GameLogicException("map " + map.GameObject.Name + "'s start point is null");

    private static MapCamera RequireMapCamera(Map map) =>
        MapCamera.Current.Exists() ? MapCamera.Current! : throw new GameLogicException("map " + map.GameObject.Name + " not set up map camera");

    private Map RequireMap()
    {
        failurePath = string.IsNullOrEmpty(currentLoadedSceneName) ? "-" : "Scene/" + currentLoadedSceneName;
        return Map.Current.Exists() ? Map.Current! : throw new GameLogicException("current map is null");
    }

    /// <summary>The tail of a load or restart: Ready on map level 1, the garage elsewhere.</summary>
    private async Task RunLevelTailAsync()
    {
        int level = RequireData().CurrentMapLevel;
        if (level != 1)
        {
            await RunGarageTailAsync(showGuide: true);
            return;
        }
        UIUtility.HideBlackMask(MaskFadeSeconds);
        MapCamera mapCamera = RequireMapCamera(RequireMap());
        failurePath = "MapCamera";
        await mapCamera.StartMapCameraFunctionAsync();
        failurePath = "UI/Form";
        await OpenMainFormsAsync();
        restartRunning = false;
        CurrentGameStatus = GameStatus.Ready;
    }

    /// <summary>
    /// The garage tail: the board starts, the car gets its part display, the garage input is registered, the garage
    /// form opens, PartMergeReady, then after 1001 ms the control form and (with <paramref name="showGuide"/>) the guides.
    /// </summary>
    private async Task RunGarageTailAsync(bool showGuide)
    {
        Merge board = RequireBoard();
        failurePath = "Merge";
        board.EnableSelf(true);
        await board.StartMerge();
        if (localPlayerCar is { } car)
            AttachPartDisplay(car);
        SystemEntry.AddSystem(new PartMergeSystem());
        UIUtility.HideBlackMask(MaskFadeSeconds);
        failurePath = "UI/Form/MergeForm";
        await OpenMergeFormAsync();
        // A car change may come as soon as the garage is up, also when a restart brought it up.
        restartRunning = false;
        CurrentGameStatus = GameStatus.PartMergeReady;
        await FrameTask.Delay(GarageControlFormDelaySeconds);
        failurePath = "UI/Form/ControlForm";
        await OpenUnlessOpenAsync(FormType.ControlForm);
        if (showGuide)
        {
            failurePath = "Guide";
            await ShowGuide();
        }
    }

    private static void AttachPartDisplay(CarEntity car)
    {
        EntityComponentFactory.Attach(car, EntityComponentID.CarPropertyShow);
        EntityComponentFactory.Attach(car, EntityComponentID.CarPartChange);
    }

    private Merge RequireBoard()
    {
        if (Merge.Current.Exists())
            return Merge.Current!;
        Map? map = Map.Current.Exists() ? Map.Current : null;
        throw new GameLogicException("map " + (map?.GameObject.Name ?? currentLoadedSceneName) + " has no garage board (Merge)");
    }
}
