using System.Numerics;
using Raylib_cs;
using Rect = CrashCourse.Engine.Core.Rect;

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

    /// <summary>Pixels matching in <paramref name="r"/> (screen pixels, origin bottom-left), clipped to the image.</summary>
    public int Count(Rect r, Func<Color, bool> match)
    {
        int count = 0;
        int x0 = Math.Max(0, (int)r.X), x1 = Math.Min(Width, (int)(r.X + r.Width));
        int y0 = Math.Max(0, (int)r.Y), y1 = Math.Min(Height, (int)(r.Y + r.Height));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (match(At(x, Height - 1 - y)))
                    count++;
            }
        }
        return count;
    }

    /// <summary>Pixels matching anywhere in the picture.</summary>
    public int Count(Func<Color, bool> match) => Count(new Rect(0f, 0f, Width, Height), match);

    /// <summary>
    /// Pixels matching within a square of half-size <paramref name="reach"/> round a projected point (screen pixels,
    /// origin bottom-left); none when the point is behind the camera (z ≤ 0).
    /// </summary>
    public int CountAround(Vector3 point, int reach, Func<Color, bool> match) =>
        point.Z <= 0f ? 0 : Count(Around(point, 2 * reach), match);

    /// <summary>
    /// Pixels whose red, green and blue differ from <paramref name="other"/>'s by more than <paramref name="threshold"/>
    /// in sum, within <paramref name="r"/> (screen pixels, origin bottom-left) or the whole picture.
    /// </summary>
    public int Differing(ScreenImage other, int threshold, Rect? r = null)
    {
        Rect area = r ?? new Rect(0f, 0f, Width, Height);
        int count = 0;
        int x0 = Math.Max(0, (int)area.X), x1 = Math.Min(Math.Min(Width, other.Width), (int)(area.X + area.Width));
        int y0 = Math.Max(0, (int)area.Y), y1 = Math.Min(Math.Min(Height, other.Height), (int)(area.Y + area.Height));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Color p = At(x, Height - 1 - y), q = other.At(x, other.Height - 1 - y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > threshold)
                    count++;
            }
        }
        return count;
    }

    /// <summary>The distinct colours in <paramref name="r"/> (screen pixels, origin bottom-left).</summary>
    public int Distinct(Rect r)
    {
        var seen = new HashSet<int>();
        Count(r, c => seen.Add(c.R << 16 | c.G << 8 | c.B));
        return seen.Count;
    }

    /// <summary>The pixel at a screen point (origin bottom-left), clamped to the image.</summary>
    public Color AtScreen(Vector2 point) =>
        At(Math.Clamp((int)point.X, 0, Width - 1), Math.Clamp(Height - 1 - (int)point.Y, 0, Height - 1));

    /// <summary>A square of <paramref name="size"/> pixels round a screen point (origin bottom-left).</summary>
    public static Rect Around(Vector3 point, float size) => new(point.X - size * 0.5f, point.Y - size * 0.5f, size, size);

    public static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
