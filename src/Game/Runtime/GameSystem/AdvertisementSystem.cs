using CrashCourse.Engine.Audio;
using CrashCourse.Engine.Tasks;
using CrashCourse.Services;

namespace CrashCourse.Game;

/// <summary>
/// Wraps the ad-mediation SDK: starts it at set-up, keeps one interstitial and one rewarded ad loading (with a
/// doubling pause after failures), gates interstitials and answers whether a rewarded ad can be shown (never, unless a test gives it a reward source). The
/// cool-down and the load pauses run on unscaled time. Main thread only.
/// </summary>
public sealed class AdvertisementSystem : SystemBase
{
    private readonly IAdMediationService sdk;
    private AdLoader? rewardAdLoader;
    private AdLoader? interstitialAdLoader;
    private Action? onInterstitialAdPlayComplete;
    private Action<bool>? onRewardAdPlayComplete;
    private float lastInterstitialShownTime;
    private int interstitialAdPlayedCount;
    private bool sdkEventsSubscribed;

    /// <summary>A system on the SDK of <see cref="ServiceRegistry.AdMediation"/>.</summary>
    public AdvertisementSystem()
        : this(ServiceRegistry.AdMediation)
    {
    }

    internal AdvertisementSystem(IAdMediationService sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        this.sdk = sdk;
        available = true;
    }

    public override int ID => SystemID.AdvertisementSystem;

    /// <summary>Interstitials closed so far.</summary>
    public int InterstitialAdPlayedCount => interstitialAdPlayedCount;

    /// <summary>
    /// Whether the gate treats this run as the development editor (which skips the SDK's ready query). The desktop
    /// players are not the editor: false unless a test sets it.
    /// </summary>
    internal bool IsEditor { get; set; }

    internal AdLoader? RewardAdLoader => rewardAdLoader;

    internal AdLoader? InterstitialAdLoader => interstitialAdLoader;

    private static AdvertisementSetting Setting => SettingUtility.AdvertisementSetting;

    private static string InterstitialKey => Setting.InterstitialKey ?? string.Empty;

    private static string RewardKey => Setting.RewardKey ?? string.Empty;

    private static string BannerKey => Setting.BannerKey ?? string.Empty;

    public static AdvertisementSystem? Get() => SystemEntry.GetSystem(SystemID.AdvertisementSystem) as AdvertisementSystem;

    /// <summary>Creates the loaders and starts the SDK; the first loads go out about 2 s after it reports ready.</summary>
    public override void OnAdd()
    {
        rewardAdLoader = new AdLoader(_ => sdk.LoadRewardedAd(RewardKey));
        interstitialAdLoader = new AdLoader(_ => sdk.LoadInterstitial(InterstitialKey));
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.SetSdkKey(Setting.Key);
        sdk.InitializeSdk();
    }

    /// <summary>Ticks the loaders on the frame's unscaled time (the scaled <paramref name="deltaTime"/> is not used).</summary>
    public override void OnUpdate(float deltaTime)
    {
        float unscaledDeltaTime = Time.UnscaledDeltaTime;
        interstitialAdLoader?.Update(unscaledDeltaTime);
        rewardAdLoader?.Update(unscaledDeltaTime);
    }

    /// <summary>
    /// The interstitial gate: enough runs played, the cool-down over since the last closed interstitial or paid
    /// reward (counted from the application's start before either), then the SDK's ready query.
    /// </summary>
    public bool CanShowInterstitial()
    {
        GameDataSystem? data = GameDataSystem.Get();
        if (data is null)
        {
            Log.Warning("AdvertisementSystem: no GameDataSystem is registered; no interstitial.");
            return false;
        }
        AdvertisementSetting setting = Setting;
        if (data.SingleGamePlayedCount < setting.InterstitialAdCanShowWhenGamePlayedCountGreaterThan)
            return false;
        if (Time.UnscaledTime - lastInterstitialShownTime < setting.InterstitialAdCoolDownSeconds)
            return false;
        if (IsEditor)
            return true;
        return sdk.IsInterstitialReady(InterstitialKey);
    }

    /// <summary>
    /// Shows an interstitial when the gate allows; <paramref name="onComplete"/> runs when it is over. When refused,
    /// a pending callback is forgotten (never called) and <paramref name="onComplete"/> runs at once.
    /// </summary>
    public void ShowInterstitial(Action? onComplete)
    {
        if (CanShowInterstitial())
        {
            TryMute();
            ReportEventSystem.Get()?.ReportInterstitialAdPlay();
            onInterstitialAdPlayComplete = onComplete;
            sdk.ShowInterstitial(InterstitialKey);
        }
        else
        {
            onInterstitialAdPlayComplete = null;
            onComplete?.Invoke();
        }
    }

    /// <summary>Completes in a frame-task pump once the interstitial is over (at once when the gate refuses).</summary>
    public async Task ShowInterstitialAsync()
    {
        bool complete = false;
        ShowInterstitial(() => complete = true);
        while (!complete)
            await FrameTask.NextFrame();
    }

    /// <summary>Where rewarded ads come from; none in the shipped game (tests set a fake).</summary>
    internal IRewardAdSource? RewardSource { get; set; }

    /// <summary>False unless a <see cref="RewardSource"/> says it can show one.</summary>
    public bool CanShowReward() => RewardSource?.CanShow() ?? false;

    /// <summary>
    /// Without a <see cref="RewardSource"/>, shows nothing: forgets a pending reward callback and calls
    /// <paramref name="onComplete"/>(false) at once. With one, passes its answer on.
    /// </summary>
    public void ShowReward(Action<bool>? onComplete)
    {
        onRewardAdPlayComplete = null;
        if (RewardSource is not { } source)
        {
            onComplete?.Invoke(false);
            return;
        }
        source.Show(rewarded => onComplete?.Invoke(rewarded));
    }

    /// <summary>Completes with the reward's answer (<see cref="ShowReward"/>).</summary>
    public async Task<bool> ShowRewardAsync()
    {
        bool complete = false;
        bool rewarded = false;
        ShowReward(result =>
        {
            rewarded = result;
            complete = true;
        });
        while (!complete)
            await FrameTask.NextFrame();
        return rewarded;
    }

    /// <summary>Silences the game during an ad (listener volume 0) on iOS only; other platforms keep their sound.</summary>
    public void TryMute()
    {
        if (Application.Platform == RuntimePlatform.IPhonePlayer)
            AudioListener.Volume = 0f;
    }

    /// <summary>
    /// Restores the listener volume to 1 after an ad on iOS only, and only while the player's sound switch is on;
    /// nothing on other platforms.
    /// </summary>
    public void TryCancelMute()
    {
        if (Application.Platform != RuntimePlatform.IPhonePlayer)
            return;
        GameDataSystem? data = GameDataSystem.Get();
        if (data is null)
        {
            Log.Warning("AdvertisementSystem: no GameDataSystem is registered to read the sound switch; the sound stays muted.");
            return;
        }
        if (data.IsSoundEnabled)
            AudioListener.Volume = 1f;
    }

    public void EnableBlock(bool isEnable)
    {
    }

    public void OnBannerAdLoaded(string adUnitId, AdInfo adInfo) => sdk.ShowBanner(BannerKey);

    public void OnBannerAdLoadFailed(string adUnitId, AdErrorInfo errorInfo)
    {
    }

    public void OnInterstitialLoaded(string adUnitId, AdInfo adInfo) => interstitialAdLoader!.OnLoadSuccess();

    public void OnInterstitialLoadFailed(string adUnitId, AdErrorInfo errorInfo)
    {
        interstitialAdLoader!.OnLoadFailure();
        interstitialAdLoader.TryLoad();
    }

    public void OnInterstitialAdFailedToDisplay(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        interstitialAdLoader!.OnLoadFailure();
        interstitialAdLoader.TryLoad();
        SettleInterstitial();
        TryCancelMute();
    }

    public void OnInterstitialAdDisplayed(string adUnitId, AdInfo adInfo)
    {
    }

    public void OnInterstitialHidden(string adUnitId, AdInfo adInfo)
    {
        interstitialAdLoader!.TryLoad();
        lastInterstitialShownTime = (float)Time.UnscaledTime;
        interstitialAdPlayedCount++;
        SettleInterstitial();
        TryCancelMute();
    }

    public void OnRewardedAdLoaded(string adUnitId, AdInfo adInfo) => rewardAdLoader!.OnLoadSuccess();

    public void OnRewardedAdLoadFailed(string adUnitId, AdErrorInfo errorInfo)
    {
        rewardAdLoader!.OnLoadFailure();
        rewardAdLoader.TryLoad();
    }

    public void OnRewardedAdFailedToDisplay(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        rewardAdLoader!.OnLoadFailure();
        rewardAdLoader.TryLoad();
        SettleReward(false);
        TryCancelMute();
    }

    public void OnRewardedAdDisplayed(string adUnitId, AdInfo adInfo) => rewardAdLoader!.TryLoad();

    public void OnRewardedAdClicked(string adUnitId, AdInfo adInfo) => rewardAdLoader!.TryLoad();

    public void OnRewardAdHidden(string adUnitId, AdInfo adInfo)
    {
        rewardAdLoader!.TryLoad();
        SettleReward(false);
        TryCancelMute();
    }

    public void OnRewardedAdReceivedReward(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        rewardAdLoader!.TryLoad();
        SettleReward(true);
        lastInterstitialShownTime = (float)Time.UnscaledTime;
        TryCancelMute();
    }

    /// <summary>Subscribes the event handlers (once, even if the SDK reports ready again), then asks for the first loads.</summary>
    private void OnSdkInitialized()
    {
        if (!sdkEventsSubscribed)
        {
            sdkEventsSubscribed = true;
            sdk.BannerLoaded += OnBannerAdLoaded;
            sdk.BannerLoadFailed += OnBannerAdLoadFailed;
            sdk.InterstitialLoaded += OnInterstitialLoaded;
            sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
            sdk.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplay;
            sdk.InterstitialDisplayed += OnInterstitialAdDisplayed;
            sdk.InterstitialHidden += OnInterstitialHidden;
            sdk.RewardedLoaded += OnRewardedAdLoaded;
            sdk.RewardedLoadFailed += OnRewardedAdLoadFailed;
            sdk.RewardedDisplayFailed += OnRewardedAdFailedToDisplay;
            sdk.RewardedDisplayed += OnRewardedAdDisplayed;
            sdk.RewardedClicked += OnRewardedAdClicked;
            sdk.RewardedHidden += OnRewardAdHidden;
            sdk.RewardedReceivedReward += OnRewardedAdReceivedReward;
        }
        rewardAdLoader!.TryLoad();
        interstitialAdLoader!.TryLoad();
    }

    /// <summary>Calls and forgets the pending interstitial callback, if any: the first closing event settles it.</summary>
    private void SettleInterstitial()
    {
        Action? callback = onInterstitialAdPlayComplete;
        onInterstitialAdPlayComplete = null;
        callback?.Invoke();
    }

    private void SettleReward(bool rewarded)
    {
        Action<bool>? callback = onRewardAdPlayComplete;
        onRewardAdPlayComplete = null;
        callback?.Invoke(rewarded);
    }
}
