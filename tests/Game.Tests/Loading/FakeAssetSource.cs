/*
 * Serves assets from a dictionary of factories, so the loading tests need no files on disk. Tests
 * register a factory under a normalized path; Load runs it, and InstantiateTemplate or
 * InstantiateScene then turns the resulting FakeTemplate or FakeSceneAsset into game objects.
 */
using CrashCourse.Framework.Resource;

namespace CrashCourse.Game.Tests.Loading;

/// <summary>An in-memory asset root: files are factories, templates and scenes build plain objects.</summary>
internal sealed class FakeAssetSource : IAssetSource
{
    private const string Prefix = "Assets/Game/";
    /// <summary>
    /// The factory runs on each Load, so every load gets a new object, or a new exception if the
    /// factory throws.
    /// </summary>
    private readonly Dictionary<string, Func<object>> files = new();

    public Type EntityTemplateType => typeof(FakeTemplate);

    public Type SceneAssetType => typeof(FakeSceneAsset);

    public void Add(string path, Func<object> load) => files[path] = load;

    /// <summary>
    /// The root object is named after the file with its extensions, for example
    /// "Car_1.prefab.json".
    /// </summary>
    public void AddTemplate<TLogic>(string path)
        where TLogic : Component, new() =>
        Add(path, () => new FakeTemplate(System.IO.Path.GetFileName(path), root => root.AddComponent<TLogic>()));

    public void AddScene(string path, params string[] rootNames) => Add(path, () => new FakeSceneAsset(rootNames));

    /// <summary>
    /// "Assets/Game/Table/Car.bytes" becomes "Table/Car.bytes"; a path without the prefix, compared
    /// by exact case, comes back unchanged.
    /// </summary>
    public string NormalizePath(string assetPath) =>
        assetPath.StartsWith(Prefix, StringComparison.Ordinal) ? assetPath[Prefix.Length..] : assetPath;

    public bool Exists(string normalizedPath) => files.ContainsKey(normalizedPath);

    /// <summary>
    /// The requested type is ignored here, so a factory can hand back the wrong type and leave the
    /// mismatch for the caller to detect.
    /// </summary>
    public object Load(string normalizedPath, Type assetType) =>
        files.TryGetValue(normalizedPath, out var load) ? load() : throw new FileNotFoundException("there is no such file");

    public GameObject InstantiateTemplate(object template, Scene scene, Transform? parent) => ((FakeTemplate)template).Build(scene, parent);

    public void InstantiateScene(object sceneAsset, Scene scene) => ((FakeSceneAsset)sceneAsset).Build(scene);

    public string DescribeFailure(Exception exception) => exception.Message;
}

internal sealed class FakeText(string text)
{
    public string Text { get; } = text;
}

internal sealed class FakeTemplate(string rootName, Action<GameObject> addComponents)
{
    public GameObject Build(Scene scene, Transform? parent)
    {
        var root = new GameObject(rootName, scene);
        root.Transform.SetParent(parent, false);
        addComponents(root);
        return root;
    }
}

internal sealed class FakeSceneAsset(string[] rootNames)
{
    public void Build(Scene scene)
    {
        foreach (string name in rootNames)
            _ = new GameObject(name, scene);
    }
}
