/*
 * Runs the real evaluation on course 1 and checks what it changes. Each test parks the car over
 * slabs of known height, starts the evaluation through the car-stopped event or by calling
 * EvaluationAsync, and runs frames until the recording form has stored its parameter in
 * stage.Opened. Calling that parameter's onEvaluationComplete by hand takes the place of the
 * player's choice, after which the run must come back to Ready. The last test only looks for the
 * flag's prefab among the shipped files.
 */
using CrashCourse.Engine.Hosting;
using CourseMap = CrashCourse.Game.Map;

namespace CrashCourse.Game.Tests.Procedure;

/// <summary>The evaluation on the real procedure: the flag, the form's parameter, the unlock, the advance and the restart.</summary>
[Collection(HostCollection.Name)]
public sealed class EvaluationFlowTests : IDisposable
{
    private readonly EvaluationStage stage = new();

    public void Dispose()
    {
        // The time scale is static and one test halves it; an assertion failing there would
        // otherwise leave the half speed behind.
        Time.TimeScale = 1f;
        stage.Dispose();
    }

    [Fact]
    public void A_run_ended_before_the_launch_pays_nothing_opens_the_form_two_real_seconds_later_and_restarts_without_reload()
    {
        stage.Course.EnterUntilReady();
        CourseMap course = CourseMap.Current!;
        stage.ParkCar();
        // The flag is placed 5 m beside the car, so this ground, 10 m below the car, should put it
        // at (3005, 40, 0).
        EvaluationStage.Slab(GameLayer.Default, EvaluationStage.ParkPosition + new Vector3(5f, -10f, 0f));
        int played = stage.Course.Data.SingleGamePlayedCount;
        int gameTimes = stage.Course.Data.LevelGameTimes;
        // Half speed tells real from scaled time: at 60 frames a second two real seconds are 120
        // frames, between the 110 and 140 checked below, while two scaled seconds would need 240.
        Time.TimeScale = 0.5f;

        CourseStage.Hub.Fire(null, OnCarStoppedEventArgs.Create());
        stage.Course.RunFrames(110);
        Assert.Null(stage.Opened);
        // A second stop during the wait must not start a second evaluation; the single form
        // opening and the counters raised by just one show that.
        CourseStage.Hub.Fire(null, OnCarStoppedEventArgs.Create());
        stage.Course.RunUntil(() => stage.Opened is not null, 30);
        Time.TimeScale = 1f;

        EvaluationForm.OpenParameter opened = stage.Opened!;
        Assert.Equal((0, 0, false, false, 2), (opened.coinGainCount, opened.bonusCoinGainCount, opened.reachEnd, opened.nextMapUnlocked, opened.nextMapId));
        Assert.Equal(GameStatus.Evaluating, stage.Procedure.CurrentGameStatus);
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.ControlForm));
        Assert.Equal((played + 1, gameTimes + 1), (stage.Course.Data.SingleGamePlayedCount, stage.Course.Data.LevelGameTimes));
        // Kept now because the restart clears EndFlagEntity, and the hidden object is still
        // checked afterwards.
        GameObject flag = stage.Procedure.EndFlagEntity!.Handle;
        Assert.InRange(Vector3.Distance(EvaluationStage.ParkPosition + new Vector3(5f, -10f, 0f), flag.Transform.Position), 0f, 1e-3f);
        Assert.Contains(stage.Course.Log.Lines, line => line.Message.Contains("InGameCoinGainSystem is not registered", StringComparison.Ordinal));

        opened.onEvaluationComplete!(false, false, 0);
        stage.Course.RunUntil(() => stage.Procedure.CurrentGameStatus == GameStatus.Ready, 600);

        Assert.Equal(1, stage.FormOpens);
        Assert.Equal((1, 1), (stage.Course.Data.CurrentMapLevel, stage.Course.Data.UnlockedMaxMapLevel));
        // The same map instance means that the course was restarted in place.
        Assert.Same(course, CourseMap.Current);
        Assert.Null(stage.Procedure.EndFlagEntity);
        Assert.False(flag.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)] // the run does not count: the End ground under the car changes nothing
    [InlineData(true, 2, false)] // the course was passed before: nothing more to unlock
    public void Resting_on_the_End_ground_unlocks_once_and_on_the_last_course_the_unlock_passes_the_table_and_the_same_course_reloads(
        bool checkIsReachEnd, int unlockedBefore, bool unlocks)
    {
        // Hands the table only course 1's row, making it the last course; the stage has already
        // parsed the shipped table, so this has to follow its construction.
        LevelTable.Parse(TableFiles.Of(LevelTable.valueDic[1]));
        stage.Course.EnterUntilReady();
        stage.Course.Data.UnlockedMaxMapLevel = unlockedBefore;
        CourseMap course = CourseMap.Current!;
        stage.ParkCar();
        EvaluationStage.Slab(GameLayer.End, EvaluationStage.ParkPosition - new Vector3(0f, 1f, 0f));

        Task flow = stage.Procedure.EvaluationAsync(checkIsReachEnd);
        stage.Course.RunUntil(() => stage.Opened is not null, 200);

        EvaluationForm.OpenParameter opened = stage.Opened!;
        Assert.Equal((checkIsReachEnd, unlocks), (opened.reachEnd, opened.nextMapUnlocked));
        // Only the first case moves the value, from 1 to 2, although the table has no course 2.
        Assert.Equal(unlocks ? unlockedBefore + 1 : unlockedBefore, stage.Course.Data.UnlockedMaxMapLevel);
        // No Default ground beside the car: the flag stands at the car's height.
        Vector3 flag = stage.Procedure.EndFlagEntity!.Handle.Transform.Position;
        Assert.InRange(Vector3.Distance(EvaluationStage.ParkPosition + new Vector3(5f, 0f, 0f), flag), 0f, 1e-3f);

        opened.onEvaluationComplete!(false, false, 0);
        stage.Course.RunUntil(() => stage.Procedure.CurrentGameStatus == GameStatus.Ready, 900);

        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(1, stage.Course.Data.CurrentMapLevel);
        // An unlock reloads even without a next course: the level stays 1, but the map is a new
        // instance.
        Assert.Equal(unlocks, !ReferenceEquals(course, CourseMap.Current));
    }

    [Fact]
    public void The_end_flag_the_evaluation_shows_is_shipped()
    {
        // Built from the same constant the game loads by, so renaming either the constant or the
        // file alone fails here.
        string file = Path.Combine(ShippedTables.Root, "assets", "Game", "Entity", ProcedureGame.EndFlagAssetPath + ".prefab.json");

        Assert.True(File.Exists(file), file);
    }
}
