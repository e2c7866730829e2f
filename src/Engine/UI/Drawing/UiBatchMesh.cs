using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI.Drawing;

/// <summary>
/// One draw of a canvas: consecutive graphics sharing a material, texture and clip, merged into one mesh in the
/// canvas's space. The mesh keeps a power-of-two capacity (unused vertices collapsed, unused triangles empty), so
/// rebuilding it allocates nothing once it has grown, and its index list is re-sent only when it changed.
/// </summary>
internal sealed class UiBatchMesh : IDisposable
{
    private readonly MaterialPropertyBlock block = new();
    private Vector3[] positions = [];
    private Vector2[] uv0 = [];
    private Vector2[] uv1 = [];
    private Color[] colors = [];
    private int[] indices = [];
    private int vertexCapacity;
    private int indexCapacity;

    public UiBatchMesh(string name)
    {
        Mesh = new Mesh(name);
    }

    public Mesh Mesh { get; }

    public Material Material { get; private set; } = null!;

    public Texture2D Texture { get; private set; } = null!;

    public bool HasClip { get; private set; }

    public Rect Clip { get; private set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Sets the batch's main texture for the draw.</summary>
    public MaterialPropertyBlock Block => block;

    public void Begin(Material material, Texture2D texture, bool hasClip, Rect clip)
    {
        Material = material;
        if (!ReferenceEquals(Texture, texture))
        {
            Texture = texture;
            block.SetTexture(Rendering.Material.MainTexId, texture);
        }
        HasClip = hasClip;
        Clip = clip;
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Whether this batch can draw <paramref name="geometry"/> (same state, room for its vertices).</summary>
    public bool Accepts(GraphicGeometry geometry, Material material, Texture2D texture) =>
        ReferenceEquals(material, Material) && ReferenceEquals(texture, Texture) && geometry.HasClip == HasClip
        && (!HasClip || geometry.Clip == Clip) && VertexCount + geometry.VertexCount <= Mesh.MaxVertices;

    public void Add(GraphicGeometry geometry)
    {
        int start = VertexCount;
        Reserve(start + geometry.VertexCount, IndexCount + geometry.IndexCount);
        Matrix4x4 matrix = geometry.Matrix;
        Color tint = geometry.Tint;
        ReadOnlySpan<UIVertex> source = geometry.Vertices;
        for (int i = 0; i < source.Length; i++)
        {
            UIVertex v = source[i];
            positions[start + i] = Vector3.Transform(v.Position, matrix);
            colors[start + i] = v.Color * tint;
            uv0[start + i] = v.Uv0;
            uv1[start + i] = v.Uv1;
        }
        ReadOnlySpan<int> triangles = geometry.Indices;
        for (int i = 0; i < triangles.Length; i++)
            indices[IndexCount + i] = triangles[i] + start;
        VertexCount += source.Length;
        IndexCount += triangles.Length;
    }

    /// <summary>Writes the gathered geometry into <see cref="Mesh"/>.</summary>
    public void End()
    {
        Vector3 rest = VertexCount > 0 ? positions[0] : Vector3.Zero;
        for (int i = VertexCount; i < vertexCapacity; i++)
        {
            positions[i] = rest;
            colors[i] = Color.Clear;
        }
        Array.Clear(indices, IndexCount, indexCapacity - IndexCount);
        if (Mesh.VertexCount != vertexCapacity)
        {
            Mesh.Clear();
            Mesh.SetVertices(positions);
            Mesh.SetUv(uv0);
            Mesh.SetUv2(uv1);
            Mesh.SetColors(colors);
            Mesh.SetTriangles(indices);
            return;
        }
        Mesh.SetVertices(positions);
        Mesh.SetUv(uv0);
        Mesh.SetUv2(uv1);
        Mesh.SetColors(colors);
        if (!Mesh.GetTriangles(0).AsSpan().SequenceEqual(indices))
            Mesh.SetTriangles(indices);
    }

    public void Dispose() => EngineObject.DestroyImmediate(Mesh);

    private void Reserve(int vertexCount, int indexCount)
    {
        if (vertexCount > vertexCapacity)
        {
            vertexCapacity = Math.Min(GraphicGeometry.Grown(vertexCapacity, vertexCount), Mesh.MaxVertices);
            Array.Resize(ref positions, vertexCapacity);
            Array.Resize(ref uv0, vertexCapacity);
            Array.Resize(ref uv1, vertexCapacity);
            Array.Resize(ref colors, vertexCapacity);
        }
        if (indexCount > indexCapacity)
        {
            // Whole triangles: six indices (a quad) doubled.
            int grown = Math.Max(indexCapacity, 6);
            while (grown < indexCount)
                grown *= 2;
            indexCapacity = grown;
            Array.Resize(ref indices, indexCapacity);
        }
    }
}
