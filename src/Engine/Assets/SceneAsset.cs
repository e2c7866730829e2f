using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Assets;

/// <summary>A scene file (".scene.json"): the objects of one scene, any number of roots.</summary>
public sealed class SceneAsset : ObjectFileAsset
{
    private SceneAsset(ObjectFile file)
        : base(file)
    {
    }

    /// <summary>
    /// Builds every object of the file into <paramref name="scene"/>: inactive first, fields bound, then activated
    /// per their flags (Awake sees bound fields). Throws <see cref="ObjectFileException"/> (nothing left behind)
    /// when the file cannot be built.
    /// </summary>
    public void InstantiateInto(Scene scene) => ObjectInstancer.InstantiateScene(this, scene);

    internal static SceneAsset Load(string path, byte[] bytes) => new(ReadChecked(path, bytes, isTemplate: false));
}
