/*
 * Checks the vertices that two UI graphics write into a mesh builder. The image tests call
 * PopulateMesh directly and read the builder without running a frame. The hit-area test also sends
 * raycasts through the event system, because an empty mesh must not cost the graphic its touches.
 */
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Widgets;

/// <summary>The meshes of the second-UV image and the invisible hit area.</summary>
[Collection(HostCollection.Name)]
public sealed class WidgetMeshTests : IDisposable
{
    private readonly WidgetHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_second_uv_spans_the_quad_flipped_against_its_corners_and_keeps_the_first()
    {
        Canvas canvas = WidgetHost.Canvas();
        RectTransform rect = WidgetHost.Rect(canvas, "Shine", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f));
        // The sprite covers 16 to 48 of 64 pixels, so its first UV runs from 0.25 to 0.75, which
        // tells it apart from the second UV's full 0 to 1.
        var sprite = Sprite.Create(new Texture2D(64, 64), new Rect(16f, 16f, 32f, 32f));
        ImageWithUV2 image = rect.GameObject.AddComponent<ImageWithUV2>();
        image.Sprite = sprite;
        var builder = new UIMeshBuilder();

        image.PopulateMesh(builder);

        Assert.Equal(4, builder.VertexCount);
        // Vertex order is bottom left, top left, top right, bottom right; a 200×100 rectangle
        // around its centre reaches ±100 and ±50.
        Vector2[] corners = [new(-100f, -50f), new(-100f, 50f), new(100f, 50f), new(100f, -50f)];
        Vector2[] uv0 = [new(0.25f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f), new(0.75f, 0.25f)];
        // Here v runs downward: the bottom corners have 1 and the top ones 0, while u follows x.
        Vector2[] uv1 = [new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)];
        for (int i = 0; i < 4; i++)
        {
            UIVertex vertex = builder.GetVertex(i);
            Assert.Equal(corners[i], new Vector2(vertex.Position.X, vertex.Position.Y));
            Assert.Equal(uv0[i], vertex.Uv0);
            Assert.Equal(uv1[i], vertex.Uv1);
        }
    }

    [Fact]
    public void A_sliced_image_sets_the_second_uv_on_its_first_quad_only()
    {
        Canvas canvas = WidgetHost.Canvas();
        RectTransform rect = WidgetHost.Rect(canvas, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300f, 200f));
        ImageWithUV2 image = rect.GameObject.AddComponent<ImageWithUV2>();
        image.Sprite = Sprite.Create(new Texture2D(64, 64), border: new Vector4(24f, 24f, 24f, 24f));
        image.Type = ImageType.Sliced;
        var builder = new UIMeshBuilder();

        image.PopulateMesh(builder);

        // Borders on all four sides cut the image into nine quads of four vertices each: 36.
        Assert.Equal(36, builder.VertexCount);
        // Vertex 3 is the last of the first quad and has the same value as in the simple image;
        // the vertices after it stay at zero.
        Assert.Equal(new Vector2(1f, 1f), builder.GetVertex(3).Uv1);
        for (int i = 4; i < builder.VertexCount; i++)
            Assert.Equal(Vector2.Zero, builder.GetVertex(i).Uv1);
    }

    [Fact]
    public void The_invisible_hit_area_draws_nothing_but_takes_the_touch_over_what_lies_below()
    {
        Canvas canvas = WidgetHost.Canvas();
        RectTransform below = WidgetHost.Rect(canvas, "Below", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400f, 400f));
        below.GameObject.AddComponent<Image>();
        RectTransform area = WidgetHost.Rect(canvas, "HitArea", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 200f));
        EmptyButton hitArea = area.GameObject.AddComponent<EmptyButton>();
        var builder = new UIMeshBuilder();
        // Starts with a quad in the builder, so the zero counts show that PopulateMesh clears what
        // was there.
        builder.AddQuad(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.One, Color.White);

        hitArea.PopulateMesh(builder);

        Assert.Equal((0, 0), (builder.VertexCount, builder.IndexCount));
        // The screen is 1000×1000 with the canvas origin at its centre, so the hit area covers 400
        // to 600 and the image below 300 to 700. (500, 500) lies in both and goes to the later
        // sibling; x = 650 is past the hit area and reaches the image.
        Assert.Same(area.GameObject, EventSystem.Current.Raycast(new Vector2(500f, 500f)).GameObject);
        Assert.Same(below.GameObject, EventSystem.Current.Raycast(new Vector2(650f, 500f)).GameObject);
    }
}
