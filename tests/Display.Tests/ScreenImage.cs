/*
 * Loads a saved screenshot into a managed pixel array, so tests can look up, count and compare
 * colours after all native image memory has been released. Load is the way in, since the
 * constructor is private.
 */
using Raylib_cs;

namespace CrashCourse.Display.Tests;

/// <summary>A screenshot read back from disk as RGBA pixels, rows from the top.</summary>
internal sealed class ScreenImage
{
    private readonly Color[] pixels;

    private ScreenImage(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe ScreenImage Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"No screenshot at '{path}'.", path);
        Image image = Raylib.LoadImage(path);
        if (image.Data == null)
            throw new InvalidDataException($"'{path}' could not be read as an image.");
        try
        {
            // Raylib allocates this buffer apart from the image, so it needs its own unload once
            // the pixels are copied. The image is released in the finally block.
            Color* colors = Raylib.LoadImageColors(image);
            var copy = new Color[image.Width * image.Height];
            new ReadOnlySpan<Color>(colors, copy.Length).CopyTo(copy);
            Raylib.UnloadImageColors(colors);
            return new ScreenImage(image.Width, image.Height, copy);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at (x, y) counted from the top-left.</summary>
    public Color At(int x, int y) => pixels[y * Width + x];

    public int Count(Color color)
    {
        int count = 0;
        foreach (Color pixel in pixels)
        {
            if (Same(pixel, color))
                count++;
        }
        return count;
    }

    public int DistinctColors()
    {
        var seen = new HashSet<uint>();
        // Packs the four channels into one key, so (20, 40, 90, 255) becomes 0x14285AFF and
        // colours that differ only in alpha count separately.
        foreach (Color pixel in pixels)
            seen.Add((uint)(pixel.R << 24 | pixel.G << 16 | pixel.B << 8 | pixel.A));
        return seen.Count;
    }

    public static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
