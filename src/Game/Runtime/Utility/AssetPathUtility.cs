using CrashCourse.Framework.Scene;

namespace CrashCourse.Game;

/// <summary>
/// Builds the full asset paths, all under "Assets/Game/", from the short names tables and code use. A name may
/// contain sub-folders ("Cars/" + an entity name). The paths are checked when they are loaded, not here.
/// </summary>
public static class AssetPathUtility
{
    /// <summary>The extension of object templates: entities, forms and garage parts.</summary>
    public const string ObjectTemplateExtension = ".prefab.json";

    /// <summary>The extension of scene files.</summary>
    public const string SceneExtension = SceneLoader.SceneFileExtension;

    /// <summary>The extension of sprite atlases.</summary>
    public const string SpriteAtlasExtension = ".atlas.json";

    private const string AssetRoot = "Assets/Game/";

    public static string GetSceneAssetPath(string assetName) => Build("Scene/", assetName, SceneExtension);

    public static string GetEntityAssetPath(string assetName) => Build("Entity/", assetName, ObjectTemplateExtension);

    public static string GetFormAssetPath(string assetName) => Build("UI/Form/", assetName, ObjectTemplateExtension);

    /// <summary>"Assets/Game/" + the rest of the path: tables ("Table/" + name + ".bytes"), settings ("Setting/" + file), garage parts.</summary>
    public static string GetCommonAssetPath(string assetName) => Build("", assetName, "");

    public static string GetSpriteAtlasPath(string assetName) => Build("UI/Sprites/", assetName, SpriteAtlasExtension);

    public static string GetSpritePath(string assetName) => Build("UI/Sprites/", assetName, ".png");

    public static string GetSoundPath(string assetName) => Build("Sound/", assetName, ".mp3");

    public static string GetMergePartPath(string assetName) => Build("Merge/", assetName, ObjectTemplateExtension);

    private static string Build(string folder, string assetName, string extension)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        return string.Concat(AssetRoot, folder, assetName, extension);
    }
}
