using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>Packs glyph bitmaps into one atlas (shelves, tallest first) and works out the line metrics.</summary>
internal static class FontAtlasBuilder
{
    private const int Padding = 2;

    /// <summary>
    /// The font made of <paramref name="glyphs"/> (one per codepoint; later duplicates ignored). Ascent is read
    /// from 'H' when present, else 80 % of the size; the line height covers the deepest Latin descender.
    /// </summary>
    public static FontData Build(string name, int baseSize, IReadOnlyList<GlyphBitmap> glyphs)
    {
        var unique = new List<GlyphBitmap>(glyphs.Count);
        var seen = new HashSet<int>();
        foreach (GlyphBitmap g in glyphs)
        {
            if (seen.Add(g.Codepoint))
                unique.Add(g);
        }

        float ascent = Ascent(unique, baseSize);
        float descent = 0f;
        foreach (GlyphBitmap g in unique)
        {
            if (g.Codepoint < 0x250 && g.Height > 0 && !g.IsPlaceholder)
                descent = MathF.Max(descent, g.OffsetY + g.Height - ascent);
        }
        float lineHeight = MathF.Max(baseSize, MathF.Ceiling(ascent + descent));

        var order = new List<int>(unique.Count);
        for (int i = 0; i < unique.Count; i++)
            order.Add(i);
        order.Sort((a, b) => unique[b].Height != unique[a].Height ? unique[b].Height.CompareTo(unique[a].Height) : unique[a].Codepoint.CompareTo(unique[b].Codepoint));

        long area = 0;
        foreach (GlyphBitmap g in unique)
            area += (long)(g.Width + Padding) * (g.Height + Padding);
        int width = 64;
        while ((long)width * width < area * 1.3)
            width *= 2;

        // Shelf packing, top-down; converted to bottom-up rows when written.
        var placed = new (int X, int Y)[unique.Count];
        int x = Padding, y = Padding, shelf = 0;
        foreach (int i in order)
        {
            GlyphBitmap g = unique[i];
            if (g.Width == 0 || g.Height == 0)
                continue;
            if (x + g.Width + Padding > width)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            placed[i] = (x, y);
            x += g.Width + Padding;
            shelf = Math.Max(shelf, g.Height);
        }
        int height = 16;
        while (height < y + shelf + Padding)
            height *= 2;

        var coverage = new byte[width * height];
        var result = new FontGlyph[unique.Count];
        for (int i = 0; i < unique.Count; i++)
        {
            GlyphBitmap g = unique[i];
            Rect rect = default;
            if (g.Width > 0 && g.Height > 0)
            {
                (int px, int py) = placed[i];
                for (int row = 0; row < g.Height; row++)
                {
                    int atlasRow = height - 1 - (py + row);
                    Array.Copy(g.Coverage, row * g.Width, coverage, atlasRow * width + px, g.Width);
                }
                rect = new Rect(px, height - py - g.Height, g.Width, g.Height);
            }
            result[i] = new FontGlyph(g.Codepoint, rect, g.OffsetX, g.OffsetY, g.Advance, g.IsPlaceholder);
        }
        Array.Sort(result, static (a, b) => a.Codepoint.CompareTo(b.Codepoint));
        return new FontData(name, baseSize, ascent, lineHeight, width, height, coverage, result);
    }

    /// <summary>An outlined box standing on the baseline, for a character no font here can draw.</summary>
    public static GlyphBitmap Placeholder(int codepoint, int baseSize, float ascent)
    {
        bool wide = GameCodepoints.IsCjk(codepoint);
        int w = Math.Max(4, (int)(baseSize * (wide ? 0.8f : 0.5f)));
        int h = Math.Max(4, (int)(baseSize * 0.7f));
        int line = Math.Max(1, baseSize / 16);
        var coverage = new byte[w * h];
        for (int row = 0; row < h; row++)
        {
            for (int col = 0; col < w; col++)
            {
                if (row < line || row >= h - line || col < line || col >= w - line)
                    coverage[row * w + col] = 255;
            }
        }
        float advance = w + baseSize * 0.15f;
        return new GlyphBitmap(codepoint, w, h, coverage, baseSize * 0.075f, ascent - h, advance, IsPlaceholder: true);
    }

    /// <summary>The baseline's drop from the line top: the bottom of 'H' when the set has one.</summary>
    public static float Ascent(IReadOnlyList<GlyphBitmap> glyphs, int baseSize)
    {
        foreach (GlyphBitmap g in glyphs)
        {
            if (g.Codepoint == 'H' && g.Height > 0 && !g.IsPlaceholder)
                return g.OffsetY + g.Height;
        }
        return baseSize * 0.8f;
    }
}
