using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// The vertices and triangles a graphic fills in <see cref="Graphic.PopulateMesh"/>. Reused between builds; the
/// caller owns it. A quad's vertices go lower-left, upper-left, upper-right, lower-right, its triangles (0, 1, 2)
/// and (2, 3, 0).
/// </summary>
public sealed class UIMeshBuilder
{
    private readonly List<UIVertex> vertices = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public int IndexCount => indices.Count;

    public UIVertex GetVertex(int index) => vertices[index];

    public void SetVertex(int index, UIVertex vertex) => vertices[index] = vertex;

    public int GetIndex(int index) => indices[index];

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVertex(UIVertex vertex) => vertices.Add(vertex);

    public void AddVertex(Vector3 position, Color color, Vector2 uv0) => vertices.Add(new UIVertex(position, color, uv0, default));

    /// <summary>A triangle of three vertices already added.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds an axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with UVs from <paramref name="uvMin"/> to <paramref name="uvMax"/>.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        int start = vertices.Count;
        vertices.Add(new UIVertex(new Vector3(min.X, min.Y, 0f), color, new Vector2(uvMin.X, uvMin.Y), default));
        vertices.Add(new UIVertex(new Vector3(min.X, max.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y), default));
        vertices.Add(new UIVertex(new Vector3(max.X, max.Y, 0f), color, new Vector2(uvMax.X, uvMax.Y), default));
        vertices.Add(new UIVertex(new Vector3(max.X, min.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y), default));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }
}
