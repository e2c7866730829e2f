using System.Runtime.InteropServices;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// Prepares the meshes under its object for outline materials: smoothed normals in texture channel 3 and, for a mesh
/// of several sub-meshes, one more sub-mesh covering all of it. Each shared mesh is prepared once per process, when
/// the first object using it is created; normals baked into <see cref="bakeKeys"/>/<see cref="bakeValues"/> are
/// copied instead of computed.
/// </summary>
public sealed class OutlineDefine : Behaviour
{
    private const float ZeroNormalLength = 1e-5f;

    private static readonly HashSet<Mesh> registeredMeshes = new();

    internal bool precomputeOutline;
    internal List<Mesh> bakeKeys = new();
    internal List<ListVector3> bakeValues = new();

    static OutlineDefine()
    {
        StaticResets.Register(nameof(OutlineDefine), registeredMeshes.Clear);
    }

    /// <summary>How many shared meshes have been prepared in this run.</summary>
    public static int RegisteredMeshCount => registeredMeshes.Count;

    /// <summary>Whether <paramref name="mesh"/> has been prepared in this run.</summary>
    public static bool IsRegistered(Mesh mesh) => registeredMeshes.Contains(mesh);

    /// <summary>
    /// Prepares every mesh under the object not prepared yet in this run: its smoothed normals (baked, else computed)
    /// go into texture channel 3, and its renderer's materials decide whether a whole-mesh sub-mesh is added.
    /// </summary>
    public void LoadSmoothNormals()
    {
        var filters = new List<MeshFilter>();
        GetComponentsInChildren(filters, includeInactive: true);
        for (int i = 0; i < filters.Count; i++)
        {
            Mesh? mesh = filters[i].SharedMesh;
            if (mesh is null || !registeredMeshes.Add(mesh))
                continue;
            if (mesh.IsReadOnly)
            {
                Log.Warning($"OutlineDefine on '{GameObject.Path}': the mesh '{mesh.Name}' of '{filters[i].GameObject.Path}' is read-only; it gets no outline data.");
                continue;
            }
            int baked = bakeKeys.IndexOf(mesh);
            List<Vector3> smoothed = baked >= 0 && baked < bakeValues.Count ? bakeValues[baked].data : SmoothNormals(mesh);
            WriteOutlineNormals(mesh, smoothed);
            if (filters[i].GetComponent<Renderer>() is { } renderer)
                CombineSubmeshes(mesh, renderer.SharedMaterials);
        }
    }

    /// <summary>Bakes the smoothed normals of every mesh under the object, once per mesh (authoring time).</summary>
    public void Bake()
    {
        var filters = new List<MeshFilter>();
        GetComponentsInChildren(filters, includeInactive: true);
        var seen = new HashSet<Mesh>();
        for (int i = 0; i < filters.Count; i++)
        {
            Mesh? mesh = filters[i].SharedMesh;
            if (mesh is null || !seen.Add(mesh))
                continue;
            bakeKeys.Add(mesh);
            bakeValues.Add(new ListVector3 { data = SmoothNormals(mesh) });
        }
    }

    /// <summary>The authoring check: stale or mismatched bakes are dropped, and a precomputed outline without a bake is baked.</summary>
    public void RefeshBake() => ValidateBake();

    /// <summary>
    /// The normals of <paramref name="mesh"/> averaged over vertices at exactly the same position: every vertex of
    /// a shared position gets the normalised sum of their normals (zero when the sum is 1e-5 long or less), a vertex
    /// alone at its position keeps its own. One vector per vertex.
    /// </summary>
    public static List<Vector3> SmoothNormals(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vector3[] vertices = mesh.Vertices;
        Vector3[] normals = mesh.Normals;
        var result = new List<Vector3>(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
            result.Add(i < normals.Length ? normals[i] : Vector3.Zero);
        var groups = new Dictionary<Vector3, List<int>>();
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!groups.TryGetValue(vertices[i], out List<int>? group))
                groups[vertices[i]] = group = new List<int>(4);
            group.Add(i);
        }
        foreach (List<int> group in groups.Values)
        {
            if (group.Count < 2)
                continue;
            Vector3 sum = Vector3.Zero;
            for (int i = 0; i < group.Count; i++)
                sum += result[group[i]];
            Vector3 smooth = sum.Length() > ZeroNormalLength ? Vector3.Normalize(sum) : Vector3.Zero;
            for (int i = 0; i < group.Count; i++)
                result[group[i]] = smooth;
        }
        return result;
    }

    /// <summary>
    /// Adds one sub-mesh holding every triangle of <paramref name="mesh"/>, so an outline material appended after
    /// the mesh's own materials draws the whole mesh; only for a mesh of several sub-meshes with at least as many
    /// materials as sub-meshes.
    /// </summary>
    public static void CombineSubmeshes(Mesh mesh, IReadOnlyList<Material?> materials)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(materials);
        int count = mesh.SubMeshCount;
        if (count == 1 || materials.Count < count)
            return;
        var all = new List<int>();
        for (int i = 0; i < count; i++)
            all.AddRange(mesh.GetTriangles(i));
        mesh.SubMeshCount = count + 1;
        mesh.SetTriangles(all.ToArray(), count);
    }

    protected override void Awake() => LoadSmoothNormals();

    private void ValidateBake()
    {
        if ((!precomputeOutline && bakeKeys.Count > 0) || bakeKeys.Count != bakeValues.Count)
        {
            bakeKeys.Clear();
            bakeValues.Clear();
        }
        if (precomputeOutline && bakeKeys.Count == 0)
            Bake();
    }

    private static void WriteOutlineNormals(Mesh mesh, List<Vector3> smoothed) =>
        mesh.SetUv3(CollectionsMarshal.AsSpan(smoothed));

    /// <summary>The baked smoothed normals of one mesh.</summary>
    public sealed class ListVector3
    {
        public List<Vector3> data = new();
    }
}
