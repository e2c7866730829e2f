namespace CrashCourse.Services;

/// <summary>
/// The ad-mediation SDK. Ads are loaded and shown by unit id; every answer arrives later as an event, raised on the
/// main thread from the frame loop, never inside the call that asked for it.
/// </summary>
public interface IAdMediationService
{
    /// <summary>Raised once, when the SDK is ready after <see cref="InitializeSdk"/>.</summary>
    event Action? SdkInitialized;

    event Action<string, AdInfo>? BannerLoaded;

    event Action<string, AdErrorInfo>? BannerLoadFailed;

    event Action<string, AdInfo>? InterstitialLoaded;

    event Action<string, AdErrorInfo>? InterstitialLoadFailed;

    event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;

    event Action<string, AdInfo>? InterstitialDisplayed;

    event Action<string, AdInfo>? InterstitialClicked;

    event Action<string, AdInfo>? InterstitialHidden;

    event Action<string, AdInfo>? RewardedLoaded;

    event Action<string, AdErrorInfo>? RewardedLoadFailed;

    event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;

    event Action<string, AdInfo>? RewardedDisplayed;

    event Action<string, AdInfo>? RewardedClicked;

    event Action<string, AdInfo>? RewardedHidden;

    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    bool IsInitialized { get; }

    /// <summary>Set before <see cref="InitializeSdk"/>.</summary>
    void SetSdkKey(string? sdkKey);

    void InitializeSdk();

    /// <summary>Answers with exactly one <see cref="InterstitialLoaded"/> or <see cref="InterstitialLoadFailed"/>.</summary>
    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    /// <summary>Later a displayed then a hidden event, or a display-failed event.</summary>
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    /// <summary>Answers with exactly one <see cref="RewardedLoaded"/> or <see cref="RewardedLoadFailed"/>.</summary>
    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    /// <summary>Later displayed, reward and hidden events, or a display-failed event.</summary>
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    /// <summary>Loads a banner: answers with <see cref="BannerLoaded"/> or <see cref="BannerLoadFailed"/>.</summary>
    void CreateBanner(string adUnitId);

    void ShowBanner(string adUnitId);

    /// <summary>Opens the SDK's diagnostic screen.</summary>
    void ShowMediationDebugger();
}
