/*
 * Runs the asset validator over the asset root and fails with its joined error list. The count of
 * checked files is tested first, since an empty or wrong root would otherwise pass without errors.
 */
using CrashCourse.Engine.Assets;

namespace CrashCourse.Game.Tests.Assets;

[Collection(HostCollection.Name)]
public sealed class AssetValidationTests
{
    public AssetValidationTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Fact]
    public void Every_shipped_scene_template_and_settings_file_validates()
    {
        AssetValidationReport report = AssetValidator.Validate(AssetDatabase.RootDirectory);

        Assert.True(report.FilesChecked > 0, $"no asset files under {AssetDatabase.RootDirectory}");
        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));
    }
}
