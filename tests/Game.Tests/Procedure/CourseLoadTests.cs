/*
 * Runs the course procedure through its first load, both kinds of restart and a set of broken
 * setups. The stage writes changes of mask, forms, scene, car and status into a journal, and the
 * tests compare that journal with the expected sequence. A restart is recorded by calling Track
 * and then clearing the journal, so only later changes count. The failure cases instead break one
 * piece of data before entering and read the error overlay.
 */
using CrashCourse.Engine.Hosting;
using CourseMap = CrashCourse.Game.Map;

namespace CrashCourse.Game.Tests.Procedure;

/// <summary>The first course load, the restart with and without a reload, and what a broken course setup reports.</summary>
[Collection(HostCollection.Name)]
public sealed class CourseLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test and every theory row
    /// gets its own stage, disposed right after it.
    /// </summary>
    private readonly CourseStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_first_load_brings_course_1_up_under_the_loading_form_and_ends_Ready()
    {
        EnterTracked();
        // The mask clears twice: once when the loading form is up and again when the course is
        // shown. Only the second one marks the end of the load.
        stage.TrackUntil(() => stage.Journal.Count(line => line == "mask clear") == 2);

        // The first load is compared line by line, so an extra, missing or swapped step fails; the
        // restart tests allow other lines in between.
        Assert.Equal(
            [
                "mask black", "status Loading", "LoadingForm open", "mask clear", "scene Map_01", "mask black",
                "LoadingForm closed", "car Car_1", "CoinCountForm open", "MainForm open", "ControlForm open",
                "status Ready", "mask clear",
            ],
            stage.Journal);
        CarEntity car = stage.Car;
        Assert.InRange(Vector3.Distance(CourseMap.Current!.StartPoint!.Position, car.Transform.Position), 0f, 0.05f);
        Assert.Same(car, MapCamera.Current!.targetEntity);
        Assert.Equal(LevelTable.valueDic[1].DefaultCarId, stage.Data.CurrentCarId);
        Assert.Equal(1, Assert.IsType<CarIdentifier>(car.GetComponent(EntityComponentID.CarIdentifier)).CarId);
        foreach (int id in new[] { EntityComponentID.CarStartPropertyModifier, EntityComponentID.CarEngine, EntityComponentID.CarBooster, EntityComponentID.CarWheelSync, EntityComponentID.CarController })
            Assert.True(car.ContainComponent(id), EntityComponentFactory.NameOf(id));
        Assert.False(car.PartStageRoot!.GameObject.ActiveSelf);
        Assert.Equal("Map_01", stage.Procedure.CurrentLoadedSceneName);
        Assert.IsType<SpeedLineSystem>(SystemEntry.GetSystem(SystemID.SpeedLineSystem));
        Assert.Contains((LogLevel.Info, "Unknown转为Loading"), stage.Log.Lines);
        Assert.Contains((LogLevel.Info, "车辆ID:1 车辆名：Car_1"), stage.Log.Lines);
        Assert.Same(CommonUtility.GetCarEntity(), car);
    }

    [Fact]
    public void A_restart_without_reload_keeps_the_course_and_the_board_record_and_shows_the_car_again()
    {
        stage.EnterUntilReady();
        CourseMap map = CourseMap.Current!;
        // Seeds one board entry as a marker: it has to survive this restart, while the reload in
        // the next test has to remove it.
        stage.Data.AddStageInfo(3, new PartInfo(PartType.engine, 2));
        int gameTimes = stage.Data.LevelGameTimes;
        DriveOffTheStart();
        stage.Track();
        stage.Journal.Clear();

        CommonUtility.SkipGame();
        // Both conditions are needed: Ready comes while the mask is still black, and the run must
        // go on until the mask has cleared after it.
        stage.TrackUntil(() => stage.Journal.Contains("status Ready") && stage.Journal[^1] == "mask clear");

        // One frame sets Loading, closes the forms and hides the car; the journal lists them in its own order.
        AssertInOrder(["mask black", "InGameForm closed", "MainForm closed", "car none", "status Loading", "car Car_1", "MainForm open", "status Ready", "mask clear"]);
        Assert.DoesNotContain("LoadingForm open", stage.Journal);
        Assert.DoesNotContain("scene none", stage.Journal);
        // The same map object proves that the scene was not loaded again; the car has to be put
        // back at its start point.
        Assert.Same(map, CourseMap.Current);
        Assert.InRange(Vector3.Distance(map.StartPoint!.Position, stage.Car.Transform.Position), 0f, 0.25f);
        // One entry is the seeded one, and the game counter is unchanged, so this restart resets
        // neither.
        Assert.Equal((1, gameTimes), (stage.Data.StageInfo.Count, stage.Data.LevelGameTimes));
        Assert.Equal(0, stage.Procedure.LevelTap);
    }

    [Fact]
    public void A_restart_with_reload_loads_the_scene_again_under_the_loading_form_and_clears_the_board_record()
    {
        stage.EnterUntilReady();
        CourseMap map = CourseMap.Current!;
        stage.Data.AddStageInfo(3, new PartInfo(PartType.engine, 2));
        // Starting the acceleration registers the end-of-game check. Seeing it here gives meaning
        // to the last assertion, that the reload has removed it.
        CourseStage.FireTrigger(GameTriggerType.StartAcceleration);
        stage.RunFrames(2);
        Assert.IsType<CheckGameEndSystem>(SystemEntry.GetSystem(SystemID.CheckGameEndSystem));
        stage.Track();
        stage.Journal.Clear();

        stage.Procedure.ChangeLevel();
        // The mask already clears once under the loading form, so waiting for a clear mask alone
        // would stop too early; Ready must have been reached as well.
        stage.TrackUntil(() => stage.Journal.Contains("status Ready") && stage.Journal[^1] == "mask clear");

        AssertInOrder(
        [
            "mask black", "car none", "status Loading", "LoadingForm open", "mask clear", "scene none", "scene Map_01",
            "mask black", "LoadingForm closed", "car Car_1", "status Ready", "mask clear",
        ]);
        Assert.DoesNotContain("CoinCountForm closed", stage.Journal);
        Assert.NotSame(map, CourseMap.Current);
        // The kept reference shows that the old map was really destroyed and not just replaced as
        // the current one.
        Assert.True(map.IsDestroyed);
        Assert.Equal((0, 0), (stage.Data.StageInfo.Count, stage.Data.LevelGameTimes));
        Assert.NotNull(PartPurchaseOrderTable.values);
        Assert.False(SystemEntry.ContainSystem(SystemID.CheckGameEndSystem) || SystemEntry.ContainSystem(SystemID.InGameCoinGainSystem));
    }

    /// <summary>
    /// Each row breaks one thing and expects the message of exactly that check, so the rows also
    /// show how far the load gets before it stops.
    /// </summary>
    [Theory]
    [InlineData("no map", "current map is null")]
    [InlineData("no start point", "map Broken's start point is null")]
    [InlineData("no camera director", "map Broken not set up map camera")]
    [InlineData("no level row", "LevelTable no key: 1")]
    [InlineData("no car row", "CarTable no key: 1")]
    [InlineData("not a car entity", "load car entity not correct")]
    [InlineData("map level 2 without a board", "map Map_01 has no garage board (Merge)")]
    public void A_broken_course_setup_stops_the_load_in_Loading_with_its_message_on_the_error_overlay(string setup, string message)
    {
        switch (setup)
        {
            case "no map":
                // The scene loads but stays empty, so the failure comes from the missing map and
                // not from the scene load.
                stage.Source.StubScene("Map_01", _ => { });
                break;
            case "no start point":
                stage.Source.StubScene("Map_01", scene => new GameObject("Broken", scene).AddComponent<CourseMap>());
                break;
            case "no camera director":
                stage.Source.StubScene("Map_01", scene =>
                {
                    CourseMap map = new GameObject("Broken", scene).AddComponent<CourseMap>();
                    // The start point is filled in so that the load passes that check and fails
                    // only at the camera.
                    map.startPoint = new GameObject("Start", scene).Transform;
                });
                break;
            case "no level row":
                LevelTable.valueDic.Remove(1);
                break;
            case "no car row":
                CarTable.valueDic.Remove(1);
                break;
            case "not a car entity":
                stage.Source.StubEntity("Car_1", root => root.AddComponent<NotACar>());
                break;
            case "map level 2 without a board":
                stage.Data.Data.unlockedMaxMapLevel = 2;
                stage.Data.CurrentMapLevel = 2;
                // Map level 2 asks for Map_02, which is served with the content of Map_01; that is
                // why the message names Map_01.
                stage.Source.AliasScene("Map_02", "Map_01");
                break;
        }

        stage.Enter();
        stage.RunUntil(() => ErrorOverlay.Lines.Count > 0, 600);
        // Runs on after the first error, so that a repeated error or a status that still moves on
        // would be caught below.
        stage.RunFrames(60);

        // The first 25 characters are exactly "Error: Course load failed"; the specific cause is
        // checked at the end of the line, and what lies between is left open.
        Assert.Equal("Error: Course load failed", ErrorOverlay.Lines[0][..25]);
        Assert.EndsWith(message, ErrorOverlay.Lines[0], StringComparison.Ordinal);
        Assert.Single(ErrorOverlay.Lines);
        Assert.Equal(GameStatus.Loading, stage.Procedure.CurrentGameStatus);
        Assert.Equal("Course load failed", Application.StartupError);
    }

    /// <summary>
    /// Tracking starts before Enter so that the steps Enter takes at once are recorded too; the
    /// second Track notes them before any frame runs.
    /// </summary>
    private void EnterTracked()
    {
        stage.Track();
        stage.Journal.Clear();
        stage.Enter();
        stage.Track();
    }

    /// <summary>
    /// Needs a stage that is Ready. The touch starts the engine, and 30 frames let the car leave
    /// its start, so that a restart has something to put back.
    /// </summary>
    private void DriveOffTheStart()
    {
        CourseStage.Hub.Fire(null, OnTouchDownEventArgs.Create());
        stage.RunFrames(30);
        Assert.Equal(GameStatus.CarEngineStarted, stage.Procedure.CurrentGameStatus);
    }

    /// <summary>
    /// Checks for a subsequence: the expected lines must appear in this order, but others may stand
    /// between them. With "mask black", "car none" expected, a journal of "mask black", "MainForm
    /// closed", "car none" passes. A line expected twice needs two entries.
    /// </summary>
    private void AssertInOrder(string[] expected)
    {
        int at = 0;
        foreach (string line in stage.Journal)
        {
            // The bound is tested first, because the journal may go on after the last expected
            // line has been found.
            if (at < expected.Length && line == expected[at])
                at++;
        }
        // The message is built even when the check passes, so the index needs its own guard: after
        // a full match, at equals the length and would be out of range.
        Assert.True(at == expected.Length, $"Missing '{(at < expected.Length ? expected[at] : "")}' in order; journal: {string.Join(" | ", stage.Journal)}");
    }
}
