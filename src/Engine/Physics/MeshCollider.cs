using System.Numerics;
using CrashCourse.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// A static triangle mesh (one proxy per triangle). Triangles are one-sided: (B−A)×(C−A) is the solid side's
/// outward normal. Vertices are in the collider's local space, so they follow its scale. Meant for courses; on a
/// dynamic body it is ignored with an error (Jitter2 gives meshes no mass).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    /// <summary>Sets the mesh in the collider's local space; indices are triangle triples. Re-builds the shapes.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException($"MeshCollider on '{GameObject.Path}': index count {triangleIndices.Length} is not a multiple of 3.", nameof(triangleIndices));
        for (int i = 0; i < triangleIndices.Length; i++)
        {
            if ((uint)triangleIndices[i] >= (uint)meshVertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangleIndices), triangleIndices[i], $"MeshCollider on '{GameObject.Path}': index {i} is outside the {meshVertices.Length} vertices.");
        }

        vertices = (Vector3[])meshVertices.Clone();
        indices = (int[])triangleIndices.Clone();
        ShapeChanged();
    }

    // The vertices' box, placed as BuildShapes places them.
    protected private override Rendering.Bounds WorldBounds()
    {
        if (indices.Length == 0)
            return default;
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 p = Vector3.Transform(vertices[i], toWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Rendering.Bounds.FromMinMax(min, max);
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale) =>
        throw new NotSupportedException("A mesh collider builds one shape per triangle.");

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPosition, Quaternion bodyRotation, Vector3 centreOfMass)
    {
        ReleaseShapes();
        RecordBuild(bodyPosition, bodyRotation);
        if (AttachedRigidbody is not null && !AttachedRigidbody.IsKinematic)
        {
            Log.Error($"MeshCollider on '{GameObject.Path}' is under a dynamic Rigidbody; meshes are static only, so it is ignored.");
            return;
        }

        if (indices.Length == 0)
            return;
        var inverse = Quaternion.Inverse(bodyRotation);
        var local = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            local[i] = (Vector3.Transform(Transform.TransformPoint(vertices[i]) - bodyPosition, inverse) - centreOfMass).ToJ();
        var mesh = new TriangleMesh(local, indices);
        foreach (var shape in TriangleShape.CreateAllShapes(mesh))
            AddShape(into, shape);
    }
}
