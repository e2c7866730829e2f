/*
 * Drives the real game procedure on course 1 through a headless CourseStage. Each test runs the
 * stage to Ready, then acts by setting the status, firing hub events or triggers, or calling
 * CommonUtility. It then steps frames before asserting, since fired events reach their listeners
 * only on a later update. The stage's evaluation recorder counts its calls and sets Evaluating, so
 * a test can tell whether a run was evaluated without opening a form.
 */
using CrashCourse.Engine.Hosting;

namespace CrashCourse.Game.Tests.Procedure;

/// <summary>The run state's setter, the first touch, the launch, the destroy path and the car change on course 1.</summary>
[Collection(HostCollection.Name)]
public sealed class ProcedureGameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no run state or
    /// save folder carries over.
    /// </summary>
    private readonly CourseStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void Setting_the_status_logs_and_fires_only_changes_which_listeners_hear_in_order_on_the_next_update()
    {
        stage.EnterUntilReady();
        stage.Statuses.Clear();
        // Marks where the log stands, so the slice checked below leaves out everything written
        // while booting.
        int lines = stage.Log.Lines.Count;

        // The run is already Ready, so this assignment must leave neither a log line nor an event;
        // the next two are real changes.
        stage.Procedure.CurrentGameStatus = GameStatus.Ready;
        stage.Procedure.CurrentGameStatus = GameStatus.CarEngineStarted;
        stage.Procedure.CurrentGameStatus = GameStatus.CarJumpOut;
        // Still empty although the setter has run three times: the events wait in the hub until
        // the frame below.
        Assert.Empty(stage.Statuses);
        stage.RunFrames();

        Assert.Equal([GameStatus.CarEngineStarted, GameStatus.CarJumpOut], stage.Statuses);
        Assert.Equal([(LogLevel.Info, "Ready转为CarEngineStarted"), (LogLevel.Info, "CarEngineStarted转为CarJumpOut")], stage.Log.Lines[lines..]);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void The_first_touch_starts_the_engine_once_and_counts_a_level_one_game_only_on_map_level_2(int mapLevel, int added)
    {
        stage.EnterUntilReady();
        // Raised before the map level is set, so that levels 2 and 3 lie within the unlocked
        // range.
        stage.Data.Data.unlockedMaxMapLevel = 3;
        stage.Data.CurrentMapLevel = mapLevel;
        int before = stage.Data.LevelOneGameCount;

        // Both touches count as taps, but only one may count a game: on map level 2 the count ends
        // at before + 1, not before + 2.
        CourseStage.Hub.Fire(null, OnTouchDownEventArgs.Create());
        CourseStage.Hub.Fire(null, OnTouchDownEventArgs.Create());
        stage.RunFrames(2);

        Assert.Equal(GameStatus.CarEngineStarted, stage.Procedure.CurrentGameStatus);
        Assert.Equal(before + added, stage.Data.LevelOneGameCount);
        Assert.Equal(2, stage.Procedure.LevelTap);
        Assert.True(stage.Car.ContainComponent(EntityComponentID.CarStickOnRoad));
        Assert.True(UIUtility.IsFormOpenedOrOpening(FormType.InGameForm));
    }

    [Fact]
    public void The_launch_swaps_the_ramp_components_for_the_flight_ones_and_registers_the_run_systems_once()
    {
        stage.EnterUntilReady();
        CourseStage.Hub.Fire(null, OnTouchDownEventArgs.Create());
        stage.RunFrames(2);

        // The touch above brought the run to CarEngineStarted with the ramp components on the car;
        // the launch starts from there.
        CourseStage.FireTrigger(GameTriggerType.StartAcceleration);
        stage.RunFrames(2);
        // Kept for the reference check below: a second registration by the repeated trigger would
        // put another instance in its place.
        CheckGameEndSystem first = Assert.IsType<CheckGameEndSystem>(SystemEntry.GetSystem(SystemID.CheckGameEndSystem));
        CourseStage.FireTrigger(GameTriggerType.StartAcceleration);
        stage.RunFrames(2);

        CarEntity car = stage.Car;
        Assert.Equal(GameStatus.CarJumpOut, stage.Procedure.CurrentGameStatus);
        Assert.False(car.ContainComponent(EntityComponentID.CarEngine) || car.ContainComponent(EntityComponentID.CarStickOnRoad));
        Assert.True(car.ContainComponent(EntityComponentID.CarWindSimulation) && car.ContainComponent(EntityComponentID.CarController));
        Assert.Same(first, SystemEntry.GetSystem(SystemID.CheckGameEndSystem));
        Assert.IsType<InGameCoinGainSystem>(SystemEntry.GetSystem(SystemID.InGameCoinGainSystem));
        Assert.Contains((LogLevel.Info, "ProcedureGame: launch trigger ignored in CarJumpOut."), stage.Log.Lines);
        // The start modifier removes itself after its delay.
        Assert.True(car.ContainComponent(EntityComponentID.CarStartPropertyModifier));
        // Turns the delay from seconds into frames at 60 per second; five spare frames cover the
        // truncating cast and the removal itself.
        stage.RunFrames((int)(SettingUtility.GameSetting.CarCollisionEnableDelay * 60f) + 5);
        Assert.False(car.ContainComponent(EntityComponentID.CarStartPropertyModifier));
    }

    [Fact]
    public void The_destroy_path_raises_car_stopped_a_second_later_and_does_nothing_for_a_car_already_exploding()
    {
        stage.EnterUntilReady();
        stage.Procedure.CurrentGameStatus = GameStatus.CarJumpOut;
        // Setting the status directly skips the launch that registers this system, so it is added
        // by hand for the destroy path to shut down.
        SystemEntry.AddSystem(new CheckGameEndSystem());
        stage.RunFrames();

        CommonUtility.SkipGame();
        // 30 frames are half a second, too early for the evaluation; the 40 further on make 70,
        // past the 60 of a full second.
        stage.RunFrames(30);
        Assert.Equal(0, stage.Evaluations);
        Assert.True(SystemEntry.GetSystem(SystemID.CheckGameEndSystem) is null or { Available: false });
        stage.RunFrames(40);
        Assert.Equal(1, stage.Evaluations);

        // The recorder left the run in Evaluating. Back in CarJumpOut, only the mark on the car
        // can hold off a second evaluation.
        stage.Procedure.CurrentGameStatus = GameStatus.CarJumpOut;
        stage.Car.AddComponent(new ExplodingMark());
        CommonUtility.SkipGame();
        CourseStage.FireTrigger(GameTriggerType.Destroy);
        // 90 frames outlast the one-second wait, so a stop raised by either the skip or the
        // trigger would have shown up as a second evaluation.
        stage.RunFrames(90);
        Assert.Equal(1, stage.Evaluations);
    }

    [Fact]
    public void A_skip_on_the_ramp_restarts_without_evaluation_and_the_taps_start_from_zero()
    {
        stage.EnterUntilReady();
        CourseStage.Hub.Fire(null, OnTouchDownEventArgs.Create());
        stage.RunFrames(2);

        CommonUtility.SkipGame();
        stage.RunUntil(() => stage.Procedure.CurrentGameStatus == GameStatus.Ready);
        // Delivers the queued Ready event. Without it Ready would not yet be the last entry and
        // the slice below would be off by one.
        stage.RunFrames();

        Assert.Equal((0, 0), (stage.Evaluations, stage.Procedure.LevelTap));
        // The last three states are CarEngineStarted, Loading and Ready; the range ^3..^1 drops
        // the final Ready.
        Assert.Equal([GameStatus.CarEngineStarted, GameStatus.Loading], stage.Statuses[^3..^1]);
    }

    [Fact]
    public void A_car_change_is_refused_while_a_restart_or_another_change_runs()
    {
        stage.EnterUntilReady();
        // With car 2 unlocked, a locked car cannot be the reason for the refusals below.
        stage.Data.UnlockCar(2);
        CommonUtility.TryCar(2);
        CommonUtility.ChangePlayerCar(2);
        Assert.Equal(1, stage.Data.CurrentCarId);
        stage.RunUntil(() => stage.Procedure.CurrentGameStatus == GameStatus.Ready);
        // Trying a car shows it without storing it: Car_2 is on the course while the saved id is
        // still 1.
        Assert.Equal(("Car_2", 1), (stage.Car.Name, stage.Data.CurrentCarId));

        stage.Procedure.ChangeLevel();
        stage.RunFrames(5);
        CommonUtility.ChangePlayerCar(2);
        Assert.Equal(1, stage.Data.CurrentCarId);
        stage.RunUntil(() => stage.Procedure.CurrentGameStatus == GameStatus.Ready, 900);

        // The two messages show that the status alone does not decide: the trial had already moved
        // the run to Loading, while the restart was refused with the status still at Ready.
        Assert.Contains((LogLevel.Info, "ChangePlayerCar(2) ignored in Loading; the stored car stays."), stage.Log.Lines);
        Assert.Contains((LogLevel.Info, "ChangePlayerCar(2) ignored in Ready; the stored car stays."), stage.Log.Lines);
    }

    [Fact]
    public void A_failed_car_change_ends_on_the_error_overlay_in_Loading()
    {
        stage.EnterUntilReady();

        // The car table has no row 99, so the change fails after it has begun: the old car is gone
        // and the run stays in Loading.
        CommonUtility.TryCar(99);
        stage.RunFrames(10);

        Assert.Equal(["Error: Car change failed at CarTable: CarTable no key: 99"], ErrorOverlay.Lines);
        Assert.Equal(GameStatus.Loading, stage.Procedure.CurrentGameStatus);
        Assert.Null(CommonUtility.GetCarEntity());
        Assert.Null(Application.StartupError); // the game had started: a later flow's failure is not a start-up error
    }

    /// <summary>Stands in for the explosion component, which only has to be present.</summary>
    private sealed class ExplodingMark : SpecificEntityComponentBase<CarEntity>
    {
        /// <summary>
        /// ContainComponent looks components up by this ID, so the mark passes for the real
        /// explosion without running any of it.
        /// </summary>
        public override int ID => EntityComponentID.CarSelfDestruction;
    }
}
