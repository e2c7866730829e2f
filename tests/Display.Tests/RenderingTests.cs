/*
 * Renders a small hand-built scene and reads the screenshots back to check sky, texture, lighting,
 * mesh updates and a post pass. BuildScene makes the camera, sun, ground and box for both tests.
 * ScreenPixel turns world points into picture coordinates while the host is alive, and these are
 * kept for reading the files after it is disposed. The first test also compares the backend's mesh
 * counters and the stage's allocation count between frames. The second switches a TintFeature off
 * and on between two shots, and its TintPass blits the camera target onto itself.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Rendering.Raylib;
using Xunit;
using Color = CrashCourse.Engine.Core.Color;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

[Collection(HostCollection.Name)]
public sealed class RenderingTests
{
    /// <summary>
    /// Red 255, green 138, blue 31: the box check relies on this falling order of channels, which
    /// it expects to survive the lighting.
    /// </summary>
    private static readonly Color BoxColour = Color.FromHex("#FF8A1F");

    private readonly VirtualDisplay display;

    public RenderingTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    [Fact]
    public void A_lit_box_on_a_ground_plane_renders_under_a_sky_a_dented_mesh_changes_the_picture_and_frames_allocate_nothing()
    {
        display.Require();
        string scenePath = Path.Combine(RepositoryPaths.Screens, "rendering-scene.png");
        string dentedPath = Path.Combine(RepositoryPaths.Screens, "rendering-dented.png");
        File.Delete(scenePath);
        File.Delete(dentedPath);
        var options = new HostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"),
            LogToFile = false,
        };

        Vector2 front, side, top, boxCentre;
        int uploadsBefore, updatesBefore;
        RaylibRenderBackend backend;
        using (var host = new WindowHost(options, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            // Fails here if the host runs on another backend, since the mesh counters read below
            // are taken from this type.
            backend = Assert.IsType<RaylibRenderBackend>(host.Pipeline.Backend);
            Camera camera = BuildScene(out Mesh boxMesh);

            host.RunFrame();
            host.RunFrame();
            shots.Pending = scenePath;
            host.RunFrame();
            // The box spans -1 to 1 in X and Z and 0 to 2 in height, so this is the middle of its
            // front face and the next point the middle of its right side.
            front = ScreenPixel(camera, new Vector3(0f, 1f, -1f));
            side = ScreenPixel(camera, new Vector3(1f, 1f, 0f));
            // The point lies 0.05 below the top face. The line from it to the camera leaves the
            // box through that face, near (0.38, 2, 0.14), so the pixel shows the top.
            top = ScreenPixel(camera, new Vector3(0.3f, 1.95f, 0.3f));
            boxCentre = ScreenPixel(camera, new Vector3(0f, 1f, 0f));
            // The counters are read after the box has been drawn, so its first upload is already
            // included and the differences below come from the squash.
            uploadsBefore = backend.MeshUploads;
            updatesBefore = backend.MeshBufferUpdates;

            // Squash the top of the box down to half height: same vertices, new positions.
            Vector3[] vertices = boxMesh.Vertices;
            for (int i = 0; i < vertices.Length; i++)
            {
                // Vertices are in the box's local space, where it runs from -1 to 1: those at 1
                // drop to 0, which is world height 1, and those at -1 stay.
                if (vertices[i].Y > 0.5f)
                    vertices[i].Y = 0f;
            }
            boxMesh.SetVertices(vertices);
            shots.Pending = dentedPath;
            host.RunFrame();
            // No new upload and exactly one buffer update show that the new positions went into
            // the existing mesh's buffer.
            Assert.Equal(uploadsBefore, backend.MeshUploads);
            Assert.Equal(updatesBefore + 1, backend.MeshBufferUpdates);

            // Cleared after the screenshots and the mesh change, so the count covers three plain
            // frames and nothing else.
            shots.AllocatedBytes = 0;
            for (int frame = 0; frame < 3; frame++)
                host.RunFrame();
            Assert.Equal(0, shots.AllocatedBytes);
        }

        ScreenImage scene = ScreenImage.Load(scenePath);
        Assert.Equal((540, 960), (scene.Width, scene.Height));
        ScreenColor sky = scene.At(270, 20);
        Assert.True(sky.B > 200 && sky.B > sky.R + 40, $"the top of {scenePath} is not sky blue: {sky}");
        // Row 900 lies in the foreground and is sampled at every seventh pixel, 78 points in all;
        // an untextured, evenly lit ground would give a single colour.
        var greens = new HashSet<(byte, byte, byte)>();
        for (int x = 0; x < scene.Width; x += 7)
        {
            ScreenColor ground = scene.At(x, 900);
            greens.Add((ground.R, ground.G, ground.B));
        }
        Assert.True(greens.Count >= 2, "the ground shows no checker texture");
        ScreenColor centre = At(scene, boxCentre);
        // Lighting may darken the orange, so the check asks for the order of the channels and gaps
        // between them, not for the exact colour.
        Assert.True(centre.R > 150 && centre.R > centre.G + 30 && centre.G > centre.B + 20, $"the box centre is not orange: {centre}");
        // The three faces share one material colour, so a difference in brightness comes from how
        // they are lit.
        float frontLight = Luma(At(scene, front)), sideLight = Luma(At(scene, side)), topLight = Luma(At(scene, top));
        Assert.True(MathF.Abs(frontLight - sideLight) > 12f, $"front {frontLight} and side {sideLight} are lit alike");
        Assert.True(MathF.Abs(topLight - sideLight) > 12f, $"top {topLight} and side {sideLight} are lit alike");

        ScreenImage dented = ScreenImage.Load(dentedPath);
        // The same pixel as the old top, read from the picture taken after the squash. The box has
        // more red than green and the ground more green than red, which tells the two apart.
        ScreenColor wasTop = At(dented, top);
        Assert.False(ScreenImage.Same(At(scene, top), wasTop), "the squashed box still covers its old top");
        Assert.True(wasTop.G > wasTop.R, $"where the top was, the ground should show: {wasTop}");
    }

    [Fact]
    public void A_post_pass_blitting_the_camera_target_onto_itself_keeps_the_picture_upright_and_applies_its_material()
    {
        display.Require();
        string plainPath = Path.Combine(RepositoryPaths.Screens, "rendering-post-off.png");
        string tintedPath = Path.Combine(RepositoryPaths.Screens, "rendering-post-on.png");
        var options = new HostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"),
            LogToFile = false,
        };
        // Red is kept while green and blue are halved, so a green of 200 should come out as 100.
        var tint = new Material(Shader.Find("Unlit")) { Color = new Color(1f, 0.5f, 0.5f) };
        var feature = new TintFeature(tint);
        // Registered once before the host starts and then switched through IsActive, so both
        // pictures come from the same scene and differ by the tint pass.
        RenderPipeline.AddFeature(feature);
        Vector2 boxCentre;
        using (var host = new WindowHost(options, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            Camera camera = BuildScene(out _);
            boxCentre = ScreenPixel(camera, new Vector3(0f, 1f, 0f));
            feature.IsActive = false;
            host.RunFrame();
            shots.Pending = plainPath;
            host.RunFrame();
            feature.IsActive = true;
            shots.Pending = tintedPath;
            host.RunFrame();
        }

        ScreenImage plain = ScreenImage.Load(plainPath), tinted = ScreenImage.Load(tintedPath);
        // Sky, box and ground, from top to bottom. A picture turned upside down would swap sky and
        // ground colours, so comparing each point with the same point of the plain shot checks the
        // orientation too.
        foreach ((int x, int y) in (ReadOnlySpan<(int, int)>)[(270, 20), ((int)boxCentre.X, (int)boxCentre.Y), (270, 900)])
        {
            ScreenColor before = plain.At(x, y), after = tinted.At(x, y);
            Assert.True(Math.Abs(after.R - before.R) <= 3, $"red changed at ({x}, {y}): {before} → {after}");
            // Integer division turns a green of 217 into 108; the tolerance of 3 absorbs this and
            // other rounding.
            Assert.True(Math.Abs(after.G - before.G / 2) <= 3, $"green not halved at ({x}, {y}): {before} → {after}");
        }
    }

    /// <summary>A camera looking at a 2 m orange box on a 40 m green plane (its collider catches the box's shadow) under a sun.</summary>
    private static Camera BuildScene(out Mesh boxMesh)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(4.5f, 4.5f, -8f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.8f, 0f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;

        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(new Vector2(40f, 40f));
        Material grass = Lit(Color.White);
        grass.MainTexture = Checker(Color.FromHex("#7ED957"), Color.FromHex("#6CC94A"));
        grass.MainTextureScaleOffset = new Vector4(20f, 20f, 0f, 0f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = grass;
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(40f, 0.2f, 40f);
        // With a height of 0.2, a centre at -0.1 puts the collider's upper face at zero, level
        // with the visible plane.
        groundCollider.Center = new Vector3(0f, -0.1f, 0f);

        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        MeshFilter filter = box.AddComponent<MeshFilter>();
        filter.SharedMesh = Primitives.Box(new Vector3(2f, 2f, 2f));
        // Read from the filter after SharedMesh is set, so there is a mesh to return; the caller
        // reshapes the box through it.
        boxMesh = filter.Mesh!;
        box.AddComponent<MeshRenderer>().SharedMaterial = Lit(BoxColour);
        return camera;
    }

    private static Material Lit(Color color) => new(Shader.Find("Lit")) { Color = color };

    /// <summary>Two by two squares, sampled sharp.</summary>
    private static Texture2D Checker(Color a, Color b)
    {
        var texture = new Texture2D(2, 2, "Checker") { FilterMode = FilterMode.Point };
        // Equal colours sit on the diagonals, so the squares alternate in both directions when the
        // texture repeats.
        texture.SetPixels([a, b, b, a]);
        texture.Apply();
        return texture;
    }

    /// <summary>A world point's pixel, counted from the top-left as the screenshot stores it.</summary>
    private static Vector2 ScreenPixel(Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        // The camera counts Y from the bottom and the picture from the top: at a height of 960, Y
        // 0 becomes row 959 and Y 959 becomes row 0.
        return new Vector2(screen.X, Screen.Height - 1 - screen.Y);
    }

    /// <summary>
    /// The cast drops the fraction and the clamp moves outside points to the edge: X 540.3 in a
    /// picture 540 wide reads column 539.
    /// </summary>
    private static ScreenColor At(ScreenImage image, Vector2 pixel) =>
        image.At(Math.Clamp((int)pixel.X, 0, image.Width - 1), Math.Clamp((int)pixel.Y, 0, image.Height - 1));

    /// <summary>
    /// Weighs the channels by how bright they look: white gives 255, pure green about 150 and pure
    /// blue about 29.
    /// </summary>
    private static float Luma(ScreenColor c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>Tints the camera's picture through a material after the transparents.</summary>
    private sealed class TintFeature(Material material) : RenderFeature
    {
        /// <summary>
        /// One pass is built with the feature and enqueued again on each call, so AddRenderPasses
        /// creates no pass and Create has nothing to set up.
        /// </summary>
        private readonly TintPass pass = new(material);

        public override void Create()
        {
        }

        public override void AddRenderPasses(CameraRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(pass);
    }

    private sealed class TintPass(Material material) : RenderPass
    {
        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            CommandBuffer cmd = CommandBufferPool.Get("Tint");
            cmd.Blit(RenderTargetIdentifier.CameraTarget, RenderTargetIdentifier.CameraTarget, material);
            context.ExecuteCommandBuffer(cmd);
            // The buffer goes back to the pool after the context has executed it; released
            // earlier, it could be handed out again while still in use.
            CommandBufferPool.Release(cmd);
        }
    }
}
