/*
 * Keeps engine meshes mirrored in GPU buffers. Prepare is the entry point: it finds the copy
 * stored in the mesh's BackendData, compares versions, and then does nothing, rewrites the vertex
 * buffers, or uploads from scratch. Range then tells which part of the shared index buffer belongs
 * to a sub-mesh. Missing or wrongly sized normals, texture coordinates and colours are filled with
 * defaults from static scratch arrays, which the instances share. Work that touches buffers needs
 * a current GL context.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using Rl = Raylib_cs;

namespace CrashCourse.Engine.Rendering.Raylib;

/// <summary>
/// The GPU copy of a <see cref="Mesh"/>: one vertex array with every channel and one index buffer holding all
/// sub-meshes back to back. Texture channel 3 (<see cref="Mesh.Uv3"/>) is one more buffer on the vertex array, at
/// <see cref="TexCoord3Location"/>, where shaders that declare <c>vertexTexCoord3</c> read it. A newer <see cref="Mesh.Version"/> with the same topology rewrites the vertex buffers in
/// place; a topology change uploads everything again.
/// </summary>
internal sealed class RaylibMesh
{
    /// <summary>The attribute location of <c>vertexTexCoord3</c>, past raylib's own (position … bone weights).</summary>
    public const int TexCoord3Location = 10;

    private const int GlFloat = 0x1406;

    /// <summary>
    /// The scratch arrays grow and are never shrunk. A span over one holds good only until the next
    /// call of the helper that fills it, so copy or upload it at once.
    /// </summary>
    private static byte[] colorScratch = [];
    private static Vector2[] uvScratch = [];
    private static Vector3[] normalScratch = [];

    private Rl.Mesh mesh;
    /// <summary>
    /// Start and length of each sub-mesh in the index buffer, counted in indices and rebuilt by
    /// Upload.
    /// </summary>
    private int[] subMeshOffsets = [];
    private int[] subMeshCounts = [];
    /// <summary>
    /// Set by a full upload; tells UpdateBuffers whether a second texture coordinate buffer exists
    /// to write to.
    /// </summary>
    private bool hasUv2;
    /// <summary>
    /// Kept apart from the raylib mesh, which knows nothing of it, so it has to be freed
    /// separately. Zero means there is none.
    /// </summary>
    private uint uv3Buffer;

    private RaylibMesh(RaylibRenderBackend owner)
    {
        Owner = owner;
    }

    public RaylibRenderBackend Owner { get; }

    public uint VaoId => mesh.VaoId;

    /// <summary>
    /// The source version last handled, even if that mesh was empty or its upload failed; the same
    /// version is not tried again.
    /// </summary>
    public int Version { get; private set; }

    public int TopologyVersion { get; private set; }

    /// <summary>How many times this mesh's buffers were rewritten in place (re-uploads without a new vertex array).</summary>
    public int BufferUpdates { get; private set; }

    /// <summary>The mesh's GPU copy, made, updated or rebuilt as its versions say.</summary>
    public static RaylibMesh Prepare(RaylibRenderBackend owner, Mesh source, List<Mesh> uploaded)
    {
        // A copy made by another backend is not reused, as its buffers belong to that owner.
        if (source.BackendData is RaylibMesh existing && existing.Owner == owner)
        {
            if (existing.Version != source.Version)
            {
                // An in-place rewrite needs an existing vertex array. After an empty or failed
                // upload VaoId is 0, so the next version takes the full path even with unchanged
                // topology.
                if (existing.TopologyVersion == source.TopologyVersion && existing.mesh.VaoId != 0)
                    existing.UpdateBuffers(source);
                else
                    existing.Upload(source);
            }
            return existing;
        }
        var created = new RaylibMesh(owner);
        created.Upload(source);
        source.BackendData = created;
        // Added once per created copy; later updates reuse the copy and leave the list alone.
        uploaded.Add(source);
        return created;
    }

    /// <summary>Index range of <paramref name="subMesh"/> in the shared index buffer (indices, not bytes).</summary>
    public void Range(int subMesh, out int offset, out int count)
    {
        // The unsigned comparison also catches negatives: -1 becomes 4294967295. Such an index
        // gives an empty range instead of an exception.
        if ((uint)subMesh >= (uint)subMeshCounts.Length)
        {
            offset = count = 0;
            return;
        }
        offset = subMeshOffsets[subMesh];
        count = subMeshCounts[subMesh];
    }

    /// <summary>
    /// Clearing the handles makes a second call do nothing, and lets Upload call this first on a
    /// new object.
    /// </summary>
    public unsafe void Unload()
    {
        if (uv3Buffer != 0)
            Rl.Rlgl.UnloadVertexBuffer(uv3Buffer);
        uv3Buffer = 0;
        if (mesh.VaoId != 0 || mesh.VboId != null)
            Rl.Raylib.UnloadMesh(mesh);
        mesh = default;
    }

    private unsafe void Upload(Mesh source)
    {
        Unload();
        int vertexCount = source.VertexCount;
        int subMeshes = source.SubMeshCount;
        if (subMeshOffsets.Length != subMeshes)
        {
            subMeshOffsets = new int[subMeshes];
            subMeshCounts = new int[subMeshes];
        }
        // Sub-meshes of 6, 3 and 12 indices get offsets 0, 6 and 9, and indexCount ends at 21,
        // which is 7 triangles.
        int indexCount = 0;
        for (int s = 0; s < subMeshes; s++)
        {
            subMeshOffsets[s] = indexCount;
            subMeshCounts[s] = source.GetTriangles(s).Length;
            indexCount += subMeshCounts[s];
        }
        // Recorded before the early return so that an empty mesh counts as up to date.
        Version = source.Version;
        TopologyVersion = source.TopologyVersion;
        if (vertexCount == 0 || indexCount == 0)
            return;

        var created = new Rl.Mesh(vertexCount, indexCount / 3);
        created.AllocVertices();
        created.AllocNormals();
        created.AllocTexCoords();
        created.AllocColors();
        created.AllocIndices();
        hasUv2 = source.Uv2.Length == vertexCount;
        if (hasUv2)
            created.AllocTexCoords2();
        try
        {
            source.Vertices.AsSpan().CopyTo(created.VerticesAs<Vector3>());
            Normals(source).CopyTo(created.NormalsAs<Vector3>());
            Uvs(source.Uv, vertexCount).CopyTo(created.TexCoordsAs<Vector2>());
            if (hasUv2)
                source.Uv2.AsSpan().CopyTo(created.TexCoords2As<Vector2>());
            Colors(source).CopyTo(created.ColorsAs<byte>());
            Span<ushort> indices = created.IndicesAs<ushort>();
            // Runs on across sub-meshes, in the same order as the offsets above, so the ranges
            // match what is written.
            int at = 0;
            for (int s = 0; s < subMeshes; s++)
            {
                int[] triangles = source.GetTriangles(s);
                for (int i = 0; i < triangles.Length; i++)
                    indices[at++] = (ushort)triangles[i];
            }
            Rl.Raylib.UploadMesh(ref created, false);
        }
        finally
        {
            // The engine mesh keeps the CPU data; updates stream from it.
            FreeCpuArrays(ref created);
        }
        // Stored only after the CPU pointers were set to null, so that UnloadMesh does not free
        // them a second time.
        mesh = created;
        if (mesh.VaoId == 0)
        {
            Log.Error($"Mesh '{source.Name}' ({vertexCount} vertices) could not be uploaded.");
            return;
        }
        if (source.Uv3.Length == vertexCount)
            AttachUv3(source.Uv3);
    }

    /// <summary>
    /// The vertex array must be bound while the buffer is made and the attribute set, because it
    /// records that link. Each vertex has 3 tightly packed floats, so 100 vertices take 1200 bytes.
    /// Unbinding at the end keeps later calls from changing this array.
    /// </summary>
    private unsafe void AttachUv3(Vector3[] uv3)
    {
        Rl.Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (Vector3* data = uv3)
            uv3Buffer = Rl.Rlgl.LoadVertexBuffer(data, uv3.Length * sizeof(Vector3), false);
        Rl.Rlgl.SetVertexAttribute(TexCoord3Location, 3, GlFloat, false, 0, 0);
        Rl.Rlgl.EnableVertexAttribute(TexCoord3Location);
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Relies on the vertex count and indices being those of the last upload, which Prepare checks
    /// through TopologyVersion; indices are not written. The numbers 0, 1, 2, 3 and 5 are raylib's
    /// buffer slots for positions, texture coordinates, normals, colours and second texture
    /// coordinates.
    /// </summary>
    private void UpdateBuffers(Mesh source)
    {
        int vertexCount = source.VertexCount;
        Rl.Raylib.UpdateMeshBuffer<Vector3>(mesh, 0, source.Vertices, 0);
        Rl.Raylib.UpdateMeshBuffer<Vector2>(mesh, 1, Uvs(source.Uv, vertexCount), 0);
        Rl.Raylib.UpdateMeshBuffer<Vector3>(mesh, 2, Normals(source), 0);
        Rl.Raylib.UpdateMeshBuffer<byte>(mesh, 3, Colors(source), 0);
        if (hasUv2 && source.Uv2.Length == vertexCount)
            Rl.Raylib.UpdateMeshBuffer<Vector2>(mesh, 5, source.Uv2, 0);
        if (uv3Buffer != 0 && source.Uv3.Length == vertexCount)
        {
            unsafe
            {
                fixed (Vector3* data = source.Uv3)
                    Rl.Rlgl.UpdateVertexBuffer(uv3Buffer, data, vertexCount * sizeof(Vector3), 0);
            }
        }
        Version = source.Version;
        BufferUpdates++;
    }

    /// <summary>
    /// Frees with raylib's own allocator, which made the arrays, and nulls each pointer so the
    /// struct can be kept.
    /// </summary>
    private static unsafe void FreeCpuArrays(ref Rl.Mesh m)
    {
        Free(ref m.Vertices);
        Free(ref m.Normals);
        Free(ref m.TexCoords);
        Free(ref m.TexCoords2);
        if (m.Colors != null)
            Rl.Raylib.MemFree(m.Colors);
        m.Colors = null;
        if (m.Indices != null)
            Rl.Raylib.MemFree(m.Indices);
        m.Indices = null;
    }

    private static unsafe void Free(ref float* pointer)
    {
        if (pointer != null)
            Rl.Raylib.MemFree(pointer);
        pointer = null;
    }

    /// <summary>
    /// Returns the mesh's own normals when there is one per vertex, and otherwise straight-up ones.
    /// </summary>
    private static ReadOnlySpan<Vector3> Normals(Mesh source)
    {
        if (source.Normals.Length == source.VertexCount)
            return source.Normals;
        if (normalScratch.Length < source.VertexCount)
            normalScratch = new Vector3[source.VertexCount];
        Span<Vector3> up = normalScratch.AsSpan(0, source.VertexCount);
        up.Fill(Vector3.UnitY);
        return up;
    }

    private static ReadOnlySpan<Vector2> Uvs(Vector2[] uv, int vertexCount)
    {
        if (uv.Length == vertexCount)
            return uv;
        if (uvScratch.Length < vertexCount)
            uvScratch = new Vector2[vertexCount];
        // The scratch array may be longer than needed and hold older data, hence the slice and the
        // clearing.
        Span<Vector2> zero = uvScratch.AsSpan(0, vertexCount);
        zero.Clear();
        return zero;
    }

    private static ReadOnlySpan<byte> Colors(Mesh source)
    {
        int vertexCount = source.VertexCount;
        if (colorScratch.Length < vertexCount * 4)
            colorScratch = new byte[vertexCount * 4];
        Span<byte> bytes = colorScratch.AsSpan(0, vertexCount * 4);
        Color[] colors = source.Colors;
        if (colors.Length != vertexCount)
        {
            // Without one colour per vertex, each becomes opaque white, which leaves a tint
            // unchanged when multiplied.
            bytes.Fill(255);
            return bytes;
        }
        for (int i = 0; i < vertexCount; i++)
        {
            Color c = colors[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        return bytes;
    }

    /// <summary>
    /// Clamps first, then rounds to nearest by adding a half: 0.5 gives 127.5 + 0.5 = 128, and 1
    /// gives 255.5, cut to 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
