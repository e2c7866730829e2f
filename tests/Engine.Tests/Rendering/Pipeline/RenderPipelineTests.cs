/*
 * Runs RenderPipeline against a NullRenderBackend that records draws and camera views, then checks
 * their order, targets, materials and culling. A test builds its scene with AddCamera and AddBox,
 * calls pipeline.Run for each frame it needs and reads backend.Draws or backend.Views. Features
 * and the UI stage are registered statically on RenderPipeline, so the constructor resets static
 * state before it creates the host and the pipeline. BlitFeature and BlitPass stand in for a
 * post-processing feature and count how often the pipeline calls them.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering.Pipeline;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters here because scene
/// objects, features and the log are reached through static state.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class RenderPipelineTests : IDisposable
{
    /// <summary>
    /// Used as a bit index in culling masks: 1 &lt;&lt; 5 selects just this layer and ~(1 &lt;&lt;
    /// 5) selects the others.
    /// </summary>
    private const int OverlayLayer = 5;

    private readonly HeadlessHost host;
    private readonly NullRenderBackend backend = new();
    private readonly RenderPipeline pipeline;
    private readonly Mesh cube = Primitives.Box(Vector3.One);

    public RenderPipelineTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        host = new HeadlessHost();
        pipeline = new RenderPipeline(backend);
    }

    public void Dispose()
    {
        // The pipeline goes first, while the host it was created under still exists.
        pipeline.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Opaque_draws_come_first_then_transparent_ones_back_to_front_then_the_composite()
    {
        Camera camera = AddCamera("Camera", Vector3.Zero);
        // The glass boxes are created at depths 5, 20 and 12, so neither creation order nor its
        // reverse gives the expected 20, 12, 5. Only a sort by distance passes.
        Renderer near = AddBox("Near glass", new Vector3(0f, 0f, 5f), transparent: true);
        Renderer far = AddBox("Far glass", new Vector3(0f, 0f, 20f), transparent: true);
        Renderer middle = AddBox("Middle glass", new Vector3(0f, 0f, 12f), transparent: true);
        AddBox("Wall", new Vector3(0f, 0f, 30f));
        AddBox("Crate", new Vector3(1f, 0f, 8f));

        pipeline.Run();

        List<RecordedDraw> draws = backend.Draws;
        Assert.Equal([DrawPass.Clear, DrawPass.Sky], [draws[0].Pass, draws[1].Pass]);
        Assert.Equal(DrawPass.Composite, draws[^1].Pass);
        int lastOpaque = draws.FindLastIndex(d => d.Pass == DrawPass.Opaque);
        int firstTransparent = draws.FindIndex(d => d.Pass == DrawPass.Transparent);
        Assert.Equal(2, draws.Count(d => d.Pass == DrawPass.Opaque));
        // The last opaque draw coming before the first transparent one rules out any interleaving
        // of the two passes.
        Assert.True(lastOpaque < firstTransparent);
        Assert.Equal(
            [far.GameObject.Name, middle.GameObject.Name, near.GameObject.Name],
            draws.Where(d => d.Pass == DrawPass.Transparent).Select(d => NameOf(d)).ToArray());
        // Draws without a mesh are left out of the camera check.
        Assert.All(draws.Where(d => d.Mesh is not null), d => Assert.Same(camera, d.Camera));
    }

    /// <summary>
    /// A mask of -1 has all bits set and so admits both layers. ~(1 &lt;&lt; 8) clears bit 8 and
    /// hides layer 8, while 1 &lt;&lt; 8 keeps that bit alone and hides layer 0. The last two rows
    /// switch off the renderer and the object under a mask that would admit them.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool> Visibility() => new()
    {
        // layer, culling mask, renderer enabled, object active, drawn
        { 0, -1, true, true, true },
        { 8, -1, true, true, true },
        { 8, ~(1 << 8), true, true, false },
        { 8, 1 << 8, true, true, true },
        { 0, 1 << 8, true, true, false },
        { 0, -1, false, true, false },
        { 0, -1, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void A_renderer_is_drawn_only_when_enabled_active_and_in_the_camera_mask(int layer, int mask, bool enabled, bool active, bool drawn)
    {
        AddCamera("Camera", Vector3.Zero).CullingMask = mask;
        Renderer box = AddBox("Box", new Vector3(0f, 0f, 10f));
        box.GameObject.Layer = layer;
        box.Enabled = enabled;
        box.GameObject.SetActive(active);

        pipeline.Run();

        Assert.Equal(drawn, backend.Draws.Exists(d => d.Pass == DrawPass.Opaque));
        // IsVisible has to agree with the recorded draws, so culling must also write its result
        // back to the renderer.
        Assert.Equal(drawn, box.IsVisible);
    }

    [Fact]
    public void A_renderer_behind_the_camera_is_culled()
    {
        AddCamera("Camera", Vector3.Zero);
        // An unrotated camera looks along +Z, so a box at z = -10 lies behind it.
        Renderer behind = AddBox("Behind", new Vector3(0f, 0f, -10f));

        pipeline.Run();

        Assert.DoesNotContain(backend.Draws, d => d.Pass == DrawPass.Opaque);
        Assert.False(behind.IsVisible);
    }

    [Fact]
    public void A_features_pass_runs_once_per_base_camera_by_depth_and_the_overlays_draw_after_it_into_the_same_target()
    {
        // Enabled first but deeper: base cameras draw by depth, not enable order.
        Camera second = AddCamera("Second", new Vector3(0f, 0f, -5f));
        second.Depth = 1f;
        Camera first = AddCamera("First", Vector3.Zero);
        // Both base cameras mask out the overlay layer, which leaves the UI box to the overlay
        // camera.
        first.CullingMask = ~(1 << OverlayLayer);
        second.Rect = new Rect(0f, 0f, 0.5f, 0.5f);
        second.CullingMask = ~(1 << OverlayLayer);
        Camera overlay = AddCamera("Overlay", Vector3.Zero);
        overlay.RenderType = CameraRenderType.Overlay;
        overlay.CullingMask = 1 << OverlayLayer;
        first.Stack.Add(overlay);
        AddBox("World box", new Vector3(0f, 0f, 10f));
        AddBox("UI box", new Vector3(0f, 0f, 3f)).GameObject.Layer = OverlayLayer;
        var blur = new Material(Shader.Find("Unlit")) { Name = "Blur" };
        var feature = new BlitFeature(blur);
        RenderPipeline.AddFeature(feature);
        // Adding the same instance again must have no effect. A second registration would raise
        // Creates to 2 or list each camera twice in the pass.
        RenderPipeline.AddFeature(feature);

        pipeline.Run();

        Assert.Equal(1, feature.Creates);
        Assert.Equal([first, second], feature.Pass.Cameras);
        // The full-screen camera has a 540×960 target, and the half-by-half rect of the second
        // gives 270×480. Sorting by width makes the comparison independent of camera order.
        Assert.Equal([(270, 480), (540, 960)], feature.Pass.Sizes.Distinct().OrderBy(s => s.Item1).ToArray());
        List<RecordedDraw> draws = backend.Draws;
        // The camera with the lower depth is drawn first, so the draws up to and including the
        // first composite are its own and those of its overlay.
        int firstComposite = draws.FindIndex(d => d.Pass == DrawPass.Composite);
        RecordedDraw[] firstCamera = draws.Take(firstComposite + 1).ToArray();
        int lastBlit = Array.FindLastIndex(firstCamera, d => d.Pass == DrawPass.Blit);
        int firstOverlayDraw = Array.FindIndex(firstCamera, d => d.Camera == overlay && d.Mesh is not null);
        Assert.True(lastBlit >= 0 && firstOverlayDraw > lastBlit, "the overlay must draw after the post pass");
        // The slice ends with the composite, and the target recorded there identifies the camera's
        // texture for the checks below.
        RenderTexture cameraTarget = firstCamera[^1].Target!;
        Assert.Same(cameraTarget, firstCamera[firstOverlayDraw].Target);
        // Blitting the camera target onto itself goes through a temporary: out to it, then back through the material.
        RecordedDraw[] blits = firstCamera.Where(d => d.Pass == DrawPass.Blit).ToArray();
        Assert.Equal(2, blits.Length);
        Assert.NotSame(cameraTarget, blits[0].Target);
        Assert.Null(blits[0].Material);
        Assert.Same(cameraTarget, blits[1].Target);
        Assert.Same(blur, blits[1].Material);
        // The world box stays on a layer that the overlay's mask does not contain.
        Assert.DoesNotContain(draws, d => d.Camera == overlay && d.Mesh?.Name == "World box");
        // Cleanup runs once for each of the two base cameras; the stacked overlay adds none.
        Assert.Equal(2, feature.Pass.Cleanups);
    }

    [Fact]
    public void A_following_overlay_is_drawn_and_culled_with_the_view_of_each_base_camera_it_is_stacked_on()
    {
        Camera left = AddCamera("Left", new Vector3(-0.5f, 0f, 0f));
        left.Rect = new Rect(0f, 0f, 0.5f, 1f);
        left.CullingMask = ~(1 << OverlayLayer);
        Camera right = AddCamera("Right", new Vector3(0.5f, 0f, 0f));
        right.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        right.CullingMask = ~(1 << OverlayLayer);
        // It looks away from the box: drawn with its own view it would cull it.
        Camera overlay = AddOverlay();
        overlay.CullingMask = 1 << OverlayLayer;
        overlay.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        left.Stack.Add(overlay);
        right.Stack.Add(overlay);
        AddBox("Board", new Vector3(0f, 0f, 10f)).GameObject.Layer = OverlayLayer;

        pipeline.Run();

        // One view is recorded for each base camera the overlay is stacked on. Each base camera
        // covers half the width, so the expected views are built for 270×960, left first.
        CameraView[] overlayViews = backend.Views.Where(v => v.Camera == overlay).ToArray();
        Assert.Equal(2, overlayViews.Length);
        Assert.Equal(CameraView.For(left, 270, 960).ViewProjection, overlayViews[0].ViewProjection);
        Assert.Equal(CameraView.For(right, 270, 960).ViewProjection, overlayViews[1].ViewProjection);
        Assert.Equal(2, backend.Draws.Count(d => d.Camera == overlay && d.Mesh?.Name == "Board"));

        // Dropping the first run's records lets the next check see the second run alone. With
        // following switched off the overlay uses its own view, which is turned away from the
        // board, and the board is culled.
        backend.Clear();
        overlay.FollowBaseCamera = false;
        pipeline.Run();
        Assert.DoesNotContain(backend.Draws, d => d.Camera == overlay && d.Mesh is not null);
    }

    public static TheoryData<int, int, int[]> MaterialLists() => new()
    {
        // Sub-meshes, materials: the sub-mesh each draw uses, in material order.
        { 1, 1, [0] },
        { 1, 3, [0, 0, 0] },
        { 2, 1, [0, 1] },
        { 2, 3, [0, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(MaterialLists))]
    public void Materials_past_the_sub_meshes_draw_the_last_sub_mesh_and_sub_meshes_past_the_materials_the_last_material(
        int subMeshes, int materialCount, int[] drawnSubMeshes)
    {
        AddCamera("Camera", Vector3.Zero);
        Renderer renderer = AddBox("Part", new Vector3(0f, 0f, 6f));
        Mesh mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
        // Six indices are two triangles, enough to give the mesh a second sub-mesh. The mesh is
        // the clone made by AddBox, so the shared cube keeps its single one.
        if (subMeshes == 2)
            mesh.SetTriangles(mesh.GetTriangles(0)[..6], 1);
        var materials = new Material[materialCount];
        for (int i = 0; i < materialCount; i++)
            materials[i] = new Material(Shader.Find("Lit")) { Name = $"M{i}" };
        renderer.SharedMaterials = materials;

        pipeline.Run();

        // The opaque pass sorts by state, so compare the (material, sub-mesh) pairs in material order.
        string[] expected = drawnSubMeshes.Select((subMesh, i) => $"M{Math.Min(i, materialCount - 1)}:{subMesh}").Order().ToArray();
        // With two sub-meshes and one material this gives M0:0 and M0:1; with two and three it
        // gives M0:0, M1:1 and M2:1. Sorting both arrays removes the draw order from the
        // comparison.
        string[] drawn = backend.Draws.Where(d => d.Mesh == mesh).Select(d => $"{d.Material!.Name}:{d.SubMesh}").Order().ToArray();
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void An_additive_material_draws_in_the_transparent_pass_and_front_culling_stays_opaque()
    {
        AddCamera("Camera", Vector3.Zero);
        Renderer part = AddBox("Part", new Vector3(0f, 0f, 6f));
        var outline = new Material(Shader.Find("Unlit")) { Name = "Outline", Cull = CullMode.Front };
        var glow = new Material(Shader.Find("Unlit")) { Name = "Glow", Blend = BlendMode.Additive };
        // The box has one sub-mesh, so the second and third materials draw it again and one mesh
        // yields three draws.
        part.SharedMaterials = [part.SharedMaterial, outline, glow];

        pipeline.Run();

        // Sorting by pass puts the opaque draws first, and false sorts before true, so Lit comes
        // before Outline whatever order the opaque pass chose.
        Assert.Equal(
            [("Lit", DrawPass.Opaque), ("Outline", DrawPass.Opaque), ("Glow", DrawPass.Transparent)],
            backend.Draws.Where(d => d.Mesh?.Name == "Part").Select(d => (d.Material!.Name, d.Pass)).OrderBy(d => d.Pass).ThenBy(d => d.Item1 == "Outline").ToArray());
    }

    [Fact]
    public void A_throwing_pass_is_logged_once_and_the_camera_still_reaches_the_screen()
    {
        var errors = new List<string>();
        Log.LineWritten += (level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        };
        AddCamera("Camera", Vector3.Zero);
        // A null material makes Execute throw whenever it runs. Over three frames that must leave
        // one error line but three composites, so the failure neither floods the log nor stops the
        // camera's output.
        RenderPipeline.AddFeature(new BlitFeature(null));

        for (int frame = 0; frame < 3; frame++)
            pipeline.Run();

        Assert.Single(errors);
        Assert.Equal(3, backend.Draws.Count(d => d.Pass == DrawPass.Composite));
    }

    [Fact]
    public void The_ui_stage_draws_in_screen_space_after_every_camera_has_reached_the_screen()
    {
        AddCamera("Left", Vector3.Zero).Rect = new Rect(0f, 0f, 0.5f, 1f);
        AddCamera("Right", Vector3.Zero).Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Material panel = new(Shader.Find("Unlit"));
        // Starts as true so that the final assertion also fails if the UI stage is never called.
        bool sawCamera = true;
        RenderPipeline.UiStage = context =>
        {
            // Becomes false only if the context is in screen space and reading its Camera throws.
            sawCamera = !context.IsScreenSpace || ThrowsOnCamera(context);
            context.DrawMesh(cube, Matrix4x4.CreateScale(100f), panel);
        };

        pipeline.Run();

        List<RecordedDraw> draws = backend.Draws;
        RecordedDraw ui = Assert.Single(draws, d => d.Pass == DrawPass.Screen);
        // The UI draw must be the very last record, after the composites of both cameras.
        Assert.Equal(draws.Count - 1, draws.IndexOf(ui));
        Assert.Equal(2, draws.Count(d => d.Pass == DrawPass.Composite));
        Assert.Null(ui.Camera);
        Assert.False(sawCamera);
    }

    [Fact]
    public void A_shadow_caster_over_ground_gets_one_blob_between_the_opaque_and_transparent_passes()
    {
        AddCamera("Camera", new Vector3(0f, 3f, -6f));
        var ground = new GameObject("Ground");
        // The collider is 1 high and centred at y = -0.5, so its top face lies at y = 0, and it
        // spans -10 to 10 in x and z. The ground has no renderer and therefore adds no opaque
        // draw.
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        AddBox("Caster", new Vector3(0f, 2f, 4f));
        AddBox("Not casting", new Vector3(2f, 2f, 4f)).CastShadows = false;
        AddBox("Glass", new Vector3(-2f, 2f, 4f), transparent: true).CastShadows = false;
        // At x = 40 there is no ground below this box, so it gets no blob although its shadow
        // casting is left on.
        AddBox("Out over the edge", new Vector3(40f, 2f, 4f));

        pipeline.Run();

        List<RecordedDraw> draws = backend.Draws;
        RecordedDraw shadow = Assert.Single(draws, d => d.Pass == DrawPass.Shadow);
        // The blob sits 0.02 above the ground's top face, at the z of the caster.
        Assert.Equal(0.02f, shadow.LocalToWorld.Translation.Y, 3);
        Assert.Equal(4f, shadow.LocalToWorld.Translation.Z, 3);
        int at = draws.IndexOf(shadow);
        Assert.True(draws.FindLastIndex(d => d.Pass == DrawPass.Opaque) < at);
        Assert.True(draws.FindIndex(d => d.Pass == DrawPass.Transparent) > at);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        AddCamera("Camera", Vector3.Zero).Stack.Add(AddOverlay());
        // Multiples of 3 are transparent, giving 7 transparent and 13 opaque boxes, so both passes
        // have work to sort.
        for (int i = 0; i < 20; i++)
            AddBox($"Box {i}", new Vector3(i % 5, 0f, 5f + i), transparent: i % 3 == 0);
        // One renderer carries a property block so that the measurement covers that path too.
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Color.Red);
        ((MeshRenderer)Renderer.Active[0]).SetPropertyBlock(block);
        RenderPipeline.AddFeature(new BlitFeature(new Material(Shader.Find("Unlit"))));
        // Recorded draws would go into growing lists, and their allocations would be counted
        // against the pipeline.
        backend.Recording = false;
        // Warm-up frames let one-time allocations happen before measuring. They also bring
        // BlitPass's lists to five entries, where their capacity has grown to 8, the count at
        // which Execute stops adding.
        for (int i = 0; i < 5; i++)
            pipeline.Run();

        // This counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            pipeline.Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Needs a draw that has a mesh. AddBox gives mesh and object the same name, so the result can
    /// be compared with GameObject.Name.
    /// </summary>
    private static string NameOf(RecordedDraw draw) => draw.Mesh!.Name;

    /// <summary>
    /// Returns true when the camera can be read and false when the getter throws
    /// InvalidOperationException; other exceptions reach the test.
    /// </summary>
    private static bool ThrowsOnCamera(RenderContext context)
    {
        try
        {
            _ = context.Camera;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static Camera AddCamera(string name, Vector3 position)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        return gameObject.AddComponent<Camera>();
    }

    /// <summary>
    /// The overlay is in no stack yet; the caller adds it to a base camera's Stack.
    /// </summary>
    private static Camera AddOverlay()
    {
        Camera overlay = AddCamera("Overlay", Vector3.Zero);
        overlay.RenderType = CameraRenderType.Overlay;
        return overlay;
    }

    /// <summary>A unit box at <paramref name="position"/>; its mesh is named after the object so draws can be told apart.</summary>
    private Renderer AddBox(string name, Vector3 position, bool transparent = false)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        // Each box gets its own copy, so renaming it or changing its sub-meshes leaves the other
        // boxes alone.
        Mesh mesh = cube.Clone();
        mesh.Name = name;
        gameObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Lit")) { Transparent = transparent };
        return renderer;
    }

    /// <summary>Blits the camera target onto itself through a material after the transparents (a null material throws).</summary>
    private sealed class BlitFeature(Material? material) : RenderFeature
    {
        public int Creates { get; private set; }

        /// <summary>
        /// The same pass is enqueued for each camera, so its lists and counters add up over cameras
        /// and frames.
        /// </summary>
        public BlitPass Pass { get; } = new(material);

        public override void Create() => Creates++;

        public override void AddRenderPasses(CameraRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(Pass);
    }

    private sealed class BlitPass(Material? material) : RenderPass
    {
        private static readonly int TempId = Shader.PropertyToID("_TestTemp");
        private readonly ProfilingSampler sampler = new("Test blit");

        public List<Camera> Cameras { get; } = new();

        public List<(int, int)> Sizes { get; } = new();

        public int Cleanups { get; private set; }

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            // Throws before a command buffer is taken from the pool, so there is nothing to
            // return.
            if (material is null)
                throw new InvalidOperationException("no material");
            // The cap keeps the lists from growing without end, which the allocation test depends
            // on.
            if (Cameras.Count < 8)
            {
                Cameras.Add(renderingData.cameraData.camera);
                Sizes.Add((renderingData.cameraData.cameraTargetDescriptor.width, renderingData.cameraData.cameraTargetDescriptor.height));
            }
            CommandBuffer cmd = CommandBufferPool.Get("Test");
            // The scope closes before the buffer is executed, so the end of the profiling sample
            // is part of the recorded commands.
            using (new ProfilingScope(cmd, sampler))
            {
                cmd.GetTemporaryRT(TempId, renderingData.cameraData.cameraTargetDescriptor);
                cmd.Blit(RenderTargetIdentifier.CameraTarget, RenderTargetIdentifier.CameraTarget, material);
                cmd.ReleaseTemporaryRT(TempId);
            }
            context.ExecuteCommandBuffer(cmd);
            // Released only after execution, because a pooled buffer may be handed out again.
            CommandBufferPool.Release(cmd);
        }

        public override void OnCameraCleanup(CommandBuffer cmd) => Cleanups++;
    }
}
