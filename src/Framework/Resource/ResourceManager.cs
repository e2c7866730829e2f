using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.Resource;

/// <summary>
/// Loads assets by path and type. A load is queued and performed on the main thread in the framework update of a
/// later frame than the request, never inside the call; its callback runs there, loads of higher priority first,
/// then in request order. Loaded assets are shared per path and type and counted: every successful load is one
/// reference, given back with <see cref="UnloadAsset"/>; at zero the asset is forgotten (and disposed when it is
/// disposable). A failure is always logged with path and reason, whether or not the load has a failure callback.
/// Main thread only.
/// </summary>
public sealed class ResourceManager : IFrameworkModule
{
    /// <summary>The priority of loads that do not give one.</summary>
    public const int DefaultPriority = 0;

    private readonly List<LoadRequest> pending = new();
    private readonly List<LoadRequest> running = new();
    private readonly Dictionary<(string Path, Type Type), LoadedAsset> assetsByKey = new();
    private readonly Dictionary<object, LoadedAsset> assetsByObject = new(ReferenceEqualityComparer.Instance);
    private IAssetSource assetSource;

    public ResourceManager(IAssetSource? assetSource = null)
    {
        this.assetSource = assetSource ?? new AssetDatabaseSource();
    }

    /// <summary>Where assets come from; a change applies to the loads performed from then on.</summary>
    public IAssetSource AssetSource
    {
        get => assetSource;
        set => assetSource = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Loads requested and not performed yet.</summary>
    public int LoadingAssetCount => pending.Count;

    /// <summary>Distinct assets held (each with at least one reference).</summary>
    public int LoadedAssetCount => assetsByObject.Count;

    /// <inheritdoc cref="LoadAsset(string, Type, int, LoadAssetCallbacks, object?)"/>
    public void LoadAsset(string assetPath, Type assetType, LoadAssetCallbacks callbacks, object? userData = null) =>
        LoadAsset(assetPath, assetType, DefaultPriority, callbacks, userData);

    /// <summary>
    /// Queues a load of <paramref name="assetPath"/> as <paramref name="assetType"/>. In the framework update of a
    /// later frame exactly one callback runs: success with the asset (the caller then holds one reference), or the
    /// failure callback when there is one. <paramref name="userData"/> is handed back untouched.
    /// </summary>
    public void LoadAsset(string assetPath, Type assetType, int priority, LoadAssetCallbacks callbacks, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(callbacks);
        var request = new LoadRequest(assetPath, assetType, priority, callbacks, userData, Time.FrameCount, Time.UnscaledTime);
        int index = pending.Count;
        while (index > 0 && pending[index - 1].Priority < priority)
            index--;
        pending.Insert(index, request);
    }

    /// <summary>Gives back one reference to <paramref name="asset"/>. An object this manager does not hold is logged and ignored.</summary>
    public void UnloadAsset(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!assetsByObject.TryGetValue(asset, out var loaded))
        {
            Log.Warning($"UnloadAsset: {Describe(asset)} was not loaded by the resource manager (or was already unloaded).");
            return;
        }
        if (--loaded.ReferenceCount > 0)
            return;
        assetsByObject.Remove(asset);
        assetsByKey.Remove((loaded.Path, loaded.Type));
        Release(loaded);
    }

    /// <summary>References held on <paramref name="asset"/>; 0 when this manager does not hold it.</summary>
    public int GetReferenceCount(object asset) =>
        asset is not null && assetsByObject.TryGetValue(asset, out var loaded) ? loaded.ReferenceCount : 0;

    void IFrameworkModule.Update(float elapseSeconds, float realElapseSeconds)
    {
        if (pending.Count == 0)
            return;
        long frame = Time.FrameCount;
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var request = pending[i];
            if (request.RequestFrame < frame)
                running.Add(request);
            else
                pending[kept++] = request;
        }
        pending.RemoveRange(kept, pending.Count - kept);

        try
        {
            for (int i = 0; i < running.Count; i++)
                Perform(running[i]);
        }
        finally
        {
            running.Clear();
        }
    }

    /// <summary>Drops the queued loads (no callback runs) and forgets every asset.</summary>
    void IFrameworkModule.Shutdown()
    {
        if (pending.Count > 0)
            Log.Debug($"ResourceManager shut down with {pending.Count} loads still queued; they were dropped.");
        pending.Clear();
        foreach (var loaded in assetsByObject.Values)
            Release(loaded);
        assetsByObject.Clear();
        assetsByKey.Clear();
    }

    private void Perform(LoadRequest request)
    {
        string path;
        try
        {
            path = assetSource.NormalizePath(request.AssetPath);
        }
        catch (Exception e)
        {
            Fail(request, LoadResourceStatus.NotExist, assetSource.DescribeFailure(e));
            return;
        }

        if (assetsByKey.TryGetValue((path, request.AssetType), out var cached))
        {
            cached.ReferenceCount++;
            Succeed(request, cached.Asset);
            return;
        }

        object asset;
        try
        {
            asset = assetSource.Load(path, request.AssetType);
        }
        catch (Exception e)
        {
            Fail(request, ExistsSafely(path) ? LoadResourceStatus.AssetError : LoadResourceStatus.NotExist, assetSource.DescribeFailure(e));
            return;
        }

        if (asset is null || !request.AssetType.IsInstanceOfType(asset))
        {
            string found = asset is null ? "nothing" : "a " + asset.GetType().Name;
            Fail(request, LoadResourceStatus.TypeError, $"it loaded as {found}, not as a {request.AssetType.Name}");
            return;
        }

        if (assetsByObject.TryGetValue(asset, out var shared))
        {
            // The source handed out an object it already gave for another type: one count for both.
            shared.ReferenceCount++;
        }
        else
        {
            var loaded = new LoadedAsset(path, request.AssetType, asset) { ReferenceCount = 1 };
            assetsByKey.Add((path, request.AssetType), loaded);
            assetsByObject.Add(asset, loaded);
        }
        Succeed(request, asset);
    }

    private bool ExistsSafely(string path)
    {
        try
        {
            return assetSource.Exists(path);
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static void Succeed(LoadRequest request, object asset)
    {
        float duration = (float)(Time.UnscaledTime - request.StartTime);
        try
        {
            request.Callbacks.LoadAssetSuccessCallback(request.AssetPath, asset, duration, request.UserData);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The success callback of the load of '{request.AssetPath}' threw");
        }
    }

    private static void Fail(LoadRequest request, LoadResourceStatus status, string reason)
    {
        Log.Error($"Could not load '{request.AssetPath}': {reason}");
        if (request.Callbacks.LoadAssetFailureCallback is not { } failure)
            return;
        try
        {
            failure(request.AssetPath, status, reason, request.UserData);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The failure callback of the load of '{request.AssetPath}' threw");
        }
    }

    private static void Release(LoadedAsset loaded)
    {
        if (loaded.Asset is not IDisposable disposable)
            return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Disposing the asset '{loaded.Path}' threw");
        }
    }

    private static string Describe(object asset) => asset is EngineObject named ? $"'{named.Name}' ({asset.GetType().Name})" : asset.GetType().Name;

    private sealed record LoadRequest(
        string AssetPath,
        Type AssetType,
        int Priority,
        LoadAssetCallbacks Callbacks,
        object? UserData,
        long RequestFrame,
        double StartTime);

    private sealed class LoadedAsset(string path, Type type, object asset)
    {
        public string Path { get; } = path;

        public Type Type { get; } = type;

        public object Asset { get; } = asset;

        public int ReferenceCount { get; set; }
    }
}
