namespace CrashCourse.Game;

/// <summary>
/// The analytics reports: one method per game moment, each writing one event (17 default parameters, then its
/// own) through its <see cref="EventWriter"/>. Registered by the start-up chain after the save data system.
/// </summary>
public sealed class ReportEventSystem : SystemBase
{
    private readonly EventWriter eventWriter;

    public ReportEventSystem()
    {
        eventWriter = new EventWriter();
        available = true;
    }

    /// <summary>The platform's device identifier (not read by the game).</summary>
    public static string DeviceUniqueIdentifier => EventWriter.DeviceUniqueIdentifier;

    public override int ID => SystemID.ReportEventSystem;

    internal EventWriter EventWriter => eventWriter;

    public static ReportEventSystem? Get() => SystemEntry.GetSystem<ReportEventSystem>(SystemID.ReportEventSystem);

    /// <summary>The sign-in event, written only on the very first launch (launch count 1).</summary>
    public void ReportGameLaunch()
    {
        GameDataSystem data = GameDataSystem.Get() ?? throw new GameLogicException(EventWriter.NoGameDataMessage);
        if (data.GameLaunchTimes != 1)
            return;
        eventWriter.StartWrite(ReportEventName.SignIn);
        eventWriter.FlushEvent();
    }

    /// <param name="totalSeconds">Seconds the course load took.</param>
    public void ReportLevelLoading(double totalSeconds)
    {
        eventWriter.StartWrite(ReportEventName.LevelLoading);
        eventWriter.AddParameter("loadtime", totalSeconds);
        eventWriter.FlushEvent();
    }

    public void ReportStart()
    {
        eventWriter.StartWrite(ReportEventName.GameStart);
        eventWriter.FlushEvent();
    }

    /// <summary>
    /// The run result. Both distances are written in the device's current culture: <paramref name="jumpDistance"/>
    /// (a float widened to double) with 15 significant digits, <paramref name="highestJumpDistance"/> as "0.0#".
    /// </summary>
    public void ReportGameEvaluationResult(int levelFps, double totalSeconds, int level_tap, string level_state, double jumpDistance, double highestJumpDistance)
    {
        eventWriter.StartWrite(ReportEventName.GameEvaluationResult);
        eventWriter.AddParameter("level_fps", levelFps);
        eventWriter.AddParameter("level_gamelength", totalSeconds);
        eventWriter.AddParameter("level_tap", level_tap);
        eventWriter.AddParameter("level_state", level_state);
        eventWriter.AddParameter("level_distance", jumpDistance.ToString("G15", CultureInfo.CurrentCulture));
        eventWriter.AddParameter("level_distance_highest", string.Format(CultureInfo.CurrentCulture, "{0:0.0#}", highestJumpDistance));
        eventWriter.FlushEvent();
    }

    public void ReportGameEvaluationFinish(string level_state, bool gotoNextMap, int recordCoinCount)
    {
        eventWriter.StartWrite(ReportEventName.GameEvaluationFinish);
        eventWriter.AddParameter("level_state", level_state);
        eventWriter.AddParameter("level_next", gotoNextMap);
        eventWriter.AddParameter("level_coin", recordCoinCount);
        eventWriter.FlushEvent();
    }

    /// <summary>Called when the unlocked map level rises; sends nothing.</summary>
    public void ReportFirstTimeUnlockMap(int level, int engineLevel, int nitrogenLevel, int bonusLevel)
    {
    }

    public void ReportInterstitialAdPlay()
    {
        eventWriter.StartWrite(ReportEventName.PlayInterstitialAd);
        eventWriter.FlushEvent();
    }

    /// <param name="rewardLocate">The reward placement, a <see cref="RewardAdLocate"/> name.</param>
    public void ReportRewardAdClose(string rewardLocate)
    {
        eventWriter.StartWrite(ReportEventName.CloseRewardAd);
        eventWriter.AddParameter("rwtype", rewardLocate);
        eventWriter.FlushEvent();
    }

    /// <param name="index">1 engine, 2 boost, 3 bonus.</param>
    /// <param name="levelUpType">"coin" or "ad".</param>
    public void ReportLevelUp(int index, string levelUpType)
    {
        eventWriter.StartWrite(ReportEventName.LevelUp);
        GameDataSystem data = GameDataSystem.Get()!;
        eventWriter.AddParameter("levelup_type", index);
        eventWriter.AddParameter("level_1", data.EngineLevel);
        eventWriter.AddParameter("level_2", data.BoostLevel);
        eventWriter.AddParameter("level_3", data.BonusLevel);
        eventWriter.AddParameter("levelup_method", levelUpType);
        eventWriter.AddParameter("rest_money", data.CoinCount);
        eventWriter.FlushEvent();
    }

    /// <param name="times">Parts bought on this course so far.</param>
    /// <param name="price">The price paid, coins.</param>
    public void ReportBuyElement(int times, int price)
    {
        eventWriter.StartWrite(ReportEventName.PurchaseElement);
        eventWriter.AddParameter("buy_times", times);
        eventWriter.AddParameter("buy_coins", price);
        eventWriter.FlushEvent();
    }

    /// <param name="type">The part type name: "wheel", "engine" or "turbo".</param>
    /// <param name="level">The merged level.</param>
    /// <param name="position">"stage" on the board, "car" on the car.</param>
    public void ReportMergeElement(string type, int level, string position)
    {
        eventWriter.StartWrite(ReportEventName.MergeElement);
        eventWriter.AddParameter("merge_type", type);
        eventWriter.AddParameter("merge_level", level);
        eventWriter.AddParameter("merge_position", position);
        eventWriter.FlushEvent();
    }

    public void ReportDropElement(string type, int level)
    {
        eventWriter.StartWrite(ReportEventName.DropElement);
        eventWriter.AddParameter("merge_type", type);
        eventWriter.AddParameter("merge_level", level);
        eventWriter.FlushEvent();
    }

    public void ReportPreStart()
    {
        eventWriter.StartWrite(ReportEventName.PreStartGame);
        eventWriter.FlushEvent();
    }

    public void ReportClickElement(string type, int level)
    {
        eventWriter.StartWrite(ReportEventName.ElementMove);
        eventWriter.AddParameter("merge_type", type);
        eventWriter.AddParameter("merge_level", level);
        eventWriter.FlushEvent();
    }
}
