/*
 * Checks that each path helper adds its own folder and extension to a short name, as "Level_1"
 * becomes "Assets/Game/Scene/Level_1.scene.json".
 */
namespace CrashCourse.Game.Tests.Loading;

public sealed class AssetPathUtilityTests
{
    /// <summary>
    /// The "common" kind adds only the asset root, so its name must bring folder and extension
    /// along. Subfolders in a name, such as "Cars/Car_1", are kept.
    /// </summary>
    [Theory]
    [InlineData("scene", "Level_1", "Assets/Game/Scene/Level_1.scene.json")]
    [InlineData("entity", "Cars/Car_1", "Assets/Game/Entity/Cars/Car_1.prefab.json")]
    [InlineData("form", "MainForm", "Assets/Game/UI/Form/MainForm.prefab.json")]
    [InlineData("common", "Table/Car.bytes", "Assets/Game/Table/Car.bytes")]
    [InlineData("atlas", "Common", "Assets/Game/UI/Sprites/Common.atlas.json")]
    [InlineData("sprite", "Map/Icon_1", "Assets/Game/UI/Sprites/Map/Icon_1.png")]
    [InlineData("sound", "Coin", "Assets/Game/Sound/Coin.mp3")]
    [InlineData("merge", "Wheel/Wheel_2", "Assets/Game/Merge/Wheel/Wheel_2.prefab.json")]
    public void Paths_are_built_under_the_asset_root(string kind, string name, string expected)
    {
        // The last arm stands for "merge" but takes any unlisted kind, so a new kind needs its own
        // arm or it is tested against GetMergePartPath.
        string path = kind switch
        {
            "scene" => AssetPathUtility.GetSceneAssetPath(name),
            "entity" => AssetPathUtility.GetEntityAssetPath(name),
            "form" => AssetPathUtility.GetFormAssetPath(name),
            "common" => AssetPathUtility.GetCommonAssetPath(name),
            "atlas" => AssetPathUtility.GetSpriteAtlasPath(name),
            "sprite" => AssetPathUtility.GetSpritePath(name),
            "sound" => AssetPathUtility.GetSoundPath(name),
            _ => AssetPathUtility.GetMergePartPath(name),
        };

        Assert.Equal(expected, path);
    }
}
