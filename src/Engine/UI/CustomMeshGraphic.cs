using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI;

/// <summary>
/// A graphic whose subclass builds the mesh itself (any triangles, two UV channels), over an optional texture.
/// Call <see cref="Graphic.SetVerticesDirty"/> when what the mesh is built from changes.
/// </summary>
public abstract class CustomMeshGraphic : MaskableGraphic
{
    private Texture2D? texture;

    public Texture2D? Texture
    {
        get => texture;
        set
        {
            texture = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? MainTexture => texture;

    /// <summary>Fills the mesh in local canvas units; the builder is already cleared.</summary>
    protected abstract override void OnPopulateMesh(UIMeshBuilder builder);
}
