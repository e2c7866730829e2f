/*
 * Checks the static CommonUtility calls with and without a running game procedure behind them.
 * Each test builds a CourseStage, enters it, makes its calls and then runs frames, because
 * restarts and car changes take effect over later frames. Results are read from the save data, the
 * recorded statuses and the log. Statuses is cleared after entering wherever only later changes
 * should count.
 */
using CrashCourse.Framework.Procedure;

namespace CrashCourse.Game.Tests.Procedure;

/// <summary>The queries and commands that reach the game procedure through <see cref="CommonUtility"/>.</summary>
[Collection(HostCollection.Name)]
public sealed class CommonUtilityCommandTests
{
    [Fact]
    public void Without_the_game_procedure_the_queries_answer_none_and_only_the_car_id_is_stored()
    {
        using var stage = new CourseStage(entry: new IdleProcedure());
        stage.Enter();
        // Car 2 and level 2 are both unlocked, so a lock cannot explain the result: the car id
        // goes from 1 to 2, while the level stays at 1 because no game procedure takes the call.
        stage.Data.UnlockCar(2);
        stage.Data.Data.unlockedMaxMapLevel = 2;

        CommonUtility.ChangePlayerCar(2);
        CommonUtility.TryCar(3);
        CommonUtility.ChangeLevel(2);
        CommonUtility.StartGame();
        CommonUtility.SkipGame();
        stage.RunFrames(30);

        Assert.Equal((null, null, GameStatus.Unknown), (CommonUtility.GetCarEntity(), CommonUtility.CurrentPlayerCar(), CommonUtility.CurrentGameStatus()));
        Assert.Equal((2, 1), (stage.Data.CurrentCarId, stage.Data.CurrentMapLevel));
        Assert.Empty(stage.Statuses);
    }

    [Fact]
    public void The_queries_read_the_running_game_procedure_and_the_car_components_see_its_state()
    {
        using var stage = new CourseStage();
        stage.EnterUntilReady();

        Assert.Same(stage.Car, CommonUtility.GetCarEntity());
        Assert.Same(stage.Car, CommonUtility.CurrentPlayerCar());
        Assert.Equal((GameStatus.Ready, GameStatus.Ready), (CommonUtility.CurrentGameStatus(), CarRunState.Current));
    }

    /// <summary>
    /// The stage starts on level 1. Asking for 1 is no change, asking for 2 while 1 is the highest
    /// unlocked level is refused, and asking for 2 once it is unlocked restarts into it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, 1)]
    [InlineData(2, 1, false, 1)]
    [InlineData(2, 2, true, 2)]
    public void ChangeLevel_restarts_only_for_another_level_the_save_data_accepts(int level, int unlocked, bool restarts, int levelAfter)
    {
        using var stage = new CourseStage();
        // Level 2 needs a scene to load, and the alias serves the first course under its name.
        stage.Source.AliasScene("Map_02", "Map_01");
        stage.EnterUntilReady();
        stage.Data.Data.unlockedMaxMapLevel = unlocked;
        // Entering already recorded a Loading status, which would look like a restart.
        stage.Statuses.Clear();

        CommonUtility.ChangeLevel(level);
        stage.RunFrames(30);

        Assert.Equal(restarts, stage.Statuses.Contains(GameStatus.Loading));
        Assert.Equal(levelAfter, stage.Data.CurrentMapLevel);
        // The refusal is logged only when the level differs from the current one and no restart
        // follows, which is the second row; asking for the current level stays silent.
        Assert.Equal(level != 1 && !restarts, stage.Log.Lines.Exists(line => line.Message.StartsWith("ChangeLevel(2) refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void ChangePlayerCar_with_a_locked_car_changes_nothing_and_with_an_unlocked_one_stores_it_and_shows_it()
    {
        using var stage = new CourseStage();
        stage.EnterUntilReady();
        stage.Statuses.Clear();

        CommonUtility.ChangePlayerCar(3);
        stage.RunFrames(10);
        Assert.Equal((1, "Car_1"), (stage.Data.CurrentCarId, stage.Car.Name));
        Assert.Empty(stage.Statuses);

        stage.Data.UnlockCar(3);
        CommonUtility.ChangePlayerCar(3);
        // Ready alone is not enough, as stage.Car is read next and needs the new car to be in
        // place.
        stage.RunUntil(() => stage.Procedure.CurrentGameStatus == GameStatus.Ready && stage.Procedure.LocalPlayerCar is not null);
        Assert.Equal((3, "Car_3"), (stage.Data.CurrentCarId, stage.Car.Name));
    }

    /// <summary>
    /// Does nothing on entry, so the stage never moves on to the game procedure.
    /// </summary>
    private sealed class IdleProcedure : ProcedureBase
    {
    }
}
