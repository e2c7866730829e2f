/*
 * Stands in for an asset root so the loading tests need no files on disk. A test registers a
 * factory per path; Load looks the factory up, runs it and hands back a FakeText, a FakeTemplate
 * or a FakeSceneAsset, and the two Instantiate methods cast that object back and let it build
 * GameObjects. Lookups match the registered string exactly, so paths are registered without the
 * prefix that NormalizePath strips.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Framework.Resource;
using EngineScene = CrashCourse.Engine.Core.Scene;

namespace CrashCourse.Framework.Tests.Loading;

/// <summary>An in-memory asset root: files are factories, templates and scenes build plain objects.</summary>
internal sealed class FakeAssetSource : IAssetSource
{
    private const string Prefix = "Assets/Game/";
    private readonly Dictionary<string, Func<Type, object>> files = new();

    public Type EntityTemplateType => typeof(FakeTemplate);

    public Type SceneAssetType => typeof(FakeSceneAsset);

    /// <summary>Normalised paths in the order they were read.</summary>
    public List<string> Reads { get; } = new();

    /// <summary>
    /// Registering a path again replaces its factory. The factory runs on each Load, so two reads
    /// give two separate objects.
    /// </summary>
    public void Add(string path, Func<Type, object> load) => files[path] = load;

    public void AddText(string path, string text) => Add(path, _ => new FakeText(text));

    public void AddTemplate<TLogic>(string path, string rootName = "Instance")
        where TLogic : Component, new() =>
        Add(path, _ => new FakeTemplate(rootName, root => root.AddComponent<TLogic>()));

    public void AddScene(string path, params string[] rootNames) => Add(path, _ => new FakeSceneAsset(rootNames));

    public string NormalizePath(string assetPath)
    {
        // The check looks for two dots anywhere in the path, so 'a..b' is refused as well as
        // '../Outside.bytes'.
        if (assetPath.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"The asset path '{assetPath}' leaves the asset root.");
        // 'Assets/Game/Table/A.bytes' becomes 'Table/A.bytes', while a path without the prefix
        // comes back unchanged; both spellings therefore reach the same entry.
        return assetPath.StartsWith(Prefix, StringComparison.Ordinal) ? assetPath[Prefix.Length..] : assetPath;
    }

    public bool Exists(string normalizedPath) => files.ContainsKey(normalizedPath);

    public object Load(string normalizedPath, Type assetType)
    {
        // Recorded before the lookup, so a read of a missing file is listed too.
        Reads.Add(normalizedPath);
        if (!files.TryGetValue(normalizedPath, out var load))
            throw new FileNotFoundException("there is no such file");
        return load(assetType);
    }

    public GameObject InstantiateTemplate(object template, EngineScene scene, Transform? parent) => ((FakeTemplate)template).Build(scene, parent);

    public void InstantiateScene(object sceneAsset, EngineScene scene) => ((FakeSceneAsset)sceneAsset).Build(scene);

    public string DescribeFailure(Exception exception) => exception.Message;
}

internal sealed class FakeText(string text) : IDisposable
{
    public string Text { get; } = text;

    public bool Disposed { get; private set; }

    public void Dispose() => Disposed = true;
}

internal sealed class FakeTemplate(string rootName, Action<GameObject> addComponents)
{
    public GameObject Build(EngineScene scene, Transform? parent)
    {
        var root = new GameObject(rootName, scene);
        root.Transform.SetParent(parent, false);
        addComponents(root);
        return root;
    }
}

internal sealed class FakeSceneAsset(string[] rootNames)
{
    public void Build(EngineScene scene)
    {
        foreach (string name in rootNames)
        {
            // The name '!' fails only when its turn comes, so roots listed before it already exist
            // in the scene at the throw.
            if (name == "!")
                throw new InvalidOperationException("object '!' has an unknown component");
            _ = new GameObject(name, scene);
        }
    }
}
