using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI.Drawing;

/// <summary>
/// Draws the canvas UI in the render pipeline's UI stage. <see cref="Build"/> (headless too) lays the canvases out
/// and brings each canvas's batched meshes up to date: a graphic's mesh is re-filled only when its
/// <see cref="Graphic.VerticesVersion"/> or rectangle changes (so a text is laid out again only then), and a
/// canvas's batches are rebuilt only when one of its graphics changed its mesh, placement, tint, alpha, material,
/// texture or clip; a steady frame allocates nothing. <see cref="Draw"/> then draws, bottom first, the canvases in
/// <see cref="Canvas.DrawOrder"/> interleaved with the renderers that sit under a canvas (form particles), which go
/// by their <see cref="Renderer.SortingOrder"/> — above the canvases of the same order, below higher ones — and
/// are left out of the cameras' own passes. An overlay canvas draws in screen pixels; a camera canvas (and a
/// renderer on it) through its camera's projection, clipped to the camera's viewport; masks clip by scissor.
/// Graphics without a material use an unlit alpha-blended one; the graphic's <see cref="Graphic.MainTexture"/>
/// goes in as <c>_MainTex</c>, so a material override (the gray one) samples it too.
/// </summary>
public sealed class UiDrawList : IDisposable
{
    private const int SweepInterval = 120;

    private static readonly Predicate<Renderer> OwnsRenderer = static r => FindCanvas(r.Transform) is not null;
    private static UiDrawList? installed;

    private readonly Dictionary<Graphic, GraphicGeometry> geometries = new();
    private readonly Dictionary<Canvas, CanvasBatcher> batchers = new();
    private readonly List<UiDrawItem> items = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Graphic> staleGraphics = new();
    private readonly List<Canvas> staleCanvases = new();
    private readonly Action<RenderContext> drawAction;
    private Material? defaultMaterial;
    private long build;
    private bool disposed;

    /// <summary>Counts the meshes re-filled in the current build (the batchers add to it).</summary>
    internal int PopulatedThisBuild;

    static UiDrawList()
    {
        StaticResets.Register(nameof(UiDrawList), static () =>
        {
            installed?.Dispose();
            installed = null;
        });
    }

    public UiDrawList()
    {
        drawAction = Draw;
    }

    /// <summary>The list drawing in the pipeline's UI stage, if one was installed (until the next static reset).</summary>
    public static UiDrawList? Installed => installed;

    /// <summary>The material graphics without one draw with: unlit, alpha-blended, texture × vertex colour.</summary>
    public Material DefaultMaterial => defaultMaterial is { IsDestroyed: false } m ? m : defaultMaterial = new Material(Shader.Find("Unlit"))
    {
        Name = "UI Default",
        Transparent = true,
        DoubleSided = true,
        RenderQueue = Material.TransparentQueue,
    };

    /// <summary>Graphics whose mesh the last <see cref="Build"/> re-filled (texts laid out again among them).</summary>
    public int GraphicsPopulated { get; private set; }

    /// <summary>Canvases whose batches the last <see cref="Build"/> rebuilt.</summary>
    public int CanvasesRebuilt { get; private set; }

    /// <summary>Batches (mesh draws) of every canvas after the last <see cref="Build"/>.</summary>
    public int BatchCount { get; private set; }

    /// <summary>Canvases and renderers the last <see cref="Build"/> put in the draw order.</summary>
    public int ItemCount => items.Count;

    internal UIMeshBuilder Builder { get; } = new();

    /// <summary>
    /// Makes a list and hooks it into <see cref="RenderPipeline.UiStage"/> (and keeps the renderers it draws out of
    /// the cameras), replacing any installed one. Undone by static resets.
    /// </summary>
    public static UiDrawList Install()
    {
        installed?.Dispose();
        var list = new UiDrawList();
        installed = list;
        RenderPipeline.UiStage = list.drawAction;
        RenderPipeline.UiOwnsRenderer = OwnsRenderer;
        return list;
    }

    /// <summary>Lays out the canvases and brings the draw order and every canvas's batches up to date.</summary>
    public void Build()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        build++;
        PopulatedThisBuild = 0;
        int rebuilt = 0;
        int batchCount = 0;
        Canvas.UpdateCanvases();
        CollectRenderers();
        items.Clear();
        IReadOnlyList<Canvas> canvases = Canvas.DrawOrder;
        int next = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!TryGetCamera(canvas, out Camera? camera))
                continue;
            int order = canvas.EffectiveSortingOrder;
            while (next < renderers.Count && renderers[next].SortingOrder < order)
                AddRenderer(renderers[next++]);
            CanvasBatcher batcher = BatcherOf(canvas);
            batcher.LastSeen = build;
            if (batcher.Update(canvas, this, build))
                rebuilt++;
            batchCount += batcher.BatchCount;
            items.Add(new UiDrawItem(canvas, batcher, null, camera));
        }
        while (next < renderers.Count)
            AddRenderer(renderers[next++]);
        GraphicsPopulated = PopulatedThisBuild;
        CanvasesRebuilt = rebuilt;
        BatchCount = batchCount;
        if (build % SweepInterval == 0)
            Sweep();
    }

    /// <summary>Builds, then draws everything into the UI stage's <paramref name="context"/>.</summary>
    public void Draw(RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!context.IsScreenSpace)
            throw new InvalidOperationException("The UI draws in the pipeline's UI stage.");
        Build();
        Rect? scissor = null;
        int width = context.TargetWidth, height = context.TargetHeight;
        for (int i = 0; i < items.Count; i++)
        {
            UiDrawItem item = items[i];
            context.ScreenFromWorld = ScreenFromWorld(item.Camera);
            Rect? viewport = item.Camera is Camera camera && !CoversScreen(camera.PixelRect, width, height) ? camera.PixelRect : null;
            if (item.Renderer is Renderer renderer)
            {
                SetScissor(context, ref scissor, viewport);
                try
                {
                    renderer.Render(context);
                    renderer.IsVisible = true;
                }
                catch (Exception e)
                {
                    Log.HookException(renderer.GameObject.Path, "Render", e);
                }
                continue;
            }
            CanvasBatcher batcher = item.Batcher!;
            Matrix4x4 canvasToWorld = item.Canvas!.Transform.LocalToWorldMatrix;
            for (int b = 0; b < batcher.BatchCount; b++)
            {
                UiBatchMesh batch = batcher.GetBatch(b);
                Rect? clip = batch.HasClip ? Intersect(batch.Clip, viewport) : viewport;
                SetScissor(context, ref scissor, clip);
                context.DrawMesh(batch.Mesh, canvasToWorld, batch.Material, 0, batch.Block);
            }
        }
        SetScissor(context, ref scissor, null);
        context.ScreenFromWorld = Matrix4x4.Identity;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (KeyValuePair<Canvas, CanvasBatcher> pair in batchers)
            pair.Value.Dispose();
        batchers.Clear();
        geometries.Clear();
        items.Clear();
        if (defaultMaterial is not null)
            EngineObject.DestroyImmediate(defaultMaterial);
        if (ReferenceEquals(installed, this))
        {
            installed = null;
            if (RenderPipeline.UiStage == drawAction)
                RenderPipeline.UiStage = null;
        }
    }

    /// <summary>
    /// World to screen pixels (origin bottom-left, z flattened) as seen by <paramref name="camera"/>; with none,
    /// world x and y already are screen pixels (overlay canvases).
    /// </summary>
    internal static Matrix4x4 ScreenFromWorld(Camera? camera)
    {
        if (camera is null)
        {
            Matrix4x4 flat = Matrix4x4.Identity;
            flat.M33 = 0f;
            return flat;
        }
        Rect pixels = camera.PixelRect;
        Matrix4x4 viewProjection = camera.ViewMatrix * camera.GetProjectionMatrix(pixels.Height <= 0f ? 1f : pixels.Width / pixels.Height);
        var toPixels = new Matrix4x4(
            pixels.Width * 0.5f, 0f, 0f, 0f,
            0f, pixels.Height * 0.5f, 0f, 0f,
            0f, 0f, 0f, 0f,
            pixels.X + pixels.Width * 0.5f, pixels.Y + pixels.Height * 0.5f, 0f, 1f);
        return viewProjection * toPixels;
    }

    internal GraphicGeometry GeometryOf(Graphic graphic)
    {
        if (!geometries.TryGetValue(graphic, out GraphicGeometry? geometry))
        {
            geometry = new GraphicGeometry();
            geometries.Add(graphic, geometry);
        }
        return geometry;
    }

    /// <summary>The nearest enabled canvas over <paramref name="from"/> (itself included).</summary>
    private static Canvas? FindCanvas(Transform from)
    {
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            GameObject owner = t.GameObject;
            for (int i = 0; i < owner.ComponentCount; i++)
            {
                if (owner.GetComponentAt(i) is Canvas canvas && canvas.IsActiveAndEnabled)
                    return canvas;
            }
        }
        return null;
    }

    /// <summary>The camera a canvas is seen through (none: screen pixels); false when it cannot be drawn now.</summary>
    private static bool TryGetCamera(Canvas canvas, out Camera? camera)
    {
        Canvas root = canvas.RootCanvas;
        camera = null;
        switch (root.RenderMode)
        {
            case RenderMode.ScreenSpaceOverlay:
                return true;
            case RenderMode.ScreenSpaceCamera:
                camera = root.WorldCamera.Exists() ? root.WorldCamera : null;
                return camera is null || camera.IsActiveAndEnabled;
            default:
                camera = root.WorldCamera.Exists() ? root.WorldCamera : Camera.Main;
                return camera is not null && camera.IsActiveAndEnabled;
        }
    }

    private static bool CoversScreen(Rect r, int width, int height) =>
        r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= width - 0.5f && r.YMax >= height - 0.5f;

    private static Rect Intersect(Rect clip, Rect? viewport)
    {
        if (viewport is not Rect v)
            return clip;
        float x0 = MathF.Max(clip.X, v.X), y0 = MathF.Max(clip.Y, v.Y);
        float x1 = MathF.Min(clip.XMax, v.XMax), y1 = MathF.Min(clip.YMax, v.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static void SetScissor(RenderContext context, ref Rect? current, Rect? wanted)
    {
        if (current == wanted)
            return;
        current = wanted;
        context.SetScissor(wanted);
    }

    private void AddRenderer(Renderer renderer)
    {
        Canvas canvas = FindCanvas(renderer.Transform)!;
        if (TryGetCamera(canvas, out Camera? camera))
            items.Add(new UiDrawItem(null, null, renderer, camera));
    }

    /// <summary>The renderers under a canvas, by sorting order (enable order among equals).</summary>
    private void CollectRenderers()
    {
        renderers.Clear();
        List<Renderer> active = Renderer.Active;
        for (int i = 0; i < active.Count; i++)
        {
            Renderer renderer = active[i];
            if (FindCanvas(renderer.Transform) is null)
                continue;
            int at = renderers.Count;
            while (at > 0 && renderers[at - 1].SortingOrder > renderer.SortingOrder)
                at--;
            renderers.Insert(at, renderer);
        }
    }

    private CanvasBatcher BatcherOf(Canvas canvas)
    {
        if (!batchers.TryGetValue(canvas, out CanvasBatcher? batcher))
        {
            batcher = new CanvasBatcher(canvas);
            batchers.Add(canvas, batcher);
        }
        return batcher;
    }

    /// <summary>Forgets graphics and canvases not drawn for a while (destroyed, pooled or hidden), freeing their meshes.</summary>
    private void Sweep()
    {
        long before = build - SweepInterval;
        foreach (KeyValuePair<Graphic, GraphicGeometry> pair in geometries)
        {
            if (pair.Value.LastSeen < before || pair.Key.IsDestroyed)
                staleGraphics.Add(pair.Key);
        }
        for (int i = 0; i < staleGraphics.Count; i++)
            geometries.Remove(staleGraphics[i]);
        staleGraphics.Clear();
        foreach (KeyValuePair<Canvas, CanvasBatcher> pair in batchers)
        {
            if (pair.Value.LastSeen < before || pair.Key.IsDestroyed)
                staleCanvases.Add(pair.Key);
        }
        for (int i = 0; i < staleCanvases.Count; i++)
        {
            batchers[staleCanvases[i]].Dispose();
            batchers.Remove(staleCanvases[i]);
        }
        staleCanvases.Clear();
    }
}
