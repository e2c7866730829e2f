using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI.Drawing;

/// <summary>
/// What the draw list keeps of one graphic between frames: its mesh in its own space (re-filled only when its
/// <see cref="Graphic.VerticesVersion"/> or rectangle changes) and the placement, tint, material, texture and clip
/// it was last batched with.
/// </summary>
internal sealed class GraphicGeometry
{
    private UIVertex[] vertices = new UIVertex[4];
    private int[] indices = new int[6];
    private int version = -1;
    private Rect rect;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>Graphic space to the sorting canvas's space.</summary>
    public Matrix4x4 Matrix { get; private set; }

    /// <summary>Multiplies the mesh's vertex colours: the selectable tint with the canvas groups' alpha folded in.</summary>
    public Color Tint { get; private set; }

    public Material? Material { get; private set; }

    public Texture2D? Texture { get; private set; }

    public bool HasClip { get; private set; }

    /// <summary>The masks' screen rectangle (pixels, origin bottom-left) when <see cref="HasClip"/>.</summary>
    public Rect Clip { get; private set; }

    /// <summary>The draw list's build count when this graphic was last batched.</summary>
    public long LastSeen { get; set; }

    /// <summary>Nothing to draw: no triangles, or fully transparent.</summary>
    public bool IsEmpty => IndexCount == 0 || Tint.A <= 0f;

    /// <summary>
    /// Reads the graphic's state; true when anything a batch is built from differs from last time. Re-fills the
    /// mesh through <paramref name="builder"/> only when the graphic's version or rectangle changed (counted in
    /// <paramref name="populated"/>).
    /// </summary>
    public bool Refresh(Graphic graphic, in Matrix4x4 canvasWorldToLocal, UIMeshBuilder builder, ref int populated)
    {
        bool changed = false;
        Rect r = graphic.RectTransform.Rect;
        int v = graphic.VerticesVersion;
        if (v != version || r != rect)
        {
            Populate(graphic, builder);
            version = v;
            rect = r;
            populated++;
            changed = true;
        }

        Matrix4x4 matrix = graphic.Transform.LocalToWorldMatrix * canvasWorldToLocal;
        Color tint = graphic.TintColor;
        tint = tint with { A = tint.A * CanvasGroup.GetInheritedAlpha(graphic.Transform) };
        Material? material = graphic.Material is { IsDestroyed: false } m ? m : null;
        Texture2D? texture = graphic.MainTexture is { IsDestroyed: false } t ? t : null;
        bool hasClip = false;
        Rect clip = default;
        if (graphic is MaskableGraphic maskable)
            hasClip = maskable.TryGetClipRect(out clip);

        if (matrix != Matrix || tint != Tint || !ReferenceEquals(material, Material) || !ReferenceEquals(texture, Texture)
            || hasClip != HasClip || (hasClip && clip != Clip))
        {
            Matrix = matrix;
            Tint = tint;
            Material = material;
            Texture = texture;
            HasClip = hasClip;
            Clip = clip;
            changed = true;
        }
        return changed;
    }

    private void Populate(Graphic graphic, UIMeshBuilder builder)
    {
        try
        {
            graphic.PopulateMesh(builder);
        }
        catch (Exception e)
        {
            Log.HookException(graphic.GameObject.Path, "PopulateMesh", e);
            builder.Clear();
        }
        int count = builder.VertexCount;
        int indexCount = builder.IndexCount;
        if (vertices.Length < count)
            Array.Resize(ref vertices, Grown(vertices.Length, count));
        if (indices.Length < indexCount)
            Array.Resize(ref indices, Grown(indices.Length, indexCount));
        for (int i = 0; i < count; i++)
            vertices[i] = builder.GetVertex(i);
        for (int i = 0; i < indexCount; i++)
        {
            int index = builder.GetIndex(i);
            if ((uint)index >= (uint)count)
            {
                Log.Error($"The graphic '{graphic.GameObject.Path}' built a triangle on vertex {index} of {count}; it is not drawn.");
                count = indexCount = 0;
                break;
            }
            indices[i] = index;
        }
        if (indexCount % 3 != 0)
        {
            Log.Error($"The graphic '{graphic.GameObject.Path}' built {indexCount} indices, not whole triangles; it is not drawn.");
            indexCount = 0;
        }
        VertexCount = count;
        IndexCount = indexCount;
    }

    internal static int Grown(int current, int needed)
    {
        int size = Math.Max(current, 4);
        while (size < needed)
            size *= 2;
        return size;
    }
}
