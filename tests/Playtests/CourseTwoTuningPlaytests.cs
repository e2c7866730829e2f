using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// Course 2's tuning, headless from a save seeded on course 2 with every part at one level: stock parts land the car
/// short of the end ground, all parts at level 3 carry it there, on either level table. The runs start from the
/// garage; the jump distances are written to the test output.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class CourseTwoTuningPlaytests(ITestOutputHelper output) : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;

    private readonly GameSession session = new("coursetwo");

    public void Dispose() => session.Dispose();

    [Theory]
    [InlineData("Level_01", 0, 2, false)]
    [InlineData("Level_01", 3, 8, true)]
    [InlineData("Level_02", 0, 3, false)]
    [InlineData("Level_02", 3, 9, true)]
    public void Stock_parts_land_short_of_the_end_ground_and_parts_at_level_3_reach_it(string table, int partLevel, int engineAndBoost, bool reachesEnd)
    {
        CourseTwoSave.Seed(session, table, partLevel);
        new GarageSession(session).BootToGarage();
        CommonUtility.StartGame();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start from the garage never reached the ready screen");
        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal((2, engineAndBoost, engineAndBoost), (data.CurrentMapLevel, data.EngineLevel, data.BoostLevel));

        EvaluationForm.OpenParameter result = CourseBot.HoldToEvaluation(session);

        output.WriteLine(FormattableString.Invariant(
            $"{table}, parts at level {partLevel}: engine {data.EngineLevel}, boost {data.BoostLevel}, jump {result.jumpDistance:F1} m, {(result.reachEnd ? "on the end ground" : "short of the end ground")}"));
        Assert.Equal(reachesEnd, result.reachEnd);
        Assert.Empty(session.Errors);
    }
}
