using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering.Raylib;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A bitmap font: glyph images packed in one <see cref="Atlas"/> texture (white, coverage in alpha) and their
/// metrics in pixels at <see cref="BaseSize"/>. Layout scales the metrics to the size asked for, so the same font
/// serves any size. Metrics load on the CPU, so layout and measuring work headless.
/// </summary>
public sealed class Font
{
    /// <summary>The codepoint of the box drawn for characters the font lacks.</summary>
    public const int MissingCodepoint = -1;

    private static readonly Lazy<FontData> DefaultData = new(() => RaylibFontLoader.LoadDefault(GameCodepoints.All));
    private static Font? defaultFont;
    private static TextLayout? measureLayout;

    private readonly FontData data;
    private readonly FontGlyph[] glyphs;
    private readonly int[] asciiIndex = new int[128];
    private readonly FontGlyph missing;
    private Texture2D? atlas;
    private Material? material;
    private bool chineseWarned;

    static Font()
    {
        StaticResets.Register(nameof(Font), static () =>
        {
            defaultFont = null;
            measureLayout = null;
        });
    }

    internal Font(FontData data)
    {
        this.data = data;
        glyphs = data.Glyphs;
        Array.Fill(asciiIndex, -1);
        for (int i = 0; i < glyphs.Length; i++)
        {
            int c = glyphs[i].Codepoint;
            if (c is >= 0 and < 128)
                asciiIndex[c] = i;
        }
        int missingIndex = Find(MissingCodepoint);
        int question = Find('?');
        missing = missingIndex >= 0 ? glyphs[missingIndex] : question >= 0 ? glyphs[question] : default;
    }

    /// <summary>
    /// The game's font with every character its texts use (loaded on first use, shared; do not destroy its atlas).
    /// Characters no system font has draw as boxes; a Chinese one logs a warning the first time a text uses it.
    /// </summary>
    public static Font Default => defaultFont ??= new Font(DefaultData.Value);

    public string Name => data.Name;

    /// <summary>Pixel size the glyphs were rasterised at; metrics are in pixels at this size.</summary>
    public int BaseSize => data.BaseSize;

    /// <summary>Pixels from a line's top to its baseline, at <see cref="BaseSize"/>.</summary>
    public float Ascent => data.Ascent;

    /// <summary>Pixels between line tops at line spacing 1, at <see cref="BaseSize"/>.</summary>
    public float LineHeight => data.LineHeight;

    /// <summary>How many characters the font holds (the missing-character box included).</summary>
    public int GlyphCount => glyphs.Length;

    /// <summary>The glyph atlas, made on first use (row 0 at the bottom).</summary>
    public Texture2D Atlas
    {
        get
        {
            if (atlas is { IsDestroyed: false })
                return atlas;
            atlas = new Texture2D(data.AtlasWidth, data.AtlasHeight, data.Name + " Atlas") { WrapMode = TextureWrapMode.Clamp };
            var pixels = new Color[data.AtlasWidth * data.AtlasHeight];
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = new Color(1f, 1f, 1f, data.Coverage[i] / 255f);
            atlas.SetPixels(pixels);
            atlas.Apply();
            return atlas;
        }
    }

    /// <summary>A shared unlit transparent material sampling <see cref="Atlas"/> (what text draws with by default).</summary>
    public Material Material => material is { IsDestroyed: false } ? material : material = EffectMaterials.Create(data.Name + " Text", Atlas);

    /// <summary>Whether the font has a real glyph (not a box) for <paramref name="codepoint"/>.</summary>
    public bool HasCharacter(int codepoint)
    {
        int i = Find(codepoint);
        return i >= 0 && !glyphs[i].IsPlaceholder;
    }

    /// <summary>The glyph of <paramref name="codepoint"/>; false (and the missing box) when the font has none.</summary>
    public bool TryGetGlyph(int codepoint, out FontGlyph glyph)
    {
        int i = Find(codepoint);
        if (i < 0)
        {
            glyph = missing;
            return false;
        }
        glyph = glyphs[i];
        return true;
    }

    /// <summary>The glyph of <paramref name="codepoint"/>, or the missing-character box.</summary>
    public FontGlyph GetGlyph(int codepoint) => TryGetGlyph(codepoint, out FontGlyph glyph) ? glyph : missing;

    /// <summary>
    /// Width and height of <paramref name="text"/> laid out at <paramref name="fontSize"/> units per em (no
    /// wrapping when <paramref name="maxWidth"/> is 0), in the same units. Main thread only.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize, float lineSpacing = 1f, float maxWidth = 0f)
    {
        TextLayout layout = measureLayout ??= new TextLayout();
        layout.Font = this;
        layout.FontSize = fontSize;
        layout.LineSpacing = lineSpacing;
        layout.MaxWidth = maxWidth;
        layout.Alignment = TextAlignment.Left;
        layout.Layout(text);
        return layout.Size;
    }

    /// <summary>A text is laying out a Chinese character this font draws as a box: says so in the log, once.</summary>
    internal void NoteMissingChinese()
    {
        if (chineseWarned || data.MissingChineseWarning is not string warning)
            return;
        chineseWarned = true;
        Log.Warning(warning);
    }

    private int Find(int codepoint)
    {
        if (codepoint is >= 0 and < 128)
            return asciiIndex[codepoint];
        int low = 0, high = glyphs.Length - 1;
        while (low <= high)
        {
            int mid = (low + high) >>> 1;
            int c = glyphs[mid].Codepoint;
            if (c == codepoint)
                return mid;
            if (c < codepoint)
                low = mid + 1;
            else
                high = mid - 1;
        }
        return -1;
    }
}
