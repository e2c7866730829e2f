/*
 * Checks what the UI draw list hands to the render pipeline: when canvases are rebuilt, in which
 * order and batches they draw, how masks clip them, and where a camera canvas lands on the screen.
 * A test builds a small canvas, calls pipeline.Run for one frame, then reads the draw list's
 * counters or the draws recorded by the null backend, narrowed to the screen pass by ScreenDraws.
 * The constructor resets static state before it creates the host, sets the screen size and
 * installs the draw list, and Dispose releases the pipeline before the host.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Engine.UI.Drawing;
using Xunit;
using static CrashCourse.Engine.Tests.UI.UiBuilder;

namespace CrashCourse.Engine.Tests.UI.Drawing;

[Collection(HostCollection.Name)]
public sealed class UiDrawListTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly NullRenderBackend backend = new();
    private readonly RenderPipeline pipeline;
    private readonly UiDrawList drawList;

    public UiDrawListTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        host = new HeadlessHost();
        Screen.Set(1000, 1000);
        pipeline = new RenderPipeline(backend);
        drawList = UiDrawList.Install();
    }

    public void Dispose()
    {
        pipeline.Dispose();
        host.Dispose();
    }

    [Fact]
    public void A_steady_canvas_is_not_rebuilt_a_changed_text_alone_is_laid_out_again_and_steady_frames_allocate_nothing()
    {
        Canvas canvas = OverlayCanvas("Canvas");
        CanvasGroup group = canvas.GameObject.AddComponent<CanvasGroup>();
        Panel(canvas, "Back", Vector2.Zero, new(400, 400));
        Image bar = Panel(canvas, "Bar", new(0, -100), new(300, 40));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        Text label = AddText(canvas, "Label", "Loading 0%");
        AddText(canvas, "Other", "Crash Course");

        pipeline.Run();
        // Two images and two texts; the images that AddText used as holders are gone and do not
        // count.
        Assert.Equal(4, drawList.GraphicsPopulated);
        pipeline.Run();
        // The counters describe the latest run only, so a frame without changes reads zero for
        // both.
        Assert.Equal((0, 0), (drawList.GraphicsPopulated, drawList.CanvasesRebuilt));

        label.Content = "Loading 50%";
        pipeline.Run();
        // One graphic is laid out again, but its canvas as a whole has to be put together anew.
        Assert.Equal((1, 1), (drawList.GraphicsPopulated, drawList.CanvasesRebuilt));

        // Drops the draws of earlier frames, so that index 0 below belongs to the frame with the
        // new alpha.
        backend.Clear();
        group.Alpha = 0.5f;
        pipeline.Run();
        // Group alpha only changes the vertex colours, so the canvas is rebuilt without laying out
        // any graphic.
        Assert.Equal((0, 1), (drawList.GraphicsPopulated, drawList.CanvasesRebuilt));
        Color[] colors = ScreenDraws()[0].Mesh!.Colors;
        Assert.Equal(0.5f, colors[0].A, 3);

        // Recording draws would itself allocate and spoil the byte count.
        backend.Recording = false;
        // Warm-up: changing both the fill and the text lets buffers reach their size before the
        // measurement, which then changes the fill alone.
        for (int i = 0; i < 5; i++)
        {
            bar.FillAmount = i / 5f;
            label.Content = i % 2 == 0 ? "Loading 50%" : "Loading 60%";
            pipeline.Run();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            bar.FillAmount = i / 10f;
            pipeline.Run();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Renderers_on_a_canvas_draw_between_canvases_by_sorting_order_and_not_in_the_cameras()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // From here a camera looking along +Z would see the boxes near the origin if they were
        // treated as ordinary scene renderers.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Canvas low = OverlayCanvas("Low", sortingOrder: 100);
        Canvas high = OverlayCanvas("High", sortingOrder: 200);
        Panel(low, "Low panel", Vector2.Zero, new(100, 100));
        Panel(high, "High panel", Vector2.Zero, new(100, 100));
        Renderer burst = AddBox(low, "Burst", sortingOrder: 101);
        // It belongs to the top canvas but has the lowest order, which shows that its own sorting
        // order decides and not that of its parent.
        Renderer under = AddBox(high, "Under everything", sortingOrder: -5);

        pipeline.Run();

        Assert.DoesNotContain(backend.Draws, d => d.Camera is not null && d.Mesh is not null);
        // Sorted by order: -5, 100, 101, 200.
        Assert.Equal(["Under everything", "UI Low", "Burst", "UI High"], ScreenDraws().Select(d => d.Mesh!.Name).ToArray());
        Assert.True(burst.IsVisible && under.IsVisible);
    }

    [Fact]
    public void A_masked_child_is_scissored_to_its_mask_and_a_material_override_gets_its_own_batch_with_the_sprite()
    {
        Canvas canvas = OverlayCanvas("Canvas");
        Panel(canvas, "Backdrop", Vector2.Zero, new(1000, 1000));
        Image window = Panel(canvas, "Window", Vector2.Zero, new(200, 200));
        window.GameObject.AddComponent<RectMask2D>();
        // Larger than the window on three sides: it spans -150 to 150 across and -150 to 450 up,
        // against -100 to 100 both ways, so only clipping can confine it.
        Panel(window, "Content", new(0, 150), new(300, 600));
        var gray = new Material(Shader.Find("Unlit")) { Name = "Gray fixture" };
        var texture = new Texture2D(8, 8, "Icon");
        Image icon = Panel(canvas, "Icon", new(300, 0), new(64, 64));
        icon.Sprite = Sprite.Create(texture);
        icon.Material = gray;

        pipeline.Run();

        RecordedDraw[] draws = ScreenDraws();
        Assert.Equal(3, draws.Length);
        Assert.Null(draws[0].Scissor);
        // The window is centred on a 1000 by 1000 screen, so it starts at 500 - 100 = 400 on both
        // axes.
        Assert.Equal(new Rect(400, 400, 200, 200), draws[1].Scissor);
        Assert.Same(drawList.DefaultMaterial, draws[1].Material);
        Assert.Null(draws[2].Scissor);
        Assert.Same(gray, draws[2].Material);
        // The sprite's texture travels with the draw and not in the material, so the override
        // needs no texture of its own; panels without a sprite use plain white.
        Assert.Same(texture, draws[2].BlockTexture);
        Assert.Same(Texture2D.White, draws[0].BlockTexture);
    }

    /// <summary>
    /// Both screens have the same proportions, so the band must cover the same share of each. At
    /// 540 by 960 the scale is 0.5: the 1080 by 960 band becomes 540 by 480 pixels, from y 240 to
    /// 720.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_camera_canvas_draws_through_its_orthographic_camera_onto_the_screen(int width, int height)
    {
        Screen.Set(width, height);
        var camera = new GameObject("UI Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.FarClipPlane = 1000f;
        Canvas canvas = OverlayCanvas("Form");
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        // Halfway to the far plane at 1000, so the canvas lies within the camera's range.
        canvas.PlaneDistance = 500f;
        canvas.GameObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        // Full width, the middle half of the height, in reference units.
        Panel(canvas, "Band", Vector2.Zero, new(1080, 960));

        pipeline.Run();

        RecordedDraw draw = Assert.Single(ScreenDraws());
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Mesh mesh = draw.Mesh!;
        for (int i = 0; i < mesh.Colors.Length; i++)
        {
            // Fully transparent vertices show nothing, yet they could widen the measured box.
            if (mesh.Colors[i].A <= 0f)
                continue;
            // The matrix of a screen draw leads to pixels here; dividing by W finishes the
            // projection.
            Vector4 p = Vector4.Transform(new Vector4(mesh.Vertices[i], 1f), draw.LocalToWorld);
            var screen = new Vector2(p.X / p.W, p.Y / p.W);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }
        AssertClose(new Vector2(0, height * 0.25f), min, 0.05f);
        AssertClose(new Vector2(width, height * 0.75f), max, 0.05f);
    }

    private RecordedDraw[] ScreenDraws() => backend.Draws.Where(d => d.Pass == DrawPass.Screen).ToArray();

    /// <summary>
    /// Panel supplies a placed object with an Image, which is removed at once so that the Text
    /// added next is the object's only graphic.
    /// </summary>
    private static Text AddText(Component parent, string name, string content)
    {
        Image holder = Panel(parent, name, Vector2.Zero, new(300, 60));
        GameObject obj = holder.GameObject;
        EngineObject.DestroyImmediate(holder);
        Text text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 40;
        return text;
    }

    private static Renderer AddBox(Component parent, string name, int sortingOrder)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // A clone can take its own name without renaming the source mesh; the order test
        // identifies draws by that name.
        Mesh mesh = Primitives.Box(Vector3.One).Clone();
        mesh.Name = name;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Unlit")) { Transparent = true };
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }
}
