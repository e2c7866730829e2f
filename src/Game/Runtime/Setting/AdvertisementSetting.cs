using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// Ad-mediation SDK key and unit ids, and the interstitial gate ("Setting/AdvertisementSetting.asset"). The keys are
/// opaque to the game; the shipped ones are placeholders. Read-only after load.
/// </summary>
public sealed class AdvertisementSetting : SettingsAsset
{
    private static readonly bool onIosPlayer = Application.Platform == RuntimePlatform.IPhonePlayer;

    private string? key = null;
    private string? androidInterstitialKey = null;
    private string? androidRewardKey = null;
    private string? androidBannerKey = null;
    private string? iosInterstitialKey = null;
    private string? iosRewardKey = null;
    private string? iosBannerKey = null;
    private float interstitialAdCoolDownSeconds = 60f;
    private int interstitialAdCanShowWhenGamePlayedCountGreaterThan = 3;

    /// <summary>The ad-mediation SDK key.</summary>
    public string? Key => key;

    /// <summary>The interstitial unit id of this platform: the iOS id on iOS, the Android id everywhere else.</summary>
    public string? InterstitialKey => ForPlatform(androidInterstitialKey, iosInterstitialKey, onIosPlayer);

    /// <summary>The rewarded unit id of this platform: the iOS id on iOS, the Android id everywhere else.</summary>
    public string? RewardKey => ForPlatform(androidRewardKey, iosRewardKey, onIosPlayer);

    /// <summary>The banner unit id of this platform: the iOS id on iOS, the Android id everywhere else.</summary>
    public string? BannerKey => ForPlatform(androidBannerKey, iosBannerKey, onIosPlayer);

    /// <summary>Least time between two interstitials, seconds.</summary>
    public float InterstitialAdCoolDownSeconds => interstitialAdCoolDownSeconds;

    /// <summary>Runs that must have been played before an interstitial may show (allowed once the count reaches it).</summary>
    public int InterstitialAdCanShowWhenGamePlayedCountGreaterThan => interstitialAdCanShowWhenGamePlayedCountGreaterThan;

    internal static string? ForPlatform(string? androidValue, string? iosValue, bool onIos) => onIos ? iosValue : androidValue;

    protected override void Validate(List<string> errors)
    {
        SettingValidation.RequireFinite(this, errors);
        SettingValidation.AtLeast(errors, nameof(interstitialAdCanShowWhenGamePlayedCountGreaterThan),
            interstitialAdCanShowWhenGamePlayedCountGreaterThan, 0);
    }
}
