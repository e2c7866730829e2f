using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A dynamic mesh of quads rebuilt each draw (particles, trails, text). Capacity grows in powers of two and never
/// shrinks; quads past the written count are collapsed to a point, so a steady state allocates nothing and keeps
/// the mesh topology (only the vertex data is re-sent). The mesh is owned: call <see cref="Dispose"/>.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private Vector3[] vertices = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private int capacity;
    private int count;

    public QuadBatch(string meshName)
    {
        Mesh = new Mesh(meshName);
    }

    public Mesh Mesh { get; }

    public int Count => count;

    public void Begin() => count = 0;

    /// <summary>Adds a quad: corners counter-clockwise from bottom-left as seen from the side that is drawn.</summary>
    public void Add(in Vector3 bottomLeft, in Vector3 bottomRight, in Vector3 topRight, in Vector3 topLeft, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (count >= capacity && !Grow(count + 1))
            return;
        int v = count * 4;
        vertices[v] = bottomLeft;
        vertices[v + 1] = bottomRight;
        vertices[v + 2] = topRight;
        vertices[v + 3] = topLeft;
        uv[v] = uvMin;
        uv[v + 1] = new Vector2(uvMax.X, uvMin.Y);
        uv[v + 2] = uvMax;
        uv[v + 3] = new Vector2(uvMin.X, uvMax.Y);
        colors[v] = color;
        colors[v + 1] = color;
        colors[v + 2] = color;
        colors[v + 3] = color;
        count++;
    }

    /// <summary>Adds a quad whose two ends may have different colours and U values (trail segments).</summary>
    public void AddSegment(in Vector3 a0, in Vector3 a1, in Vector3 b1, in Vector3 b0, float uA, float uB, Color colorA, Color colorB)
    {
        if (count >= capacity && !Grow(count + 1))
            return;
        int v = count * 4;
        vertices[v] = a0;
        vertices[v + 1] = a1;
        vertices[v + 2] = b1;
        vertices[v + 3] = b0;
        uv[v] = new Vector2(uA, 0f);
        uv[v + 1] = new Vector2(uA, 1f);
        uv[v + 2] = new Vector2(uB, 1f);
        uv[v + 3] = new Vector2(uB, 0f);
        colors[v] = colorA;
        colors[v + 1] = colorA;
        colors[v + 2] = colorB;
        colors[v + 3] = colorB;
        count++;
    }

    /// <summary>Writes what was added into <see cref="Mesh"/>; false (nothing to draw) when no quad was added.</summary>
    public bool End()
    {
        if (count == 0)
            return false;
        Vector3 rest = vertices[0];
        for (int v = count * 4; v < capacity * 4; v++)
        {
            vertices[v] = rest;
            colors[v] = Color.Clear;
        }
        if (Mesh.VertexCount != capacity * 4)
        {
            Mesh.Clear();
            Mesh.SetVertices(vertices);
            var normals = new Vector3[vertices.Length];
            Array.Fill(normals, Vector3.UnitY);
            Mesh.SetNormals(normals);
            Mesh.SetUv(uv);
            Mesh.SetColors(colors);
            Mesh.SetTriangles(BuildTriangles(capacity));
        }
        else
        {
            Mesh.SetVertices(vertices);
            Mesh.SetUv(uv);
            Mesh.SetColors(colors);
        }
        return true;
    }

    public void Dispose() => EngineObject.DestroyImmediate(Mesh);

    /// <summary>The most quads one mesh holds; quads past it are dropped.</summary>
    public const int MaxQuads = Mesh.MaxVertices / 4;

    private bool Grow(int needed)
    {
        if (needed > MaxQuads)
            return false;
        int grown = Math.Max(capacity, 8);
        while (grown < needed)
            grown *= 2;
        grown = Math.Min(grown, MaxQuads);
        Array.Resize(ref vertices, grown * 4);
        Array.Resize(ref uv, grown * 4);
        Array.Resize(ref colors, grown * 4);
        capacity = grown;
        return true;
    }

    // Two triangles a quad, wound so the side facing the corners' counter-clockwise order is the front.
    private static int[] BuildTriangles(int quads)
    {
        var triangles = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4;
            int t = q * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
        }
        return triangles;
    }
}
