using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// Prepares the meshes under its object for outline materials: smoothed normals in texture channel 3 and, for a mesh
/// of several sub-meshes, one more sub-mesh covering all of it. Each shared mesh is prepared once per process.
/// </summary>
public sealed class OutlineDefine : Behaviour
{
    internal bool precomputeOutline;
    internal List<Mesh> bakeKeys = new();
    internal List<ListVector3> bakeValues = new();

    /// <summary>The baked smoothed normals of one mesh.</summary>
    public sealed class ListVector3
    {
        public List<Vector3> data = new();
    }
}
