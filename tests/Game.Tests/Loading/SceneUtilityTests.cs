/*
 * Checks scene loads and unloads through SceneUtility and SceneSystem, with scenes that
 * FakeAssetSource builds from root names. A load reports progress and completion while frames run,
 * and the tests record these notices in one list to check their order as well as their number.
 * Callback records must go back to the ReferencePool after success and failure alike. The last
 * test covers a registry without a SceneSystem.
 */
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.Loading;

[Collection(HostCollection.Name)]
public sealed class SceneUtilityTests : IDisposable
{
    private readonly LoadingHost host = new();

    public SceneUtilityTests()
    {
        host.Source.AddScene("Scene/Level_1.scene.json", "Road");
        host.Source.AddScene("Scene/Level_2.scene.json", "Bridge");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Progress_keeps_the_record_and_the_completion_runs_once()
    {
        var heard = new List<string>();

        // Formatted with the invariant culture, so that one half reads "0.5" on a machine that
        // uses a decimal comma.
        SceneSystem.Get()!.LoadScene("Level_1", () => heard.Add("done"), p => heard.Add(FormattableString.Invariant($"{p}")));
        host.RunFrames(4);

        Assert.Equal(["0.5", "1", "done"], heard);
        // Two progress notices and the completion shared one record, which was returned only once.
        Assert.Equal(1, ReferencePool.GetUnusedCount(typeof(SceneSystem.LoadSceneCallbacks)));
    }

    [Fact]
    public void Two_loads_hear_only_their_own_callbacks_and_foreign_notices_are_ignored()
    {
        var heard = new List<string>();
        SceneUtility.LoadScene("Level_1", () => heard.Add("1 done"), p => heard.Add(FormattableString.Invariant($"1 at {p}")));
        SceneUtility.LoadScene("Level_2", () => heard.Add("2 done"), null);
        // The source holds no such scene, so this foreign load brings a failure notice, with a
        // string as user data, that must not disturb the other two.
        FrameworkEntry.Scene!.LoadScene("Assets/Game/Scene/Other.scene.json", 0, "someone else's");

        host.RunFrames(3);

        Assert.Equal(["1 at 0.5", "1 at 1", "1 done", "2 done"], heard);
        Assert.NotNull(SceneManager.GetSceneByName("Level_1"));
        Assert.NotNull(SceneManager.GetSceneByName("Level_2"));
    }

    [Fact]
    public void Awaited_load_and_unload_complete_on_later_frames()
    {
        var progress = new List<float>();
        Task load = SceneUtility.LoadSceneAsync("Level_1", new Recorder(progress));
        Assert.False(load.IsCompleted);
        host.RunFrames(2);
        Assert.True(load.IsCompletedSuccessfully);
        // Fetched while the scene is loaded, since it could not be looked up by scene name after
        // the unload.
        var road = FindRoot("Level_1", "Road");

        Task unload = SceneUtility.UnloadSceneAsync("Level_1");
        Assert.False(unload.IsCompleted);
        host.RunFrames(2);

        Assert.True(unload.IsCompletedSuccessfully);
        Assert.True(road.IsDestroyed);
        Assert.Equal([0.5f, 1f], progress);
    }

    [Fact]
    public void A_failed_load_leaves_LoadSceneAsync_pending_with_the_error_on_screen()
    {
        Task load = SceneUtility.LoadSceneAsync("Missing");

        host.RunFrames(3);

        // A failed load is shown on screen and logged but does not fault the task, so code
        // awaiting it does not go on.
        Assert.False(load.IsCompleted);
        Assert.Equal(["Could not load scene 'Assets/Game/Scene/Missing.scene.json': there is no such file"], ErrorOverlay.Lines);
        Assert.Equal(1, ReferencePool.GetUnusedCount(typeof(SceneSystem.LoadSceneCallbacks)));
    }

    [Fact]
    public void Without_a_SceneSystem_loads_never_complete_and_unloads_complete_at_once()
    {
        // Makes way for a host without systems; Dispose calls it a second time after the test.
        host.Dispose();
        using var bare = new LoadingHost(withSystems: false);
        bare.Source.AddScene("Scene/Level_1.scene.json", "Road");

        Task load = SceneUtility.LoadSceneAsync("Level_1");
        Task unload = SceneUtility.UnloadSceneAsync("Level_1");
        bare.RunFrames(3);

        Assert.False(load.IsCompleted);
        // With no SceneSystem an unload counts as done, while a load stays pending because its
        // scene never appears.
        Assert.True(unload.IsCompletedSuccessfully);
        Assert.Null(SceneManager.GetSceneByName("Level_1"));
    }

    /// <summary>
    /// Throws unless exactly one root has the name, so a scene that was built twice fails here.
    /// </summary>
    private static GameObject FindRoot(string sceneName, string rootName)
    {
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName(sceneName)!.GetRootGameObjects(roots);
        return roots.Single(r => r.Name == rootName);
    }

    /// <summary>
    /// Adds each value during the Report call itself. Progress&lt;float&gt; would post it to a
    /// synchronization context or the thread pool, where it could come too late for the checks.
    /// </summary>
    private sealed class Recorder(List<float> values) : IProgress<float>
    {
        public void Report(float value) => values.Add(value);
    }
}
