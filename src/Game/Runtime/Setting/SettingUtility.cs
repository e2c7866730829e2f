using System.Runtime.ExceptionServices;

namespace CrashCourse.Game;

/// <summary>
/// Holds the five game-wide settings records, loaded once at start-up by <see cref="LoadSettingsAsync"/>. Reading a
/// record before it was loaded throws a <see cref="GameLogicException"/> naming it.
/// </summary>
public static class SettingUtility
{
    internal const string GameSettingPath = "Setting/GameSetting.asset";
    internal const string ReportSettingPath = "Setting/ReportSetting.asset";
    internal const string AdvertisementSettingPath = "Setting/AdvertisementSetting.asset";
    internal const string GraphicSettingPath = "Setting/GraphicSetting.asset";
    internal const string LoadingSettingPath = "Setting/LoadingSetting.asset";

    private static GameSetting? gameSetting;
    private static ReportSetting? reportSetting;
    private static AdvertisementSetting? advertisementSetting;
    private static GraphicSetting? graphicSetting;
    private static LoadingSetting? loadingSetting;

    static SettingUtility()
    {
        StaticResets.Register(nameof(SettingUtility), Reset);
    }

    public static GameSetting GameSetting
    {
        get => gameSetting ?? throw NotLoaded(GameSettingPath);
        set => gameSetting = value;
    }

    public static ReportSetting ReportSetting
    {
        get => reportSetting ?? throw NotLoaded(ReportSettingPath);
        set => reportSetting = value;
    }

    public static AdvertisementSetting AdvertisementSetting
    {
        get => advertisementSetting ?? throw NotLoaded(AdvertisementSettingPath);
        set => advertisementSetting = value;
    }

    public static GraphicSetting GraphicSetting
    {
        get => graphicSetting ?? throw NotLoaded(GraphicSettingPath);
        set => graphicSetting = value;
    }

    public static LoadingSetting LoadingSetting
    {
        get => loadingSetting ?? throw NotLoaded(LoadingSettingPath);
        set => loadingSetting = value;
    }

    /// <summary>
    /// Loads the five records together and stores them once all have arrived (on the frame loop, later frames).
    /// A missing or broken file faults the task with a <see cref="GameLogicException"/> naming it, and nothing is stored.
    /// </summary>
    public static async Task LoadSettingsAsync()
    {
        Task<GameSetting> game = ResourceUtility.LoadAssetAsync<GameSetting>(GameSettingPath);
        Task<ReportSetting> report = ResourceUtility.LoadAssetAsync<ReportSetting>(ReportSettingPath);
        Task<AdvertisementSetting> advertisement = ResourceUtility.LoadAssetAsync<AdvertisementSetting>(AdvertisementSettingPath);
        Task<GraphicSetting> graphic = ResourceUtility.LoadAssetAsync<GraphicSetting>(GraphicSettingPath);
        Task<LoadingSetting> loading = ResourceUtility.LoadAssetAsync<LoadingSetting>(LoadingSettingPath);
        // The loads already run together; waiting on each in turn keeps every resumption on the frame loop.
        Exception? firstFault = null;
        List<string>? faults = null;
        foreach (Task load in new Task[] { game, report, advertisement, graphic, loading })
        {
            try
            {
                await load;
            }
            catch (Exception e)
            {
                firstFault ??= e;
                (faults ??= new List<string>()).Add(e.Message);
            }
        }
        if (faults is { Count: > 1 })
            throw new GameLogicException("Settings could not be loaded: " + string.Join("; ", faults));
        if (firstFault is not null)
            ExceptionDispatchInfo.Throw(firstFault);

        GameSetting = Require(game.Result, GameSettingPath);
        ReportSetting = Require(report.Result, ReportSettingPath);
        AdvertisementSetting = Require(advertisement.Result, AdvertisementSettingPath);
        GraphicSetting = Require(graphic.Result, GraphicSettingPath);
        LoadingSetting = Require(loading.Result, LoadingSettingPath);
    }

    private static T Require<T>(T? asset, string path)
        where T : class =>
        asset ?? throw new GameLogicException($"'{path}' did not load as a {typeof(T).Name}");

    private static GameLogicException NotLoaded(string path) =>
        new($"The settings of '{path}' are not loaded yet (SettingUtility.LoadSettingsAsync has not finished)");

    private static void Reset()
    {
        gameSetting = null;
        reportSetting = null;
        advertisementSetting = null;
        graphicSetting = null;
        loadingSetting = null;
    }
}
