namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A font on the CPU: packed atlas coverage (rows bottom first, like textures) and glyph metrics at
/// <see cref="BaseSize"/> pixels. Immutable once built, so it is shared for the whole process.
/// </summary>
internal sealed class FontData
{
    public FontData(string name, int baseSize, float ascent, float lineHeight, int atlasWidth, int atlasHeight, byte[] coverage, FontGlyph[] glyphs)
    {
        Name = name;
        BaseSize = baseSize;
        Ascent = ascent;
        LineHeight = lineHeight;
        AtlasWidth = atlasWidth;
        AtlasHeight = atlasHeight;
        Coverage = coverage;
        Glyphs = glyphs;
    }

    public string Name { get; }

    public int BaseSize { get; }

    /// <summary>Pixels from a line's top to its baseline.</summary>
    public float Ascent { get; }

    /// <summary>Pixels from one line's top to the next at line spacing 1.</summary>
    public float LineHeight { get; }

    public int AtlasWidth { get; }

    public int AtlasHeight { get; }

    public byte[] Coverage { get; }

    public FontGlyph[] Glyphs { get; }

    /// <summary>
    /// Logged (once) when a text first draws a Chinese character as a box because no font with Chinese was found;
    /// none when there is such a font.
    /// </summary>
    public string? MissingChineseWarning { get; set; }
}
