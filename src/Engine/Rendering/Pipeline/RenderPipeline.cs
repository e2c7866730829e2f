using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Draws the scene's cameras each frame (the render stage of the frame). Every enabled base camera, by ascending
/// depth, draws into its own off-screen colour target the size of its viewport (pooled by size): clear (sky gradient
/// for <see cref="CameraClearFlags.Skybox"/>), opaque pass, blob shadows, transparent pass back to front, then the
/// post hook (the <see cref="RenderFeature"/>s' passes), then its overlay <see cref="Camera.Stack"/> into the same
/// target (each with the base camera's pose and lens unless <see cref="Camera.FollowBaseCamera"/> is off), and the
/// target goes to the screen at the viewport. After every camera the <see cref="UiStage"/> hook
/// draws in screen space. A failing renderer, feature or pass is logged once and skipped; the frame goes on.
/// The window host installs one with the raylib backend; headless hosts have none unless a test makes one with a
/// <see cref="NullRenderBackend"/> and calls <see cref="Run"/>.
/// </summary>
public sealed class RenderPipeline : IFrameStage, IDisposable
{
    /// <summary>Depth bits of every camera target.</summary>
    public const int CameraDepthBits = 24;

    private static readonly List<RenderFeature> FeatureList = new();

    private readonly List<Camera> baseCameras = new();
    private readonly List<DrawItem> shadows = new();
    private readonly List<(int Id, RenderTexture Target)> temporaries = new();
    private readonly RenderTargetPool cameraTargets;
    private readonly RenderTargetPool temporaryTargets;
    private readonly RenderContext context;
    private readonly CameraRenderer cameraRenderer = new();
    private readonly ScriptableRenderContext scriptableContext;
    private readonly CommandBuffer cleanupBuffer = new("Cleanup");
    private BlobShadows? blobShadows;
    private CameraView currentView;
    private RenderTexture? currentTarget;
    private bool cameraBound;
    private long frame;
    private bool disposed;

    static RenderPipeline()
    {
        StaticResets.Register(nameof(RenderPipeline), static () =>
        {
            FeatureList.Clear();
            UiStage = null;
            UiOwnsRenderer = null;
        });
    }

    /// <param name="backend">Owned: disposed with the pipeline.</param>
    public RenderPipeline(IRenderBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        cameraTargets = new RenderTargetPool(backend);
        temporaryTargets = new RenderTargetPool(backend);
        context = new RenderContext(backend);
        scriptableContext = new ScriptableRenderContext(this);
    }

    /// <summary>
    /// Drawn after every camera, in screen space (<see cref="RenderContext.IsScreenSpace"/>: pixels from the
    /// bottom-left, draws run at once in call order, alpha-blended, no depth). The canvas UI hooks in here.
    /// Reset by static resets.
    /// </summary>
    public static Action<RenderContext>? UiStage { get; set; }

    /// <summary>
    /// Renderers for which this answers true are left out of the cameras' passes: the UI stage draws them (particles
    /// on a form). Reset by static resets.
    /// </summary>
    public static Predicate<Renderer>? UiOwnsRenderer { get; set; }

    /// <summary>The features every pipeline runs, in the order added. Reset by static resets.</summary>
    public static IReadOnlyList<RenderFeature> Features => FeatureList;

    public IRenderBackend Backend { get; }

    /// <summary>Soft blob shadows under renderers with <see cref="Renderer.CastShadows"/> (on by default).</summary>
    public bool BlobShadowsEnabled { get; set; } = true;

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount => frame;

    /// <summary>Pooled camera and temporary targets alive now.</summary>
    public int PooledTargetCount => cameraTargets.Count + temporaryTargets.Count;

    /// <summary>
    /// Adds a feature to every pipeline, calling its <see cref="RenderFeature.Create"/> now (once per feature; adding
    /// it again does nothing). Its passes run from the next camera drawn.
    /// </summary>
    public static void AddFeature(RenderFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (FeatureList.Contains(feature))
            return;
        if (!feature.IsCreated)
        {
            feature.Create();
            feature.IsCreated = true;
        }
        FeatureList.Add(feature);
    }

    public static bool RemoveFeature(RenderFeature feature) => FeatureList.Remove(feature);

    /// <summary>Draws one frame: every base camera, then the UI stage.</summary>
    public void Run()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        frame++;
        int width = Screen.Width, height = Screen.Height;
        RenderEnvironment environment = RenderEnvironment.FromScene();
        Backend.BeginFrame(width, height, environment);
        try
        {
            ClearVisibility();
            CollectBaseCameras();
            for (int i = 0; i < baseCameras.Count; i++)
                RenderBaseCamera(baseCameras[i], width, height);
            RunUiStage(width, height);
        }
        finally
        {
            baseCameras.Clear();
            Backend.EndFrame();
            cameraTargets.Trim(frame);
            temporaryTargets.Trim(frame);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        cameraTargets.ReleaseAll();
        temporaryTargets.ReleaseAll();
        blobShadows?.Dispose();
        Backend.Dispose();
    }

    /// <summary>Runs a pass's command buffer against the camera being drawn.</summary>
    internal void Execute(CommandBuffer buffer)
    {
        if (currentTarget is null)
            throw new InvalidOperationException($"{buffer} was executed outside a camera's passes.");
        EndCameraIfBound();
        List<RenderCommand> commands = buffer.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            RenderCommand command = commands[i];
            switch (command.Kind)
            {
                case RenderCommandKind.GetTemporary:
                    GetTemporary(command.NameId, command.Descriptor);
                    break;
                case RenderCommandKind.ReleaseTemporary:
                    ReleaseTemporary(command.NameId);
                    break;
                case RenderCommandKind.Blit:
                    Blit(Resolve(command.Source, buffer), Resolve(command.Destination, buffer), command.Material);
                    break;
            }
        }
    }

    private void RenderBaseCamera(Camera camera, int screenWidth, int screenHeight)
    {
        Rect rect = ClampToScreen(camera.PixelRect, screenWidth, screenHeight);
        int width = (int)MathF.Round(rect.Width), height = (int)MathF.Round(rect.Height);
        if (width <= 0 || height <= 0)
            return;
        var descriptor = new RenderTextureDescriptor(width, height, CameraDepthBits);
        RenderTexture target = cameraTargets.Get(descriptor, frame);
        currentTarget = target;
        var renderingData = new RenderingData
        {
            cameraData = new CameraData { camera = camera, cameraTargetDescriptor = descriptor },
        };
        try
        {
            cameraRenderer.Begin(camera, target);
            AddFeaturePasses(ref renderingData);
            currentView = CameraView.For(camera, width, height);
            BindCamera();
            ClearTarget(camera, isOverlay: false);
            RunPasses(int.MinValue, (int)RenderPassEvent.BeforeRenderingOpaques, ref renderingData);
            DrawScene(camera, isBase: true, ref renderingData);
            EndCameraIfBound();
            RunPasses((int)RenderPassEvent.AfterRenderingTransparents, (int)RenderPassEvent.AfterRendering - 1, ref renderingData);
            DrawOverlays(camera, width, height);
            RunPasses((int)RenderPassEvent.AfterRendering, int.MaxValue, ref renderingData);
            EndCameraIfBound();
            Backend.Composite(target, rect);
        }
        catch (Exception e)
        {
            Log.HookException(camera.GameObject.Path, "Render", e);
        }
        finally
        {
            EndCameraIfBound();
            CleanupPasses(camera);
            ReleaseAllTemporaries();
            context.Reset();
            cameraRenderer.End();
            cameraTargets.Return(target);
            currentTarget = null;
        }
    }

    /// <summary>
    /// Collects and draws one camera's renderers into the bound target: opaque, blob shadows, the passes up to the
    /// transparents (base cameras only), transparent.
    /// </summary>
    private void DrawScene(Camera camera, bool isBase, ref RenderingData renderingData)
    {
        Collect(camera, isBase && BlobShadowsEnabled);
        List<DrawItem> opaque = context.Opaque;
        opaque.Sort(DrawItemComparers.Opaque);
        for (int i = 0; i < opaque.Count; i++)
            Draw(opaque[i], DrawPass.Opaque);
        for (int i = 0; i < shadows.Count; i++)
            Draw(shadows[i], DrawPass.Shadow);
        if (isBase)
            RunPasses((int)RenderPassEvent.BeforeRenderingOpaques + 1, (int)RenderPassEvent.AfterRenderingTransparents - 1, ref renderingData);
        List<DrawItem> transparent = context.Transparent;
        transparent.Sort(DrawItemComparers.Transparent);
        for (int i = 0; i < transparent.Count; i++)
            Draw(transparent[i], DrawPass.Transparent);
        shadows.Clear();
    }

    private void DrawOverlays(Camera baseCamera, int width, int height)
    {
        List<Camera> stack = baseCamera.Stack;
        for (int i = 0; i < stack.Count; i++)
        {
            Camera overlay = stack[i];
            if (!overlay.Exists() || !overlay.IsActiveAndEnabled || overlay.RenderType != CameraRenderType.Overlay)
                continue;
            try
            {
                // A following overlay takes the pose and lens of the base camera it is drawn with, in whichever stack.
                currentView = CameraView.For(overlay, overlay.FollowBaseCamera ? baseCamera : overlay, width, height);
                BindCamera();
                ClearTarget(overlay, isOverlay: true);
                var none = default(RenderingData);
                DrawScene(overlay, isBase: false, ref none);
            }
            catch (Exception e)
            {
                Log.HookException(overlay.GameObject.Path, "Render", e);
            }
            finally
            {
                context.Reset();
                shadows.Clear();
            }
        }
    }

    private void Collect(Camera camera, bool withShadows)
    {
        context.BeginCamera(camera, currentView);
        shadows.Clear();
        Frustum frustum = Frustum.FromViewProjection(currentView.ViewProjection);
        int mask = camera.CullingMask;
        Predicate<Renderer>? uiOwns = UiOwnsRenderer;
        List<Renderer> renderers = Renderer.Active;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer renderer = renderers[i];
            if ((mask & (1 << renderer.Layer)) == 0 || (uiOwns is not null && uiOwns(renderer)))
                continue;
            try
            {
                Bounds bounds = renderer.Bounds;
                if (!frustum.Intersects(bounds))
                    continue;
                renderer.Render(context);
                renderer.IsVisible = true;
                if (withShadows && renderer.CastShadows)
                    AddShadow(bounds, renderer.Transform);
            }
            catch (Exception e)
            {
                Log.HookException(renderer.GameObject.Path, "Render", e);
            }
        }
    }

    private void AddShadow(in Bounds bounds, Transform owner)
    {
        if (!BlobShadows.TryPlace(bounds, owner, out Matrix4x4 matrix, out float alpha))
            return;
        blobShadows ??= new BlobShadows();
        MaterialPropertyBlock block = context.RentBlock();
        block.SetColor(Material.BaseColorId, blobShadows.Material.Color with { A = alpha });
        shadows.Add(new DrawItem
        {
            Mesh = blobShadows.Quad,
            LocalToWorld = matrix,
            Material = blobShadows.Material,
            Block = block,
        });
    }

    private void Draw(in DrawItem item, DrawPass pass)
    {
        if (item.Mesh.IsDestroyed || item.Material.IsDestroyed)
            return;
        Backend.DrawMesh(item.Mesh, item.LocalToWorld, item.Material, item.SubMesh, item.Block, pass);
    }

    private void ClearTarget(Camera camera, bool isOverlay)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox when !isOverlay:
                Backend.Clear(true, true, camera.BackgroundColor);
                Backend.DrawSky();
                break;
            case CameraClearFlags.SolidColor when !isOverlay:
                Backend.Clear(true, true, camera.BackgroundColor with { A = 1f });
                break;
            case CameraClearFlags.Nothing when isOverlay:
                break;
            default:
                // A base camera that keeps what is below starts see-through; an overlay keeps the picture.
                Backend.Clear(!isOverlay, true, Color.Clear);
                break;
        }
    }

    private void AddFeaturePasses(ref RenderingData renderingData)
    {
        for (int i = 0; i < FeatureList.Count; i++)
        {
            RenderFeature feature = FeatureList[i];
            if (!feature.IsActive)
                continue;
            try
            {
                feature.AddRenderPasses(cameraRenderer, ref renderingData);
            }
            catch (Exception e)
            {
                Log.HookException(feature.GetType().Name, "AddRenderPasses", e);
            }
        }
    }

    /// <summary>Runs the enqueued passes whose event is in [<paramref name="from"/>, <paramref name="to"/>], in event then enqueue order.</summary>
    private void RunPasses(int from, int to, ref RenderingData renderingData)
    {
        List<RenderPass> passes = cameraRenderer.Passes;
        if (passes.Count == 0)
            return;
        bool rebind = cameraBound;
        bool ran = false;
        int lastEvent = from - 1;
        // Passes are few: pick each next event by scanning, which keeps enqueue order within an event.
        while (true)
        {
            int next = int.MaxValue;
            bool found = false;
            for (int i = 0; i < passes.Count; i++)
            {
                int e = (int)passes[i].RenderPassEvent;
                if (e > lastEvent && e <= to && e <= next)
                {
                    next = e;
                    found = true;
                }
            }
            if (!found)
                break;
            for (int i = 0; i < passes.Count; i++)
            {
                RenderPass pass = passes[i];
                if ((int)pass.RenderPassEvent != next)
                    continue;
                ran = true;
                EndCameraIfBound();
                try
                {
                    pass.Execute(scriptableContext, ref renderingData);
                }
                catch (Exception e)
                {
                    Log.HookException(pass.GetType().Name, "Execute", e);
                }
            }
            if (next == int.MaxValue)
                break;
            lastEvent = next;
        }
        if (ran && rebind)
            BindCamera();
    }

    private void CleanupPasses(Camera camera)
    {
        List<RenderPass> passes = cameraRenderer.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            try
            {
                passes[i].OnCameraCleanup(cleanupBuffer);
                if (cleanupBuffer.Count > 0)
                    Execute(cleanupBuffer);
            }
            catch (Exception e)
            {
                Log.HookException(passes[i].GetType().Name, "OnCameraCleanup", e);
            }
            finally
            {
                cleanupBuffer.Clear();
            }
        }
    }

    private void RunUiStage(int width, int height)
    {
        Action<RenderContext>? stage = UiStage;
        if (stage is null)
            return;
        context.BeginScreen(width, height);
        Backend.BeginScreen(CameraView.ForScreen(width, height));
        try
        {
            stage(context);
        }
        catch (Exception e)
        {
            Log.HookException("UI", "Draw", e);
        }
        finally
        {
            Backend.EndScreen();
            context.Reset();
        }
    }

    private void BindCamera()
    {
        Backend.BeginCamera(currentView, currentTarget!);
        cameraBound = true;
    }

    private void EndCameraIfBound()
    {
        if (!cameraBound)
            return;
        cameraBound = false;
        Backend.EndCamera();
    }

    private void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        if (!ReferenceEquals(source, destination))
        {
            Backend.Blit(source, destination, material);
            return;
        }
        // One texture cannot be read and written at once: copy it aside first.
        RenderTexture copy = temporaryTargets.Get(source.Descriptor, frame);
        try
        {
            Backend.Blit(source, copy, null);
            Backend.Blit(copy, destination, material);
        }
        finally
        {
            temporaryTargets.Return(copy);
        }
    }

    private RenderTexture Resolve(RenderTargetIdentifier identifier, CommandBuffer buffer)
    {
        if (identifier.IsCameraTarget)
            return currentTarget!;
        if (identifier.Texture is RenderTexture texture)
            return texture;
        if (identifier.IsTemporary)
        {
            for (int i = 0; i < temporaries.Count; i++)
            {
                if (temporaries[i].Id == identifier.NameId)
                    return temporaries[i].Target;
            }
            throw new InvalidOperationException($"{buffer} uses the {identifier}, which it has not got (GetTemporaryRT first).");
        }
        throw new InvalidOperationException($"{buffer} blits from or to no target.");
    }

    private void GetTemporary(int id, RenderTextureDescriptor descriptor)
    {
        if (descriptor.width <= 0 || descriptor.height <= 0)
            throw new ArgumentException($"Temporary '{Shader.PropertyName(id)}' needs a positive size, got {descriptor}.");
        ReleaseTemporary(id);
        temporaries.Add((id, temporaryTargets.Get(descriptor, frame)));
    }

    private void ReleaseTemporary(int id)
    {
        for (int i = 0; i < temporaries.Count; i++)
        {
            if (temporaries[i].Id != id)
                continue;
            temporaryTargets.Return(temporaries[i].Target);
            temporaries.RemoveAt(i);
            return;
        }
    }

    private void ReleaseAllTemporaries()
    {
        for (int i = 0; i < temporaries.Count; i++)
            temporaryTargets.Return(temporaries[i].Target);
        temporaries.Clear();
    }

    private void CollectBaseCameras()
    {
        baseCameras.Clear();
        IReadOnlyList<Camera> cameras = Camera.AllCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.RenderType != CameraRenderType.Base || !camera.IsActiveAndEnabled)
                continue;
            // Insertion by depth keeps enable order among equal depths.
            int at = baseCameras.Count;
            while (at > 0 && baseCameras[at - 1].Depth > camera.Depth)
                at--;
            baseCameras.Insert(at, camera);
        }
    }

    private static void ClearVisibility()
    {
        List<Renderer> renderers = Renderer.Active;
        for (int i = 0; i < renderers.Count; i++)
            renderers[i].IsVisible = false;
    }

    private static Rect ClampToScreen(Rect rect, int width, int height)
    {
        float x0 = Math.Clamp(rect.X, 0f, width), y0 = Math.Clamp(rect.Y, 0f, height);
        float x1 = Math.Clamp(rect.XMax, 0f, width), y1 = Math.Clamp(rect.YMax, 0f, height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
