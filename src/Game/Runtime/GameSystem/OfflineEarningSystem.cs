using CrashCourse.Engine.Tasks;

namespace CrashCourse.Game;

/// <summary>
/// Pays coins for the time the application was away: at registration and at every regained focus it measures the
/// wall-clock seconds since the save's last leave time and, from the threshold on, opens the offline-earnings form in
/// the open queue with the coins earned, at once in <see cref="GameStatus.Ready"/>, else on the first frame the run
/// state is Ready. It never writes the leave time (the save stamps it at every focus loss). Nothing in the game
/// registers it. Main thread only.
/// </summary>
public sealed class OfflineEarningSystem : SystemBase
{
    /// <summary>Seconds of absence counted per bonus level.</summary>
    public const float CountedSecondsPerBonusLevel = 12 * 60;

    /// <summary>The bonus level from which the per-minute rate follows the second formula.</summary>
    public const int HighBonusLevel = 121;

    private readonly Action<bool> onFocusChanged;

    public OfflineEarningSystem()
    {
        available = true;
        onFocusChanged = OnFocusChanged;
    }

    public override int ID => SystemID.OfflineEarningSystem;

    /// <summary>The run state the system waits on: the game procedure's unless a test puts its own here.</summary>
    internal Func<GameStatus> GameStatusSource { get; set; } = CommonUtility.CurrentGameStatus;

    public static OfflineEarningSystem? Get() => SystemEntry.GetSystem(SystemID.OfflineEarningSystem) as OfflineEarningSystem;

    /// <summary>
    /// Coins for <paramref name="awaySeconds"/> away at <paramref name="bonusLevel"/>, in single precision, halves to
    /// even; none below 0 (the rate turns negative from bonus level 1854).
    /// </summary>
    public static int CalculateEarningCoins(float awaySeconds, int bonusLevel)
    {
        float counted = MathF.Min(awaySeconds, bonusLevel * CountedSecondsPerBonusLevel);
        float coinsPerMinute = CoinsPerMinute(bonusLevel);
        float coins = coinsPerMinute * counted / 60f;
        return Math.Max(0, (int)MathF.Round(coins, MidpointRounding.ToEven));
    }

    /// <summary>The offline rate at <paramref name="bonusLevel"/>, coins per minute.</summary>
    public static float CoinsPerMinute(int bonusLevel) => bonusLevel >= HighBonusLevel
        ? (2780f - 1.5f * bonusLevel) * bonusLevel / 1440f
        : ((bonusLevel - 1) * 19.42f + 273f) / 12f;

    /// <summary>Checks once at once, then at every regained focus.</summary>
    public override void OnAdd()
    {
        CheckOfflineEarning();
        Application.FocusChanged -= onFocusChanged;
        Application.FocusChanged += onFocusChanged;
    }

    public override void OnRemove()
    {
        available = false;
        Application.FocusChanged -= onFocusChanged;
    }

    /// <summary>A regained focus checks; a lost one does nothing here.</summary>
    public void OnFocusChanged(bool isFocus)
    {
        if (isFocus)
            CheckOfflineEarning();
    }

    /// <summary>Opens the form with the coins earned since the last leave time, when the absence reaches the threshold.</summary>
    public void CheckOfflineEarning()
    {
        GameDataSystem? data = GameDataSystem.Get();
        if (data is null)
        {
            Log.Warning("OfflineEarningSystem: no GameDataSystem is registered; no offline earning is checked.");
            return;
        }
        float away = (float)(CommonUtility.UtcNow - data.LastLeaveGameUtcTime);
        if (away < SettingUtility.GameSetting.OfflineEarningActiveLeastLeaveGameSeconds)
            return;
        int coins = CalculateEarningCoins(away, data.BonusLevel);
        if (GameStatusSource() == GameStatus.Ready)
            OpenForm(coins);
        else
            OpenOfflineEarningFormWhenGameStatusIsReady(coins).Forget();
    }

    /// <summary>Waits, checking once per frame, until the run state is Ready, then opens the form in the queue.</summary>
    public async Task OpenOfflineEarningFormWhenGameStatusIsReady(int offlineEarningCoinCount)
    {
        while (GameStatusSource() != GameStatus.Ready)
            await FrameTask.NextFrame();
        OpenForm(offlineEarningCoinCount);
    }

    private static void OpenForm(int coins) => UIUtility.OpenFormInQueue(
        FormType.OfflineEarningForm, new OfflineEarningForm.OpenParameter { earningCoinCount = coins });
}
