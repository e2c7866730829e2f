/*
 * Tests loading of JSON settings files through AssetDatabase: how fields reach a settings object,
 * how a faulty file is reported, and how the file name selects the record type. Most tests write
 * files into a TempAssetRoot, load them by root-relative path and check the object or the
 * AssetLoadException message. The asset root and registered prefixes are static state, so the
 * constructor resets it before each case and the class joins the host collection. The prefix test
 * asks FindSettingsType directly and needs no file.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Assets;

[Collection(HostCollection.Name)]
public sealed class SettingsAssetTests
{
    /// <summary>
    /// Inside this class the simple name File means this path and hides System.IO.File.
    /// </summary>
    private const string File = "Setting/ProbeSetting.asset";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the reset runs before each row and not
    /// just once.
    /// </summary>
    public SettingsAssetTests() => StaticResets.ResetAll();

    /// <summary>
    /// The "{}" row shows the initial values 7, 2.5 and 5,10. The third row proves that a trailing
    /// comma and a comment are accepted, the last that a byte order mark is skipped and that a
    /// given 0 is not taken for a missing field.
    /// </summary>
    [Theory]
    [InlineData("{}", 7, 2.5f, "5,10", null)]
    [InlineData("""{"count": 3}""", 3, 2.5f, "5,10", null)]
    [InlineData("""{"speed": 4, "rewards": [1], "key": "k", "mode": "Slow",} // tuned""", 7, 4f, "1", "k")]
    [InlineData("\uFEFF{\"count\": 0}", 0, 2.5f, "5,10", null)]
    public void Fields_in_the_file_are_set_and_the_rest_keep_their_initial_values(string json, int count, float speed, string rewards, string? key)
    {
        using var root = new TempAssetRoot();
        root.Write(File, json);

        var setting = AssetDatabase.Load<ProbeSetting>(File);

        // Rewards are joined to text because arrays inside a tuple would compare by reference. The
        // result "1" for [1] also shows that a given list replaces the initial one instead of
        // adding to it.
        Assert.Equal((count, speed, rewards, key), (setting.Count, setting.Speed, string.Join(",", setting.Rewards), setting.Key));
        Assert.Equal("ProbeSetting", setting.Name);
    }

    [Theory]
    [InlineData("""{"cuont": 1}""", "cuont: ProbeSetting has no field 'cuont'")]
    [InlineData("""{"count": "7"}""", "count: expected a whole number, got the string \"7\"")]
    [InlineData("""{"rewards": [1, 2.5]}""", "rewards[1]: expected a whole number, got 2.5")]
    [InlineData("""{"mode": "SLOW"}""", "mode: expected a ProbeMode name (Slow, Fast), got the string \"SLOW\"")]
    [InlineData("""{"count": -1}""", "count: -1 must not be negative")]
    [InlineData("""{"count": 1, "count": 2}""", "count: given twice")]
    [InlineData("""[1, 2]""", "expected a JSON object of ProbeSetting fields, got an array")]
    [InlineData("""{"count": 1""", "not valid JSON")]
    [InlineData("""{"Name": "x"}""", "Name: 'Name' is a property of ProbeSetting")]
    public void Bad_files_fail_the_load_naming_file_and_field(string json, string reason)
    {
        using var root = new TempAssetRoot();
        root.Write(File, json);

        var failure = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<ProbeSetting>(File));

        // Only the start is compared, so a message may carry further detail after the reason.
        Assert.StartsWith($"Could not load '{File}': {reason}", failure.Message);
    }

    /// <summary>
    /// ProbeSettingExtra_1 begins with both known names and the longer one wins. ProbeSettingX and
    /// TuningMore give null, because a prefix counts only when the name ends there or goes on with
    /// an underscore.
    /// </summary>
    [Theory]
    [InlineData("ProbeSetting.asset", typeof(ProbeSetting))]
    [InlineData("ProbeSetting_2.asset", typeof(ProbeSetting))]
    [InlineData("ProbeSettingExtra_1.asset", typeof(ProbeSettingExtra))]
    [InlineData("ProbeSettingX.asset", null)]
    [InlineData("Tuning_3.asset", typeof(ProbeSettingExtra))]
    [InlineData("Tuning.asset", typeof(ProbeSettingExtra))]
    [InlineData("TuningMore.asset", null)]
    public void Settings_types_come_from_the_longest_matching_file_name_prefix(string fileName, Type? expected)
    {
        AssetDatabase.RegisterSettingsType("Tuning", typeof(ProbeSettingExtra));

        Assert.Equal(expected, AssetDatabase.FindSettingsType("Setting/" + fileName));
    }

    [Fact]
    public void Validate_can_require_a_field_to_be_given_even_at_its_initial_value()
    {
        using var root = new TempAssetRoot();
        root.Write("Setting/ProbeSettingExtra_1.asset", "{}");
        // Gives the same value the field would have anyway, so only its presence in the file
        // separates this load from the failing one.
        root.Write("Setting/ProbeSettingExtra_2.asset", """{"extra": 0}""");

        var failure = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<ProbeSettingExtra>("Setting/ProbeSettingExtra_1.asset"));

        Assert.Equal("Could not load 'Setting/ProbeSettingExtra_1.asset': extra: the file must give it", failure.Message);
        Assert.Equal(0, AssetDatabase.Load<ProbeSettingExtra>("Setting/ProbeSettingExtra_2.asset").extra);
    }

    [Fact]
    public void A_file_named_for_another_record_type_is_refused()
    {
        using var root = new TempAssetRoot();
        root.Write("Setting/OtherProbeSetting.asset", "{}");
        root.Write("Setting/Unnamed.asset", "{}");

        var wrong = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<ProbeSetting>("Setting/OtherProbeSetting.asset"));
        var unknown = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<SettingsAsset>("Setting/Unnamed.asset"));

        Assert.Contains("holds a OtherProbeSetting (by its name), not a ProbeSetting", wrong.Message);
        Assert.Contains("no settings type is known for the file name 'Unnamed.asset'", unknown.Message);
        // The same path failed just above when asked for as SettingsAsset. A name that matches
        // nothing is accepted once the caller asks for a concrete type, and the earlier failure
        // does not stick.
        Assert.IsType<ProbeSetting>(AssetDatabase.Load<ProbeSetting>("Setting/Unnamed.asset"));
        // Asking for object leaves the choice of type to the file name.
        Assert.IsType<OtherProbeSetting>(AssetDatabase.Load("Setting/OtherProbeSetting.asset", typeof(object)));
    }
}
