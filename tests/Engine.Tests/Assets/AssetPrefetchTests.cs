/*
 * Checks that AssetDatabase.Prefetch changes nothing a later Load can observe: the content is
 * current, the object is the caller's own and errors come from the load. The tests write files
 * into a temporary asset root, prefetch, sometimes alter the file, then load. AssetDatabase is
 * static, so its state is reset before and after each test.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Assets;

[Collection(HostCollection.Name)]
public sealed class AssetPrefetchTests : IDisposable
{
    private readonly TempAssetRoot root;

    public AssetPrefetchTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        root = new TempAssetRoot();
    }

    public void Dispose()
    {
        StaticResets.ResetAll();
        root.Dispose();
    }

    [Fact]
    public void A_prefetched_asset_is_handed_to_the_next_load_only()
    {
        root.Write("Table/Car.bytes", "early");
        AssetDatabase.Prefetch("Assets/Game/Table/Car.bytes", typeof(TextAsset));
        root.Write("Table/Other.bytes", "x");

        // The texts are equal either way; only the reference check tells whether the second load
        // got an object of its own.
        var first = AssetDatabase.Load<TextAsset>("Table/Car.bytes");
        var second = AssetDatabase.Load<TextAsset>("Table/Car.bytes");

        Assert.Equal(("early", "early"), (first.Text, second.Text));
        Assert.NotSame(first, second);
        // Another type of the same file was not prefetched: it reads the file as before.
        Assert.Equal("early", ((TextAsset)AssetDatabase.Load("Table/Car.bytes", typeof(object))).Text);
    }

    [Fact]
    public void A_file_changed_or_removed_after_its_prefetch_is_read_again()
    {
        root.Write("Table/Car.bytes", "early");
        AssetDatabase.Prefetch("Table/Car.bytes", typeof(TextAsset));
        // The new text is 9 characters against 5, so the file differs in length as well as in
        // content.
        root.Write("Table/Car.bytes", "rewritten");
        Assert.Equal("rewritten", AssetDatabase.Load<TextAsset>("Table/Car.bytes").Text);

        AssetDatabase.Prefetch("Table/Car.bytes", typeof(TextAsset));
        File.Delete(Path.Combine(root.Directory, "Table/Car.bytes"));
        var e = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<TextAsset>("Table/Car.bytes"));
        Assert.Contains("the file does not exist", e.Message);
    }

    [Theory]
    [InlineData("Table/Missing.bytes", "the file does not exist")]
    [InlineData("Template/Broken.prefab.json", "Template/Broken.prefab.json")]
    public void A_prefetch_that_cannot_load_leaves_the_error_to_the_load(string path, string reported)
    {
        root.Write("Template/Broken.prefab.json", "{ not json");

        // This call has to return normally: an exception here would end the test before the load
        // is asked for the error.
        AssetDatabase.Prefetch(path, typeof(object));

        var e = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load(path, typeof(object)));
        Assert.Contains(reported, e.Message);
    }
}
