/*
 * Checks the geometry that text labels and sprites hand to the renderer. The drawing tests set up
 * a component on a new GameObject, give it a material of its own and pass that material to
 * EffectDraws.Render, which returns the mesh drawn, or null when the label has no text. The
 * billboard test draws nothing and checks the matrix from SpriteRenderer.FacingCamera directly.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Rendering;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering.Effects;

[Collection(HostCollection.Name)]
public sealed class TextMeshAndSpriteTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor resets the static state. xUnit makes a new instance per test case and disposes
    /// it afterwards.
    /// </summary>
    private readonly HeadlessHost host = new();

    public TextMeshAndSpriteTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// fx and fy give the block's left and top edges as fractions of its size. MiddleCenter has
    /// -0.5 and 0.5: the block starts half a width to the left of the origin and half a height
    /// above it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, -0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, -1f, 1f)]
    public void Text_mesh_quads_cover_the_laid_out_block_placed_by_its_anchor(TextAnchor anchor, float fx, float fy)
    {
        TextMesh label = new GameObject("Level").AddComponent<TextMesh>();
        label.Text = "LV.12";
        label.CharacterSize = 0.5f;
        label.Anchor = anchor;
        label.Color = Color.Yellow.WithAlpha(0.5f);
        var material = new Material(Shader.Find("Unlit")) { Transparent = true };
        label.SharedMaterial = material;

        Mesh mesh = EffectDraws.Render(material)!;
        Assert.Equal(5, EffectDraws.VisibleQuads(mesh));
        Vector2 size = label.Size;
        Assert.Equal(Font.Default.MeasureText("LV.12", 0.5f), size);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        // Five characters with four vertices each make 20.
        for (int v = 0; v < 20; v++)
        {
            min = Vector3.Min(min, mesh.Vertices[v]);
            max = Vector3.Max(max, mesh.Vertices[v]);
            Assert.Equal(Color.Yellow.WithAlpha(0.5f), mesh.Colors[v]);
        }
        // Glyphs may start up to 0.05 inside the block, as side bearings leave a gap, but may
        // stick out by only 0.01. Vertically the check is containment alone, because glyphs need
        // not fill the line height.
        Assert.InRange(min.X, size.X * fx - 0.01f, size.X * fx + 0.05f);
        Assert.InRange(max.X, size.X * (fx + 1f) - 0.05f, size.X * (fx + 1f) + 0.01f);
        Assert.True(max.Y <= size.Y * fy + 1e-4f && min.Y >= size.Y * (fy - 1f) - 1e-4f);

        label.Text = "";
        Assert.Null(EffectDraws.Render(material));
    }

    /// <summary>
    /// 100 by 50 pixels at 100 pixels per unit is 1 by 0.5 units, so around a centred pivot the
    /// first corner is (-0.5, -0.25). A flip negates one of its coordinates.
    /// </summary>
    [Theory]
    [InlineData(false, false, -0.5f, -0.25f)]
    [InlineData(true, false, 0.5f, -0.25f)]
    [InlineData(false, true, -0.5f, 0.25f)]
    public void A_sprite_is_a_quad_of_its_pixel_size_over_pixels_per_unit_at_its_pivot(bool flipX, bool flipY, float firstX, float firstY)
    {
        var texture = new Texture2D(100, 50, "Star");
        SpriteRenderer renderer = new GameObject("Star").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(texture);
        renderer.FlipX = flipX;
        renderer.FlipY = flipY;
        renderer.Color = Color.Green;
        var material = new Material(Shader.Find("Unlit")) { Transparent = true };
        renderer.SharedMaterial = material;

        Mesh mesh = EffectDraws.Render(material)!;
        Assert.Equal(new Vector2(1f, 0.5f), renderer.Size);
        Assert.Equal(new Vector3(firstX, firstY, 0f), mesh.Vertices[0]);
        // The first vertex keeps texture corner (0, 0) in all three cases, so a flip moves the
        // vertices and leaves the texture coordinates alone.
        Assert.Equal(Vector2.Zero, mesh.Uv[0]);
        Assert.Equal(Color.Green, mesh.Colors[0]);
    }

    [Fact]
    public void A_billboard_sprite_turns_to_the_camera_and_keeps_position_and_scale()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 5f, -5f);
        camera.Transform.LookAt(Vector3.Zero);
        SpriteRenderer renderer = new GameObject("Coin").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(new Texture2D(100, 100));
        renderer.Billboard = true;
        renderer.Transform.Position = new Vector3(1f, 0f, 2f);
        renderer.Transform.LocalScale = new Vector3(2f);
        // A quarter turn of the object's own, which the facing matrix has to replace with the
        // camera's rotation.
        renderer.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        Matrix4x4 facing = SpriteRenderer.FacingCamera(renderer.Transform.LocalToWorldMatrix, camera.Transform.Rotation);
        Assert.Equal(renderer.Transform.Position, facing.Translation);
        Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, facing));
        // A dot product of 1 means the sprite's Z axis runs the same way as the camera's forward
        // axis, not against it. Normalising removes the scale of 2, which the next check measures
        // on the X axis.
        Assert.Equal(1f, Vector3.Dot(normal, camera.Transform.Forward), 4);
        Assert.Equal(2f, Vector3.TransformNormal(Vector3.UnitX, facing).Length(), 4);
    }
}
