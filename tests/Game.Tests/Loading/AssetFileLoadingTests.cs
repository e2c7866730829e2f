/*
 * Loads an entity template and a scene from JSON files on disk, through the asset database and the
 * utilities the game calls. The constructor writes the files under a temporary root, then builds
 * the framework, the "Car" group and the registry with its two systems. Loads finish only as
 * frames run, so each test starts them, runs a few frames and then looks at the result or at the
 * error overlay.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;
using CrashCourse.Game.Tests.Entity;

namespace CrashCourse.Game.Tests.Loading;

/// <summary>Entities and scenes read from real object files through the asset database.</summary>
[Collection(HostCollection.Name)]
public sealed class AssetFileLoadingTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own directory, so the recursive delete in Dispose
    /// cannot touch another's files.
    /// </summary>
    private readonly string root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "loading-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;
    private readonly HeadlessHost host;

    public AssetFileLoadingTests()
    {
        StaticResets.ResetAll();
        log = new LogCapture();
        // The data directory lies under the same root, so one delete clears it as well.
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = System.IO.Path.Combine(root, "data") });
        AssetDatabase.SetRoot(root);
        // The component is named by its full type name in the text, so moving or renaming
        // TestEntityLogic means changing this string too.
        Write("Entity/Probe.prefab.json", """
            {"objects": [{"id": "probe", "name": "Probe", "components": [{"type": "CrashCourse.Game.Tests.Entity.TestEntityLogic"}]}]}
            """);
        Write("Scene/Course.scene.json", """
            {"objects": [{"id": "road", "name": "Road", "position": [0, 0, 5]}]}
            """);
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        FrameworkEntry.Entity!.AddEntityGroup("Car", 60f, 1, 60f, 0);
        new GameObject("Registry").AddComponent<SystemEntry>();
        SystemEntry.AddSystem(new EntitySystem());
        SystemEntry.AddSystem(new SceneSystem());
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        System.IO.Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task A_template_and_a_scene_file_are_built()
    {
        Task<Framework.Entity.Entity> show = EntityUtility.ShowEntityAsync("Probe", "Car");
        Task load = SceneUtility.LoadSceneAsync("Course");
        RunFrames(3);

        // The captured log lines serve as the failure message, which shows why a load did not
        // finish.
        Assert.True(show.IsCompletedSuccessfully && load.IsCompletedSuccessfully, string.Join("\n", log.Lines));
        Assert.IsType<TestEntityLogic>((await show).Logic);
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName("Course")!.GetRootGameObjects(roots);
        Assert.Equal(new Vector3(0, 0, 5), Assert.Single(roots).Transform.Position);
    }

    [Theory]
    [InlineData("Missing", "Could not show entity 'Assets/Game/Entity/Missing.prefab.json': the file does not exist")]
    [InlineData("../Outside", "Could not show entity 'Assets/Game/Entity/../Outside.prefab.json': it contains '..'")]
    public void A_bad_entity_path_is_reported_on_screen(string name, string line)
    {
        // One name leads to a file that does not exist, the other is refused for its '..'; both
        // messages quote the path as it was built.
        EntityUtility.ShowEntity(name, "Car", _ => { });
        RunFrames(2);

        Assert.Equal([line], ErrorOverlay.Lines);
    }

    private void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    /// <summary>
    /// Takes a path relative to the root, without the "Assets/Game/" that the utilities put in
    /// front, and creates missing directories first.
    /// </summary>
    private void Write(string path, string text)
    {
        string full = System.IO.Path.Combine(root, path);
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
