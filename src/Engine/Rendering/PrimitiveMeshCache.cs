using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// The generated meshes of one object template, one per distinct shape, size and cell size, shared by every
/// <see cref="PrimitiveMesh"/> of the template's instances and of their copies. Each mesh is counted: the last
/// component to let go of it destroys it (a later instance generates it again). Main thread only.
/// </summary>
internal sealed class PrimitiveMeshCache
{
    private readonly Dictionary<(string Shape, Vector3 Size, float CellSize), Entry> entries = new();

    /// <summary>Meshes alive now.</summary>
    public int Count => entries.Count;

    /// <summary>The shared mesh of this shape, generated on first use; throws <see cref="ArgumentException"/> for a bad shape or size.</summary>
    public Mesh Acquire(string shape, Vector3 size, float cellSize)
    {
        var key = (shape, size, cellSize);
        if (entries.TryGetValue(key, out Entry? entry) && !entry.Mesh.IsDestroyed)
        {
            entry.Users++;
            return entry.Mesh;
        }
        Mesh mesh = Primitives.Create(shape, size, cellSize);
        entries[key] = new Entry(mesh);
        return mesh;
    }

    /// <summary>Gives back one use of <paramref name="mesh"/>; the last one destroys it.</summary>
    public void Release(Mesh mesh)
    {
        foreach (var (key, entry) in entries)
        {
            if (!ReferenceEquals(entry.Mesh, mesh))
                continue;
            if (--entry.Users > 0)
                return;
            entries.Remove(key);
            EngineObject.DestroyImmediate(mesh);
            return;
        }
    }

    private sealed class Entry(Mesh mesh)
    {
        public Mesh Mesh { get; } = mesh;

        public int Users { get; set; } = 1;
    }
}
