/*
 * Checks how ResourceManager queues, reports, shares and releases assets. Each test registers
 * files in the fixture's source, asks for loads, steps frames and compares the recorded calls,
 * whose leading frame number shows when a callback ran. The log capture and the source's Reads
 * list show what happened behind the callbacks.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Framework.Resource;
using Xunit;

namespace CrashCourse.Framework.Tests.Loading;

[Collection(HostCollection.Name)]
public sealed class ResourceManagerTests : IDisposable
{
    private readonly LoadingFixture fixture = new();
    private readonly List<string> calls = new();
    private readonly LoadAssetCallbacks callbacks;

    public ResourceManagerTests()
    {
        // A success reads like '1:ok Table/A.bytes a low': frame, path as it was asked for, text,
        // user data. The cast means these callbacks suit FakeText assets only.
        callbacks = new LoadAssetCallbacks(
            (name, asset, _, userData) => calls.Add($"{Time.FrameCount}:ok {name} {((FakeText)asset).Text} {userData}"),
            (name, status, error, userData) => calls.Add($"{Time.FrameCount}:fail {name} {status} {error} {userData}"));
    }

    private static ResourceManager Resources => FrameworkEntry.Resource!;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void LoadsRunInALaterFrameHigherPriorityFirstAndLoadsAskedForDuringAnUpdateWaitForTheNext()
    {
        fixture.Source.AddText("Table/A.bytes", "a");
        fixture.Source.AddText("Table/B.bytes", "b");
        // Asks for B from inside A's success callback, which is during the manager's own update;
        // the expected list puts B in frame 2.
        var chained = new LoadAssetCallbacks((name, _, _, _) =>
        {
            calls.Add($"{Time.FrameCount}:ok {name}");
            Resources.LoadAsset("Table/B.bytes", typeof(FakeText), callbacks, "chained");
        });

        // The load without a priority is asked for first, yet the one with priority 5 completes
        // before it in frame 1. Nothing is read until a frame runs, hence the empty Reads list
        // below.
        Resources.LoadAsset("Assets/Game/Table/A.bytes", typeof(FakeText), callbacks, "low");
        Resources.LoadAsset("Table/A.bytes", typeof(FakeText), 5, chained);
        Assert.Empty(fixture.Source.Reads);
        Assert.Equal(2, Resources.LoadingAssetCount);
        fixture.RunFrames(2);

        Assert.Equal(["1:ok Table/A.bytes", "1:ok Assets/Game/Table/A.bytes a low", "2:ok Table/B.bytes b chained"], calls);
    }

    [Fact]
    public void ALoadAskedForEarlierInTheFrameThanTheFrameworkUpdateWaitsForTheNextFrame()
    {
        fixture.Source.AddText("Table/A.bytes", "a");
        // This behaviour asks during frame 1, ahead of the framework's update, and the load still
        // completes in frame 2. Having an update left to run in the same frame does not bring it
        // forward.
        var early = new GameObject("Early").AddComponent<EarlyRequester>();
        early.Request = () => Resources.LoadAsset("Table/A.bytes", typeof(FakeText), callbacks, "early");

        fixture.RunFrames(2);

        Assert.Equal(["2:ok Table/A.bytes a early"], calls);
    }

    [Theory]
    [InlineData("Table/Missing.bytes", "NotExist", "there is no such file")]
    [InlineData("Table/Wrong.bytes", "TypeError", "it loaded as a String, not as a FakeText")]
    [InlineData("Table/Broken.bytes", "AssetError", "row 3 is cut short")]
    [InlineData("../Outside.bytes", "NotExist", "The asset path '../Outside.bytes' leaves the asset root.")]
    public void FailuresAreLoggedWithPathAndReasonAndReportedWithTheirStatus(string path, string status, string reason)
    {
        // The factory ignores the requested type and returns a string, which gives the TypeError
        // case; the next one throws, which gives AssetError.
        fixture.Source.Add("Table/Wrong.bytes", _ => "text");
        fixture.Source.Add("Table/Broken.bytes", _ => throw new InvalidDataException("row 3 is cut short"));
        var withoutFailureCallback = new LoadAssetCallbacks((_, _, _, _) => calls.Add("unexpected success"));

        Resources.LoadAsset(path, typeof(FakeText), callbacks, "data");
        // The same request without a failure callback must still be logged, so two log lines are
        // expected but only one recorded call.
        Resources.LoadAsset(path, typeof(FakeText), withoutFailureCallback);
        fixture.RunFrames();

        Assert.Equal([$"1:fail {path} {status} {reason} data"], calls);
        string line = $"Could not load '{path}': {reason}";
        Assert.Equal([line, line], fixture.Log.Errors);
        Assert.Equal(0, Resources.LoadedAssetCount);
    }

    [Fact]
    public void AnAssetIsReadOnceSharedAndDisposedWhenItsLastReferenceIsGivenBack()
    {
        fixture.Source.AddText("Table/A.bytes", "a");
        var assets = new List<object>();
        var keep = new LoadAssetCallbacks((_, asset, _, _) => assets.Add(asset));

        Resources.LoadAsset("Table/A.bytes", typeof(FakeText), keep);
        // The second spelling normalises to the same path, so both requests share one read and one
        // object and the count reaches 2.
        Resources.LoadAsset("Assets/Game/Table/A.bytes", typeof(FakeText), keep);
        fixture.RunFrames();

        Assert.Single(fixture.Source.Reads);
        Assert.Same(assets[0], assets[1]);
        var text = (FakeText)assets[0];
        Assert.Equal(2, Resources.GetReferenceCount(text));
        // The count goes from 2 to 1 here and the text stays usable; the next call takes it to 0
        // and disposes it.
        Resources.UnloadAsset(text);
        Assert.False(text.Disposed);
        Resources.UnloadAsset(text);
        Assert.True(text.Disposed);
        Assert.Equal(0, Resources.GetReferenceCount(text));

        // One unload too many throws nothing and leaves a log line. Assert.Single also proves that
        // the steps before it logged nothing.
        Resources.UnloadAsset(text);
        Assert.Contains("was not loaded", Assert.Single(fixture.Log.Lines).Message);
    }

    /// <summary>
    /// The negative order places this Update before the framework's, which the test using it
    /// depends on.
    /// </summary>
    [UpdateOrder(-150)]
    private sealed class EarlyRequester : Behaviour
    {
        public Action? Request { get; set; }

        protected override void Update()
        {
            Request?.Invoke();
            // Cleared after use so that running two frames makes one request, not two.
            Request = null;
        }
    }
}
