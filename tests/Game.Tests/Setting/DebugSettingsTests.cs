/*
 * Covers the optional debug settings asset when it is missing, valid or malformed. DebugSettings
 * caches its lookup in statics, so the constructor resets them before each test, and a temporary
 * asset root supplies the files.
 */
namespace CrashCourse.Game.Tests.Setting;

[Collection(HostCollection.Name)]
public sealed class DebugSettingsTests
{
    public DebugSettingsTests() => StaticResets.ResetAll();

    [Fact]
    public void Without_the_asset_level_select_is_off_and_the_lookup_happens_once()
    {
        using var root = new TempAssetRoot();

        Assert.False(DebugSettings.IsLevelSelectEnabled);
        // Written only after the first lookup: the missing result is already cached, so the new
        // file must have no effect.
        root.Write("DebugSettings.asset", """{"enableLevelSelect": true}""");

        Assert.Null(DebugSettings.Instance);
        Assert.False(DebugSettings.IsLevelSelectEnabled);
    }

    [Theory]
    [InlineData("""{"enableLevelSelect": true}""", true)]
    [InlineData("""{"enableLevelSelect": false}""", false)]
    [InlineData("{}", false)]
    public void A_placed_asset_decides_the_switch(string json, bool expected)
    {
        using var root = new TempAssetRoot();
        root.Write("DebugSettings.asset", json);

        Assert.Equal(expected, DebugSettings.IsLevelSelectEnabled);
        // Two reads must give the same object, not a fresh load each time.
        Assert.Same(DebugSettings.Instance, DebugSettings.Instance);
    }

    [Fact]
    public void A_broken_asset_is_logged_and_leaves_the_switch_off()
    {
        using var log = new LogCapture();
        using var root = new TempAssetRoot();
        // The number 1 is not accepted as a boolean.
        root.Write("DebugSettings.asset", """{"enableLevelSelect": 1}""");

        Assert.False(DebugSettings.IsLevelSelectEnabled);
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Error && line.Message.Contains("DebugSettings.asset"));
    }
}
