using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The offline-earnings form (UI group 3), opened with an <see cref="OpenParameter"/>: it pops in with the coins earned
/// and, on the ad button, those coins times a multiplier drawn at each opening. Collect flies the coins into the coin
/// counter (credited once the burst has landed) and closes; the ad button acts only when a rewarded ad can be shown and
/// pays the multiplied coins after a paid ad. Without an open counter the coins are credited at once and the form
/// still closes.
/// </summary>
public sealed partial class OfflineEarningForm : UIFormLogic
{
    /// <summary>Played when the form opens.</summary>
    public const int OpenSoundId = 6;

    /// <summary>Seconds the window takes to pop in.</summary>
    public const float WindowPopDuration = 0.4f;

    private RectTransform? windowRoot = null;
    private Button? watchAdButton = null;
    private Text? watchAdCoinCountText = null;
    private Text? watchAdMultiplierLabelText = null;
    private Button? normalGainButton = null;
    private Text? normalGainCoinCountText = null;

    [NonSerialized]
    private int watchAdEarningMultiplier;
    [NonSerialized]
    private OpenParameter? openParameter;
    [NonSerialized]
    private AdvertisementSystem? advertisementSystem;

    /// <summary>The ad pay-out's multiplier drawn at this opening.</summary>
    public int WatchAdEarningMultiplier => watchAdEarningMultiplier;

    public OpenParameter? CurrentOpenParameter => openParameter;

    public RectTransform? WindowRoot => windowRoot;

    public Button? WatchAdButton => watchAdButton;

    public Text? WatchAdCoinCountText => watchAdCoinCountText;

    public Text? WatchAdMultiplierLabelText => watchAdMultiplierLabelText;

    public Button? NormalGainButton => normalGainButton;

    public Text? NormalGainCoinCountText => normalGainCoinCountText;

    /// <summary>Sets the interactable flag of both buttons.</summary>
    public void EnableButtons(bool isEnable)
    {
        watchAdButton!.Interactable = isEnable;
        normalGainButton!.Interactable = isEnable;
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AssetFieldGuard.Require(this, windowRoot, nameof(windowRoot));
        AssetFieldGuard.Require(this, watchAdCoinCountText, nameof(watchAdCoinCountText));
        AssetFieldGuard.Require(this, watchAdMultiplierLabelText, nameof(watchAdMultiplierLabelText));
        AssetFieldGuard.Require(this, normalGainCoinCountText, nameof(normalGainCoinCountText));
        AssetFieldGuard.Require(this, watchAdButton, nameof(watchAdButton)).OnClick.AddListener(OnWatchAdButtonClick);
        AssetFieldGuard.Require(this, normalGainButton, nameof(normalGainButton)).OnClick.AddListener(OnNormalGainButtonClick);
    }

    /// <summary>Refuses anything but an <see cref="OpenParameter"/>; writes the coins, draws the multiplier, pops in.</summary>
    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is not OpenParameter parameter)
            throw new GameLogicException("OfflineEarningForm open parameter type error: " + (userData?.GetType().FullName ?? "null"));
        openParameter = parameter;
        advertisementSystem = AdvertisementSystem.Get();
        EnableButtons(true);
        int count = parameter.earningCoinCount;
        normalGainCoinCountText!.Content = count.ToString(CultureInfo.CurrentCulture);
        GameSetting setting = SettingUtility.GameSetting;
        watchAdEarningMultiplier = UniformRandom.RangeInclusive(setting.OfflineEarningMinRewardMultiplier, setting.OfflineEarningMaxRewardMultiplier);
        watchAdCoinCountText!.Content = (watchAdEarningMultiplier * count).ToString(CultureInfo.CurrentCulture);
        watchAdMultiplierLabelText!.Content = string.Format(CultureInfo.CurrentCulture, "x{0}", watchAdEarningMultiplier);
        Transform window = windowRoot!.Transform;
        window.DOKill();
        window.LocalScale = Vector3.Zero;
        window.DOScale(1f, WindowPopDuration).SetEase(Ease.OutBack);
        SoundUtility.PlaySound(OpenSoundId);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        windowRoot?.Transform.DOKill(complete: true);
    }

    private void OnNormalGainButtonClick()
    {
        EnableButtons(false);
        Pay(openParameter?.earningCoinCount ?? 0, normalGainButton!.Transform);
    }

    private void OnWatchAdButtonClick()
    {
        if (advertisementSystem is null || !advertisementSystem.CanShowReward())
            return;
        EnableButtons(false);
        int coins = (openParameter?.earningCoinCount ?? 0) * watchAdEarningMultiplier;
        advertisementSystem.ShowReward(success =>
        {
            if (success)
                Pay(coins, watchAdButton!.Transform);
            else
                EnableButtons(true);
        });
    }

    /// <summary>Flies <paramref name="coins"/> from <paramref name="from"/> into the counter, or credits them at once without one; then closes.</summary>
    private static void Pay(int coins, Transform from)
    {
        if (UIUtility.GetForm<CoinCountForm>(FormType.CoinCountForm) is { } counter)
        {
            counter.BurstCoinAndGain(coins, UIPoint.WorldPosition(from), null);
        }
        else
        {
            Log.Warning($"OfflineEarningForm: the coin counter is not open; {coins} coins are credited without a burst.");
            GameDataSystem.Get()?.IncreaseCoin(coins);
        }
        UIUtility.CloseForm(FormType.OfflineEarningForm);
    }
}
