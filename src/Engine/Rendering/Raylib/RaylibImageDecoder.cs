using CrashCourse.Engine.Assets;
using RaylibApi = Raylib_cs.Raylib;

namespace CrashCourse.Engine.Rendering.Raylib;

/// <summary>Decodes image files on the CPU through raylib (no window or GL context needed).</summary>
internal static class RaylibImageDecoder
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// A texture from PNG bytes; <paramref name="path"/> names the file in errors and the texture. The whole file is
    /// decoded here, so a broken one fails now; with <paramref name="keepPixels"/> false only its size is kept and
    /// the pixels are decoded again from <paramref name="bytes"/> when something first reads or uploads them.
    /// </summary>
    public static Texture2D DecodePng(string path, byte[] bytes, bool keepPixels)
    {
        if (bytes.Length < PngSignature.Length || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
            throw new AssetLoadException(path, "the file is not a PNG image (bad signature)");
        string name = Path.GetFileNameWithoutExtension(path);
        Texture2D? texture = null;
        Decode(path, bytes, (width, height, rgba) =>
            texture = keepPixels
                ? Texture2D.FromRgba32TopDown(name, width, height, rgba)
                : Texture2D.Deferred(name, width, height, () => DecodeBottomUp(path, bytes)));
        return texture!;
    }

    private static byte[] DecodeBottomUp(string path, byte[] bytes)
    {
        byte[]? pixels = null;
        Decode(path, bytes, (width, height, rgba) => pixels = Texture2D.FlipRows(width, height, rgba));
        return pixels!;
    }

    private delegate void PixelsRead(int width, int height, ReadOnlySpan<byte> rgbaTopDown);

    private static unsafe void Decode(string path, byte[] bytes, PixelsRead read)
    {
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
                read(image.Width, image.Height, new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4));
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
