using System.Numerics;
using System.Runtime.CompilerServices;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// What a <see cref="Renderer"/> draws through while one camera is drawn. <see cref="DrawMesh"/> only queues: opaque
/// draws run first (sorted by queue and state), transparent and additive ones (<see cref="Material.Transparent"/>,
/// <see cref="Material.Blend"/>) after, back to front. In the UI stage (<see cref="IsScreenSpace"/>) draws run at
/// once, in call order, in screen pixels.
/// </summary>
public sealed class RenderContext
{
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly List<MaterialPropertyBlock> blocks = new();
    private readonly IRenderBackend backend;
    private int blocksUsed;
    private int sequence;
    private Camera? camera;
    private Vector3 eye;
    private Matrix4x4 screenFromWorld = Matrix4x4.Identity;
    private bool hasScreenFromWorld;

    internal RenderContext(IRenderBackend backend)
    {
        this.backend = backend;
    }

    /// <summary>The camera being drawn. The UI stage has none (see <see cref="IsScreenSpace"/>): reading it there throws.</summary>
    public Camera Camera => camera ?? throw new InvalidOperationException("The UI stage draws in screen space; there is no camera.");

    /// <summary>True in the UI stage: matrices place meshes in screen pixels (origin bottom-left), drawn at once.</summary>
    public bool IsScreenSpace { get; private set; }

    /// <summary>Size in pixels of what is drawn into (the camera's target, or the screen in the UI stage).</summary>
    public int TargetWidth { get; private set; }

    public int TargetHeight { get; private set; }

    internal List<DrawItem> Opaque => opaque;

    internal List<DrawItem> Transparent => transparent;

    /// <summary>
    /// Queues one sub-mesh for the camera being drawn. The block's values are copied now, so the caller may change it
    /// afterwards. A destroyed mesh or material draws nothing.
    /// </summary>
    /// <param name="sortingOrder">Later over earlier within the transparent pass.</param>
    public void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material material, int subMesh = 0,
        MaterialPropertyBlock? block = null, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (mesh.IsDestroyed || material.IsDestroyed)
            return;
        if ((uint)subMesh >= (uint)mesh.SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{mesh.Name}' has {mesh.SubMeshCount} sub-meshes.");
        if (block is { IsEmpty: true })
            block = null;
        if (IsScreenSpace)
        {
            if (hasScreenFromWorld)
                backend.DrawMesh(mesh, localToWorld * screenFromWorld, material, subMesh, block, DrawPass.Screen);
            else
                backend.DrawMesh(mesh, localToWorld, material, subMesh, block, DrawPass.Screen);
            return;
        }
        if (camera is null)
            throw new InvalidOperationException("DrawMesh is only for renderers while a camera is drawn, or in the UI stage.");
        MaterialPropertyBlock? copy = null;
        if (block is not null)
        {
            copy = RentBlock();
            copy.List.CopyFrom(block.List);
        }
        Vector3 center = Vector3.Transform(mesh.Bounds.Center, localToWorld);
        var item = new DrawItem
        {
            Mesh = mesh,
            LocalToWorld = localToWorld,
            Material = material,
            Block = copy,
            SubMesh = subMesh,
            SortingOrder = sortingOrder,
            RenderQueue = material.RenderQueue,
            StateKey = RuntimeHelpers.GetHashCode(material.Shader),
            MaterialKey = RuntimeHelpers.GetHashCode(material),
            Distance = Vector3.DistanceSquared(center, eye),
            Sequence = sequence++,
        };
        (material.DrawsTransparent ? transparent : opaque).Add(item);
    }

    /// <summary>
    /// UI stage only: the matrix every later screen draw is multiplied by after its own (world to screen pixels of
    /// the UI camera drawn through; identity draws in screen pixels). Reset when the stage ends.
    /// </summary>
    internal Matrix4x4 ScreenFromWorld
    {
        get => screenFromWorld;
        set
        {
            screenFromWorld = value;
            hasScreenFromWorld = !value.IsIdentity;
        }
    }

    /// <summary>UI stage only: clips the later draws to <paramref name="screenRect"/> (pixels, origin bottom-left); none stops clipping.</summary>
    internal void SetScissor(Rect? screenRect)
    {
        if (!IsScreenSpace)
            throw new InvalidOperationException("Scissor rectangles are for the UI stage.");
        backend.SetScissor(screenRect);
    }

    /// <summary>The matrix to draw <paramref name="transform"/> with (the interpolated pose of a physics body).</summary>
    public Matrix4x4 DrawMatrix(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Physics.RenderPose.WorldMatrix(transform);
    }

    internal void BeginCamera(Camera drawn, in CameraView view)
    {
        Reset();
        camera = drawn;
        eye = view.Position;
        IsScreenSpace = false;
        TargetWidth = view.Width;
        TargetHeight = view.Height;
    }

    internal void BeginScreen(int width, int height)
    {
        Reset();
        IsScreenSpace = true;
        TargetWidth = width;
        TargetHeight = height;
    }

    /// <summary>Forgets the queued draws (keeping the storage) and leaves camera and screen mode.</summary>
    internal void Reset()
    {
        opaque.Clear();
        transparent.Clear();
        for (int i = 0; i < blocksUsed; i++)
            blocks[i].Clear();
        blocksUsed = 0;
        sequence = 0;
        camera = null;
        IsScreenSpace = false;
        ScreenFromWorld = Matrix4x4.Identity;
    }

    /// <summary>A per-frame block the pipeline fills (blob shadows), returned by <see cref="Reset"/>.</summary>
    internal MaterialPropertyBlock RentBlock()
    {
        if (blocksUsed == blocks.Count)
            blocks.Add(new MaterialPropertyBlock());
        return blocks[blocksUsed++];
    }
}
