namespace CrashCourse.Tools.Art;

/// <summary>
/// An RGBA drawing surface (premultiplied, floating point, y down, pixel centres at +0.5). Every layer is
/// composited "over" what is there; edges are anti-aliased from the shapes' signed distances.
/// </summary>
public sealed class Canvas
{
    private readonly float[] pixels;
    private int regionX0, regionY0, regionX1, regionY1;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A canvas of {width}×{height} has no pixels.");
        Width = width;
        Height = height;
        pixels = new float[width * height * 4];
        regionX1 = width;
        regionY1 = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Limits the following layers to a rectangle (pixels, clamped to the canvas) until the scope is disposed: a
    /// speed-up for small shapes on a big canvas, so the rectangle must hold all of them.
    /// </summary>
    public IDisposable Region(double x0, double y0, double x1, double y1)
    {
        var previous = (regionX0, regionY0, regionX1, regionY1);
        regionX0 = Math.Clamp((int)Math.Floor(x0), 0, Width);
        regionY0 = Math.Clamp((int)Math.Floor(y0), 0, Height);
        regionX1 = Math.Clamp((int)Math.Ceiling(x1), regionX0, Width);
        regionY1 = Math.Clamp((int)Math.Ceiling(y1), regionY0, Height);
        return new RegionScope(this, previous);
    }

    /// <summary>Fills the shape with a 1-pixel anti-aliased edge.</summary>
    public void Fill(Shape shape, Paint paint, double opacity = 1.0) => Layer(shape, null, paint, opacity, 0.0);

    public void Fill(Shape shape, Rgba colour, double opacity = 1.0) => Layer(shape, null, Paints.Solid(colour), opacity, 0.0);

    /// <summary>Fills the part of the shape inside <paramref name="clip"/>.</summary>
    public void FillClipped(Shape shape, Shape clip, Paint paint, double opacity = 1.0) => Layer(shape, clip, paint, opacity, 0.0);

    public void FillClipped(Shape shape, Shape clip, Rgba colour, double opacity = 1.0) => Layer(shape, clip, Paints.Solid(colour), opacity, 0.0);

    /// <summary>Fills the shape with an edge fading over ±<paramref name="blur"/> pixels (shadows, glows).</summary>
    public void Soft(Shape shape, Rgba colour, double blur, double opacity = 1.0) => Layer(shape, null, Paints.Solid(colour), opacity, blur);

    public void Soft(Shape shape, Paint paint, double blur, double opacity = 1.0) => Layer(shape, null, paint, opacity, blur);

    /// <summary>A soft layer limited to <paramref name="clip"/> (hard edged).</summary>
    public void SoftClipped(Shape shape, Shape clip, Rgba colour, double blur, double opacity = 1.0) =>
        Layer(shape, clip, Paints.Solid(colour), opacity, blur);

    /// <summary>
    /// The typical badge: an <paramref name="outline"/>-wide dark rim around the shape, the shape painted inside.
    /// </summary>
    public void Outlined(Shape shape, Paint fill, double outline, Rgba? outlineColour = null)
    {
        Fill(shape.Grow(outline), outlineColour ?? Palette.Outline);
        Fill(shape, fill);
    }

    /// <summary>Covers a rectangle of the canvas with one colour (no blending).</summary>
    public void Clear(Rgba c)
    {
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (float)(c.R * c.A);
            pixels[i + 1] = (float)(c.G * c.A);
            pixels[i + 2] = (float)(c.B * c.A);
            pixels[i + 3] = (float)c.A;
        }
    }

    /// <summary>Composites another canvas of the same size over this one.</summary>
    public void Draw(Canvas layer, double opacity = 1.0)
    {
        if (layer.Width != Width || layer.Height != Height)
            throw new ArgumentException($"Layer is {layer.Width}×{layer.Height}, canvas {Width}×{Height}.", nameof(layer));
        for (int i = 0; i < pixels.Length; i += 4)
        {
            double a = layer.pixels[i + 3] * opacity;
            if (a <= 0.0)
                continue;
            Blend(i, layer.pixels[i] * opacity, layer.pixels[i + 1] * opacity, layer.pixels[i + 2] * opacity, a);
        }
    }

    /// <summary>Straight colour of a pixel (for tests and previews).</summary>
    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = pixels[i + 3];
        return a <= 0f ? new Rgba(0, 0, 0, 0) : new Rgba(pixels[i] / a, pixels[i + 1] / a, pixels[i + 2] / a, a);
    }

    /// <summary>Per-pixel coverage of a soft or hard edge at signed distance d.</summary>
    public static double Coverage(double d, double blur) =>
        blur <= 0.0 ? ArtMath.Clamp01(0.5 - d) : 1.0 - ArtMath.SmoothStep(-blur, blur, d);

    /// <summary>
    /// 8-bit straight RGBA, rows top first. Fully transparent pixels take the colour of a painted neighbour (two
    /// rings deep), so filtering at the edges does not pull in black.
    /// </summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        var known = new bool[Width * Height];
        for (int p = 0; p < Width * Height; p++)
        {
            int i = p * 4;
            float a = pixels[i + 3];
            byte alpha = ToByte(a);
            if (alpha == 0)
                continue;
            bytes[i] = ToByte(pixels[i] / a);
            bytes[i + 1] = ToByte(pixels[i + 1] / a);
            bytes[i + 2] = ToByte(pixels[i + 2] / a);
            bytes[i + 3] = alpha;
            known[p] = true;
        }
        for (int ring = 0; ring < 2; ring++)
            Bleed(bytes, known);
        return bytes;
    }

    private void Bleed(byte[] bytes, bool[] known)
    {
        var add = new List<(int P, byte R, byte G, byte B)>();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int p = y * Width + x;
                if (known[p])
                    continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !known[ny * Width + nx])
                            continue;
                        int q = (ny * Width + nx) * 4;
                        r += bytes[q];
                        g += bytes[q + 1];
                        b += bytes[q + 2];
                        n++;
                    }
                }
                if (n > 0)
                    add.Add((p, (byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n)));
            }
        }
        foreach ((int p, byte r, byte g, byte b) in add)
        {
            bytes[p * 4] = r;
            bytes[p * 4 + 1] = g;
            bytes[p * 4 + 2] = b;
            known[p] = true;
        }
    }

    private void Layer(Shape shape, Shape? clip, Paint paint, double opacity, double blur)
    {
        for (int y = regionY0; y < regionY1; y++)
        {
            double py = y + 0.5;
            for (int x = regionX0; x < regionX1; x++)
            {
                double px = x + 0.5;
                double d = shape(px, py);
                if (d >= 0.5 + blur)
                    continue;
                double cover = Coverage(d, blur);
                if (clip is not null)
                    cover *= Coverage(clip(px, py), 0.0);
                if (cover <= 0.0)
                    continue;
                Rgba c = paint(px, py);
                double a = c.A * cover * opacity;
                if (a <= 0.0)
                    continue;
                Blend((y * Width + x) * 4, c.R * a, c.G * a, c.B * a, a);
            }
        }
    }

    private void Blend(int i, double r, double g, double b, double a)
    {
        double keep = 1.0 - a;
        pixels[i] = (float)(r + pixels[i] * keep);
        pixels[i + 1] = (float)(g + pixels[i + 1] * keep);
        pixels[i + 2] = (float)(b + pixels[i + 2] * keep);
        pixels[i + 3] = (float)(a + pixels[i + 3] * keep);
    }

    private sealed class RegionScope(Canvas canvas, (int X0, int Y0, int X1, int Y1) previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
                return;
            (canvas.regionX0, canvas.regionY0, canvas.regionX1, canvas.regionY1) = previous;
            disposed = true;
        }
    }

    private static byte ToByte(double v) => (byte)Math.Floor(ArtMath.Clamp01(v) * 255.0 + 0.5);
}
