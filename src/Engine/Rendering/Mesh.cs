using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Triangle geometry kept on the CPU: positions, normals, two UV channels, a three-component texture channel 3
/// (<see cref="Uv3"/>), vertex colours and one index list per sub-mesh. Winding: a triangle's front is the side from which its corners run <b>clockwise</b> in engine space
/// (left-handed, +Y up); <c>cross(b − a, c − a)</c> points out of the front. On screen (y up) a visible face is
/// clockwise, so a GL backend treats clockwise as front (GL's default is the opposite) and culls the rest.
/// Setters copy the data in and bump <see cref="Version"/>; the array getters return the mesh's own storage (edit it
/// in place, then hand it back to the setter so the change is seen). At most 65,535 vertices (16-bit indices).
/// The mesh owns its GPU copy: destroying it frees that.
/// </summary>
public sealed class Mesh : EngineObject
{
    /// <summary>The most vertices one mesh may hold.</summary>
    public const int MaxVertices = 65_535;

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Vector2[] uv2 = [];
    private Vector3[] uv3 = [];
    private Color[] colors = [];
    private readonly List<int[]> subMeshes = [[]];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    /// <summary>Vertex positions in the mesh's local space (metres). The mesh's own array; setting copies.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set => SetVertices(value);
    }

    /// <summary>One unit normal per vertex, or empty.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set => SetNormals(value);
    }

    /// <summary>Texture coordinates (0,0 bottom-left of the texture), one per vertex, or empty.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set => SetUv(value);
    }

    /// <summary>The second texture coordinate channel, one per vertex, or empty.</summary>
    public Vector2[] Uv2
    {
        get => uv2;
        set => SetUv2(value);
    }

    /// <summary>
    /// Texture coordinate channel 3, three components per vertex, or empty: free data for shaders, which read it as
    /// the vertex attribute <c>vertexTexCoord3</c> (vec3; zero when the mesh has none). Outlines keep smoothed normals here.
    /// </summary>
    public Vector3[] Uv3
    {
        get => uv3;
        set => SetUv3(value);
    }

    /// <summary>Vertex colours (multiplied with the material colour), one per vertex, or empty.</summary>
    public Color[] Colors
    {
        get => colors;
        set => SetColors(value);
    }

    public int VertexCount => vertices.Length;

    /// <summary>How many index lists the mesh has (at least 1); growing adds empty ones, shrinking drops the last.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            ThrowIfReadOnly();
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1, nameof(SubMeshCount));
            if (value == subMeshes.Count)
                return;
            while (subMeshes.Count < value)
                subMeshes.Add([]);
            if (subMeshes.Count > value)
                subMeshes.RemoveRange(value, subMeshes.Count - value);
            Changed(topology: true);
        }
    }

    /// <summary>Local-space box around the vertices; recomputed whenever vertices are set.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Bumped on every change of any data; a backend re-uploads when it differs from what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the vertex count, the index lists or the set of channels change (a full re-upload).</summary>
    internal int TopologyVersion { get; private set; }

    /// <summary>A shared mesh that refuses edits (take a <see cref="Clone"/> to change it).</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>The backend's per-mesh cache (GPU buffers); freed by the backend.</summary>
    internal object? BackendData { get; set; }

    /// <summary>Raised once when the mesh is destroyed, before it is marked destroyed, so the backend frees its copy.</summary>
    internal static event Action<Mesh>? Destroyed;

    /// <summary>The index list of <paramref name="subMesh"/>: three indices per triangle. The mesh's own array.</summary>
    public int[] GetTriangles(int subMesh = 0)
    {
        CheckSubMesh(subMesh);
        return subMeshes[subMesh];
    }

    /// <summary>Copies in the index list of <paramref name="subMesh"/> (growing the sub-mesh count as needed).</summary>
    public void SetTriangles(int[] triangles, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ThrowIfReadOnly();
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': sub-mesh {subMesh} has {triangles.Length} indices, not a multiple of 3.", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException(
                    $"Mesh '{Name}': sub-mesh {subMesh} index {i} is {triangles[i]}, outside the {vertices.Length} vertices.", nameof(triangles));
        }
        while (subMeshes.Count <= subMesh)
            subMeshes.Add([]);
        int[] target = subMeshes[subMesh];
        if (!ReferenceEquals(target, triangles))
        {
            if (target.Length != triangles.Length)
                target = subMeshes[subMesh] = new int[triangles.Length];
            triangles.CopyTo(target, 0);
        }
        Changed(topology: true);
    }

    /// <summary>
    /// Copies in the positions and recomputes <see cref="Bounds"/>. A changed count resizes the other non-empty
    /// channels (new entries zero) and is refused while an index points past the new count (call <see cref="Clear"/>
    /// first). More than <see cref="MaxVertices"/> is refused.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        ThrowIfReadOnly();
        if (values.Length > MaxVertices)
            throw new ArgumentException(
                $"Mesh '{Name}' would have {values.Length} vertices; a mesh holds at most 65,535 (16-bit indices). Split it.", nameof(values));
        bool resized = values.Length != vertices.Length;
        if (resized)
        {
            for (int s = 0; s < subMeshes.Count; s++)
            {
                int[] triangles = subMeshes[s];
                for (int i = 0; i < triangles.Length; i++)
                {
                    if (triangles[i] >= values.Length)
                        throw new ArgumentException(
                            $"Mesh '{Name}': sub-mesh {s} still uses vertex {triangles[i]}, past the new {values.Length} vertices; clear or set the triangles first.", nameof(values));
                }
            }
            vertices = new Vector3[values.Length];
            if (normals.Length > 0)
                Array.Resize(ref normals, values.Length);
            if (uv.Length > 0)
                Array.Resize(ref uv, values.Length);
            if (uv2.Length > 0)
                Array.Resize(ref uv2, values.Length);
            if (uv3.Length > 0)
                Array.Resize(ref uv3, values.Length);
            if (colors.Length > 0)
                Array.Resize(ref colors, values.Length);
        }
        CopyIn(values, vertices);
        RecalculateBounds();
        Changed(resized);
    }

    public void SetNormals(ReadOnlySpan<Vector3> values) => SetChannel(values, ref normals, nameof(Normals));

    public void SetUv(ReadOnlySpan<Vector2> values) => SetChannel(values, ref uv, nameof(Uv));

    public void SetUv2(ReadOnlySpan<Vector2> values) => SetChannel(values, ref uv2, nameof(Uv2));

    /// <summary>Copies in texture channel 3: one vector per vertex, or none to remove it.</summary>
    public void SetUv3(ReadOnlySpan<Vector3> values) => SetChannel(values, ref uv3, nameof(Uv3));

    public void SetColors(ReadOnlySpan<Color> values) => SetChannel(values, ref colors, nameof(Colors));

    /// <summary>Empties every channel and index list (one empty sub-mesh stays).</summary>
    public void Clear()
    {
        ThrowIfReadOnly();
        vertices = [];
        normals = [];
        uv = [];
        uv2 = [];
        uv3 = [];
        colors = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        Bounds = default;
        Changed(topology: true);
    }

    /// <summary>
    /// Smooth normals from the triangles (area-weighted face normals summed per vertex); a vertex no triangle uses
    /// keeps its normal (+Y when it had none).
    /// </summary>
    public void RecalculateNormals()
    {
        ThrowIfReadOnly();
        bool hadNormals = normals.Length == vertices.Length;
        if (!hadNormals)
            normals = new Vector3[vertices.Length];
        Vector3[] sums = System.Buffers.ArrayPool<Vector3>.Shared.Rent(vertices.Length);
        Array.Clear(sums, 0, vertices.Length);
        for (int s = 0; s < subMeshes.Count; s++)
        {
            int[] triangles = subMeshes[s];
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float length = sums[i].Length();
            if (length > 1e-12f)
                normals[i] = sums[i] / length;
            else if (!hadNormals)
                normals[i] = Vector3.UnitY;
        }
        System.Buffers.ArrayPool<Vector3>.Shared.Return(sums);
        Changed(topology: !hadNormals);
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices (zero box for an empty mesh).</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>An independent, editable copy (named after this one, not read-only, no GPU copy yet).</summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            uv2 = (Vector2[])uv2.Clone(),
            uv3 = (Vector3[])uv3.Clone(),
            colors = (Color[])colors.Clone(),
            Bounds = Bounds,
        };
        copy.subMeshes.Clear();
        for (int s = 0; s < subMeshes.Count; s++)
            copy.subMeshes.Add((int[])subMeshes[s].Clone());
        return copy;
    }

    /// <summary>Makes the mesh refuse edits from now on (for shared instances).</summary>
    public void MarkReadOnly() => IsReadOnly = true;

    internal override void DestroyNow()
    {
        Destroyed?.Invoke(this);
        BackendData = null;
        IsDestroyed = true;
    }

    private void SetChannel<T>(ReadOnlySpan<T> values, ref T[] channel, string channelName)
    {
        ThrowIfReadOnly();
        if (values.Length != 0 && values.Length != vertices.Length)
            throw new ArgumentException(
                $"Mesh '{Name}': {channelName} has {values.Length} entries for {vertices.Length} vertices; give one per vertex or none.", nameof(values));
        bool topology = (channel.Length == 0) != (values.Length == 0);
        if (channel.Length != values.Length)
            channel = new T[values.Length];
        CopyIn(values, channel);
        Changed(topology);
    }

    private static void CopyIn<T>(ReadOnlySpan<T> source, T[] target)
    {
        // Handing back the mesh's own array is the usual edit-in-place path: nothing to copy.
        if (source.Length > 0 && System.Runtime.CompilerServices.Unsafe.AreSame(
            ref System.Runtime.InteropServices.MemoryMarshal.GetReference(source), ref target[0]))
            return;
        source.CopyTo(target);
    }

    private void Changed(bool topology)
    {
        Version++;
        if (topology)
            TopologyVersion++;
    }

    private void CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {subMeshes.Count} sub-meshes.");
    }

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"Mesh '{Name}' is shared and read-only; edit a Clone() of it.");
    }
}
