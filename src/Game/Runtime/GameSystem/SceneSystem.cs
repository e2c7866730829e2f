using CrashCourse.Engine.Tasks;
using CrashCourse.Framework;
using CrashCourse.Framework.Scene;

namespace CrashCourse.Game;

/// <summary>
/// Loads and unloads course scenes by name through the framework's scene loader. Each request carries its own pooled
/// callback record as the framework's user data; notices whose user data is not such a record are ignored. Progress
/// notices keep the record; success and failure return it to the pool.
/// </summary>
public sealed class SceneSystem : SystemBase
{
    private readonly EventHub eventHub;
    private readonly EventHandler<GameEventArgs> onLoadSceneSuccess;
    private readonly EventHandler<GameEventArgs> onLoadSceneFailure;
    private readonly EventHandler<GameEventArgs> onLoadSceneUpdate;
    private readonly EventHandler<GameEventArgs> onUnloadSceneSuccess;

    /// <summary>Subscribes to the framework's scene notices now; throws when there is no framework object.</summary>
    public SceneSystem()
    {
        available = true;
        eventHub = FrameworkEntry.Event ?? throw new GameLogicException(
            "SceneSystem needs the framework's event hub: there is no FrameworkEntry in the launch scene.");
        onLoadSceneSuccess = OnLoadSceneSuccess;
        onLoadSceneFailure = OnLoadSceneFailure;
        onLoadSceneUpdate = OnLoadSceneUpdate;
        onUnloadSceneSuccess = OnUnloadSceneSuccess;
        eventHub.Subscribe(LoadSceneSuccessEventArgs.EventId, onLoadSceneSuccess);
        eventHub.Subscribe(LoadSceneFailureEventArgs.EventId, onLoadSceneFailure);
        eventHub.Subscribe(LoadSceneUpdateEventArgs.EventId, onLoadSceneUpdate);
        eventHub.Subscribe(UnloadSceneSuccessEventArgs.EventId, onUnloadSceneSuccess);
    }

    public override int ID => SystemID.SceneSystem;

    public static SceneSystem? Get() => SystemEntry.GetSystem<SceneSystem>(SystemID.SceneSystem);

    public override void OnRemove()
    {
        available = false;
        Unsubscribe(LoadSceneSuccessEventArgs.EventId, onLoadSceneSuccess);
        Unsubscribe(LoadSceneFailureEventArgs.EventId, onLoadSceneFailure);
        Unsubscribe(LoadSceneUpdateEventArgs.EventId, onLoadSceneUpdate);
        Unsubscribe(UnloadSceneSuccessEventArgs.EventId, onUnloadSceneSuccess);
    }

    /// <summary>
    /// Loads the scene "Assets/Game/Scene/" + <paramref name="sceneName"/> + ".scene.json" on top of the loaded ones.
    /// <paramref name="onLoadUpdate"/> hears the progress (0 to 1), <paramref name="onLoadComplete"/> the end, both
    /// in framework updates of later frames; a failed load calls nothing.
    /// </summary>
    public void LoadScene(string sceneName, Action? onLoadComplete, Action<float>? onLoadUpdate)
    {
        var loader = FrameworkEntry.Scene ?? throw new GameLogicException(
            $"Scene '{sceneName}' cannot be loaded: there is no FrameworkEntry in the launch scene.");
        string path = AssetPathUtility.GetSceneAssetPath(sceneName);
        var callbacks = ReferencePool.Acquire<LoadSceneCallbacks>();
        callbacks.onLoadComplete = onLoadComplete;
        callbacks.onLoadUpdate = onLoadUpdate;
        try
        {
            loader.LoadScene(path, 0, callbacks);
        }
        catch
        {
            ReferencePool.Release(callbacks);
            throw;
        }
    }

    /// <summary>Unloads the scene <paramref name="sceneName"/>; <paramref name="onComplete"/> runs once its objects are destroyed.</summary>
    public void UnloadScene(string sceneName, Action? onComplete)
    {
        var loader = FrameworkEntry.Scene ?? throw new GameLogicException(
            $"Scene '{sceneName}' cannot be unloaded: there is no FrameworkEntry in the launch scene.");
        string path = AssetPathUtility.GetSceneAssetPath(sceneName);
        if (onComplete is null)
        {
            loader.UnloadScene(path);
            return;
        }
        var callbacks = ReferencePool.Acquire<UnloadSceneCallbacks>();
        callbacks.onUnloadSuccess = onComplete;
        try
        {
            loader.UnloadScene(path, callbacks);
        }
        catch
        {
            ReferencePool.Release(callbacks);
            throw;
        }
    }

    /// <summary>Unloads the scene and completes, on the frame loop, once it is gone; stays pending when the unload fails.</summary>
    public async Task UnloadSceneAsync(string sceneName)
    {
        bool done = false;
        UnloadScene(sceneName, () => done = true);
        while (!done)
            await FrameTask.NextFrame();
    }

    private void Unsubscribe(int eventId, EventHandler<GameEventArgs> handler)
    {
        eventHub.TryUnsubscribe(eventId, handler);
    }

    private void OnLoadSceneSuccess(object? sender, GameEventArgs e)
    {
        if (e is not LoadSceneSuccessEventArgs args || args.UserData is not LoadSceneCallbacks callbacks)
            return;
        try
        {
            callbacks.onLoadComplete?.Invoke();
        }
        finally
        {
            ReferencePool.Release(callbacks);
        }
    }

    private void OnLoadSceneFailure(object? sender, GameEventArgs e)
    {
        if (e is not LoadSceneFailureEventArgs args || args.UserData is not LoadSceneCallbacks callbacks)
            return;
        try
        {
            callbacks.onLoadFailure?.Invoke();
        }
        finally
        {
            ReferencePool.Release(callbacks);
        }
    }

    private void OnLoadSceneUpdate(object? sender, GameEventArgs e)
    {
        if (e is LoadSceneUpdateEventArgs args && args.UserData is LoadSceneCallbacks callbacks)
            callbacks.onLoadUpdate?.Invoke(args.Progress);
    }

    private void OnUnloadSceneSuccess(object? sender, GameEventArgs e)
    {
        if (e is not UnloadSceneSuccessEventArgs args || args.UserData is not UnloadSceneCallbacks callbacks)
            return;
        try
        {
            callbacks.onUnloadSuccess?.Invoke();
        }
        finally
        {
            ReferencePool.Release(callbacks);
        }
    }

    /// <summary>The callbacks of one scene load, pooled; kept through progress, returned after success or failure.</summary>
    public sealed class LoadSceneCallbacks : IReference
    {
        public Action? onLoadComplete;
        public Action? onLoadFailure;
        public Action<float>? onLoadUpdate;

        public void Clear()
        {
            onLoadComplete = null;
            onLoadFailure = null;
            onLoadUpdate = null;
        }
    }

    /// <summary>The callbacks of one scene unload, pooled; returned after its success notice.</summary>
    public sealed class UnloadSceneCallbacks : IReference
    {
        public Action? onUnloadSuccess;
        public Action? onUnloadFailed;

        public void Clear()
        {
            onUnloadSuccess = null;
            onUnloadFailed = null;
        }
    }
}
