/*
 * Checks how Texture2D holds pixels, both for a PNG loaded through AssetDatabase and for a texture
 * filled in code. The constructor resets static state and writes a 3×2 test image into a temporary
 * asset root, which the loading tests then read by its relative path. TextureLoader.KeepsPixels is
 * static, so Dispose puts it back to false before the next test.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tests.Assets;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering;

[Collection(HostCollection.Name)]
public sealed class TexturePixelTests : IDisposable
{
    private readonly TempAssetRoot root;

    public TexturePixelTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        root = new TempAssetRoot();
        // 3×2: the top row red, green, blue; the bottom row white, black, half-transparent grey.
        byte[] png = TestPng.Encode(3, 2, (x, y) => (y, x) switch
        {
            (0, 0) => (255, 0, 0, 255),
            (0, 1) => (0, 255, 0, 255),
            (0, _) => (0, 0, 255, 255),
            (_, 0) => (255, 255, 255, 255),
            (_, 1) => (0, 0, 0, 255),
            _ => (128, 128, 128, 128),
        });
        string full = Path.Combine(root.Directory, "Texture/Strip.png");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, png);
    }

    public void Dispose()
    {
        TextureLoader.KeepsPixels = false;
        StaticResets.ResetAll();
        root.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loaded_png_keeps_its_pixels_only_when_they_will_be_uploaded_and_reads_the_same_either_way(bool keepsPixels)
    {
        TextureLoader.KeepsPixels = keepsPixels;

        var texture = AssetDatabase.Load<Texture2D>("Texture/Strip.png");

        // HasPixelData has to be checked before Rgba32 is touched: reading the bytes brings them
        // into memory, and from then on it is true in both cases.
        Assert.Equal((3, 2, keepsPixels), (texture.Width, texture.Height, texture.HasPixelData));
        // Row 0 is the bottom of the image; bytes run RGBA, bottom row first.
        Assert.Equal(
            new byte[] { 255, 255, 255, 255, 0, 0, 0, 255, 128, 128, 128, 128, 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255 },
            texture.Rgba32.ToArray());
        Assert.True(texture.HasPixelData);
        // y = 1 is the top row, so (1, 1) is its green middle pixel, while index 2 of GetPixels is
        // the grey end of the bottom row.
        Assert.Equal(Color.Green, texture.GetPixel(1, 1));
        Assert.Equal(Color.FromBytes(128, 128, 128, 128), texture.GetPixels()[2]);
    }

    [Fact]
    public void A_sprite_of_an_unread_png_edits_like_any_texture()
    {
        var sprite = AssetDatabase.Load<Sprite>("Texture/Strip.png");
        Texture2D texture = sprite.Texture;
        int version = texture.Version;

        // Writing one pixel first must not lose the rest of the image, so blue is still expected
        // at (2, 1).
        texture.SetPixel(0, 0, Color.Red);
        texture.Apply();

        Assert.Equal((Color.Red, Color.Blue), (texture.GetPixel(0, 0), texture.GetPixel(2, 1)));
        Assert.True(texture.Version > version);
    }

    [Fact]
    public void Pixels_are_kept_as_8_bit_channels_rounded_to_the_nearest_and_clamped()
    {
        var texture = new Texture2D(2, 2);
        // Each channel is stored as the byte a GPU upload of it was always given.
        texture.SetPixels([new Color(0.5f, 1f / 255f, 0.499f / 255f, 1f), new Color(-1f, 2f, 0.2f, 0f), Color.White, default]);
        // Replaces the default colour set above. 0.25 × 255 = 63.75 is stored as 64, and 0.04 ×
        // 255 = 10.2 as 10.
        texture.SetPixel(1, 1, new Color(0.25f, 0.75f, 0.6f, 0.04f));

        Assert.Equal(
            new byte[] { 128, 1, 0, 255, 0, 255, 51, 0, 255, 255, 255, 255, 64, 191, 153, 10 },
            texture.Rgba32.ToArray());
        Assert.Equal(Color.FromBytes(128, 1, 0, 255), texture.GetPixel(0, 0));
        // A 2×2 texture needs four colours, so an array of three is refused.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
    }
}
