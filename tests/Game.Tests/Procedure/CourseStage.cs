using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Framework.Procedure;

namespace CrashCourse.Game.Tests.Procedure;

/// <summary>
/// A headless game after start-up, without the start-up chain: the launch scene with the registry, the framework, the
/// UI camera and the fade mask, the shipped tables and settings, a fresh save on a temporary folder. Course 1 and
/// the car templates are the real files; the main, control, coin-counter, in-run, garage and evaluation forms are
/// stand-ins. The evaluation starter is a recorder that moves the run to Evaluating.
/// </summary>
internal sealed class CourseStage : IDisposable
{
    public const string SaveKey = "procedure-tests-key";

    private static readonly int[] StubbedForms =
    [
        FormType.MainForm, FormType.ControlForm, FormType.CoinCountForm, FormType.InGameForm, FormType.MergeForm,
        FormType.EvaluationForm,
    ];

    private static readonly (string Name, int Type)[] TrackedForms =
    [
        ("LoadingForm", FormType.LoadingForm), ("CoinCountForm", FormType.CoinCountForm), ("InGameForm", FormType.InGameForm),
        ("MainForm", FormType.MainForm), ("ControlForm", FormType.ControlForm),
    ];

    private readonly Dictionary<string, string> lastSeen = new();
    private readonly HeadlessHost host;
    private readonly ProcedureManager procedures;
    private readonly Type entryType;

    public CourseStage(bool flyThroughPlayed = true, ProcedureBase? entry = null)
    {
        StaticResets.ResetAll();
        Log = new LogCapture();
        Folder = Directory.CreateTempSubdirectory("crashcourse-procedure-").FullName;
        host = new HeadlessHost(new HostOptions { DataDir = Folder, LogToFile = false });
        Scene launch = SceneManager.LaunchScene;
        SceneManager.SetActiveScene(launch);
        new GameObject("SystemEntry", launch).AddComponent<SystemEntry>();
        new GameObject("GameFramework", launch).AddComponent<FrameworkEntry>();
        Source = new StubbedAssetSource(FrameworkEntry.Resource!.AssetSource);
        FrameworkEntry.Resource.AssetSource = Source;
        foreach (int form in StubbedForms)
            Source.StubForm(form);
        FrameworkEntry.Entity!.AddEntityGroup("Car", 10f, 100, 60f, 0);
        FrameworkEntry.Entity!.AddEntityGroup("Fx", 10f, 10, 60f, 0);
        for (int depth = 1; depth <= 10; depth++)
            FrameworkEntry.UI!.AddUIGroup(depth.ToString(CultureInfo.InvariantCulture), depth);
        var uiCamera = new GameObject("UI Camera", launch) { Layer = GameLayer.UI }.AddComponent<Camera>();
        uiCamera.Orthographic = true;
        uiCamera.FarClipPlane = 1000f;
        UIUtility.SetUiCamera(uiCamera);
        GameLayerMatrix.Apply();

        BoostLevelTable.Parse(ShippedTables.Bytes("BoostLevel"));
        EngineLevelTable.Parse(ShippedTables.Bytes("EngineLevel"));
        UpgradePriceTable.Parse(ShippedTables.Bytes("UpgradePrice"));
        CarTable.Parse(ShippedTables.Bytes("Car"));
        PartTable.Parse(ShippedTables.Bytes("Part"));
        PartPurchasePriceTable.Parse(ShippedTables.Bytes("PartPurchasePrice"));
        LevelTable.Parse(ShippedTables.Bytes("Level_01"));
        Await(SettingUtility.LoadSettingsAsync());

        SystemEntry.AddSystem(new SceneSystem());
        SystemEntry.AddSystem(new EntitySystem());
        SystemEntry.AddSystem(new UISystem());
        Data = new GameDataSystem(SaveKey, Folder, scramble: false);
        SystemEntry.AddSystem(Data);
        SystemEntry.AddSystem(new QualitySystem());
        if (flyThroughPlayed)
            Data.RecordPanoramaCameraPlayed(1);
        Await(UIUtility.OpenFormAsync(FormType.BlackForm));

        Procedure = new ProcedureGame { EvaluationStarter = RecordEvaluation };
        entryType = entry?.GetType() ?? typeof(ProcedureGame);
        procedures = entry is null ? FrameworkEntry.SetProcedures(Procedure) : FrameworkEntry.SetProcedures(entry, Procedure);
        FrameworkEntry.Event!.Subscribe(GameEventID.OnGameStatusChanged, (_, e) => Statuses.Add(((OnGameStatusChangedEventArgs)e).GameStatus));
        FrameworkEntry.Event.Subscribe(GameEventID.OnCarJumpOut, (_, _) => Kicks++);
    }

    public LogCapture Log { get; }

    public string Folder { get; }

    public StubbedAssetSource Source { get; }

    public GameDataSystem Data { get; }

    public ProcedureGame Procedure { get; }

    /// <summary>The run states heard through the status event, in order.</summary>
    public List<GameStatus> Statuses { get; } = new();

    /// <summary>What <see cref="Track"/> saw change, in order ("mask black", "LoadingForm open", "scene Map_01", "status Ready").</summary>
    public List<string> Journal { get; } = new();

    /// <summary>How often the booster kicked the car (its jump-out events).</summary>
    public int Kicks { get; private set; }

    /// <summary>How often the evaluation was started.</summary>
    public int Evaluations { get; private set; }

    public static EventHub Hub => FrameworkEntry.Event!;

    public CarEntity Car => Procedure.LocalPlayerCar ?? throw new Xunit.Sdk.XunitException("There is no car.");

    /// <summary>Enters the game procedure (or the given entry procedure), which starts the course load.</summary>
    public void Enter() => procedures.StartProcedure(entryType);

    /// <summary>Enters the game procedure and runs until the run is Ready and the mask has cleared.</summary>
    public void EnterUntilReady()
    {
        Enter();
        RunUntil(() => Procedure.CurrentGameStatus == GameStatus.Ready, 900);
        RunUntil(() => UIUtility.GetForm<BlackForm>(FormType.BlackForm)!.BlackImage!.Enabled == false, 60);
    }

    public void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); the frames it took.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, Action? eachFrame = null)
    {
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
                return frames;
            host.RunFrame();
            eachFrame?.Invoke();
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {maxFrames} frames. Log:\n" + string.Join("\n", Log.Lines));
    }

    /// <summary>
    /// Notes what changed since the last call: the mask once (almost) black or clear, the tracked forms open or closed,
    /// the loaded course scenes, the shown car and the run state.
    /// </summary>
    public void Track()
    {
        Image? mask = UIUtility.GetForm<BlackForm>(FormType.BlackForm)?.BlackImage;
        if (mask is not null)
            Note("mask", !mask.Enabled || mask.Color.A <= 0.1f ? "clear" : mask.Color.A >= 0.9f ? "black" : null);
        foreach (var (name, type) in TrackedForms)
            Note(name, UIUtility.IsFormOpened(type) ? "open" : "closed");
        Note("scene", SceneManager.GetSceneByName("Map_01") is { IsLoaded: true } ? "Map_01" : "none");
        Note("car", Procedure.LocalPlayerCar is { } car ? car.Name : "none");
        Note("status", Procedure.CurrentGameStatus.ToString());
    }

    /// <summary>Runs frames, tracking each, until <paramref name="condition"/> holds.</summary>
    public int TrackUntil(Func<bool> condition, int maxFrames = 900) => RunUntil(condition, maxFrames, Track);

    /// <summary>Fires a game trigger of <paramref name="type"/> as the car entity would.</summary>
    public static void FireTrigger(GameTriggerType type)
    {
        var volume = new GameObject("Trigger " + type) { Layer = GameLayer.GameTrigger };
        volume.AddComponent<GameTrigger>().triggerType = type;
        Hub.Fire(null, OnGameTriggerEnterEventArgs.Create(volume.GetComponent<GameTrigger>()));
    }

    public void Dispose()
    {
        host.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Note(string what, string? value)
    {
        if (value is null || (lastSeen.TryGetValue(what, out string? last) && last == value))
            return;
        lastSeen[what] = value;
        Journal.Add(what + " " + value);
    }

    private void Await(Task task)
    {
        RunUntil(() => task.IsCompleted, 120);
        task.GetAwaiter().GetResult();
    }

    private Task RecordEvaluation(bool countRun)
    {
        Evaluations++;
        Procedure.CurrentGameStatus = GameStatus.Evaluating;
        return Task.CompletedTask;
    }
}
