using System.Diagnostics;
using CrashCourse.Engine.Tasks;
using CrashCourse.Framework;
using CrashCourse.Framework.Procedure;
using Entity = CrashCourse.Framework.Entity.Entity;

namespace CrashCourse.Game;

/// <summary>
/// The game procedure: it owns everything after start-up — the current car, the run state, the course load and the
/// restart, and the phase-by-phase fitting of the car with its components. Entered once and never left. Every flow
/// is started without awaiting it and runs to its end on the frame loop; a flow that fails is logged and shown on
/// the error overlay. Main thread only.
/// </summary>
public sealed partial class ProcedureGame : ProcedureBase
{
    /// <summary>The sound of the first touch (the engine starting).</summary>
    public const int EngineStartSoundId = 18;

    /// <summary>The components the car drives with on the ramp, attached in this order.</summary>
    internal static readonly int[] DrivingComponentIds =
    [
        EntityComponentID.CarStartPropertyModifier,
        EntityComponentID.CarEngine,
        EntityComponentID.CarBooster,
        EntityComponentID.CarFxHandler,
        EntityComponentID.CarCollideFxHandler,
        EntityComponentID.CarWheelSync,
        EntityComponentID.CarController,
    ];

    /// <summary>The crash, stunt and distance components the launch attaches, in this order.</summary>
    internal static readonly int[] LaunchComponentIds =
    [
        EntityComponentID.CarCollisionDropHandler,
        EntityComponentID.CarCollisionDeformHandler,
        EntityComponentID.CarRotateRecorder,
        EntityComponentID.CarDriftRecorder,
        EntityComponentID.CarJumpDistanceMeter,
        EntityComponentID.CarWindSimulation,
        EntityComponentID.CarBrakePrintHandler,
        EntityComponentID.CarCollideAudioPlayer,
        EntityComponentID.CarCollisionRotateHandler,
        EntityComponentID.CarCollisionSetOnFire,
        EntityComponentID.CarPhysicMaterialCancel,
        EntityComponentID.CarDestroyerTriggerHandler,
    ];

    private readonly EventHandler<GameEventArgs> onGameTriggerEnter;
    private readonly EventHandler<GameEventArgs> onCarStopped;
    private readonly EventHandler<GameEventArgs> onPlayerTouchDown;

    private CarEntity? localPlayerCar;
    private GameStatus currentGameStatus = GameStatus.Unknown;
    private Stopwatch singleGameStopWatch = new();
    private int level_tap;
    private string currentLoadedSceneName = string.Empty;
    private Entity? endFlagEntity;

    // Set while a restart runs: its first 0.3 s fade happens before the status turns Loading.
    private bool restartRunning;

    public ProcedureGame()
    {
        onGameTriggerEnter = OnGameTriggerEnter;
        onCarStopped = OnCarStopped;
        onPlayerTouchDown = OnPlayerTouchDown;
    }

    /// <summary>The current car; none while a car is being replaced (and before the first car load).</summary>
    public CarEntity? LocalPlayerCar => localPlayerCar;

    /// <summary>
    /// The run state. Setting the value it has does nothing; a change is logged and fired as
    /// <see cref="GameEventID.OnGameStatusChanged"/>, which listeners hear on the framework's next update.
    /// </summary>
    public GameStatus CurrentGameStatus
    {
        get => currentGameStatus;
        internal set
        {
            if (value == currentGameStatus)
                return;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}转为{1}", currentGameStatus, value));
            currentGameStatus = value;
            FrameworkEntry.Event?.Fire(this, OnGameStatusChangedEventArgs.Create(value));
        }
    }

    /// <summary>Touch-downs counted since the last course load, restart or start flow.</summary>
    public int LevelTap => level_tap;

    /// <summary>Measures one run, from the course load or restart to the evaluation (real time).</summary>
    public Stopwatch SingleGameStopWatch => singleGameStopWatch;

    /// <summary>The course scene loaded last; empty before the first load.</summary>
    public string CurrentLoadedSceneName => currentLoadedSceneName;

    /// <summary>The end flag the evaluation shows; the restart hides it.</summary>
    internal Entity? EndFlagEntity
    {
        get => endFlagEntity;
        set => endFlagEntity = value;
    }

    /// <summary>
    /// Tests that stop at the evaluation put their own starter here (the argument: whether the run counts); none,
    /// the default, runs the evaluation.
    /// </summary>
    internal Func<bool, Task>? EvaluationStarter { get; set; }

    /// <summary>Whether a car change would act now: only in Ready and PartMergeReady, and not during a restart.</summary>
    internal bool CanChangeCar => !restartRunning && currentGameStatus is GameStatus.Ready or GameStatus.PartMergeReady;

    protected override void OnEnter(ProcedureManager procedureOwner)
    {
        base.OnEnter(procedureOwner);
        CarRunState.Query = CommonUtility.CurrentGameStatus;
        CurrentGameStatus = GameStatus.Loading;
        SystemEntry.AddSystem(new SpeedLineSystem());
        RunFlow("Course load", LoadMergeAsync(), atStartup: true);
        EventHub? hub = FrameworkEntry.Event;
        if (hub is null)
        {
            Log.Error("ProcedureGame: there is no event hub, so touches, game triggers and car-stopped are not heard.");
            return;
        }
        hub.Subscribe(GameEventID.OnGameTriggerEnter, onGameTriggerEnter);
        hub.Subscribe(GameEventID.OnCarStopped, onCarStopped);
        hub.Subscribe(GameEventID.OnTouchDown, onPlayerTouchDown);
    }

    protected override void OnLeave(ProcedureManager procedureOwner, bool isShutdown)
    {
        base.OnLeave(procedureOwner, isShutdown);
        if (FrameworkEntry.Event is not { } hub)
            return;
        hub.TryUnsubscribe(GameEventID.OnGameTriggerEnter, onGameTriggerEnter);
        hub.TryUnsubscribe(GameEventID.OnCarStopped, onCarStopped);
        hub.TryUnsubscribe(GameEventID.OnTouchDown, onPlayerTouchDown);
    }

    /// <summary>The first touch in Ready starts the run; every touch counts a tap.</summary>
    internal void OnPlayerTouchDown(object? sender, GameEventArgs e)
    {
        level_tap++;
        if (currentGameStatus != GameStatus.Ready)
            return;
        CurrentGameStatus = GameStatus.CarEngineStarted;
        CloseMainForm();
        UIUtility.OpenForm(FormType.InGameForm);
        VibrationSystem.Get()?.StrongVibrate();
        SoundUtility.PlaySound(EngineStartSoundId);
        if (localPlayerCar is { } car)
            EntityComponentFactory.Attach(car, EntityComponentID.CarStickOnRoad);
        if (GameDataSystem.Get() is { CurrentMapLevel: 2 } data)
            data.LevelOneGameCount += 1;
        UIUtility.CloseForm(FormType.GuideForm);
        ReportEventSystem.Get()?.ReportStart();
    }

    /// <summary>A course game trigger the car entered: destroy, launch or nitrogen.</summary>
    internal void OnGameTriggerEnter(object? sender, GameEventArgs e)
    {
        if (currentGameStatus == GameStatus.Loading || e is not OnGameTriggerEnterEventArgs args)
            return;
        if (!args.gameTrigger.Exists())
        {
            Log.Warning("ProcedureGame: a game trigger event without its trigger was ignored.");
            return;
        }
        GameTriggerType type = args.gameTrigger!.TriggerType;
        switch (type)
        {
            case GameTriggerType.Destroy:
                RunFlow("Destroy path", SelfDestructionAndEvaluationAsync());
                break;
            case GameTriggerType.StartAcceleration:
                OnLaunchTrigger();
                break;
            case GameTriggerType.EnableNitrogen:
                OnNitrogenTrigger();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(e), type, $"Game trigger '{args.gameTrigger.GameObject.Path}' has an unknown type.");
        }
    }

    /// <summary>The car has stopped: the evaluation starts unless it runs already.</summary>
    internal void OnCarStopped(object? sender, GameEventArgs e)
    {
        if (currentGameStatus == GameStatus.Evaluating)
            return;
        RunFlow("Evaluation", EvaluationStarter?.Invoke(true) ?? EvaluationAsync(true));
    }

    /// <summary>The start command from the garage: acts only in PartMergeReady.</summary>
    public void StartGame()
    {
        if (currentGameStatus != GameStatus.PartMergeReady)
            return;
        RunFlow("Start flow", LoadGameAsync());
    }

    /// <summary>The in-run skip: in flight the car explodes and the run ends; on the ramp the run restarts at once.</summary>
    public void Skip()
    {
        if (currentGameStatus == GameStatus.CarJumpOut)
            RunFlow("Destroy path", SelfDestructionAndEvaluationAsync());
        else if (currentGameStatus == GameStatus.CarEngineStarted)
            RunFlow("Restart", RestartAsync(false));
    }

    /// <summary>
    /// Replaces the car: with <paramref name="carId"/> a trial car, without it the stored current car. Acts only in
    /// Ready and PartMergeReady and not while a restart runs; otherwise it is ignored with a log line. Ends in Ready
    /// on map level 1 and in PartMergeReady elsewhere.
    /// </summary>
    public void ChangeCar(int? carId = null)
    {
        if (!CanChangeCar)
        {
            Log.Info($"ProcedureGame: car change ignored in {currentGameStatus}{(restartRunning ? " during a restart" : "")}.");
            return;
        }
        RunFlow("Car change", ChangeCarAsync(carId));
    }

    /// <summary>Restarts with a scene reload; the caller has stored the new map level.</summary>
    public void ChangeLevel() => RunFlow("Restart", RestartAsync(true));

    /// <summary>Attaches the driving set: start modifier, engine, booster, effects, wheel sync, controller.</summary>
    public void LoadDefaultCarComponent()
    {
        if (localPlayerCar is { } car)
            EntityComponentFactory.Attach(car, DrivingComponentIds);
    }

    /// <summary>Slides the open main form out (it closes itself afterwards).</summary>
    public void CloseMainForm() => UIUtility.GetForm<MainForm>(FormType.MainForm)?.CloseWithAnimation();

    public void CloseMergeForm() => UIUtility.CloseForm(FormType.MergeForm);

    /// <summary>The destroy path: the car explodes, and car-stopped follows 1 s of game time later.</summary>
    internal async Task SelfDestructionAndEvaluationAsync()
    {
        CarEntity? car = localPlayerCar;
        if (car is not null && car.ContainComponent(EntityComponentID.CarSelfDestruction))
            return;
        SystemEntry.RemoveSystem(SystemID.CheckGameEndSystem);
        if (car is not null)
            EntityComponentFactory.Attach(car, EntityComponentID.CarSelfDestruction);
        await FrameTask.Delay(1f);
        FrameworkEntry.Event?.Fire(this, OnCarStoppedEventArgs.Create());
    }


    private void OnLaunchTrigger()
    {
        // Only a run on the ramp (or a car still waiting at the start) launches; once in flight, evaluating, in the
        // garage or loading, the trigger changes nothing.
        if (currentGameStatus is not (GameStatus.Ready or GameStatus.CarEngineStarted))
        {
            Log.Info($"ProcedureGame: launch trigger ignored in {currentGameStatus}.");
            return;
        }
        CurrentGameStatus = GameStatus.CarJumpOut;
        if (localPlayerCar is not { } car)
            return;
        if (car.GetComponent(EntityComponentID.CarStartPropertyModifier) is CarStartPropertyModifier modifier)
            modifier.DelayRemoveSelf();
        EntityComponentFactory.Detach(car, EntityComponentID.CarEngine);
        EntityComponentFactory.Detach(car, EntityComponentID.CarStickOnRoad);
        EntityComponentFactory.Attach(car, LaunchComponentIds);
        SystemEntry.AddSystem(new CheckGameEndSystem());
        SystemEntry.AddSystem(new InGameCoinGainSystem());
    }

    private void OnNitrogenTrigger()
    {
        if (!CarRunState.AllowsBoost(currentGameStatus))
        {
            Log.Info($"ProcedureGame: nitrogen trigger ignored in {currentGameStatus}.");
            return;
        }
        if (localPlayerCar is { } car)
            EntityComponentFactory.Attach(car, EntityComponentID.CarNitrogenController);
    }

    /// <summary>Start flow: the garage closes, the course camera starts, the car gets its driving set, then Ready.</summary>
    private async Task LoadGameAsync()
    {
        CurrentGameStatus = GameStatus.Loading;
        CloseMergeForm();
        if (Merge.Current.Exists())
        {
            Merge.Current!.EndMerge();
            Merge.Current.EnableSelf(false);
            SystemEntry.RemoveSystem(SystemID.PartMergeSystem);
        }
        if (localPlayerCar is { } car)
        {
            EntityComponentFactory.Detach(car, EntityComponentID.CarPropertyShow);
            EntityComponentFactory.Detach(car, EntityComponentID.CarPartChange);
            EntityComponentFactory.Detach(car, EntityComponentID.CarMergePropertyModifier);
        }
        await RequireMapCamera(RequireMap()).StartMapCameraFunctionAsync();
        LoadDefaultCarComponent();
        await OpenMainFormsAsync();
        CurrentGameStatus = GameStatus.Ready;
        level_tap = 0;
    }

    /// <summary>
    /// The car change. On map level 1 it ends in Ready. On a garage level it ends in the garage: from PartMergeReady
    /// the board and its form stay and the new car gets its part display and a new garage input; from Ready the main
    /// form closes and the garage tail runs for the new car (without a second guide sequence).
    /// </summary>
    private async Task ChangeCarAsync(int? carId)
    {
        GameStatus from = currentGameStatus;
        bool garageLevel = RequireData().CurrentMapLevel != 1;
        CurrentGameStatus = GameStatus.Loading;
        if (garageLevel && from == GameStatus.PartMergeReady)
            LeaveGarageInput();
        if (localPlayerCar is { } oldCar)
        {
            if (garageLevel)
                RecycleEquippedParts(oldCar);
            HideCar(oldCar);
            localPlayerCar = null;
        }
        Map map = RequireMap();
        map.ResetMapObjects();
        Transform start = RequireStartPoint(map);
        await LoadPlayerCarAsync(start.Position, start.Rotation, carId);
        MapCamera mapCamera = RequireMapCamera(map);
        if (localPlayerCar is { } car)
            mapCamera.SetTargetCar(car);
        if (!garageLevel)
        {
            // Level 1 has no garage: its car load attached the driving set, so the run can start from Ready.
            CurrentGameStatus = GameStatus.Ready;
            return;
        }
        if (from == GameStatus.PartMergeReady)
        {
            if (localPlayerCar is { } newCar)
                AttachPartDisplay(newCar);
            SystemEntry.AddSystem(new PartMergeSystem());
            CurrentGameStatus = GameStatus.PartMergeReady;
            return;
        }
        UIUtility.CloseForm(FormType.MainForm);
        await RunGarageTailAsync(showGuide: false);
    }

    // The old car's garage input goes first, with any part it holds sent back to its slot.
    private static void LeaveGarageInput()
    {
        if (SystemEntry.ContainSystem(SystemID.PartMergeSystem))
            SystemEntry.RemoveSystem(SystemID.PartMergeSystem);
        if (!Merge.Current.Exists())
            return;
        Merge board = Merge.Current!;
        board.StopMergeTip();
        if (board.CurrentMergeStage is { } held)
            board.ReStorePart(held);
        board.CurrentMergeStage = null;
    }

    // The parts on the old car's equip stages go back to the board's pool before the car is hidden.
    private static void RecycleEquippedParts(CarEntity car)
    {
        if (!Merge.Current.Exists() || Merge.Current!.PartController is not { } pool)
            return;
        List<MergeEquipStage> stages = car.MergeUseStages;
        for (int i = 0; i < stages.Count; i++)
        {
            if (stages[i].Exists() && stages[i].Part is { } part)
            {
                pool.RecycleAPart(part);
                stages[i].part = null;
            }
        }
    }

    // A flow at start-up (the first course load) that fails leaves the game unable to start: the host ends with 1.
    private void RunFlow(string flow, Task task, bool atStartup = false)
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted)
                ReportFailure(flow, task.Exception!.InnerException ?? task.Exception, atStartup);
            return;
        }
        _ = WatchFlowAsync(flow, task, atStartup);
    }

    private async Task WatchFlowAsync(string flow, Task task, bool atStartup)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            ReportFailure(flow, e, atStartup);
        }
    }

    private void ReportFailure(string flow, Exception e, bool atStartup)
    {
        if (atStartup)
            StartupFailure.ReportStartup(flow, failurePath, e);
        else
            StartupFailure.Report(flow, failurePath, e);
    }
}
