using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// Developer scenes ("--scene Sandbox"): a scene file built into a scene of its own on top of the launch scene,
/// which becomes the active scene.
/// </summary>
public static class DeveloperScene
{
    /// <summary>The root-relative file of the scene <paramref name="name"/>: "Scene/NAME.scene.json".</summary>
    public static string PathOf(string name) => "Scene/" + name + AssetDatabase.SceneExtension;

    /// <summary>Whether the scene file exists. A name that makes a refused path throws <see cref="AssetPathException"/>.</summary>
    public static bool Exists(string name) => AssetDatabase.Exists(PathOf(name));

    /// <summary>
    /// Loads and builds the scene now. Throws <see cref="AssetLoadException"/> or <see cref="ObjectFileException"/>
    /// naming the file when it cannot be read or built; nothing is left behind then.
    /// </summary>
    public static Scene Load(string name)
    {
        string path = PathOf(name);
        SceneAsset asset = AssetDatabase.Load<SceneAsset>(path);
        Scene scene = SceneManager.CreateScene(name);
        Scene previous = SceneManager.ActiveScene;
        SceneManager.SetActiveScene(scene);
        try
        {
            asset.InstantiateInto(scene);
        }
        catch
        {
            SceneManager.SetActiveScene(previous);
            SceneManager.UnloadScene(scene);
            throw;
        }
        Log.Info($"Developer scene '{name}' loaded from '{AssetDatabase.PathPrefix}{path}'.");
        return scene;
    }
}
