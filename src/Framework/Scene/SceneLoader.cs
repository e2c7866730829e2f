using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework.Event;
using CrashCourse.Framework.Resource;
using EngineScene = CrashCourse.Engine.Core.Scene;

namespace CrashCourse.Framework.Scene;

/// <summary>
/// Loads scene files additively on top of the launch scene and unloads them. Every outcome is a notice on the event
/// hub, fired in the framework update of a later frame than the request, never inside it:
/// a load reports progress 0.5 once its file has been read, then, on the next frame, builds the scene (named after
/// the file, without ".scene.json"), reports progress 1 and success; an unload destroys the scene's objects and
/// reports success. A load that fails leaves nothing behind and is logged and shown on the error overlay. Scenes are
/// told apart by their asset path exactly as given. Main thread only.
/// </summary>
public sealed class SceneLoader : IFrameworkModule
{
    /// <summary>The extension of scene files, left out of the scene's own name.</summary>
    public const string SceneFileExtension = ".scene.json";

    /// <summary>The progress reported once the scene's file has been read.</summary>
    public const float FileReadProgress = 0.5f;

    private readonly ResourceManager resources;
    private readonly EventHub eventHub;
    private readonly LoadAssetCallbacks loadCallbacks;
    private readonly Dictionary<string, EngineScene> loadedScenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneLoad> loadingScenes = new(StringComparer.Ordinal);
    private readonly HashSet<string> unloadingScenes = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> loads = new();
    private readonly List<SceneUnload> unloads = new();
    private readonly List<SceneLoad> loadWalk = new();
    private readonly List<SceneUnload> unloadWalk = new();

    public SceneLoader(ResourceManager resources, EventHub eventHub)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(eventHub);
        this.resources = resources;
        this.eventHub = eventHub;
        loadCallbacks = new LoadAssetCallbacks(OnSceneAssetLoaded, OnSceneAssetFailed);
    }

    /// <summary>
    /// Starts loading the scene file <paramref name="sceneAssetName"/> into a new scene. Its notices carry
    /// <paramref name="userData"/>: progress (0 &lt; p &lt; 1 at least once), then success or failure. A scene that is
    /// already loaded, loading or unloading fails (on a later frame, like every failure).
    /// </summary>
    public void LoadScene(string sceneAssetName, int priority = 0, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneAssetName);
        var load = new SceneLoad(sceneAssetName, userData, Time.FrameCount, Time.UnscaledTime);
        loads.Add(load);

        if (loadingScenes.ContainsKey(sceneAssetName))
            load.Error = "it is already loading";
        else if (unloadingScenes.Contains(sceneAssetName))
            load.Error = "it is being unloaded";
        else if (SceneIsLoaded(sceneAssetName))
            load.Error = "it is already loaded";
        if (load.Error is not null)
            return;

        loadingScenes.Add(sceneAssetName, load);
        resources.LoadAsset(sceneAssetName, resources.AssetSource.SceneAssetType, priority, loadCallbacks, load);
    }

    /// <summary>
    /// Unloads the scene loaded from <paramref name="sceneAssetName"/>: in the framework update of a later frame its
    /// objects are destroyed and success is reported. A scene that is not loaded, or still loading, fails.
    /// </summary>
    public void UnloadScene(string sceneAssetName, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneAssetName);
        var unload = new SceneUnload(sceneAssetName, userData, Time.FrameCount);
        unloads.Add(unload);

        if (loadingScenes.ContainsKey(sceneAssetName))
            unload.Error = "it is still loading";
        else if (unloadingScenes.Contains(sceneAssetName))
            unload.Error = "it is already being unloaded";
        else if (!loadedScenes.ContainsKey(sceneAssetName))
            unload.Error = "it is not loaded";
        else
            unloadingScenes.Add(sceneAssetName);
    }

    /// <summary>Loaded and not being unloaded-and-gone: true from the success notice until the unload destroys it.</summary>
    public bool SceneIsLoaded(string sceneAssetName) =>
        sceneAssetName is not null && loadedScenes.TryGetValue(sceneAssetName, out var scene) && scene.IsLoaded;

    public bool SceneIsLoading(string sceneAssetName) => sceneAssetName is not null && loadingScenes.ContainsKey(sceneAssetName);

    public bool SceneIsUnloading(string sceneAssetName) => sceneAssetName is not null && unloadingScenes.Contains(sceneAssetName);

    /// <summary>The engine scene built from <paramref name="sceneAssetName"/>; none unless it is loaded.</summary>
    public EngineScene? GetScene(string sceneAssetName) =>
        SceneIsLoaded(sceneAssetName) ? loadedScenes[sceneAssetName] : null;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the asset paths of the loaded scenes.</summary>
    public void GetLoadedSceneAssetNames(List<string> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var (name, scene) in loadedScenes)
        {
            if (scene.IsLoaded)
                results.Add(name);
        }
    }

    /// <summary>The scene's own name: the file name of <paramref name="sceneAssetName"/> without ".scene.json".</summary>
    public static string SceneNameOf(string sceneAssetName)
    {
        ArgumentNullException.ThrowIfNull(sceneAssetName);
        string fileName = Path.GetFileName(sceneAssetName);
        return fileName.EndsWith(SceneFileExtension, StringComparison.Ordinal)
            ? fileName[..^SceneFileExtension.Length]
            : Path.GetFileNameWithoutExtension(fileName);
    }

    void IFrameworkModule.Update(float elapseSeconds, float realElapseSeconds)
    {
        long frame = Time.FrameCount;
        if (unloads.Count > 0)
            UpdateUnloads(frame);
        if (loads.Count > 0)
            UpdateLoads(frame);
    }

    void IFrameworkModule.Shutdown()
    {
        loads.Clear();
        unloads.Clear();
        loadingScenes.Clear();
        unloadingScenes.Clear();
        loadedScenes.Clear();
    }

    private void UpdateLoads(long frame)
    {
        loadWalk.AddRange(loads);
        try
        {
            for (int i = 0; i < loadWalk.Count; i++)
            {
                var load = loadWalk[i];
                if (load.RequestFrame >= frame)
                    continue;
                if (load.Error is not null)
                    FinishLoadFailure(load, load.Error);
                else if (load.Asset is not null && load.ProgressFrame < 0)
                    ReportProgress(load, FileReadProgress, frame);
                else if (load.Asset is not null && load.ProgressFrame < frame)
                    Build(load);
            }
        }
        finally
        {
            loadWalk.Clear();
        }
    }

    private void UpdateUnloads(long frame)
    {
        unloadWalk.AddRange(unloads);
        try
        {
            for (int i = 0; i < unloadWalk.Count; i++)
            {
                var unload = unloadWalk[i];
                if (unload.RequestFrame < frame)
                    Finish(unload);
            }
        }
        finally
        {
            unloadWalk.Clear();
        }
    }

    private void ReportProgress(SceneLoad load, float progress, long frame)
    {
        load.ProgressFrame = frame;
        eventHub.Fire(this, LoadSceneUpdateEventArgs.Create(load.SceneAssetName, progress, load.UserData));
    }

    private void Build(SceneLoad load)
    {
        object asset = load.Asset!;
        load.Asset = null;
        EngineScene? scene = null;
        try
        {
            scene = SceneManager.CreateScene(SceneNameOf(load.SceneAssetName));
            resources.AssetSource.InstantiateScene(asset, scene);
        }
        catch (Exception e)
        {
            string reason = resources.AssetSource.DescribeFailure(e);
            if (scene is not null)
                DropPartialScene(scene, load.SceneAssetName);
            resources.UnloadAsset(asset);
            FinishLoadFailure(load, reason);
            return;
        }

        // The objects are built; the file is not needed any more.
        resources.UnloadAsset(asset);
        loads.Remove(load);
        loadingScenes.Remove(load.SceneAssetName);
        loadedScenes[load.SceneAssetName] = scene;
        float duration = (float)(Time.UnscaledTime - load.StartTime);
        eventHub.Fire(this, LoadSceneUpdateEventArgs.Create(load.SceneAssetName, 1f, load.UserData));
        eventHub.Fire(this, LoadSceneSuccessEventArgs.Create(load.SceneAssetName, duration, load.UserData));
    }

    private static void DropPartialScene(EngineScene scene, string sceneAssetName)
    {
        try
        {
            SceneManager.UnloadScene(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Removing what was built of the scene '{sceneAssetName}' threw");
        }
    }

    private void FinishLoadFailure(SceneLoad load, string reason)
    {
        loads.Remove(load);
        if (loadingScenes.TryGetValue(load.SceneAssetName, out var current) && ReferenceEquals(current, load))
            loadingScenes.Remove(load.SceneAssetName);
        string line = $"Could not load scene '{load.SceneAssetName}': {reason}";
        Log.Error(line);
        ErrorOverlay.Show(line);
        eventHub.Fire(this, LoadSceneFailureEventArgs.Create(load.SceneAssetName, reason, load.UserData));
    }

    private void Finish(SceneUnload unload)
    {
        unloads.Remove(unload);
        if (unload.Error is not null)
        {
            FinishUnloadFailure(unload, unload.Error);
            return;
        }

        unloadingScenes.Remove(unload.SceneAssetName);
        if (loadedScenes.Remove(unload.SceneAssetName, out var scene) && scene.IsLoaded)
        {
            try
            {
                SceneManager.UnloadScene(scene);
            }
            catch (Exception e)
            {
                FinishUnloadFailure(unload, e.Message);
                return;
            }
        }
        eventHub.Fire(this, UnloadSceneSuccessEventArgs.Create(unload.SceneAssetName, unload.UserData));
    }

    private void FinishUnloadFailure(SceneUnload unload, string reason)
    {
        Log.Error($"Could not unload scene '{unload.SceneAssetName}': {reason}");
        eventHub.Fire(this, UnloadSceneFailureEventArgs.Create(unload.SceneAssetName, reason, unload.UserData));
    }

    private void OnSceneAssetLoaded(string assetName, object asset, float duration, object? userData)
    {
        if (userData is SceneLoad load)
            load.Asset = asset;
        else
            resources.UnloadAsset(asset);
    }

    private void OnSceneAssetFailed(string assetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        if (userData is SceneLoad load)
            load.Error = errorMessage;
    }

    private sealed class SceneLoad(string sceneAssetName, object? userData, long requestFrame, double startTime)
    {
        public string SceneAssetName { get; } = sceneAssetName;

        public object? UserData { get; } = userData;

        public long RequestFrame { get; } = requestFrame;

        public double StartTime { get; } = startTime;

        /// <summary>The scene file, from its arrival until the scene is built.</summary>
        public object? Asset { get; set; }

        /// <summary>The frame the file-read progress was reported in; -1 before.</summary>
        public long ProgressFrame { get; set; } = -1;

        public string? Error { get; set; }
    }

    private sealed class SceneUnload(string sceneAssetName, object? userData, long requestFrame)
    {
        public string SceneAssetName { get; } = sceneAssetName;

        public object? UserData { get; } = userData;

        public long RequestFrame { get; } = requestFrame;

        public string? Error { get; set; }
    }
}
