namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A rasterised glyph before packing: coverage bytes (0–255), rows top first, with its metrics in pixels
/// (<see cref="FontGlyph"/> explains them).
/// </summary>
internal sealed record GlyphBitmap(int Codepoint, int Width, int Height, byte[] Coverage, float OffsetX, float OffsetY, float Advance, bool IsPlaceholder = false);
