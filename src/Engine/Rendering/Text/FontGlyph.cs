using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// One character of a <see cref="Font"/>, in pixels at the font's <see cref="Font.BaseSize"/>:
/// <see cref="AtlasRect"/> is its image in the atlas (origin bottom-left), <see cref="OffsetX"/> the gap from the
/// pen to the image's left edge, <see cref="OffsetY"/> the drop from the line's top to the image's top, and
/// <see cref="Advance"/> how far the pen moves. <see cref="IsPlaceholder"/> marks a box drawn for a character no
/// font on the machine has.
/// </summary>
public readonly record struct FontGlyph(int Codepoint, Rect AtlasRect, float OffsetX, float OffsetY, float Advance, bool IsPlaceholder = false)
{
    /// <summary>Whether the glyph leaves ink (a space does not).</summary>
    public bool IsVisible => AtlasRect.Width > 0f && AtlasRect.Height > 0f;
}
