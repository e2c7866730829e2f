/*
 * Checks text measuring and layout on the default font: its glyph table, the atlas the glyphs are
 * cut from, line heights, wrapping, alignment and baselines. Expected values are computed from the
 * font's own metrics, with Width and FirstPen as helpers, so the tests check relations between
 * numbers and not fixed pixel values. Layout tests set the properties of a TextLayout first, call
 * Layout, and then read Glyphs, LineCount, LineWidth or Size. FirstPen assumes font size 10, the
 * size the layouts here use.
 */
using System.Numerics;
using System.Text;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering.Effects;

[Collection(HostCollection.Name)]
public sealed class TextLayoutTests
{
    public TextLayoutTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    private static Font Font => Font.Default;

    private static float Width(string text, float size = 10f) => Font.MeasureText(text, size).X;

    [Fact]
    public void The_default_font_has_the_games_latin_marks_and_a_visible_glyph_for_every_game_character()
    {
        foreach (char c in "Aa0×€£¥₩%+-.,:!?/'")
            Assert.True(Font.HasCharacter(c), $"'{c}' is missing");
        foreach (int codepoint in GameCodepoints.All)
        {
            FontGlyph glyph = Font.GetGlyph(codepoint);
            // The space and the no-break space (U+00A0) may have neither pixels nor advance;
            // another character must have at least one of them.
            Assert.True(codepoint == ' ' || codepoint == 0xA0 || glyph.IsVisible || glyph.Advance > 0f, $"U+{codepoint:X4} draws nothing");
        }
        // A character nobody asked for gets the box, not an exception.
        Assert.False(Font.TryGetGlyph(0x1F600, out FontGlyph missing));
        Assert.True(missing.IsVisible);
    }

    [Fact]
    public void Atlas_glyphs_lie_inside_the_texture_without_overlapping_and_carry_their_coverage()
    {
        Texture2D atlas = Font.Atlas;
        Assert.True(atlas.Width <= 1024 && atlas.Height <= 1024, $"atlas {atlas.Width}×{atlas.Height}");
        var rects = new List<Rect>();
        foreach (int codepoint in GameCodepoints.All)
        {
            FontGlyph glyph = Font.GetGlyph(codepoint);
            // Characters can share one atlas rectangle. A rectangle already listed is skipped,
            // since the test below would report it as overlapping itself.
            if (!glyph.IsVisible || rects.Contains(glyph.AtlasRect))
                continue;
            Rect r = glyph.AtlasRect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= atlas.Width && r.YMax <= atlas.Height, $"U+{codepoint:X4} at {r}");
            // The comparisons are strict, so glyphs that share only an edge do not overlap: with
            // XMax 10 and a neighbour starting at X 10, 10 < 10 is false.
            foreach (Rect other in rects)
                Assert.False(r.X < other.XMax && other.X < r.XMax && r.Y < other.YMax && other.Y < r.YMax, $"U+{codepoint:X4} overlaps {other}");
            rects.Add(r);
        }
        // 'I' is a solid bar: its middle is covered, the gap around it is not.
        Rect bar = Font.GetGlyph('I').AtlasRect;
        Assert.True(atlas.GetPixel((int)(bar.X + bar.Width / 2), (int)(bar.Y + bar.Height / 2)).A > 0.9f);
        Assert.Equal(0f, atlas.GetPixel((int)bar.X - 1, (int)(bar.Y + bar.Height / 2)).A);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("A", 1)]
    [InlineData("A\nA", 2)]
    [InlineData("A\n\nA\n", 4)]
    [InlineData("A\r\nA", 2)]
    public void Height_counts_lines_and_widths_add_up_by_advance(string text, int lines)
    {
        // An empty text has no lines, but a line break opens one even when nothing follows:
        // "A\n\nA\n" is A, blank, A, blank, which makes 4. "\r\n" counts as a single break.
        Vector2 size = Font.MeasureText(text, 10f);
        float lineHeight = Font.LineHeight * 10f / Font.BaseSize;
        Assert.Equal(lines * lineHeight, size.Y, 3);
        // In the rows that are not empty the widest line is a single A, so the width stays that of
        // A whatever the number of lines, and '\r' adds nothing.
        Assert.Equal(text.Length == 0 ? 0f : Width("A"), size.X, 3);
        // Holds only if the pair "oW" in the middle is not kerned: widths are plain sums of
        // advances.
        Assert.Equal(2f * Width("Wo"), Width("WoWo"), 3);
        Assert.Equal(Width("Coins"), Width("Coins  "), 3); // trailing spaces do not count
        Assert.Equal(1.5f * lines * lineHeight, Font.MeasureText(text, 10f, lineSpacing: 1.5f).Y, 3);
        Assert.Equal(2f * Width("LV.Max"), Width("LV.Max", 20f), 3);
    }

    /// <summary>
    /// The wrap width is derived from the expected lines, so "hello world" can appear twice and
    /// break in one row but not in the other.
    /// </summary>
    public static TheoryData<string, string[]> Wraps => new()
    {
        { "hello world", ["hello", "world"] },
        { "hello world", ["hello world"] },
        { "one two three", ["one two", "three"] },
        // A word wider than the line breaks inside.
        { "WWWWWWWW", ["WWWW", "WWWW"] },
        // Chinese breaks between characters; an explicit break still counts.
        { "车辆已经解锁", ["车辆已", "经解锁"] },
        { "a\nb c", ["a", "b c"] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Wrapping_breaks_after_spaces_around_chinese_and_inside_overlong_words(string text, string[] expectedLines)
    {
        // Just wider than the widest expected line.
        float maxWidth = 0f;
        // The 2% slack keeps rounding from breaking a line that should just fit, yet is too little
        // to admit another word or character.
        foreach (string line in expectedLines)
            maxWidth = MathF.Max(maxWidth, Width(line) * 1.02f);
        var layout = new TextLayout { FontSize = 10f, MaxWidth = maxWidth };
        layout.Layout(text);

        Assert.Equal(expectedLines.Length, layout.LineCount);
        var lines = new StringBuilder[layout.LineCount];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = new StringBuilder();
        // The text is rebuilt per line from the placed glyphs. A missing glyph is written as '?',
        // which none of the expected lines contains, so it makes the comparison fail.
        foreach (PlacedGlyph g in layout.Glyphs)
            lines[g.Line].Append(char.ConvertFromUtf32(g.Glyph.Codepoint == Font.MissingCodepoint ? '?' : g.Glyph.Codepoint));
        for (int i = 0; i < lines.Length; i++)
        {
            // Spaces at a break may still be placed as glyphs, so they are trimmed here; LineWidth
            // must leave them out by itself.
            Assert.Equal(expectedLines[i], lines[i].ToString().TrimEnd());
            Assert.Equal(Width(expectedLines[i]), layout.LineWidth(i), 3);
            Assert.True(layout.LineWidth(i) <= maxWidth + 1e-3f || !expectedLines[i].Contains(' '));
        }
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 0.5f)]
    [InlineData(TextAlignment.Right, 1f)]
    public void Lines_align_within_the_widest_line_or_the_wrap_width(TextAlignment alignment, float factor)
    {
        var layout = new TextLayout { FontSize = 10f, Alignment = alignment };
        layout.Layout("LV.Max\nLV");
        float wide = Width("LV.Max"), narrow = Width("LV");
        Assert.Equal(new Vector2(wide, layout.Size.Y), layout.Size);
        // The factor is the share of the free width that goes to the left of a line. The widest
        // line has no free width and starts at 0 in each alignment.
        Assert.Equal((wide - narrow) * factor, FirstPen(layout, 1), 3);
        Assert.Equal(0f, FirstPen(layout, 0), 3);

        // With a wrap width set, lines align within that width even though "LV" is narrower:
        // centred, the pen starts at (100 - narrow) / 2.
        layout.MaxWidth = 100f;
        layout.Layout("LV");
        Assert.Equal((100f - narrow) * factor, FirstPen(layout, 0), 3);
    }

    [Fact]
    public void Glyphs_sit_below_the_block_top_on_a_shared_baseline()
    {
        var layout = new TextLayout { FontSize = 10f };
        layout.Layout("Hx\nH");
        ReadOnlySpan<PlacedGlyph> glyphs = layout.Glyphs;
        // The block's top is y = 0 and y grows upwards, so the first baseline lies one scaled
        // ascent below zero and the next one a line height lower.
        float baseline = -Font.Ascent * 10f / Font.BaseSize;
        float lineHeight = Font.LineHeight * 10f / Font.BaseSize;
        Assert.Equal(baseline, glyphs[0].Rect.Y, 3); // 'H' stands on the baseline
        Assert.Equal(baseline, glyphs[1].Rect.Y, 3); // so does 'x'
        // The line break places no glyph, so index 2 is the 'H' of the second line.
        Assert.Equal(baseline - lineHeight, glyphs[2].Rect.Y, 3);
        Assert.True(glyphs[0].Rect.YMax < 0f);
    }

    // Where the line's pen starts: the first glyph's left edge minus its bearing.
    private static float FirstPen(TextLayout layout, int line)
    {
        foreach (PlacedGlyph g in layout.Glyphs)
        {
            // OffsetX is in units of the font's base size, so it is scaled by 10 / BaseSize before
            // it is taken off. A layout with another FontSize would get a wrong pen position here.
            if (g.Line == line)
                return g.Rect.X - g.Glyph.OffsetX * 10f / Font.BaseSize;
        }
        throw new InvalidOperationException($"No glyph on line {line}.");
    }
}
