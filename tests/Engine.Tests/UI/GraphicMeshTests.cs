/*
 * Checks the meshes that Image builds for its filled, sliced and simple types, and how a nested
 * canvas with its own sorting is drawn and hit. The mesh tests call PopulateMesh directly on one
 * builder and measure the vertices and triangles it holds, so nothing is rendered. Area sums the
 * triangles for the tests that compare covered surface.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using Xunit;
using static CrashCourse.Engine.Tests.UI.UiBuilder;

namespace CrashCourse.Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the
/// screen, the log and the canvas draw order are static.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class GraphicMeshTests
{
    /// <summary>
    /// Filled anew by each PopulateMesh call: the sliced test reads 36 vertices, then 4 after the
    /// second call, not 40.
    /// </summary>
    private readonly UIMeshBuilder builder = new();

    public GraphicMeshTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        Screen.Set(1000, 1000);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f)]
    [InlineData(FillMethod.Radial360, 2, 0.25f)]
    [InlineData(FillMethod.Radial360, 1, 0.5f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, 0f)]
    public void A_filled_image_covers_its_fill_amount_of_the_rectangle(FillMethod method, int origin, float amount)
    {
        Image image = Panel(OverlayCanvas("Canvas"), "Bar", Vector2.Zero, new(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        image.PopulateMesh(builder);

        // Radial amounts are shares of the area even though the rectangle is not square. An eighth
        // from the bottom has to end at the corner (-100, -50): that triangle covers 0.5 × 100 ×
        // 50 = 2500, or 0.125 × 20000. A true 45° sweep would end at (-50, -50) and cover only
        // 1250.
        Assert.Equal(amount * 200f * 100f, Area(), 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_quarter_radial_fill_starts_at_its_origin(int origin)
    {
        Image image = Panel(OverlayCanvas("Canvas"), "Clock", Vector2.Zero, new(100, 100));
        // FillMethod is left at its default, which has to be the radial one for these quarters to
        // come out.
        image.Type = ImageType.Filled;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        image.PopulateMesh(builder);

        // Clockwise from bottom, right, top, left: the quarter lies in the lower-left, lower-right, upper-right, upper-left.
        Vector2 expected = origin switch
        {
            0 => new(-25, -25),
            1 => new(25, -25),
            2 => new(25, 25),
            _ => new(-25, 25),
        };
        // Vertex 0 is left out of the mean and of the divisor. For origin 0 the points (0, -50),
        // (-50, -50) and (-50, 0) average to about (-33, -33), which points the same way as (-25,
        // -25). A dot product above 0.9 allows roughly 25° of deviation.
        Vector2 centroid = Vector2.Zero;
        for (int i = 1; i < builder.VertexCount; i++)
            centroid += new Vector2(builder.GetVertex(i).Position.X, builder.GetVertex(i).Position.Y);
        centroid /= builder.VertexCount - 1;
        Assert.True(Vector2.Dot(Vector2.Normalize(centroid), Vector2.Normalize(expected)) > 0.9f, $"centroid {centroid}");
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_a_simple_one_maps_the_sprite_rectangle()
    {
        var texture = new Texture2D(64, 32);
        Sprite sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), border: new Vector4(8, 4, 8, 4));
        Image image = Panel(OverlayCanvas("Canvas"), "Frame", Vector2.Zero, new(300, 100));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.PopulateMesh(builder);

        // Nine cells with four vertices each. The set below folds their shared x values into four
        // columns: the edges at ±150 and the 8-unit borders at ±142.
        Assert.Equal(36, builder.VertexCount);
        Assert.Equal(300f * 100f, Area(), 1);
        var xs = new SortedSet<float>();
        for (int i = 0; i < builder.VertexCount; i++)
            xs.Add(builder.GetVertex(i).Position.X);
        Assert.Equal([-150f, -142f, 142f, 150f], xs);

        image.Type = ImageType.Simple;
        image.PopulateMesh(builder);
        Assert.Equal(4, builder.VertexCount);
        Assert.Equal(new UIVertex(new Vector3(-150, -50, 0), Color.White, new Vector2(0, 0), default), builder.GetVertex(0));
        // The sprite is the left half of a 64×32 texture, so its upper-right corner maps to (32 /
        // 64, 32 / 32).
        Assert.Equal(new Vector2(0.5f, 1f), builder.GetVertex(2).Uv0);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_and_takes_touches_in_its_own_turn()
    {
        Canvas low = OverlayCanvas("Low", 0);
        Image under = Panel(low, "Under", Vector2.Zero, new(400, 400));
        Image popup = Panel(under, "Popup", Vector2.Zero, new(100, 100));
        // The canvas is added after the image already belongs to Low, so the image has to change
        // over to the new canvas.
        Canvas nested = popup.GameObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 100;
        Image middle = Panel(OverlayCanvas("Middle", 50), "Middle", Vector2.Zero, new(200, 200));

        // All three panels cover the screen centre. Popup wins with order 100 over Middle's 50,
        // although its parent canvas has order 0, and Low no longer collects it.
        Assert.Equal("Popup", EventSystem.Current.Raycast(new Vector2(500, 500)).GameObject!.Name);
        Assert.Equal([low, middle.Canvas!, nested], Canvas.DrawOrder);
        var graphics = new List<Graphic>();
        low.CollectGraphics(graphics);
        Assert.Equal([under], graphics);
    }

    private float Area()
    {
        float area = 0f;
        for (int i = 0; i < builder.IndexCount; i += 3)
        {
            Vector3 a = builder.GetVertex(builder.GetIndex(i)).Position;
            Vector3 b = builder.GetVertex(builder.GetIndex(i + 1)).Position;
            Vector3 c = builder.GetVertex(builder.GetIndex(i + 2)).Position;
            // Half the absolute cross product of two edges, so winding does not matter. For (0,
            // 0), (200, 0), (200, 100) it is |200 × 100 - 200 × 0| × 0.5 = 10000. Overlapping
            // triangles would count twice.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}
