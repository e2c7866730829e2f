/*
 * Runs the advertising system frame by frame against a local ad service and judges it by what that
 * service recorded. StartAds writes the settings as JSON, loads them and adds the system, so it
 * comes before any use of Ads. Tests queue load or show results on the service, move time on
 * through the host, then read the times of calls and events back from the service's file with
 * Calls and Events. Some tests call the system's event handlers directly, to deliver an event late
 * or one that no shown ad would cause.
 */
using System.Text.Json;
using CrashCourse.Engine.Assets;
using CrashCourse.Game.Tests.Setting;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests;

/// <summary>The advertising system on the local ad stand-in, driven by a headless host's frames.</summary>
[Collection(HostCollection.Name)]
public sealed class AdvertisementSystemTests : IDisposable
{
    private const string interstitialUnit = "interstitial_test";
    private const string rewardUnit = "reward_test";
    private const string bannerUnit = "banner_test";

    // Three frames of slack for answers that land on the frame after their due time.
    private const double frameSlack = 3.0 / 60.0;

    private readonly LogCapture log = new();
    private readonly ServiceTestHost host;
    private readonly TempAssetRoot assets;
    private readonly LocalAdMediationService sdk = new();

    public AdvertisementSystemTests()
    {
        StaticResets.ResetAll();
        host = new ServiceTestHost();
        assets = new TempAssetRoot();
        // Registered before a test can call StartAds, so the system finds this instance from the
        // start.
        ServiceRegistry.AdMediation = sdk;
    }

    public void Dispose()
    {
        // xUnit calls this after each case. The host goes first, while the asset folder and the
        // log capture still exist.
        host.Dispose();
        assets.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Failed_loads_retry_after_a_doubling_pause_of_unscaled_time()
    {
        // Five failures in a row; the sixth load falls back to the service's default result and
        // succeeds.
        sdk.EnqueueLoadResults(AdFormat.Interstitial, AdLoadResult.Failed, AdLoadResult.Failed, AdLoadResult.Failed, AdLoadResult.Failed, AdLoadResult.Failed);
        StartAds();
        // Scaled time stands still from here, so a retry pause counted in it would never end.
        Time.TimeScale = 0f;

        int loaded = 0;
        sdk.InterstitialLoaded += (_, _) => loaded++;

        // The first wait and the pauses add up to 2 + 4 + 8 + 16 + 32 + 64 = 126 s, well inside
        // the limit.
        RunUntil(() => loaded > 0, 300);

        List<double> loads = Calls("loadInterstitial");
        List<double> failures = Events("interstitialLoadFailed");
        double ready = Events("sdkInitialized")[0];
        Assert.InRange(loads[0] - ready, 2.0, 2.0 + frameSlack);
        double[] pauses = { 4, 8, 16, 32, 64 };
        // A pause runs from a failure to the next load, not from load to load: failures[0] to
        // loads[1] takes 4 s, failures[4] to loads[5] takes 64 s.
        for (int i = 0; i < pauses.Length; i++)
            Assert.InRange(loads[i + 1] - failures[i], pauses[i], pauses[i] + frameSlack);
        Assert.Equal(5, failures.Count);
        Assert.Single(Events("interstitialLoaded"));
        // A successful load sets the retry count back to zero.
        Assert.Equal(0, Ads.InterstitialAdLoader!.RetryTimes);
        Assert.Single(Calls("loadRewardedAd"));
    }

    /// <summary>
    /// The run count passes when it equals the threshold: 3 of 3 is enough, 2 of 3 is not. The 60 s
    /// cool-down also counts from the start, so 59.9 s refuses even with nine runs played. In the
    /// editor the runs and the cool-down still apply, but the SDK is not asked and a failed load
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 61.0, true, false, false, false)]
    [InlineData(3, 3, 61.0, true, false, true, true)]
    [InlineData(3, 3, 30.0, true, false, false, false)]
    [InlineData(3, 3, 59.9, true, false, false, false)]
    [InlineData(3, 3, 61.0, false, false, true, false)]
    [InlineData(3, 3, 61.0, false, true, false, true)]
    [InlineData(3, 9, 59.9, true, true, false, false)]
    [InlineData(0, 0, 61.0, true, false, true, true)]
    [InlineData(5, 4, 61.0, true, false, false, false)]
    public void The_interstitial_gate_checks_runs_then_cool_down_then_the_sdk(
        int threshold, int gamesPlayed, double secondsSinceStart, bool loadsSucceed, bool inEditor, bool asksSdk, bool expected)
    {
        sdk.DefaultLoadResult = loadsSucceed ? AdLoadResult.Loaded : AdLoadResult.Failed;
        StartAds(threshold);
        Ads.IsEditor = inEditor;
        for (int i = 0; i < gamesPlayed; i++)
            host.Data!.IncreaseSingleGamePlayedCount();

        host.RunUntil(secondsSinceStart);

        Assert.Equal(expected, Ads.CanShowInterstitial());
        // Readiness queries are recorded as calls, so a count of one shows that the check got as
        // far as the SDK.
        Assert.Equal(asksSdk, Calls("isInterstitialReady").Count == 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closed_interstitial_or_a_paid_reward_starts_the_cool_down(bool byReward)
    {
        StartAds();
        for (int i = 0; i < 3; i++)
            host.Data!.IncreaseSingleGamePlayedCount();
        host.RunUntil(61);
        Assert.True(Ads.CanShowInterstitial());

        if (byReward)
        {
            // Called directly because this system never shows a rewarded ad, so the service would
            // not raise the event by itself.
            Ads.OnRewardedAdReceivedReward(rewardUnit, new AdReward("coins", 1), new AdInfo(rewardUnit, AdFormat.Rewarded, "test"));
        }
        else
        {
            int hidden = 0;
            sdk.InterstitialHidden += (_, _) => hidden++;
            Ads.ShowInterstitial(null);
            RunUntil(() => hidden > 0, 10);
        }
        // The cool-down is measured from the end of the ad or the reward, not from the show. The
        // checks sit 0.1 s either side of the 60 s mark to keep clear of frame rounding.
        double start = Time.UnscaledTime;

        host.RunUntil(start + 59.9);
        Assert.False(Ads.CanShowInterstitial());
        host.RunUntil(start + 60.1);
        Assert.True(Ads.CanShowInterstitial());
        // A reward starts the cool-down without counting as a played interstitial.
        Assert.Equal(byReward ? 0 : 1, Ads.InterstitialAdPlayedCount);
    }

    /// <summary>
    /// The second value is how many times the ad gets hidden: once for an ad that appeared, never
    /// for one that failed to display.
    /// </summary>
    [Theory]
    [InlineData(AdShowResult.Watched, 1)]
    [InlineData(AdShowResult.Skipped, 1)]
    [InlineData(AdShowResult.Clicked, 1)]
    [InlineData(AdShowResult.DisplayFailed, 0)]
    public void A_shown_interstitial_settles_its_callback_once(AdShowResult outcome, int closed)
    {
        sdk.EnqueueShowResults(AdFormat.Interstitial, outcome);
        StartAds();
        SystemEntry.AddSystem(new ReportEventSystem());
        for (int i = 0; i < 3; i++)
            host.Data!.IncreaseSingleGamePlayedCount();
        host.RunUntil(61);
        int completions = 0;

        Ads.ShowInterstitial(() => completions++);
        Assert.Equal(0, completions);
        host.RunFor(sdk.DisplaySeconds + 1);
        Assert.Equal(1, completions);

        var info = new AdInfo(interstitialUnit, AdFormat.Interstitial, "test");
        // Events that arrive after the callback has settled must not run it again.
        Ads.OnInterstitialHidden(interstitialUnit, info);
        Ads.OnInterstitialAdFailedToDisplay(interstitialUnit, new AdErrorInfo(1, "late"), info);
        Assert.Equal(1, completions);
        // The played count does rise with each hidden event, so the direct call above adds one: 2
        // for a watched ad, 1 for a failed display.
        Assert.Equal(closed + 1, Ads.InterstitialAdPlayedCount);
        // The play report is written exactly once for all four outcomes, a failed display
        // included.
        Assert.Single(host.Lines(LocalFirstAttributionService.FileName), l => l.GetProperty("event").GetString() == ReportEventName.PlayInterstitialAd);
    }

    [Fact]
    public void A_display_failure_counts_as_a_load_failure()
    {
        sdk.EnqueueShowResults(AdFormat.Interstitial, AdShowResult.DisplayFailed);
        StartAds();
        for (int i = 0; i < 3; i++)
            host.Data!.IncreaseSingleGamePlayedCount();
        host.RunUntil(61);

        int failed = 0;
        sdk.InterstitialDisplayFailed += (_, _, _) => failed++;

        Ads.ShowInterstitial(null);
        RunUntil(() => failed > 0, 1);

        Assert.Equal(1, Ads.InterstitialAdLoader!.RetryTimes);
        // Four seconds is the first retry pause, the same as after a failed load. The value can be
        // compared exactly because RunUntil stops at the frame that raised the failure, before a
        // later frame counts it down.
        Assert.Equal(4f, Ads.InterstitialAdLoader.NextLoadCountDown);
    }

    /// <summary>
    /// On iOS the volume drops to 0 and returns to 1 only with sound on. On the other platforms it
    /// stays at 1 throughout, even with the switch off.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, true, 0f, 1f)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, 0f, 0f)]
    [InlineData(RuntimePlatform.LinuxPlayer, true, 1f, 1f)]
    [InlineData(RuntimePlatform.LinuxPlayer, false, 1f, 1f)]
    [InlineData(RuntimePlatform.WindowsPlayer, true, 1f, 1f)]
    [InlineData(RuntimePlatform.WindowsPlayer, false, 1f, 1f)]
    public void An_ad_mutes_the_listener_on_ios_only_and_its_end_unmutes_only_with_the_sound_switch_on(
        RuntimePlatform platform, bool soundOn, float duringAd, float afterAd)
    {
        StartAds();
        host.RunFor(5);
        host.Data!.IsSoundEnabled = soundOn;
        Application.SimulatePlatform(platform);

        Ads.TryMute();
        float muted = Engine.Audio.AudioListener.Volume;
        // Ends an ad that was never shown; the hidden event alone is enough to restore the volume.
        Ads.OnInterstitialHidden(interstitialUnit, new AdInfo(interstitialUnit, AdFormat.Interstitial, "test"));

        Assert.Equal((duringAd, afterAd), (muted, Engine.Audio.AudioListener.Volume));
    }

    [Fact]
    public void A_refused_show_forgets_the_pending_callback_without_calling_it()
    {
        StartAds();
        for (int i = 0; i < 3; i++)
            host.Data!.IncreaseSingleGamePlayedCount();
        host.RunUntil(61);
        int first = 0;
        int second = 0;

        Ads.ShowInterstitial(() => first++);
        // No frame runs between the two calls. By the end only the second callback has run, and a
        // single show reached the service.
        Ads.ShowInterstitial(() => second++);
        host.RunFor(sdk.DisplaySeconds + 1);

        Assert.Equal((0, 1), (first, second));
        Assert.Single(Calls("showInterstitial"));
    }

    [Fact]
    public async Task Rewarded_ads_load_but_are_never_available_or_shown()
    {
        StartAds();
        Assert.False(Ads.CanShowReward());
        host.RunFor(5);
        Assert.Single(Events("rewardedLoaded"));
        Assert.False(Ads.CanShowReward());
        var answers = new List<bool>();

        Ads.ShowReward(answers.Add);
        Task<bool> shown = Ads.ShowRewardAsync();

        Assert.Equal(new[] { false }, answers);
        // Checked before the await: no frames run from here on, so a task still pending would
        // never finish.
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.False(await shown);
        var info = new AdInfo(rewardUnit, AdFormat.Rewarded, "test");
        // A reward and a close that come after the refusal must not give ShowReward's callback a
        // second answer.
        Ads.OnRewardedAdReceivedReward(rewardUnit, new AdReward("coins", 1), info);
        Ads.OnRewardAdHidden(rewardUnit, info);
        Assert.Single(answers);
        Assert.Empty(Calls("showRewardedAd"));
        Assert.Empty(Calls("showInterstitial"));
    }

    [Fact]
    public void Several_rewarded_events_in_one_frame_schedule_one_reload()
    {
        StartAds();
        host.RunFor(5);
        var info = new AdInfo(rewardUnit, AdFormat.Rewarded, "test");

        Ads.OnRewardedAdDisplayed(rewardUnit, info);
        Ads.OnRewardedAdClicked(rewardUnit, info);
        Ads.OnRewardedAdReceivedReward(rewardUnit, new AdReward("coins", 1), info);
        Ads.OnRewardAdHidden(rewardUnit, info);
        host.RunFor(10);

        // The initial load plus one reload, although four events came in.
        Assert.Equal(2, Calls("loadRewardedAd").Count);
        Assert.Equal(2, Events("rewardedLoaded").Count);
    }

    [Fact]
    public void The_sdk_starts_with_the_settings_key_recorded_as_set_and_shows_a_banner_only_once_one_loaded()
    {
        StartAds();
        host.RunFor(5);
        Assert.Empty(Calls("showBanner"));

        sdk.CreateBanner(bannerUnit);
        host.RunFor(2);

        List<JsonElement> lines = host.Lines(LocalAdMediationService.FileName);
        // The key has to be set before the SDK is initialized, and the file holds only the word
        // "set" in its place. The search over the full text of each line shows that the key itself
        // was not written anywhere.
        Assert.Equal("setSdkKey", lines[0].GetProperty("call").GetString());
        Assert.Equal("set", lines[0].GetProperty("key").GetString());
        Assert.DoesNotContain(lines, l => l.ToString().Contains("sdk_key_test", StringComparison.Ordinal));
        Assert.Equal("initializeSdk", lines[1].GetProperty("call").GetString());
        JsonElement shown = Assert.Single(lines, l => l.TryGetProperty("call", out JsonElement call) && call.GetString() == "showBanner");
        Assert.Equal(bannerUnit, shown.GetProperty("adUnitId").GetString());
    }

    /// <summary>
    /// Usable only once StartAds has added the system.
    /// </summary>
    private AdvertisementSystem Ads => AdvertisementSystem.Get()!;

    private void StartAds(int threshold = 3, float coolDownSeconds = 60f)
    {
        // The invariant culture keeps a decimal point in the cool-down, since a decimal comma
        // would break the JSON.
        assets.Write("AdvertisementSetting.asset", string.Create(CultureInfo.InvariantCulture, $$"""
            {
              "key": "sdk_key_test",
              "androidInterstitialKey": "{{interstitialUnit}}",
              "androidRewardKey": "{{rewardUnit}}",
              "androidBannerKey": "{{bannerUnit}}",
              "interstitialAdCoolDownSeconds": {{coolDownSeconds}},
              "interstitialAdCanShowWhenGamePlayedCountGreaterThan": {{threshold}}
            }
            """));
        // Assigned before the system is added, so that the settings are in place when it starts.
        SettingUtility.AdvertisementSetting = AssetDatabase.Load<AdvertisementSetting>("Setting/AdvertisementSetting.asset");
        SystemEntry.AddSystem(new AdvertisementSystem());
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of unscaled time.</summary>
    private void RunUntil(Func<bool> done, double maxSeconds)
    {
        // The limit uses unscaled time, so it still runs out when a test has set the time scale to
        // 0.
        double end = Time.UnscaledTime + maxSeconds;
        while (!done())
        {
            Assert.True(Time.UnscaledTime < end, $"still waiting after {maxSeconds} s");
            host.Host.RunFrame();
        }
    }

    /// <summary>The unscaled times of the recorded calls named <paramref name="name"/>.</summary>
    private List<double> Calls(string name) => Times("call", name);

    private List<double> Events(string name) => Times("event", name);

    /// <summary>
    /// Reads the service's file again on each call and returns times in file order, so index 0 is
    /// the first match. Lines without the property are skipped, since a line may hold a call or an
    /// event; no match gives an empty list.
    /// </summary>
    private List<double> Times(string kind, string name)
    {
        var times = new List<double>();
        foreach (JsonElement line in host.Lines(LocalAdMediationService.FileName))
        {
            if (line.TryGetProperty(kind, out JsonElement value) && value.GetString() == name)
                times.Add(line.GetProperty("time").GetDouble());
        }
        return times;
    }
}
