/*
 * Passes asset requests straight through to the static AssetDatabase and holds no state of its
 * own; ResourceManager creates one when it is constructed without a source. The casts in the two
 * instantiate methods succeed only for objects loaded as the type the matching property names.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using EngineScene = CrashCourse.Engine.Core.Scene;

namespace CrashCourse.Framework.Resource;

/// <summary>The game's asset source: the files under the asset root, read by <see cref="AssetDatabase"/>.</summary>
internal sealed class AssetDatabaseSource : IAssetSource
{
    public Type EntityTemplateType => typeof(ObjectTemplate);

    public Type SceneAssetType => typeof(SceneAsset);

    public string NormalizePath(string assetPath) => AssetDatabase.NormalizePath(assetPath);

    public bool Exists(string normalizedPath) => AssetDatabase.Exists(normalizedPath);

    public object Load(string normalizedPath, Type assetType) => AssetDatabase.Load(normalizedPath, assetType);

    public GameObject InstantiateTemplate(object template, EngineScene scene, Transform? parent) =>
        ((ObjectTemplate)template).Instantiate(scene, parent);

    public void InstantiateScene(object sceneAsset, EngineScene scene) => ((SceneAsset)sceneAsset).InstantiateInto(scene);

    /// <summary>
    /// The two asset exceptions give their Reason, since callers such as ResourceManager put the
    /// path in the log line themselves.
    /// </summary>
    public string DescribeFailure(Exception exception) => exception switch
    {
        AssetLoadException load => load.Reason,
        AssetPathException path => path.Reason,
        _ => exception.Message,
    };
}
