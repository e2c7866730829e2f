/*
 * Checks the life of a scene through SceneLoader: load, progress, success, unload and the ways
 * each can fail. The constructor registers one good scene and turns the five scene events into
 * short strings in fixture.Notices, so a test makes a request, steps frames and compares text and
 * frame numbers. The loader's state queries and SceneManager confirm what the notices claim.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework.Scene;
using Xunit;

namespace CrashCourse.Framework.Tests.Loading;

[Collection(HostCollection.Name)]
public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// Carries the prefix that the source strips, whereas the constructor registers the bare path.
    /// The scene's name, Level_1, is the file name without '.scene.json'.
    /// </summary>
    private const string CoursePath = "Assets/Game/Scene/Level_1.scene.json";
    private readonly LoadingFixture fixture = new();

    public SceneLoaderTests()
    {
        fixture.Source.AddScene("Scene/Level_1.scene.json", "Road", "Ramp");
        // User data ends the line, so a null leaves a trailing space, as in '1:progress 0.5 '.
        fixture.Listen(LoadSceneUpdateEventArgs.EventId, e => $"progress {((LoadSceneUpdateEventArgs)e).Progress} {((LoadSceneUpdateEventArgs)e).UserData}");
        fixture.Listen(LoadSceneSuccessEventArgs.EventId, e => $"loaded {((LoadSceneSuccessEventArgs)e).SceneAssetName} {((LoadSceneSuccessEventArgs)e).UserData}");
        fixture.Listen(LoadSceneFailureEventArgs.EventId, e => $"failed {((LoadSceneFailureEventArgs)e).ErrorMessage}");
        fixture.Listen(UnloadSceneSuccessEventArgs.EventId, e => $"unloaded {((UnloadSceneSuccessEventArgs)e).UserData}");
        fixture.Listen(UnloadSceneFailureEventArgs.EventId, e => $"unload failed {((UnloadSceneFailureEventArgs)e).ErrorMessage}");
    }

    private static SceneLoader Scenes => FrameworkEntry.Scene!;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void ALoadReportsProgressOnAnEarlierFrameThanItsSuccessAndBuildsANamedScene()
    {
        Scenes.LoadScene(CoursePath, 0, "course");
        Assert.True(Scenes.SceneIsLoading(CoursePath));
        // The single scene counted here was there before the request: a load adds its scene only
        // once frames run.
        Assert.Equal(1, SceneManager.SceneCount);

        // Progress 0.5 arrives in frame 1, progress 1 and the success in frame 2. The third frame
        // shows that nothing follows.
        fixture.RunFrames(3);

        Assert.Equal(["1:progress 0.5 course", "2:progress 1 course", $"2:loaded {CoursePath} course"], fixture.Notices);
        var scene = Scenes.GetScene(CoursePath)!;
        Assert.Equal("Level_1", scene.Name);
        Assert.Equal(2, scene.RootCount);
        Assert.True(Scenes.SceneIsLoaded(CoursePath));
        Assert.False(Scenes.SceneIsLoading(CoursePath));
        // The scene asset is given back once its objects are built, so no loaded asset remains.
        Assert.Equal(0, FrameworkEntry.Resource!.LoadedAssetCount);
    }

    [Fact]
    public void AnUnloadDestroysTheScenesObjectsAndReportsOnALaterFrame()
    {
        Scenes.LoadScene(CoursePath, 0, null);
        fixture.RunFrames(2);
        var scene = Scenes.GetScene(CoursePath)!;
        var roots = new List<GameObject>();
        // The roots are collected before the unload, because the test needs references to check
        // that they were destroyed.
        scene.GetRootGameObjects(roots);
        fixture.Notices.Clear();

        Scenes.UnloadScene(CoursePath, "bye");
        Assert.True(Scenes.SceneIsUnloading(CoursePath));
        // Asking for an unload only marks the scene; its objects live until the next frame.
        Assert.False(roots[0].IsDestroyed);
        fixture.RunFrames();

        // Two frames went into loading, so the unload is reported in frame 3.
        Assert.Equal(["3:unloaded bye"], fixture.Notices);
        Assert.All(roots, root => Assert.True(root.IsDestroyed));
        Assert.False(scene.IsLoaded);
        Assert.False(Scenes.SceneIsLoaded(CoursePath));
        Assert.Null(SceneManager.GetSceneByName("Level_1"));
    }

    [Theory]
    [InlineData("Assets/Game/Scene/Missing.scene.json", "there is no such file")]
    [InlineData("Assets/Game/Scene/Broken.scene.json", "object '!' has an unknown component")]
    public void AFailedLoadLeavesNoSceneAndIsLoggedShownAndReported(string path, string reason)
    {
        // 'Road' is built before '!' throws, so this case leaves a half-built scene to be removed.
        // The scene count of 1 further down proves that it was.
        fixture.Source.AddScene("Scene/Broken.scene.json", "Road", "!");

        Scenes.LoadScene(path, 0, null);
        fixture.RunFrames(3);

        // Progress notices may precede the failure, so only the last one is compared. The range
        // drops the frame number and colon, which takes two characters while frames have one
        // digit.
        Assert.Equal($"failed {reason}", fixture.Notices[^1][2..]);
        string line = $"Could not load scene '{path}': {reason}";
        Assert.Contains(line, fixture.Log.Errors);
        Assert.Equal([line], ErrorOverlay.Lines);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.False(Scenes.SceneIsLoading(path));
    }

    [Fact]
    public void RequestsThatCannotBeMetFailOnALaterFrame()
    {
        // All four requests are made before any frame runs: a valid load, the same load again, an
        // unload of the scene still loading and an unload of an unknown scene.
        Scenes.LoadScene(CoursePath, 0, null);
        Scenes.LoadScene(CoursePath, 0, null);
        Scenes.UnloadScene(CoursePath, null);
        Scenes.UnloadScene("Assets/Game/Scene/Other.scene.json", null);
        Assert.Empty(fixture.Notices);

        fixture.RunFrames(2);

        // The refusals come in frame 1, both unload failures ahead of the load notices, and the
        // duplicate request does not disturb the first, which completes in frame 2.
        Assert.Equal(
            ["1:unload failed it is still loading", "1:unload failed it is not loaded", "1:progress 0.5 ",
             "1:failed it is already loading", "2:progress 1 ", $"2:loaded {CoursePath} "],
            fixture.Notices);
    }
}
