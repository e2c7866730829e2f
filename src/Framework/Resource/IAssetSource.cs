using CrashCourse.Engine.Core;
using EngineScene = CrashCourse.Engine.Core.Scene;

namespace CrashCourse.Framework.Resource;

/// <summary>
/// Where the framework's managers get their assets and how object files become objects: the asset database in the
/// game, a stand-in in tests. Every call is synchronous, on the main thread; the managers do the deferring.
/// </summary>
public interface IAssetSource
{
    /// <summary>The asset type entity templates are loaded as.</summary>
    Type EntityTemplateType { get; }

    /// <summary>The asset type scene files are loaded as.</summary>
    Type SceneAssetType { get; }

    /// <summary>The one spelling of <paramref name="assetPath"/> that assets are shared under; throws for a refused path.</summary>
    string NormalizePath(string assetPath);

    /// <summary>Whether a file exists at the normalised path.</summary>
    bool Exists(string normalizedPath);

    /// <summary>Reads and decodes the asset; throws when it cannot.</summary>
    object Load(string normalizedPath, Type assetType);

    /// <summary>Builds an instance of an entity template under <paramref name="parent"/> and returns its root object.</summary>
    GameObject InstantiateTemplate(object template, EngineScene scene, Transform? parent);

    /// <summary>Builds every object of a scene asset into <paramref name="scene"/>.</summary>
    void InstantiateScene(object sceneAsset, EngineScene scene);

    /// <summary>The reason of a failure thrown by this source, for a log line or the screen (without the path when it can).</summary>
    string DescribeFailure(Exception exception);
}
