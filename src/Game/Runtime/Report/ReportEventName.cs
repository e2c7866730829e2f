/*
 * Holds the event names as compile-time strings and has no logic. A name passed to EventWriter
 * goes unchanged to the services and is also the key that finds the event's token in
 * ReportEventAdjustTable, so changing a string here means changing its table row too. Being
 * constants, the values are copied into calling assemblies at compile time, so those need a
 * rebuild after an edit.
 */
namespace CrashCourse.Game;

/// <summary>Every analytics event name of the game.</summary>
public static class ReportEventName
{
    public const string SignIn = "zelk_pub_progress_res";
    public const string LevelLoading = "zelk_pub_progress_levelloading";
    public const string GameStart = "zelk_pub_progress_start";
    public const string GameEvaluationResult = "zelk_pub_progress_result";
    public const string GameEvaluationFinish = "zelk_pub_progress_finish";
    public const string FirstTimeUnlockMap = "zelk_Progress_UnlockScene";
    public const string NewCarUnlocked = "zelk_Progress_CarUnlock";
    public const string PlayInterstitialAd = "zelk_pub_ad_inter";
    public const string PlayInterstitialAdSuccess = "WebAdPlay";
    public const string ShowRewardAd = "VideoAdShow";
    public const string ClickRewardAd = "VideoAdClick";
    public const string PlayRewardAd = "VideoAdPlay";
    public const string CloseRewardAd = "zelk_pub_ad_reward";
    public const string LevelUp = "zelk_pri_progress_level_up";
    public const string PurchaseElement = "zelk_pri_merge_buy";
    public const string MergeElement = "zelk_pri_merge_merge";
    public const string DropElement = "zelk_pri_merge_drop";
    public const string PreStartGame = "zelk_pri_progress_prestart";
    public const string ElementMove = "zelk_pri_merge_move";
}
