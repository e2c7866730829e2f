/*
 * Builds a small font atlas by hand, lays texts out with it and counts the captured warnings that
 * equal the font's MissingChineseWarning. Latin characters get ordinary bitmaps and the Chinese
 * ones placeholder boxes, so the count shows whether a layout that meets such a box warns.
 */
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tests.Tasks;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering;

/// <summary>A missing Chinese font is worth a warning only once a text that needs it is laid out, and then once.</summary>
[Collection(HostCollection.Name)]
public sealed class MissingChineseFontTests
{
    private const string Warning = "No fonts with Chinese here.";

    [Theory]
    [InlineData(new[] { "Coins 120", "Level 2" }, 0)]
    [InlineData(new[] { "Coins 120", "金币 120", "车辆" }, 1)]
    public void The_warning_comes_with_the_first_text_that_draws_a_chinese_box(string[] texts, int warnings)
    {
        int h = 'H';
        var bitmaps = new List<GlyphBitmap> { new(h, 4, 8, new byte[32], 0f, 0f, 5f) };
        foreach (int c in (int[])[' ', '0', '1', '2', 'C', 'L', 'e', 'i', 'l', 'n', 'o', 's', 'v'])
            bitmaps.Add(new GlyphBitmap(c, 4, 8, new byte[32], 0f, 0f, 5f));
        // These are the four Chinese characters of the second data row. Two of its texts use them,
        // yet one warning is expected, so the later text must stay quiet.
        foreach (int c in (int[])[0x91D1, 0x5E01, 0x8F66, 0x8F86])
            bitmaps.Add(FontAtlasBuilder.Placeholder(c, 16, 12f));
        FontData data = FontAtlasBuilder.Build("test", 16, bitmaps);
        data.MissingChineseWarning = Warning;
        var font = new Font(data);
        var layout = new TextLayout { Font = font, FontSize = 16f };
        using var log = new LogCapture();

        foreach (string text in texts)
            layout.Layout(text);

        Assert.Equal(warnings, log.Warnings.Count(w => w == Warning));
    }
}
