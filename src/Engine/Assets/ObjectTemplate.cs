using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Assets;

/// <summary>An object template (".prefab.json"): one root object and its children, instanced as often as needed.</summary>
public sealed class ObjectTemplate : ObjectFileAsset
{
    private ObjectTemplate(ObjectFile file)
        : base(file)
    {
    }

    /// <summary>
    /// Builds a new instance in <paramref name="scene"/> (under <paramref name="parent"/>, keeping the template's
    /// local transform) and returns its root. Every object is built inactive and every field bound before the
    /// objects are activated per their flags, children first, so Awake already sees the bound fields. Throws
    /// <see cref="ObjectFileException"/> (nothing left behind) when the template cannot be built.
    /// </summary>
    public GameObject Instantiate(Scene scene, Transform? parent = null) =>
        ObjectInstancer.InstantiateTemplate(this, scene, parent);

    /// <summary>The meshes the template's primitive shapes generate, shared by its instances (see <see cref="Rendering.PrimitiveMesh"/>).</summary>
    internal Rendering.PrimitiveMeshCache PrimitiveMeshes { get; } = new();

    internal static ObjectTemplate Load(string path, byte[] bytes) => new(ReadChecked(path, bytes, isTemplate: true));
}
