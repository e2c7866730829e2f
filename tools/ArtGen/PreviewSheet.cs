/*
 * Renders the chosen sprites afresh and lays them out on one PNG. Each sprite becomes one tile, or
 * two when it has a slice border, after being shrunk or enlarged to a handy size. A first pass
 * places the tiles in rows, which settles the sheet's height; only then is the pixel buffer
 * allocated and painted. All buffers hold straight RGBA, top row first, and the sheet is opaque
 * before any sprite is blended onto it.
 */
namespace CrashCourse.Tools.Art;

/// <summary>
/// A contact sheet of every sprite for a person to look at: each one over a light and a dark strip, nine-slice
/// sprites also stretched, large ones shrunk.
/// </summary>
public static class PreviewSheet
{
    private const int SheetWidth = 1800, Gap = 16;

    public static byte[] Render(string? only = null)
    {
        var tiles = new List<(string Name, int W, int H, byte[] Rgba)>();
        foreach (SpriteRecipe recipe in ArtGenerator.Sprites)
        {
            // The filter is a comma-separated list; one case-sensitive match anywhere in the name
            // is enough.
            if (only is not null && !only.Split(',').Any(part => recipe.Name.Contains(part, StringComparison.Ordinal)))
                continue;
            byte[] rgba;
            try
            {
                rgba = ArtGenerator.RenderPixels(recipe);
            }
            catch (ArtException)
            {
                // A sprite that can't be drawn is left out, so the rest can still be looked at.
                continue;
            }
            int w = recipe.Width, h = recipe.Height;
            // At most 640 wide, a tile takes up to 2 × 640 + 48 = 1328 px and fits in a row of
            // 1800.
            while (w > 640)
            {
                (rgba, w, h) = Halve(rgba, w, h);
            }
            // Small sprites are doubled to make their edges visible. Those 8 px wide or less are
            // skipped, such as the plain 4 × 4 fills.
            if (w <= 160 && h <= 256 && w > 8)
                (rgba, w, h) = (Double(rgba, w, h), w * 2, h * 2);
            tiles.Add((recipe.Name, w, h, rgba));
            // Below 400 px no halving has happened, so w / recipe.Width is exactly 1 or 2 and the
            // border scales by the same whole number as the pixels. A 64 px sprite with border 24
            // is doubled to 128 with border 48, then stretched to 296 × 158.
            if (recipe.Border is { } b && recipe.Width < 400)
                tiles.Add((recipe.Name + " stretched", w * 2 + 40, h + 30, Slice(rgba, w, h, Scale(b, w / recipe.Width), w * 2 + 40, h + 30)));
        }

        // Two passes: place, then paint.
        var places = new List<(int X, int Y)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var t in tiles)
        {
            // Room for the sprite twice, with a gap before, between and after.
            int tw = t.W * 2 + 3 * Gap;
            if (x + tw > SheetWidth)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            places.Add((x, y));
            x += tw + Gap;
            rowHeight = Math.Max(rowHeight, t.H + 2 * Gap);
        }
        // With no tiles this is 32, so a filter that matches nothing still gives a valid, empty
        // sheet.
        int height = y + rowHeight + Gap;
        var sheet = new byte[SheetWidth * height * 4];
        Rect(sheet, 0, 0, SheetWidth, height, 128, 128, 128);
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            (int px, int py) = places[i];
            // The light strip is W + 24 wide and the dark one W + 32. Together they reach 8 px
            // past the width counted in the first pass, which leaves 8 px of the gap to the next
            // tile.
            int half = t.W + Gap + Gap / 2;
            Rect(sheet, px, py, half, t.H + 2 * Gap, 236, 241, 248);
            Rect(sheet, px + half, py, half + Gap / 2, t.H + 2 * Gap, 35, 37, 58);
            Blit(sheet, t.Rgba, t.W, t.H, px + Gap, py + Gap);
            Blit(sheet, t.Rgba, t.W, t.H, px + half + Gap, py + Gap);
        }
        return PngFile.Encode(SheetWidth, height, sheet);
    }

    /// <summary>
    /// Repeats each pixel as a 2 × 2 block without smoothing, so edges stay as drawn. Four times
    /// the pixels at 4 bytes each gives the factor 16.
    /// </summary>
    private static byte[] Double(byte[] src, int w, int h)
    {
        var dst = new byte[w * h * 16];
        for (int y = 0; y < h * 2; y++)
        {
            for (int x = 0; x < w * 2; x++)
                Array.Copy(src, ((y / 2) * w + x / 2) * 4, dst, (y * w * 2 + x) * 4, 4);
        }
        return dst;
    }

    /// <summary>
    /// Averages each 2 × 2 block per channel, rounding down; k / 2 picks the row and k % 2 the
    /// column. An odd last row or column is dropped.
    /// </summary>
    private static (byte[], int, int) Halve(byte[] src, int w, int h)
    {
        int nw = w / 2, nh = h / 2;
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
        {
            for (int x = 0; x < nw; x++)
            {
                for (int ch = 0; ch < 4; ch++)
                {
                    int s = 0;
                    for (int k = 0; k < 4; k++)
                        s += src[((2 * y + k / 2) * w + 2 * x + k % 2) * 4 + ch];
                    dst[(y * nw + x) * 4 + ch] = (byte)(s / 4);
                }
            }
        }
        return (dst, nw, nh);
    }

    /// <summary>
    /// Stretches by looking up a source pixel for each target pixel: corners keep their size, edges
    /// stretch along one axis and the centre along both.
    /// </summary>
    private static byte[] Slice(byte[] src, int w, int h, SliceBorder b, int tw, int th)
    {
        var dst = new byte[tw * th * 4];
        for (int y = 0; y < th; y++)
        {
            int sy = Map(y, th, h, b.Top, b.Bottom);
            for (int x = 0; x < tw; x++)
            {
                int sx = Map(x, tw, w, b.Left, b.Right);
                Array.Copy(src, (sy * w + sx) * 4, dst, (y * tw + x) * 4, 4);
            }
        }
        return dst;
    }

    /// <summary>
    /// The constructor takes left, bottom, right, top, so the order here matters.
    /// </summary>
    private static SliceBorder Scale(SliceBorder b, int k) => new(b.Left * k, b.Bottom * k, b.Right * k, b.Top * k);

    /// <summary>
    /// Finds the source position for target position v on one axis. With source 64, target 120 and
    /// borders of 24, v = 10 stays 10, v = 110 counts from the far end and gives 54, and v = 60
    /// gives 24 + 36 × 16 / 72 = 32. If the borders leave no middle, it is treated as 1 px wide and
    /// the result is held inside the source.
    /// </summary>
    private static int Map(int v, int target, int source, int start, int end)
    {
        if (v < start)
            return v;
        if (v >= target - end)
            return source - (target - v);
        int middle = Math.Max(1, source - start - end);
        return Math.Min(source - 1, start + (v - start) * middle / Math.Max(1, target - start - end));
    }

    private static void Rect(byte[] sheet, int x0, int y0, int w, int h, byte r, byte g, byte b)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            // The dark strip of a tile at the right edge can pass the sheet's width; without the
            // second test it would wrap onto the next row's left side.
            for (int x = x0; x < x0 + w && x < SheetWidth; x++)
            {
                int i = (y * SheetWidth + x) * 4;
                sheet[i] = r;
                sheet[i + 1] = g;
                sheet[i + 2] = b;
                sheet[i + 3] = 255;
            }
        }
    }

    /// <summary>
    /// Blends the sprite over the sheet by its alpha; adding 127 rounds to nearest. The sheet's own
    /// alpha isn't touched, as Rect has already set it to 255.
    /// </summary>
    private static void Blit(byte[] sheet, byte[] src, int w, int h, int x0, int y0)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int s = (y * w + x) * 4, d = ((y0 + y) * SheetWidth + x0 + x) * 4;
                int a = src[s + 3];
                for (int ch = 0; ch < 3; ch++)
                    sheet[d + ch] = (byte)((src[s + ch] * a + sheet[d + ch] * (255 - a) + 127) / 255);
            }
        }
    }
}
