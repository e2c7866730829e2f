using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tasks;
using CrashCourse.Framework;
using CrashCourse.Framework.Resource;

namespace CrashCourse.Game;

/// <summary>
/// Loads single assets by their path under "Assets/Game/" through the framework's resource manager, with a callback
/// or as a task, and lets a caller abandon a pending load by its id: a result that arrives for an abandoned id is
/// unloaded at once instead of delivered. Ids count up from 0 and are never reused within a run. Results arrive in
/// the framework update of a later frame, never inside the call. Main thread only.
/// </summary>
public static class ResourceUtility
{
    private static readonly HashSet<int> loadingResourceIdSet = new();
    private static int nextResourceId;

    static ResourceUtility()
    {
        StaticResets.Register(nameof(ResourceUtility), () =>
        {
            nextResourceId = 0;
            loadingResourceIdSet.Clear();
        });
    }

    /// <summary>The asset type sprites are loaded as.</summary>
    public static Type SpriteType { get; internal set; } = typeof(Sprite);

    /// <summary>Hands out the next id (then counts on) and marks it as loading.</summary>
    public static int NextResourceId
    {
        get
        {
            int id = nextResourceId++;
            loadingResourceIdSet.Add(id);
            return id;
        }
    }

    /// <summary>
    /// Loads "Assets/Game/" + <paramref name="assetPath"/> as a <typeparamref name="T"/> and returns the load's id;
    /// -1, and nothing loaded, without a callback. The callback runs once the asset arrives, unless the id was
    /// stopped first; it never runs when the load fails (the failure is logged).
    /// </summary>
    public static int LoadAsset<T>(string assetPath, Action<T?>? onLoadComplete)
        where T : class
    {
        if (onLoadComplete is null)
            return -1;
        return Load(AssetPathUtility.GetCommonAssetPath(assetPath), typeof(T), asset => onLoadComplete(asset as T), null);
    }

    /// <summary>
    /// Loads "Assets/Game/" + <paramref name="assetPath"/> as a <typeparamref name="T"/>. The task completes on the
    /// frame loop with the asset, or faults with a <see cref="GameLogicException"/> naming the file and the reason
    /// when the load fails.
    /// </summary>
    public static Task<T> LoadAssetAsync<T>(string assetPath)
        where T : class
    {
        string fullPath = AssetPathUtility.GetCommonAssetPath(assetPath);
        var source = new TaskCompletionSource<T>();
        StartAsyncLoad(fullPath, typeof(T), source, asset => CompleteOnFrameLoop(() => Deliver(source, fullPath, asset)));
        return source.Task;
    }

    /// <summary>
    /// As <see cref="LoadAssetAsync{T}(string)"/>; when cancellation was asked for by the time the asset arrives, the
    /// asset is unloaded and the task yields none. The load itself runs to its end either way.
    /// </summary>
    public static Task<T?> LoadAssetAsync<T>(string assetPath, CancellationToken cancellationToken)
        where T : class
    {
        string fullPath = AssetPathUtility.GetCommonAssetPath(assetPath);
        var source = new TaskCompletionSource<T?>();
        StartAsyncLoad(fullPath, typeof(T), source, asset =>
        {
            if (cancellationToken.IsCancellationRequested)
            {
                UnLoadAsset(asset);
                CompleteOnFrameLoop(() => source.TrySetResult(null));
                return;
            }
            CompleteOnFrameLoop(() => Deliver(source, fullPath, asset));
        });
        return source.Task;
    }

    /// <summary>
    /// Loads the sprite "Assets/Game/UI/Sprites/" + <paramref name="spritePath"/> + ".png" like
    /// <see cref="LoadAsset{T}"/>; a failure is only logged, and its id stays marked as loading until stopped.
    /// </summary>
    public static int LoadSprite(string spritePath, Action<object?>? onLoadComplete) =>
        Load(AssetPathUtility.GetSpritePath(spritePath), SpriteType, asset => onLoadComplete?.Invoke(asset), null);

    /// <summary>Gives one reference to <paramref name="asset"/> back to the resource manager; none is ignored.</summary>
    public static void UnLoadAsset(object? asset)
    {
        if (asset is null)
            return;
        FrameworkEntry.Resource?.UnloadAsset(asset);
    }

    /// <summary>Forgets the load <paramref name="resourceId"/>: a result that arrives later is unloaded instead of delivered.</summary>
    public static void TryStopLoadingResource(int resourceId) => loadingResourceIdSet.Remove(resourceId);

    /// <summary>
    /// Runs <paramref name="complete"/> in this frame's frame-task pump, so a flow awaiting a load resumes on the frame
    /// loop and never inside a framework callback; at once when no host runs.
    /// </summary>
    internal static void CompleteOnFrameLoop(Action complete)
    {
        if (FrameTaskScheduler.Current is { } scheduler)
            scheduler.Post(static state => ((Action)state!)(), complete);
        else
            complete();
    }

    private static int Load(string fullPath, Type assetType, Action<object> deliver, Action<string>? fail)
    {
        var resources = FrameworkEntry.Resource ?? throw new GameLogicException(
            $"Could not load '{fullPath}': there is no resource manager (no FrameworkEntry in the launch scene).");
        int resourceId = NextResourceId;
        var callbacks = new LoadAssetCallbacks(
            (_, asset, _, _) =>
            {
                if (loadingResourceIdSet.Remove(resourceId))
                    deliver(asset);
                else
                    UnLoadAsset(asset);
            },
            (_, _, errorMessage, _) => fail?.Invoke(errorMessage));
        resources.LoadAsset(fullPath, assetType, callbacks);
        return resourceId;
    }

    private static void StartAsyncLoad<TResult>(string fullPath, Type assetType, TaskCompletionSource<TResult> source, Action<object> deliver)
    {
        try
        {
            Load(fullPath, assetType, deliver, reason =>
                CompleteOnFrameLoop(() => source.TrySetException(new GameLogicException($"Could not load '{fullPath}': {reason}"))));
        }
        catch (GameLogicException e)
        {
            source.TrySetException(e);
        }
    }

    private static void Deliver<T>(TaskCompletionSource<T> source, string fullPath, object asset)
    {
        if (asset is T typed)
            source.TrySetResult(typed);
        else
            source.TrySetException(new GameLogicException($"Could not load '{fullPath}': it is a {asset.GetType().Name}, not a {typeof(T).Name}"));
    }
}
