/*
 * Tests LocalAdMediationService directly, with no advertising system in between. The constructor
 * subscribes to the service's events and writes each one into a single list of strings, so a test
 * can compare both which events came and in what order. Tests call the service, run the host's
 * frames to let the answers arrive, and then compare that list, or the service's log for requests
 * that raise no event.
 */
using System.Text.Json;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests;

/// <summary>The local ad stand-in's script: answers arrive on later frames, once per accepted request.</summary>
[Collection(HostCollection.Name)]
public sealed class LocalAdMediationServiceTests : IDisposable
{
    private const string unit = "unit_test";

    private readonly LogCapture log = new();
    private readonly ServiceTestHost host;
    private readonly LocalAdMediationService sdk = new();
    private readonly List<string> raised = new();

    public LocalAdMediationServiceTests()
    {
        StaticResets.ResetAll();
        // The service is called directly and needs no saved game, so the host is built without
        // game data.
        host = new ServiceTestHost(withGameData: false);
        sdk.InterstitialLoaded += (_, _) => raised.Add("interstitialLoaded");
        sdk.InterstitialLoadFailed += (_, e) => raised.Add("interstitialLoadFailed " + e.Code);
        sdk.InterstitialDisplayed += (_, _) => raised.Add("interstitialDisplayed");
        sdk.InterstitialDisplayFailed += (_, e, _) => raised.Add("interstitialDisplayFailed " + e.Code);
        sdk.InterstitialClicked += (_, _) => raised.Add("interstitialClicked");
        sdk.InterstitialHidden += (_, _) => raised.Add("interstitialHidden");
        sdk.RewardedLoaded += (_, _) => raised.Add("rewardedLoaded");
        sdk.RewardedDisplayed += (_, _) => raised.Add("rewardedDisplayed");
        sdk.RewardedDisplayFailed += (_, e, _) => raised.Add("rewardedDisplayFailed " + e.Code);
        sdk.RewardedClicked += (_, _) => raised.Add("rewardedClicked");
        sdk.RewardedReceivedReward += (_, _, _) => raised.Add("rewardedReceivedReward");
        sdk.RewardedHidden += (_, _) => raised.Add("rewardedHidden");
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Each_accepted_load_is_answered_once_on_a_later_frame()
    {
        // Asked before initialization, this load is still answered, but with the not-initialized
        // failure code.
        sdk.LoadInterstitial(unit);
        sdk.InitializeSdk();
        host.Host.RunFrame();
        Assert.True(sdk.IsInitialized);

        sdk.LoadInterstitial(unit);
        // A second request while the first is pending is logged as ignored and gets no answer, so
        // two requests give one loaded event.
        sdk.LoadInterstitial(unit);
        // No frame has run since the request, so a loaded event here would mean it was answered
        // inside the call.
        Assert.DoesNotContain("interstitialLoaded", raised);
        host.RunFor(sdk.LoadSeconds + 0.5);

        Assert.Equal(new[] { "interstitialLoadFailed " + LocalAdMediationService.NotInitializedCode, "interstitialLoaded" }, raised);
        Assert.True(sdk.IsInterstitialReady(unit));
        Assert.Equal(0, sdk.PendingEventCount);
        JsonElement ignored = host.Lines(LocalAdMediationService.FileName).Last(l => l.TryGetProperty("ignored", out _));
        Assert.Equal("loadInterstitial", ignored.GetProperty("call").GetString());
    }

    /// <summary>
    /// Skipping a rewarded ad closes it without a reward, while clicking it still pays. A failed
    /// display raises neither a displayed nor a hidden event.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, AdShowResult.Watched, "interstitialDisplayed,interstitialHidden")]
    [InlineData(AdFormat.Interstitial, AdShowResult.Clicked, "interstitialDisplayed,interstitialClicked,interstitialHidden")]
    [InlineData(AdFormat.Interstitial, AdShowResult.DisplayFailed, "interstitialDisplayFailed -5")]
    [InlineData(AdFormat.Rewarded, AdShowResult.Watched, "rewardedDisplayed,rewardedReceivedReward,rewardedHidden")]
    [InlineData(AdFormat.Rewarded, AdShowResult.Skipped, "rewardedDisplayed,rewardedHidden")]
    [InlineData(AdFormat.Rewarded, AdShowResult.Clicked, "rewardedDisplayed,rewardedClicked,rewardedReceivedReward,rewardedHidden")]
    public void A_show_plays_its_scripted_events_in_order_and_uses_up_the_ad(AdFormat format, AdShowResult outcome, string expected)
    {
        sdk.EnqueueShowResults(format, outcome);
        sdk.InitializeSdk();
        host.Host.RunFrame();
        Load(format);
        host.RunFor(sdk.LoadSeconds + 0.5);
        // Drops the loaded event so that only the events of the two shows are compared.
        raised.Clear();

        Show(format);
        host.RunFor(sdk.DisplaySeconds + 0.5);
        // The second show finds no ad left and fails with the not-ready code. This holds after a
        // failed display too, so that also uses up the ad.
        Show(format);
        host.Host.RunFrame();

        string notReady = (format == AdFormat.Interstitial ? "interstitialDisplayFailed " : "rewardedDisplayFailed ") + LocalAdMediationService.NotReadyCode;
        Assert.Equal(expected + "," + notReady, string.Join(",", raised));
    }

    private void Load(AdFormat format)
    {
        if (format == AdFormat.Interstitial)
            sdk.LoadInterstitial(unit);
        else
            sdk.LoadRewardedAd(unit);
    }

    private void Show(AdFormat format)
    {
        if (format == AdFormat.Interstitial)
            sdk.ShowInterstitial(unit);
        else
            sdk.ShowRewardedAd(unit);
    }
}
