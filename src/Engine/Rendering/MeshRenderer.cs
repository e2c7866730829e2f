using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object: material i draws sub-mesh min(i, sub-mesh count − 1),
/// so materials past the sub-meshes draw the last sub-mesh again (an outline material appended after a one-sub-mesh
/// model draws the whole model); sub-meshes past the list use the last material; with no material at all a shared
/// white "Lit" one.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private static Material? fallback;
    [NonSerialized]
    private MeshFilter? filter;

    static MeshRenderer()
    {
        StaticResets.Register(nameof(MeshRenderer), static () => fallback = null);
    }

    /// <summary>The filter's mesh, or none.</summary>
    public Mesh? DrawnMesh => Filter?.SharedMesh;

    public override Bounds Bounds
    {
        get
        {
            Mesh? mesh = DrawnMesh;
            Matrix4x4 matrix = Transform.LocalToWorldMatrix;
            return mesh is null ? new Bounds(matrix.Translation, Vector3.Zero) : mesh.Bounds.Transform(matrix);
        }
    }

    private MeshFilter? Filter
    {
        get
        {
            if (filter is null || filter.IsDestroyed)
                filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    internal override void Render(RenderContext context)
    {
        Mesh? mesh = DrawnMesh;
        if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0)
            return;
        Matrix4x4 matrix = context.DrawMatrix(Transform);
        MaterialPropertyBlock? block = PropertyBlock;
        int count = MaterialCount;
        int subMeshes = mesh.SubMeshCount;
        int draws = Math.Max(subMeshes, count);
        for (int i = 0; i < draws; i++)
        {
            Material? material = count == 0 ? null : MaterialAt(Math.Min(i, count - 1));
            if (material is null || material.IsDestroyed)
                material = fallback ??= new Material(Shader.Find("Lit")) { Name = "Default" };
            context.DrawMesh(mesh, matrix, material, Math.Min(i, subMeshes - 1), block, SortingOrder);
        }
    }
}
