namespace CrashCourse.Engine.Core;

/// <summary>
/// The loaded scenes and the end-of-frame destroy queue. The first scene created is the launch scene, which is
/// never unloaded while the host runs; new objects go into the active scene.
/// </summary>
public static class SceneManager
{
    private static readonly List<Scene> Scenes = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<EngineObject> DestroyBatch = new();
    private static Scene? activeScene;
    private static int nextHandle;

    static SceneManager()
    {
        StaticResets.Register(nameof(SceneManager), Reset);
    }

    /// <summary>The scene new objects go into; the launch scene (created on demand) until another is made active.</summary>
    public static Scene ActiveScene => activeScene ??= LaunchScene;

    /// <summary>The persistent scene: registry, framework objects, shared routine host.</summary>
    public static Scene LaunchScene
    {
        get
        {
            if (Scenes.Count == 0)
                CreateScene("Launch");
            return Scenes[0];
        }
    }

    public static int SceneCount => Scenes.Count;

    public static Scene GetSceneAt(int index) => Scenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (Scene scene in Scenes)
        {
            if (scene.Name == name)
                return scene;
        }
        return null;
    }

    public static Scene CreateScene(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A scene needs a name.", nameof(name));
        var scene = new Scene(name, ++nextHandle);
        Scenes.Add(scene);
        return scene;
    }

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        activeScene = scene;
    }

    /// <summary>Destroys every object of <paramref name="scene"/> now and drops the scene. The launch scene is refused.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded)
            return;
        if (Scenes.Count > 0 && scene == Scenes[0])
            throw new InvalidOperationException($"The launch scene '{scene.Name}' stays loaded while the game runs.");
        DestroySceneObjects(scene);
        scene.IsLoaded = false;
        Scenes.Remove(scene);
        if (activeScene == scene)
            activeScene = Scenes.Count > 0 ? Scenes[0] : null;
    }

    /// <summary>
    /// The clean stop: deactivates every object (OnDisable runs, so tear-downs write the save), then destroys all,
    /// course scenes first and the launch scene last.
    /// </summary>
    internal static void DestroyAll()
    {
        var roots = new List<GameObject>();
        for (int i = Scenes.Count - 1; i >= 0; i--)
        {
            roots.Clear();
            Scenes[i].GetRootGameObjects(roots);
            foreach (GameObject root in roots)
                root.SetActive(false);
        }
        for (int i = Scenes.Count - 1; i >= 0; i--)
        {
            DestroySceneObjects(Scenes[i]);
            Scenes[i].IsLoaded = false;
        }
        Scenes.Clear();
        activeScene = null;
        DestroyQueue.Clear();
    }

    internal static void QueueDestroy(EngineObject obj) => DestroyQueue.Add(obj);

    /// <summary>Runs the destroys requested during the frame, in request order (also those requested by OnDestroy hooks).</summary>
    internal static void ProcessDestroys()
    {
        while (DestroyQueue.Count > 0)
        {
            DestroyBatch.AddRange(DestroyQueue);
            DestroyQueue.Clear();
            for (int i = 0; i < DestroyBatch.Count; i++)
            {
                EngineObject obj = DestroyBatch[i];
                if (!obj.IsDestroyed)
                    obj.DestroyNow();
                obj.IsDestroyPending = false;
            }
            DestroyBatch.Clear();
        }
    }

    /// <summary>Every behaviour of every loaded scene that overrides the focus hook hears the change.</summary>
    internal static void BroadcastFocus(bool hasFocus)
    {
        var behaviours = new List<Behaviour>();
        var roots = new List<GameObject>();
        foreach (Scene scene in Scenes.ToArray())
        {
            roots.Clear();
            scene.GetRootGameObjects(roots);
            foreach (GameObject root in roots)
                root.GetComponentsInChildren(behaviours);
        }
        foreach (Behaviour behaviour in behaviours)
        {
            if (behaviour.IsActiveAndEnabled && behaviour.Hooks.HasApplicationFocus)
                behaviour.InvokeApplicationFocus(hasFocus);
        }
    }

    private static void DestroySceneObjects(Scene scene)
    {
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
            EngineObject.DestroyImmediate(root);
    }

    private static void Reset()
    {
        Scenes.Clear();
        DestroyQueue.Clear();
        DestroyBatch.Clear();
        activeScene = null;
        nextHandle = 0;
    }
}
