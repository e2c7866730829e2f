namespace CrashCourse.Game.Tests.Procedure;

/// <summary>The evaluation's coin and bonus rounding, and what the player's choice on the form leads to.</summary>
public sealed class EvaluationMathTests
{
    [Theory]
    [InlineData(0, 1f, 5, 0, 0)]
    [InlineData(101, 1f, 5, 101, 50)] // bonus 50.5 goes to the even neighbour
    [InlineData(103, 1f, 5, 103, 52)] // bonus 51.5 likewise
    [InlineData(7, 0.5f, 3, 4, 1)] // coins 3.5 → 4; bonus 0.3 × 4 = 1.2 → 1
    [InlineData(5, 1.5f, 5, 8, 4)] // coins 7.5 → 8; bonus 4
    [InlineData(9, 0.5f, 0, 4, 0)] // coins 4.5 → 4; a fresh player's bonus level pays nothing
    public void Coins_and_bonus_round_half_to_even_in_single_precision(int runCoins, float multiplier, int bonusLevel, int coins, int bonus)
    {
        int paid = ProcedureGame.EvaluationCoins(runCoins, multiplier);

        Assert.Equal((coins, bonus), (paid, ProcedureGame.EvaluationBonus(paid, bonusLevel)));
    }

    [Theory]
    [InlineData(false, false, false, false, false)] // a plain collection after a failed run
    [InlineData(false, false, true, false, false)]
    [InlineData(false, true, false, false, true)] // unlocked, coins claimed without the ad: the level still advances
    [InlineData(false, true, true, true, true)] // unlocked and the reward ad watched
    [InlineData(true, false, false, true, true)] // next course chosen on a course passed before
    [InlineData(true, false, true, true, true)]
    [InlineData(true, true, false, true, true)]
    [InlineData(true, true, true, true, true)]
    public void The_next_course_report_and_the_reload_follow_the_choice_and_the_unlock(
        bool gotoNextMap, bool unlockNewMap, bool rewardAdPlayed, bool levelNext, bool reload)
    {
        Assert.Equal(levelNext, ProcedureGame.LevelNext(gotoNextMap, unlockNewMap, rewardAdPlayed));
        Assert.Equal(reload, ProcedureGame.ReloadAfterEvaluation(unlockNewMap, gotoNextMap));
    }
}
