using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A glyph placed by <see cref="TextLayout"/>: <see cref="Rect"/> is where its image goes, in layout units with
/// the block's top-left corner at (0, 0), x to the right and y up (so lines run into negative y).
/// </summary>
public readonly record struct PlacedGlyph(FontGlyph Glyph, Rect Rect, int Line, int CharIndex);
