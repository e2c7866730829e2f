using System.Numerics;
using System.Text;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Places the glyphs of a text: explicit line breaks ('\n'), optional wrapping at <see cref="MaxWidth"/> (after
/// spaces, around CJK characters, and inside a word only when the word alone is too wide), line spacing and
/// per-line alignment. Results are in layout units (<see cref="FontSize"/> units per em) with the block's top-left
/// corner at (0, 0), y up. One instance reuses its buffers, so laying out again allocates nothing once they have
/// grown. Main thread only; not shared between users.
/// </summary>
public sealed class TextLayout
{
    private PlacedGlyph[] glyphs = new PlacedGlyph[32];
    private float[] pens = new float[32];
    private Line[] lines = new Line[4];
    private int glyphCount;
    private int lineCount;

    /// <summary>The font; none lays out <see cref="Rendering.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Layout units per em (the height the font's <see cref="Rendering.Font.BaseSize"/> maps to).</summary>
    public float FontSize { get; set; } = 1f;

    /// <summary>Multiplier of the font's line height between line tops.</summary>
    public float LineSpacing { get; set; } = 1f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>Wrap lines wider than this (layout units); 0 or less never wraps. Lines align within it when set.</summary>
    public float MaxWidth { get; set; }

    /// <summary>Every glyph placed by the last <see cref="Layout"/>, spaces included (they have no ink).</summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    public int LineCount => lineCount;

    /// <summary>Width of the widest line (trailing spaces not counted) and height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Width of line <paramref name="line"/> without its trailing spaces.</summary>
    public float LineWidth(int line)
    {
        if ((uint)line >= (uint)lineCount)
            throw new ArgumentOutOfRangeException(nameof(line), line, $"The layout has {lineCount} lines.");
        return lines[line].Width;
    }

    /// <summary>Lays out <paramref name="text"/> with the current settings, replacing the previous result (an empty text has no lines).</summary>
    public void Layout(ReadOnlySpan<char> text)
    {
        Font font = Font ?? Rendering.Font.Default;
        float scale = FontSize / font.BaseSize;
        float lineHeight = font.LineHeight * scale * LineSpacing;
        float maxWidth = MaxWidth > 0f && float.IsFinite(MaxWidth) ? MaxWidth : float.PositiveInfinity;

        glyphCount = 0;
        lineCount = 0;
        int lineStart = 0;
        int breakAt = -1; // glyph index the next line may start at when this one overflows
        float penX = 0f;
        int charIndex = 0;

        while (charIndex < text.Length)
        {
            if (Rune.DecodeFromUtf16(text[charIndex..], out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            int codepoint = rune.Value;
            int index = charIndex;
            charIndex += Math.Max(used, 1);

            if (codepoint == '\r')
                continue;
            if (codepoint == '\n')
            {
                EndLine(lineStart, glyphCount, scale);
                lineStart = glyphCount;
                breakAt = -1;
                penX = 0f;
                continue;
            }

            FontGlyph glyph = font.GetGlyph(codepoint);
            float advance = glyph.Advance * scale;
            bool space = codepoint is ' ' or '\t' or 0x3000;
            bool cjk = GameCodepoints.IsCjk(codepoint);
            if (cjk && glyph.IsPlaceholder)
                font.NoteMissingChinese();
            if (cjk && glyphCount > lineStart)
                breakAt = glyphCount;

            if (!space && glyphCount > lineStart && penX + advance > maxWidth)
            {
                int nextStart = breakAt > lineStart ? breakAt : glyphCount;
                EndLine(lineStart, nextStart, scale);
                float shift = nextStart < glyphCount ? pens[nextStart] : penX;
                for (int i = nextStart; i < glyphCount; i++)
                {
                    PlacedGlyph moved = glyphs[i];
                    glyphs[i] = moved with { Rect = moved.Rect with { X = moved.Rect.X - shift } };
                    pens[i] -= shift;
                }
                penX -= shift;
                lineStart = nextStart;
                breakAt = -1;
            }

            Place(glyph, penX, scale, index);
            penX += advance;
            if (space || cjk)
                breakAt = glyphCount;
        }
        if (text.Length > 0)
            EndLine(lineStart, glyphCount, scale);

        float widest = 0f;
        for (int l = 0; l < lineCount; l++)
            widest = MathF.Max(widest, lines[l].Width);
        Size = new Vector2(widest, lineCount * lineHeight);

        // Vertical placement and alignment, now that every line is known.
        float box = float.IsFinite(maxWidth) ? maxWidth : widest;
        float align = Alignment switch
        {
            TextAlignment.Center => 0.5f,
            TextAlignment.Right => 1f,
            _ => 0f,
        };
        for (int l = 0; l < lineCount; l++)
        {
            float dx = (box - lines[l].Width) * align;
            float top = -l * lineHeight;
            for (int i = lines[l].Start; i < lines[l].End; i++)
            {
                PlacedGlyph g = glyphs[i];
                Rect r = g.Rect;
                // Rect.Y holds the drop from the line top to the image top until here.
                glyphs[i] = g with { Rect = new Rect(r.X + dx, top - r.Y - r.Height, r.Width, r.Height), Line = l };
            }
        }
    }

    private void Place(FontGlyph glyph, float penX, float scale, int charIndex)
    {
        if (glyphCount == glyphs.Length)
        {
            Array.Resize(ref glyphs, glyphs.Length * 2);
            Array.Resize(ref pens, glyphs.Length);
        }
        pens[glyphCount] = penX;
        var rect = new Rect(penX + glyph.OffsetX * scale, glyph.OffsetY * scale, glyph.AtlasRect.Width * scale, glyph.AtlasRect.Height * scale);
        glyphs[glyphCount++] = new PlacedGlyph(glyph, rect, lineCount, charIndex);
    }

    private void EndLine(int start, int end, float scale)
    {
        if (lineCount == lines.Length)
            Array.Resize(ref lines, lines.Length * 2);
        float width = 0f;
        for (int i = end - 1; i >= start; i--)
        {
            PlacedGlyph g = glyphs[i];
            if (g.Glyph.Codepoint is ' ' or '\t' or 0x3000)
                continue;
            width = pens[i] + g.Glyph.Advance * scale;
            break;
        }
        lines[lineCount++] = new Line(start, end, width);
    }

    private readonly record struct Line(int Start, int End, float Width);
}
