using CrashCourse.Engine.Core;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// A new player on course 1 who holds through every run and, between runs, buys every upgrade the coins allow
/// (always the cheapest of engine, boost and bonus first) reaches the end ground within ten runs on either level
/// table. The run count is written to the test output.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class UpgradeBotPlaytests(ITestOutputHelper output) : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;

    /// <summary>Runs the bot may take to reach the end ground.</summary>
    private const int MaxRuns = 10;

    private readonly GameSession session = new("upgradebot");

    public void Dispose() => session.Dispose();

    [Theory]
    [InlineData("Level_01")]
    [InlineData("Level_02")]
    public void A_bot_that_buys_every_upgrade_it_can_afford_reaches_the_end_ground_within_ten_runs(string table)
    {
        session.ChangeSave(data => data.LevelTableName = table);
        session.BootToReady();
        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal(table, data.LevelTableName);

        var runs = new List<string>();
        int reachedOn = 0;
        for (int run = 1; run <= MaxRuns && reachedOn == 0; run++)
        {
            int bought = BuyEveryAffordableUpgrade();
            session.HoldThroughTheRun();
            session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 90 * Fps, $"run {run} was never evaluated");
            EvaluationForm form = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!;
            EvaluationForm.OpenParameter result = form.CurrentOpenParameter!;
            runs.Add(FormattableString.Invariant(
                $"run {run}: bought {bought}, engine {data.EngineLevel}, boost {data.BoostLevel}, bonus {data.BonusLevel}, {result.jumpDistance:F1} m, {result.coinGainCount}+{result.bonusCoinGainCount} coins{(result.reachEnd ? ", end ground" : "")}"));
            if (result.reachEnd)
            {
                reachedOn = run;
                break;
            }
            session.ClaimAndReturnToReady(form.GainCoinButton!.GameObject);
        }

        foreach (string line in runs)
            output.WriteLine(line);
        output.WriteLine(reachedOn > 0 ? $"{table}: the end ground was reached on run {reachedOn}." : $"{table}: the end ground was not reached in {MaxRuns} runs.");
        Assert.True(reachedOn > 0, $"{table}: the bot never reached the end ground in {MaxRuns} runs: {string.Join("; ", runs)}");
        Assert.True(reachedOn > 1, $"{table}: the first run already reached the end ground, with no upgrade at all");
        Assert.Empty(session.Errors);
    }

    /// <summary>Taps the cheapest upgrade panel the coins pay for until none is affordable; returns the count bought.</summary>
    private int BuyEveryAffordableUpgrade()
    {
        MainForm main = UIUtility.GetForm<MainForm>(FormType.MainForm) ?? throw new Xunit.Sdk.XunitException("the ready screen has no main form");
        session.RunUntil(() => !main.IsSlidingIn, 3 * Fps, "the ready screen's panel never finished sliding in");
        List<PropertyUpgradePanel> panels = main.AllStaticElements.OfType<PropertyUpgradePanel>().ToList();
        Assert.Equal(3, panels.Count);
        int bought = 0;
        for (; ; )
        {
            GameDataSystem data = GameDataSystem.Get()!;
            PropertyUpgradePanel? cheapest = null;
            foreach (PropertyUpgradePanel panel in panels)
            {
                if (panel.CurrentUpgradePrice <= data.CoinCount && (cheapest is null || panel.CurrentUpgradePrice < cheapest.CurrentUpgradePrice))
                    cheapest = panel;
            }
            if (cheapest is null)
                break;
            int coins = data.CoinCount;
            session.Tap(GameSession.PointOn(cheapest.GameObject));
            Assert.True(data.CoinCount < coins, $"a tap on the {cheapest.PlayerProperty} panel bought nothing");
            bought++;
        }
        // Each upgrade makes the car hop; let it settle on the ramp before the run.
        session.RunSeconds(1.5f);
        return bought;
    }
}
