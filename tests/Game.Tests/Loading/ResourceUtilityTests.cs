/*
 * Checks ResourceUtility's callback and awaited loads against in-memory assets: ids, time of
 * arrival, stopping, cancelling and failure. Loads are started first and delivered by RunFrames,
 * so whatever a test does in between happens while they are pending. The loaded-asset and
 * reference counts show whether an unwanted result was given back.
 */
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.Loading;

[Collection(HostCollection.Name)]
public sealed class ResourceUtilityTests : IDisposable
{
    // The overload without a token is the one the game awaits.
    private static readonly Func<string, Task<FakeText>> LoadAssetAsync = ResourceUtility.LoadAssetAsync<FakeText>;

    private readonly LoadingHost host = new();

    public ResourceUtilityTests()
    {
        // One file for each outcome: a proper asset, an object of the wrong type and a factory
        // that throws.
        host.Source.Add("Table/Car.bytes", () => new FakeText("cars"));
        host.Source.Add("Table/Wrong.bytes", () => "not a table");
        host.Source.Add("Table/Broken.bytes", () => throw new InvalidDataException("row 2 is cut short"));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_load_without_a_callback_returns_minus_1_and_does_not_advance_the_ids()
    {
        // A null callback is refused with -1 before an id is taken, so the next two loads get 0
        // and 1 and the next id is 2.
        Assert.Equal(-1, ResourceUtility.LoadAsset<FakeText>("Table/Car.bytes", null));

        Assert.Equal(0, ResourceUtility.LoadAsset<FakeText>("Table/Car.bytes", _ => { }));
        Assert.Equal(1, ResourceUtility.LoadAsset<FakeText>("Table/Car.bytes", _ => { }));
        Assert.Equal(2, ResourceUtility.NextResourceId);
    }

    [Fact]
    public void The_result_arrives_on_a_later_frame_once()
    {
        var heard = new List<string?>();
        ResourceUtility.LoadAsset<FakeText>("Table/Car.bytes", text => heard.Add(text?.Text));
        Assert.Empty(heard);

        // More frames than the load needs, so a second delivery would show up in the list.
        host.RunFrames(3);

        Assert.Equal(["cars"], heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_a_load_before_its_arrival_unloads_the_asset_and_after_it_does_nothing(bool stopBeforeArrival)
    {
        FakeText? delivered = null;
        int id = ResourceUtility.LoadAsset<FakeText>("Table/Car.bytes", text => delivered = text);
        // Stopped here, the load never reaches the callback and no asset stays loaded. Stopped
        // after the frame, the asset has been delivered and the count stays at 1.
        if (stopBeforeArrival)
            ResourceUtility.TryStopLoadingResource(id);
        host.RunFrames();
        if (!stopBeforeArrival)
            ResourceUtility.TryStopLoadingResource(id);
        host.RunFrames();

        Assert.Equal(stopBeforeArrival, delivered is null);
        Assert.Equal(stopBeforeArrival ? 0 : 1, FrameworkEntry.Resource!.LoadedAssetCount);
    }

    [Theory]
    [InlineData("Table/Missing.bytes", "there is no such file")]
    [InlineData("Table/Wrong.bytes", "it loaded as a String, not as a FakeText")]
    [InlineData("Table/Broken.bytes", "row 2 is cut short")]
    public async Task A_failed_load_faults_the_awaited_load_naming_the_file_and_never_calls_back(string path, string reason)
    {
        bool calledBack = false;
        // The same bad path is loaded twice, by callback and by await. Only the awaited load can
        // report through its task, but each one logs the message, hence the count of 2 below.
        ResourceUtility.LoadAsset<FakeText>(path, _ => calledBack = true);
        Task<FakeText> load = LoadAssetAsync(path);

        host.RunFrames();

        var error = await Assert.ThrowsAsync<GameLogicException>(() => load);
        string expected = $"Could not load 'Assets/Game/{path}': {reason}";
        Assert.Equal(expected, error.Message);
        Assert.False(calledBack);
        Assert.Equal(2, host.Log.Lines.Count(l => l.Message == expected));
    }

    [Fact]
    public async Task An_awaited_load_yields_the_asset_and_a_cancelled_one_yields_none_and_unloads_it()
    {
        using var cancel = new CancellationTokenSource();
        Task<FakeText> load = LoadAssetAsync("Table/Car.bytes");
        Task<FakeText?> cancelled = ResourceUtility.LoadAssetAsync<FakeText>("Table/Car.bytes", cancel.Token);
        // Cancelled while still pending. The task then completes normally with null, so a caller
        // must check the result instead of catching a cancellation.
        cancel.Cancel();
        Assert.False(load.IsCompleted);

        host.RunFrames();

        Assert.True(load.IsCompletedSuccessfully && cancelled.IsCompletedSuccessfully);
        FakeText text = await load;
        Assert.Equal("cars", text.Text);
        Assert.Null(await cancelled);
        // Both loads asked for the same path, and the one reference left belongs to the awaited
        // load that was not cancelled.
        Assert.Equal(1, FrameworkEntry.Resource!.GetReferenceCount(text));
    }
}
