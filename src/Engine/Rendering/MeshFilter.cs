using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. Scene files give a primitive shape through
/// a <see cref="PrimitiveMesh"/> component next to it.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? sharedMesh;
    [NonSerialized]
    private Mesh? ownedMesh;

    /// <summary>The mesh drawn, possibly shared with other filters (not owned).</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    /// <summary>
    /// This filter's own copy of the mesh, cloned from the shared one on first read (then drawn instead of it);
    /// edit it for deformation. Owned: destroyed with the filter. Setting is <see cref="SharedMesh"/>.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (sharedMesh is null)
                return null;
            if (!ReferenceEquals(sharedMesh, ownedMesh))
            {
                EngineObject.DestroyImmediate(ownedMesh);
                ownedMesh = sharedMesh.Clone();
                ownedMesh.Name = sharedMesh.Name + " (Instance)";
                sharedMesh = ownedMesh;
            }
            return ownedMesh;
        }
        set => SharedMesh = value;
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        EngineObject.DestroyImmediate(ownedMesh);
        ownedMesh = null;
    }
}
