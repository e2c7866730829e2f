/*
 * Checks how anchors, pivots, offsets, the canvas scaler and camera canvases turn into rectangles
 * and world positions. Each test builds a tree with UiBuilder and compares the results with values
 * worked out by hand. Where the screen, a scaler or a camera decides the size,
 * Canvas.UpdateCanvases has to run before the results are read.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.UI;
using Xunit;
using static CrashCourse.Engine.Tests.UI.UiBuilder;

namespace CrashCourse.Engine.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class LayoutTests
{
    public LayoutTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    // Expected corners in canvas units from the canvas's lower-left corner, as k × canvas size + c per edge.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector4, Vector4> AnchorCases => new()
    {
        { "stretch", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 1, 1), new(0, 0, 0, 0) },
        { "stretch with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-10, 5), new(-40, -30), new(0, 0, 1, 1), new(10, 20, -30, -10) },
        { "stretch across the top", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(0, 100), new(0, 1, 1, 1), new(0, -120, 0, -20) },
        { "top-right corner", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new(1, 1, 1, 1), new(-110, -60, -10, -10) },
        { "bottom-left corner, centre pivot", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(60, 40), new(100, 50), Vector4.Zero, new(10, 15, 110, 65) },
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new(0.5f, 0.5f, 0.5f, 0.5f), new(-100, -50, 100, 50) },
        { "centre, lower-left pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(30, -20), new(200, 100), new(0.5f, 0.5f, 0.5f, 0.5f), new(30, -20, 230, 80) },
    };

    /// <summary>
    /// Each edge is tested as k × canvas size + c. With the margins case, the size delta (-40, -30)
    /// pulls each side in by 20 and each of top and bottom by 15; the position (-10, 5) then shifts
    /// all of it, which gives 10, 20, -30 and -10.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_and_pivots_place_the_rectangle_at_any_screen_size(string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 sizeDelta, Vector4 k, Vector4 c)
    {
        foreach ((int width, int height) in new[] { (540, 960), (1280, 720) })
        {
            Screen.Set(width, height);
            Canvas canvas = OverlayCanvas("Canvas");
            CanvasScaler scaler = canvas.GameObject.AddComponent<CanvasScaler>();
            // Matching height alone makes the canvas 1920 units tall on both screens. At 540×960
            // the scale is 0.5 and the width 1080; at 1280×720 they are 0.375 and about 3413.
            scaler.MatchWidthOrHeight = 1f;
            RectTransform rect = Rect(canvas, name, anchorMin, anchorMax, pivot, position, sizeDelta);
            Canvas.UpdateCanvases();

            float scale = height / 1920f;
            Vector2 canvasSize = new(width / scale, 1920f);
            Assert.Equal(canvasSize.X, canvas.RectTransform.Rect.Width, 2);
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            // Overlay canvases live in screen pixels.
            Vector2 min = new Vector2(k.X * canvasSize.X + c.X, k.Y * canvasSize.Y + c.Y) * scale;
            Vector2 max = new Vector2(k.Z * canvasSize.X + c.Z, k.W * canvasSize.Y + c.W) * scale;
            // Corner 0 is the lower left and corner 2 the upper right.
            AssertClose(new Vector3(min, 0f), corners[0], 0.01f);
            AssertClose(new Vector3(max, 0f), corners[2], 0.01f);
            // Destroyed at once, so the next screen size starts without this canvas.
            GameObject.DestroyImmediate(canvas.GameObject);
        }
    }

    /// <summary>
    /// Against a reference of 1080×1920, a 2160×1920 screen has the ratios 2 and 1. Halfway in log
    /// space that is √2 = 1.41421, where a linear blend would give 1.5. At 1280×720 it is √(1.18519
    /// × 0.375) = 0.66667.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 1920, 0f, 2f)]
    [InlineData(2160, 1920, 1f, 1f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)]
    [InlineData(1280, 720, 0f, 1.18519f)]
    [InlineData(1280, 720, 1f, 0.375f)]
    [InlineData(1280, 720, 0.5f, 0.66667f)]
    public void The_scaler_matches_width_or_height_in_log_space(int width, int height, float match, float expected)
    {
        CanvasScaler scaler = new GameObject("Canvas").AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(width, height)), 4);
    }

    [Fact]
    public void A_parent_resize_and_a_screen_resize_carry_down_the_tree()
    {
        Screen.Set(1000, 1000);
        Canvas canvas = OverlayCanvas("Canvas");
        RectTransform panel = Rect(canvas, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        RectTransform fill = Rect(panel, "Fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20));
        RectTransform edge = Rect(canvas, "Edge", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), Vector2.Zero, new(50, 50));

        Assert.Equal(new Rect(-190, -90, 380, 180), fill.Rect);
        // The fill follows its parent without an UpdateCanvases call: 600 - 20 = 580. A new screen
        // size, below, is followed by that call before the edge is read.
        panel.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, 600);
        Assert.Equal(580f, fill.Rect.Width);

        Screen.Set(800, 1000);
        Canvas.UpdateCanvases();
        // The local position counts from the canvas centre, half of 800, while the world position
        // counts from the screen's left edge.
        Assert.Equal(new Vector3(400f, 0f, 0f), edge.Transform.LocalPosition);
        Assert.Equal(800f, edge.Transform.Position.X, 3);
    }

    [Fact]
    public void A_move_of_the_transform_itself_becomes_the_anchored_position()
    {
        Screen.Set(1000, 1000);
        Canvas canvas = OverlayCanvas("Canvas");
        RectTransform rect = Rect(canvas, "Panel", new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-100, -100), new(100, 100));
        // The anchor is the canvas's top-right corner, (500, 500) from the centre, so local = 500
        // + anchored on each axis. Setting local (300, 350) therefore gives (-200, -150), and z
        // plays no part.
        Assert.Equal(new Vector3(400f, 400f, 0f), rect.Transform.LocalPosition);

        rect.Transform.LocalPosition = new Vector3(300f, 350f, 5f);
        Assert.Equal(new Vector2(-200f, -150f), rect.AnchoredPosition);

        // World (500, 500) is the screen centre, which is local (0, 0).
        rect.Transform.Position = new Vector3(500f, 500f, 0f);
        AssertClose(new Vector2(-500f, -500f), rect.AnchoredPosition);

        // The opposite corner stays put. It is at -500 + 50 = -450 from the anchor, so moving the
        // lower-left one to -600 leaves a size of 150.
        rect.OffsetMin = new Vector2(-600f, -600f);
        Assert.Equal(new Vector2(150f, 150f), rect.SizeDelta);

        // A top-right pivot keeps its place when the lower-left edge moves; only the size changes.
        rect.Pivot = Vector2.One;
        rect.OffsetMin = rect.OffsetMin - new Vector2(50f, 0f);
        // Rect is measured from the pivot. With the pivot at the top right, a width of 150 + 50
        // and a height of 150 start at (-200, -150).
        Assert.Equal(new Rect(-200f, -150f, 200f, 150f), rect.Rect);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(500f)]
    public void An_orthographic_camera_canvas_has_a_fixed_world_scale_whatever_its_plane_distance(float planeDistance)
    {
        Screen.Set(540, 960);
        Camera camera = new GameObject("UI Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // Keeps the canvas plane within the far plane for the distance of 500 as well.
        camera.FarClipPlane = 1000f;
        camera.Transform.Position = new Vector3(10f, 0f, -50f);
        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = planeDistance;
        canvas.GameObject.AddComponent<CanvasScaler>();
        RectTransform corner = Rect(canvas, "Corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100));
        Canvas.UpdateCanvases();

        Assert.Equal(new Vector2(1080f, 1920f), new Vector2(canvas.RectTransform.Rect.Width, canvas.RectTransform.Rect.Height));
        Assert.Equal(Canvas.WorldUnitsPerCanvasUnit, canvas.Transform.LossyScale.X, 6);
        // The test never sets this size. It is half the canvas height in world units, 960 × 0.01,
        // and likewise half the width gives the 5.4 below.
        Assert.Equal(9.6f, camera.OrthographicSize, 4);
        AssertClose(new Vector3(10f, 0f, -50f + planeDistance), canvas.Transform.Position);

        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);
        AssertClose(new Vector3(10f + 5.4f, 9.6f, -50f + planeDistance), corners[2]);
        AssertClose(new Vector2(540f, 960f), RectTransformUtility.WorldToScreenPoint(camera, corners[2]), 0.01f);

        // The scale is 0.5, so 25 pixels in from the corner is 50 canvas units from the top-right
        // pivot.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(corner, new Vector2(540f - 25f, 960f - 25f), camera, out Vector2 local));
        AssertClose(new Vector2(-50f, -50f), local, 0.01f);
        // The 100-unit square covers 50 pixels, x 490 to 540, so 530 is inside and 480 outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(corner, new Vector2(530f, 950f), camera));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(corner, new Vector2(480f, 950f), camera));
    }

    [Fact]
    public void A_perspective_camera_canvas_fills_the_view_at_its_plane_distance()
    {
        Screen.Set(540, 960);
        Camera camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // A turned camera shows that the canvas follows its rotation, not just its position.
        camera.Transform.Rotation = MathUtility.Euler(0f, 90f, 0f);
        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10f;
        // Without a scaler one unit is one pixel, so this rectangle has to project to (0, 0) to
        // (54, 96).
        RectTransform corner = Rect(canvas, "Corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(54, 96));
        Canvas.UpdateCanvases();

        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);
        AssertClose(new Vector2(0f, 0f), RectTransformUtility.WorldToScreenPoint(camera, corners[0]), 0.01f);
        AssertClose(new Vector2(54f, 96f), RectTransformUtility.WorldToScreenPoint(camera, corners[2]), 0.01f);
        // Measured along the view direction, since the straight line from the camera to a corner
        // is longer than the plane distance.
        Assert.Equal(10f, Vector3.Dot(corners[0] - camera.Transform.Position, camera.Transform.Forward), 3);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(corner, new Vector2(50f, 90f), camera));
    }
}
