/*
 * Turns a canvas's graphics into an ordered run of batch meshes, rebuilding only on change. Update
 * collects the graphics, refreshes the geometry the draw list holds for each, and compares the
 * sequence with the one kept from the previous call. Rebuild then packs that sequence into pooled
 * meshes, which callers read through GetBatch for indices below BatchCount.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI.Drawing;

/// <summary>
/// The batches of one canvas that draws on its own. Each build reads its graphics in draw order; when none
/// changed (same graphics, versions, rectangles, placement, tint, material, texture and clip) the batches stay as
/// they are, else they are rebuilt from the kept geometry.
/// </summary>
internal sealed class CanvasBatcher : IDisposable
{
    private readonly List<Graphic> graphics = new();
    private readonly List<GraphicGeometry> order = new();
    private readonly List<UiBatchMesh> batches = new();
    private readonly string meshName;

    public CanvasBatcher(Canvas canvas)
    {
        meshName = "UI " + canvas.GameObject.Name;
    }

    public int BatchCount { get; private set; }

    public long LastSeen { get; set; }

    /// <summary>
    /// Indices from BatchCount upward may still reach a pooled mesh holding an earlier build's
    /// content.
    /// </summary>
    public UiBatchMesh GetBatch(int index) => batches[index];

    /// <summary>Brings the batches up to date; true when they were rebuilt.</summary>
    public bool Update(Canvas canvas, UiDrawList owner, long build)
    {
        graphics.Clear();
        canvas.CollectGraphics(graphics);
        Matrix4x4 worldToLocal = canvas.Transform.WorldToLocalMatrix;
        // Catches graphics dropped from the end, which the loop cannot see: with 3 kept and 2
        // collected, both slots may match. It also covers additions, so the Add branch need not
        // set the flag.
        bool dirty = graphics.Count != order.Count;
        for (int i = 0; i < graphics.Count; i++)
        {
            GraphicGeometry geometry = owner.GeometryOf(graphics[i]);
            geometry.LastSeen = build;
            // Runs for each graphic even once dirty is set, because Rebuild reads only the state
            // stored here.
            if (geometry.Refresh(graphics[i], worldToLocal, owner.Builder, ref owner.PopulatedThisBuild))
                dirty = true;
            if (i < order.Count)
            {
                if (!ReferenceEquals(order[i], geometry))
                {
                    order[i] = geometry;
                    dirty = true;
                }
            }
            else
            {
                order.Add(geometry);
            }
        }
        if (order.Count > graphics.Count)
            order.RemoveRange(graphics.Count, order.Count - graphics.Count);
        if (dirty)
            Rebuild(owner.DefaultMaterial);
        return dirty;
    }

    public void Dispose()
    {
        for (int i = 0; i < batches.Count; i++)
            batches[i].Dispose();
        batches.Clear();
    }

    private void Rebuild(Material defaultMaterial)
    {
        int count = 0;
        UiBatchMesh? current = null;
        for (int i = 0; i < order.Count; i++)
        {
            GraphicGeometry geometry = order[i];
            if (geometry.IsEmpty)
                continue;
            if (geometry.VertexCount > Mesh.MaxVertices)
            {
                Log.Warning($"A graphic of '{meshName}' has {geometry.VertexCount} vertices, more than one mesh holds; it is not drawn.");
                continue;
            }
            Material material = geometry.Material ?? defaultMaterial;
            Texture2D texture = geometry.Texture ?? Texture2D.White;
            // A graphic is offered only to the batch just before it, never an earlier one, so
            // merging cannot change the draw order.
            if (current is null || !current.Accepts(geometry, material, texture))
            {
                current?.End();
                // Meshes are reused from the front and the list grows only when they run out;
                // extras stay for later rebuilds.
                if (count == batches.Count)
                    batches.Add(new UiBatchMesh(meshName));
                current = batches[count++];
                current.Begin(material, texture, geometry.HasClip, geometry.Clip);
            }
            current.Add(geometry);
        }
        current?.End();
        BatchCount = count;
    }
}
