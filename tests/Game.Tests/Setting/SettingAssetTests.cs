/*
 * Loads settings files through AssetDatabase and checks what the loader accepts and what it
 * rejects. Some tests read the shipped files; the others write small JSON files into a
 * TempAssetRoot, which points the database at its own directory, and load them from there. The
 * BadFiles rows must end in an AssetLoadException, while the EdgeFiles rows, with values right at
 * a limit, must load. For these written files, Car supplies a valid drop range and TypeOf maps the
 * file name to a settings class.
 */
using CrashCourse.Engine.Assets;

namespace CrashCourse.Game.Tests.Setting;

/// <summary>The shipped settings files, and the checks a settings file must pass when it loads.</summary>
[Collection(HostCollection.Name)]
public sealed class SettingAssetTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. TempAssetRoot
    /// deletes its directory on disposal but leaves AssetDatabase pointing there; this reset moves
    /// the root back.
    /// </summary>
    public SettingAssetTests() => StaticResets.ResetAll();

    /// <summary>
    /// Pairs each file with the class it must load as; a newly shipped settings file is covered
    /// only once it has a row here.
    /// </summary>
    public static TheoryData<string, Type> ShippedFiles => new()
    {
        { "GameSetting.asset", typeof(GameSetting) },
        { "ReportSetting.asset", typeof(ReportSetting) },
        { "AdvertisementSetting.asset", typeof(AdvertisementSetting) },
        { "GraphicSetting.asset", typeof(GraphicSetting) },
        { "LoadingSetting.asset", typeof(LoadingSetting) },
        { "CarSetting_1.asset", typeof(CarSetting) },
        { "CarSetting_2.asset", typeof(CarSetting) },
        { "CarSetting_3.asset", typeof(CarSetting) },
        { "ServerSetting.asset", typeof(ServerSetting) },
    };

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_settings_file_loads_and_validates(string fileName, Type type)
    {
        // Validation is part of the load, so a shipped value outside its limits throws here,
        // before the type check.
        object asset = AssetDatabase.Load("Setting/" + fileName, type);

        Assert.IsType(type, asset);
    }

    [Fact]
    public void The_debug_settings_are_not_shipped()
    {
        Assert.False(AssetDatabase.Exists(DebugSettings.AssetPath));
    }

    [Fact]
    public void Shipped_keys_are_placeholders_and_the_desktop_takes_the_android_unit_ids()
    {
        var ads = AssetDatabase.Load<AdvertisementSetting>("Setting/AdvertisementSetting.asset");
        var report = AssetDatabase.Load<ReportSetting>("Setting/ReportSetting.asset");

        Assert.Equal(
            new[] { "interstitial_android_placeholder", "reward_android_placeholder", "banner_android_placeholder" },
            new[] { ads.InterstitialKey, ads.RewardKey, ads.BannerKey });
        // EndsWith also fails on null, so a key left out of the JSON does not slip through.
        foreach (string? value in new[] { ads.Key, report.FirstAttributionDevKey, report.FirstAttributionIosAppId, report.SecondAttributionAppTokenAndroid, report.SecondAttributionAppTokenIOS })
            Assert.EndsWith("_placeholder", value);
    }

    [Fact]
    public void Every_shipped_car_gives_a_drop_range_of_its_own()
    {
        for (int id = 1; id <= 3; id++)
        {
            // Reads the raw text because the question is whether the file itself states both
            // members, not which values the loaded object ends up with.
            string text = File.ReadAllText(Path.Combine(TempAssetRoot.ShippedSettingDirectory, $"CarSetting_{id}.asset"));
            Assert.Contains("\"dropPartMinCountByCollide\"", text);
            Assert.Contains("\"dropPartMaxCountByCollide\"", text);
        }
    }

    /// <summary>
    /// The third column is the text the error must contain. Several rows sit just past a limit that
    /// EdgeFiles meets: 6 fails where 5 loads, 8.5 where 8 does, 0.1 where 0.15 does. The drop
    /// range has to be given in full: leaving out the minimum is an error although a written 0 is
    /// accepted, and the maximum must be at least 1. 1e39 is larger than a float can hold (about
    /// 3.4e38).
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "GameSetting.asset", """{"evaluationWatchAdCoinMinMultiple": 6}""", "evaluationWatchAdCoinMinMultiple" },
        { "GameSetting.asset", """{"offlineEarningMinRewardMultiplier": 5, "offlineEarningMaxRewardMultiplier": 4}""", "offlineEarningMinRewardMultiplier" },
        { "GameSetting.asset", """{"collisionSoundMinVelocity": 8.5}""", "collisionSoundMinVelocity" },
        { "GameSetting.asset", """{"collisionCoinRewards": []}""", "collisionCoinRewards" },
        { "GameSetting.asset", """{"collisionCoinRewards": [5, -1]}""", "collisionCoinRewards[1]" },
        { "GameSetting.asset", """{"nitrogenJettingVibrateInterval": 0.1}""", "nitrogenJettingVibrateInterval" },
        { "GameSetting.asset", """{"unlockNewCarIntervalSeconds": 0}""", "unlockNewCarIntervalSeconds" },
        { "GameSetting.asset", """{"rigidbodyDepenetrationVelocity": -0.5}""", "rigidbodyDepenetrationVelocity" },
        { "GameSetting.asset", """{"gameEndMaxCarSpeed": 1e39}""", "gameEndMaxCarSpeed" },
        { "CarSetting_9.asset", """{"dropPartMinCountByCollide": 2, "dropPartMaxCountByCollide": 1}""", "dropPartMinCountByCollide" },
        { "CarSetting_9.asset", """{"dropPartMinCountByCollide": 0}""", "dropPartMaxCountByCollide" },
        { "CarSetting_9.asset", """{"dropPartMaxCountByCollide": 2}""", "dropPartMinCountByCollide" },
        { "CarSetting_9.asset", """{"dropPartMinCountByCollide": 0, "dropPartMaxCountByCollide": 0}""", "dropPartMaxCountByCollide" },
        { "CarSetting_9.asset", Car("""  "collisionSetOnFireToExplosionMinTime": 11"""), "collisionSetOnFireToExplosionMinTime" },
        { "CarSetting_9.asset", Car("""  "selfDestructionDropPartsVelocityMinMultiplier": 1.5"""), "selfDestructionDropPartsVelocityMinMultiplier" },
        { "CarSetting_9.asset", Car("""  "collisionAngularVelocityMaxIncreaseCorrespondMinSpeed": 21"""), "collisionAngularVelocityMaxIncreaseCorrespondMinSpeed" },
        { "CarSetting_9.asset", Car("""  "collisionSetOnFireProbability": 1.5"""), "collisionSetOnFireProbability" },
        { "CarSetting_9.asset", Car("""  "maxAngularSpeed": 0.5"""), "maxAngularSpeed" },
        { "CarSetting_9.asset", Car("""  "dropPartMaxDistanceToCollisionCenter": 0.5"""), "dropPartMaxDistanceToCollisionCenter" },
        { "AdvertisementSetting.asset", """{"interstitialAdCanShowWhenGamePlayedCountGreaterThan": -1}""", "interstitialAdCanShowWhenGamePlayedCountGreaterThan" },
        { "GraphicSetting.asset", """{"lowQualityRequireFPS": 50}""", "lowQualityRequireFPS" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_value_fails_the_load_naming_file_and_field(string fileName, string json, string field)
    {
        // Must exist before the write and the load, since creating it redirects AssetDatabase;
        // disposal removes the directory even when an assertion fails.
        using var root = new TempAssetRoot();
        root.Write(fileName, json);

        var error = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load("Setting/" + fileName, TypeOf(fileName)));

        Assert.Contains(fileName, error.Message);
        // A bad array element is reported with its zero-based index, so [5, -1] must give
        // collisionCoinRewards[1].
        Assert.Contains(field, error.Message);
    }

    public static TheoryData<string, string> EdgeFiles => new()
    {
        { "GameSetting.asset", """{"evaluationWatchAdCoinMinMultiple": 5, "offlineEarningMinRewardMultiplier": 5, "collisionSoundMinVelocity": 8}""" },
        { "GameSetting.asset", """{"collisionCoinRewards": [0], "nitrogenJettingVibrateInterval": 0.15}""" },
        { "CarSetting_9.asset", Car("""  "collisionSetOnFireToExplosionMinTime": 10, "collisionSetOnFireProbability": 1""") },
        { "CarSetting_9.asset", """{"dropPartMinCountByCollide": 1, "dropPartMaxCountByCollide": 1}""" },
    };

    [Theory]
    [MemberData(nameof(EdgeFiles))]
    public void Equal_ends_and_values_at_their_minimum_load(string fileName, string json)
    {
        using var root = new TempAssetRoot();
        root.Write(fileName, json);

        Assert.IsType(TypeOf(fileName), AssetDatabase.Load("Setting/" + fileName, TypeOf(fileName)));
    }

    /// <summary>
    /// Puts the member under test after a valid drop range of 0 to 1. Without that range a car file
    /// fails on the drop counts, and the test could not show that the given member was the cause.
    /// </summary>
    private static string Car(string member) =>
        "{\n  \"dropPartMinCountByCollide\": 0,\n  \"dropPartMaxCountByCollide\": 1,\n" + member + "\n}";

    /// <summary>
    /// Any name not listed is treated as a car file, which is how CarSetting_9.asset resolves. A
    /// row for another settings class needs its own arm here.
    /// </summary>
    private static Type TypeOf(string fileName) => fileName switch
    {
        "GameSetting.asset" => typeof(GameSetting),
        "AdvertisementSetting.asset" => typeof(AdvertisementSetting),
        "GraphicSetting.asset" => typeof(GraphicSetting),
        _ => typeof(CarSetting),
    };
}
