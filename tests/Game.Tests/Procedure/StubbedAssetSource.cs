using CrashCourse.Engine.UI;
using CrashCourse.Framework.Resource;

namespace CrashCourse.Game.Tests.Procedure;

/// <summary>
/// The real asset folder with some files replaced by objects built in code: forms whose logic the course flows only
/// open and close, a broken course scene, a car template whose logic is not a car.
/// </summary>
internal sealed class StubbedAssetSource(IAssetSource inner) : IAssetSource
{
    private readonly Dictionary<string, Action<Scene, GameObject?>> templates = new();
    private readonly Dictionary<string, Action<Scene>> scenes = new();
    private readonly Dictionary<string, string> aliases = new();

    // Any object passes the loaders' type check; the real files are read as their own types.
    public Type EntityTemplateType => typeof(object);

    public Type SceneAssetType => typeof(object);

    /// <summary>Serves the form of <paramref name="formType"/> as a camera canvas with a <see cref="StubForm"/>.</summary>
    public void StubForm(int formType)
    {
        UIConfig.GetUIAssetInfo(formType, out UIConfig.UIAssetInfo info);
        templates[Normalize(AssetPathUtility.GetFormAssetPath(info.assetName))] = (_, root) =>
        {
            root!.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceCamera;
            root.AddComponent<StubForm>();
        };
    }

    /// <summary>Serves the entity "Cars/" + <paramref name="entity"/> with <paramref name="build"/> adding the root's components.</summary>
    public void StubEntity(string entity, Action<GameObject> build) =>
        templates[Normalize(AssetPathUtility.GetEntityAssetPath("Cars/" + entity))] = (_, root) => build(root!);

    /// <summary>Serves the scene <paramref name="sceneName"/> as what <paramref name="build"/> makes in it.</summary>
    public void StubScene(string sceneName, Action<Scene> build) =>
        scenes[Normalize(AssetPathUtility.GetSceneAssetPath(sceneName))] = build;

    /// <summary>Serves the real scene <paramref name="realScene"/> under the name <paramref name="sceneName"/>.</summary>
    public void AliasScene(string sceneName, string realScene) =>
        aliases[Normalize(AssetPathUtility.GetSceneAssetPath(sceneName))] = Normalize(AssetPathUtility.GetSceneAssetPath(realScene));

    public string NormalizePath(string assetPath) => inner.NormalizePath(assetPath);

    public bool Exists(string normalizedPath) =>
        templates.ContainsKey(normalizedPath) || scenes.ContainsKey(normalizedPath) || aliases.ContainsKey(normalizedPath)
        || inner.Exists(normalizedPath);

    public object Load(string normalizedPath, Type assetType)
    {
        if (templates.ContainsKey(normalizedPath) || scenes.ContainsKey(normalizedPath))
            return new Stub(normalizedPath);
        if (aliases.TryGetValue(normalizedPath, out string? real))
            normalizedPath = real;
        if (assetType == typeof(object) && normalizedPath.EndsWith(".prefab.json", StringComparison.Ordinal))
            assetType = inner.EntityTemplateType;
        else if (assetType == typeof(object) && normalizedPath.EndsWith(".scene.json", StringComparison.Ordinal))
            assetType = inner.SceneAssetType;
        return inner.Load(normalizedPath, assetType);
    }

    public GameObject InstantiateTemplate(object template, Scene scene, Transform? parent)
    {
        if (template is not Stub stub)
            return inner.InstantiateTemplate(template, scene, parent);
        var root = new GameObject(Path.GetFileName(stub.Path).Replace(".prefab.json", "", StringComparison.Ordinal), scene);
        root.Transform.SetParent(parent, false);
        templates[stub.Path](scene, root);
        return root;
    }

    public void InstantiateScene(object sceneAsset, Scene scene)
    {
        if (sceneAsset is Stub stub)
            scenes[stub.Path](scene);
        else
            inner.InstantiateScene(sceneAsset, scene);
    }

    public string DescribeFailure(Exception exception) => inner.DescribeFailure(exception);

    private string Normalize(string path) => inner.NormalizePath(path);

    private sealed record Stub(string Path);
}

/// <summary>A form with no content of its own.</summary>
internal sealed class StubForm : UIFormLogic
{
}

/// <summary>An entity logic that is not a car.</summary>
internal sealed class NotACar : EntityLogic
{
}
