using System.Numerics;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for generated meshes. Each triangle is wound clockwise seen from the side its
/// vertex normals face (the mesh convention), whatever order it is given in; zero-area triangles are dropped.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> triangles = [];

    public int VertexCount => positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (face.LengthSquared() < 1e-14f)
            return;
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
            (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Two triangles over the corners a, b, c, d (in order around the quad).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
        mesh.SetUv(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
        mesh.SetTriangles([.. triangles], 0);
        return mesh;
    }
}
