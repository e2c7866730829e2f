/*
 * Checks how asset paths are normalised, refused and turned into loaded assets. The path cases run
 * without files, while the loading cases write into a TempAssetRoot that is disposed when the test
 * ends. The root and the registered loaders are static state of AssetDatabase, so the constructor,
 * which xUnit runs before every test case, resets them first.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Assets;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps their resets
/// of static state from colliding.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class AssetPathTests
{
    public AssetPathTests() => StaticResets.ResetAll();

    /// <summary>
    /// "Assets/Game/" is refused because nothing is left once the root prefix is taken off, while
    /// "Table/" fails for its empty last segment.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("../secret.txt", "'..'")]
    [InlineData("Table/../../secret.txt", "'..'")]
    [InlineData("Assets/Game/../x.bytes", "'..'")]
    [InlineData("Table\\Car.bytes", "'\\'")]
    [InlineData("C:/Table/Car.bytes", "':'")]
    [InlineData("file:Table/Car.bytes", "':'")]
    [InlineData("Table//Car.bytes", "empty segment")]
    [InlineData("Table/", "empty segment")]
    [InlineData("./Table/Car.bytes", "'.' segment")]
    [InlineData("Assets/Game/", "asset root itself")]
    public void Refused_paths_name_the_path_and_the_reason(string path, string reason)
    {
        var refused = Assert.Throws<AssetPathException>(() => AssetDatabase.NormalizePath(path));

        Assert.Equal(path, refused.AssetPath);
        Assert.Contains($"'{path}'", refused.Message);
        Assert.Contains(reason, refused.Message);
        // Assert.Throws matches the exact type, so Load has to report a bad path as a path error
        // and not as a missing file.
        Assert.Throws<AssetPathException>(() => AssetDatabase.Load<TextAsset>(path));
    }

    /// <summary>
    /// The prefix is matched by case: "assets/Game/..." keeps its prefix and comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Table/Car.bytes", "Table/Car.bytes")]
    [InlineData("Assets/Game/Table/Car.bytes", "Table/Car.bytes")]
    [InlineData("Setting/GameSetting.asset", "Setting/GameSetting.asset")]
    [InlineData("assets/Game/Table/Car.bytes", "assets/Game/Table/Car.bytes")]
    public void Accepted_paths_are_root_relative(string path, string expected)
    {
        Assert.Equal(expected, AssetDatabase.NormalizePath(path));
    }

    [Fact]
    public void Text_assets_load_by_either_spelling_and_missing_files_fail_with_the_path()
    {
        using var root = new TempAssetRoot();
        // The text starts with a byte order mark, which must be gone from asset.Text below.
        root.Write("Table/Car.bytes", "\uFEFFrows");

        var asset = AssetDatabase.Load<TextAsset>("Assets/Game/Table/Car.bytes");
        // Only the case of one letter differs, so this must fail even where the file system
        // ignores case.
        var missing = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<TextAsset>("Table/car.bytes"));

        Assert.Equal(("Car", "rows"), (asset.Name, asset.Text));
        Assert.True(AssetDatabase.Exists("Table/Car.bytes"));
        Assert.False(AssetDatabase.Exists("Table/car.bytes"));
        Assert.Equal("Could not load 'Table/car.bytes': the file does not exist", missing.Message);
    }

    [Fact]
    public void A_registered_loader_serves_its_subclasses_and_a_reset_removes_it()
    {
        using var root = new TempAssetRoot();
        root.Write("Misc/a.txt", "hi");
        // The loader is registered for the base type but asked for SpecialThing below. The two
        // bytes of "hi" give the length 2.
        AssetDatabase.RegisterLoader(typeof(LoadedThing), static (path, bytes, type) => new SpecialThing(path, bytes.Length));

        var thing = AssetDatabase.Load<SpecialThing>("Misc/a.txt");

        Assert.Equal(("Misc/a.txt", 2), (thing.Path, thing.Length));
        StaticResets.ResetAll();
        // The reset comes first, so the root is set again to leave the missing loader as the
        // reason for the failure.
        AssetDatabase.SetRoot(root.Directory);
        Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<SpecialThing>("Misc/a.txt"));
    }

    private class LoadedThing;

    private sealed class SpecialThing(string path, int length) : LoadedThing
    {
        public string Path { get; } = path;

        public int Length { get; } = length;
    }
}
