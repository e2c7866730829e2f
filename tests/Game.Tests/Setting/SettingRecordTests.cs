/*
 * Checks what setting records hold when they are built with new and no asset is read. The table of
 * defaults pairs a field name, the value read from a fresh record and the expected value, and one
 * theory compares them row by row. The other tests draw collision rewards from a fresh
 * GameSetting, empty its reward list to provoke the error, and check the platform choice of ad
 * unit ids.
 */
namespace CrashCourse.Game.Tests.Setting;

/// <summary>Records made without an asset, and what they answer.</summary>
[Collection(HostCollection.Name)]
public sealed class SettingRecordTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this reset runs before each one and static
    /// state left by another test cannot leak in.
    /// </summary>
    public SettingRecordTests() => StaticResets.ResetAll();

    /// <summary>
    /// The field name in a row only labels the failure message. The value comes from the property
    /// read beside it, so both must refer to the same field.
    /// </summary>
    public static TheoryData<string, object?, object?> Defaults => new()
    {
        { "GameSetting.gameEndDelaySecondsWhenConditionSatisfied", new GameSetting().GameEndDelaySecondsWhenConditionSatisfied, 2f },
        { "GameSetting.nitrogenConsumeMinTime", new GameSetting().NitrogenConsumeMinTime, 0.1f },
        { "GameSetting.backFlipGainCoinCount", new GameSetting().BackFlipGainCoinCount, 300 },
        { "GameSetting.evaluationWatchAdCoinMaxMultiple", new GameSetting().EvaluationWatchAdCoinMaxMultiple, 5 },
        { "GameSetting.unlockNewCarIntervalSeconds", new GameSetting().UnlockNewCarIntervalSeconds, 43200 },
        { "GameSetting.nitrogenJettingVibrateInterval", new GameSetting().NitrogenJettingVibrateInterval, 0.15f },
        { "GameSetting.highSpeedSoundEnableMinVelocity", new GameSetting().HighSpeedSoundEnableMinVelocity, 13f },
        { "GameSetting.luckyBoxDrawOnceSheepCoinCost", new GameSetting().LuckyBoxDrawOnceSheepCoinCost, 4 },
        { "CarSetting.throttle", new CarSetting().Throttle, 1000f },
        { "CarSetting.windTorqueForceWhenNitrogenEnable", new CarSetting().WindTorqueForceWhenNitrogenEnable, new Vector3(-500f, 0f, 0f) },
        { "CarSetting.dropPartMaxCountByCollide", new CarSetting().DropPartMaxCountByCollide, 0 },
        { "CarSetting.collideMeshDeformRadius", new CarSetting().CollideMeshDeformRadius, 0.2f },
        { "CarSetting.selfDestructionDropPartsVelocityMinMultiplier", new CarSetting().SelfDestructionDropPartsVelocityMinMultiplier, 0.8f },
        { "CarSetting.collisionAngularVelocityMaxIncreaseCorrespondMaxSpeed", new CarSetting().CollisionAngularVelocityMaxIncreaseCorrespondMaxSpeed, 20f },
        { "CarSetting.collisionSetOnFireToExplosionMaxTime", new CarSetting().CollisionSetOnFireToExplosionMaxTime, 10f },
        { "AdvertisementSetting.key", new AdvertisementSetting().Key, null },
        { "AdvertisementSetting.rewardKey", new AdvertisementSetting().RewardKey, null },
        { "AdvertisementSetting.interstitialAdCoolDownSeconds", new AdvertisementSetting().InterstitialAdCoolDownSeconds, 60f },
        { "AdvertisementSetting.interstitialAdCanShowWhenGamePlayedCountGreaterThan", new AdvertisementSetting().InterstitialAdCanShowWhenGamePlayedCountGreaterThan, 3 },
        { "ReportSetting.firstAttributionDevKey", new ReportSetting().FirstAttributionDevKey, null },
        { "ReportSetting.secondAttributionAppTokenAndroid", new ReportSetting().SecondAttributionAppTokenAndroid, null },
        { "GraphicSetting.lowQualityRequireFPS", new GraphicSetting().LowQualityRequireFps, 30 },
        { "GraphicSetting.mediumQualityRequireFPS", new GraphicSetting().MediumQualityRequireFps, 45 },
        { "LoadingSetting.loadingProgressMinTime", new LoadingSetting().LoadingProgressMinTime, 5f },
        { "LoadingSetting.targetProgress", new LoadingSetting().TargetProgress, 0.85f },
        { "DebugSettings.enableLevelSelect", new DebugSettings().EnableLevelSelect, false },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_record_without_an_asset_has_the_initial_values(string field, object? actual, object? expected)
    {
        // The static Equals accepts null on either side and compares boxed values by type as well
        // as value: a boxed 60f does not equal a boxed 60, so an expected literal needs the
        // property's own type.
        Assert.True(Equals(expected, actual), $"{field}: expected {expected ?? "null"}, got {actual ?? "null"}");
    }

    [Fact]
    public void A_fresh_game_setting_draws_every_collision_reward_and_nothing_else()
    {
        // A fixed seed makes the 300 draws the same on each run, so the test cannot fail now and
        // then by missing a reward.
        UniformRandom.Seed(7);
        var setting = new GameSetting();
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
            seen.Add(setting.GetRandomCollisionCoinReward());

        // The set drops repeats and Order sorts it, so a reward that did not come up and a value
        // outside the list both fail here.
        Assert.Equal(new[] { 5, 10, 15 }, seen.Order());
    }

    [Fact]
    public void Drawing_from_an_empty_reward_list_is_an_error()
    {
        // The cast below reaches the record's own list, so clearing it changes what the next draw
        // sees.
        var setting = new GameSetting();
        ((List<int>)setting.CollisionCoinRewards).Clear();

        var error = Assert.Throws<GameLogicException>(() => setting.GetRandomCollisionCoinReward());
        Assert.Contains("collisionCoinRewards", error.Message);
    }

    [Theory]
    [InlineData(false, "android")]
    [InlineData(true, "ios")]
    public void Unit_ids_follow_the_platform(bool onIos, string expected)
    {
        Assert.Equal(expected, AdvertisementSetting.ForPlatform("android", "ios", onIos));
    }
}
