using CrashCourse.Engine.Assets;
using RaylibApi = Raylib_cs.Raylib;

namespace CrashCourse.Engine.Rendering.Raylib;

/// <summary>Decodes image files on the CPU through raylib (no window or GL context needed).</summary>
internal static class RaylibImageDecoder
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A texture from PNG bytes; <paramref name="path"/> names the file in errors and the texture.</summary>
    public static unsafe Texture2D DecodePng(string path, byte[] bytes)
    {
        if (bytes.Length < PngSignature.Length || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
            throw new AssetLoadException(path, "the file is not a PNG image (bad signature)");
        var image = RaylibApi.LoadImageFromMemory(".png", bytes);
        if (!RaylibApi.IsImageValid(image))
            throw new AssetLoadException(path, "the PNG image could not be decoded");
        try
        {
            Raylib_cs.Color* colors = RaylibApi.LoadImageColors(image);
            if (colors is null)
                throw new AssetLoadException(path, "the PNG image's pixels could not be read");
            try
            {
                // Raylib's Color is 4 bytes, RGBA, rows top first.
                var rgba = new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4);
                return Texture2D.FromRgba32TopDown(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, rgba);
            }
            finally
            {
                RaylibApi.UnloadImageColors(colors);
            }
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }
}
