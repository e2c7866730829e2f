namespace CrashCourse.Tools.Art;

/// <summary>The shared recipe of the casual look: dark rim, darker bottom lip, lit face, glossy top, soft shadow.</summary>
public static class Look
{
    /// <summary>Outline width of buttons and cards at the reference size.</summary>
    public const double Rim = 5.0;

    /// <summary>
    /// A raised rounded slab filling (x0, y0)–(x1, y1) including its rim and lip; the lit face ends
    /// <paramref name="lip"/> pixels above the bottom.
    /// </summary>
    public static void Slab(Canvas c, double x0, double y0, double x1, double y1, double radius, double lip, Rgba face, Rgba side, double gloss = 0.32)
    {
        double r = radius - Rim;
        c.Fill(Sdf.RoundRect(x0, y0, x1, y1, radius), Palette.Outline);
        double ix0 = x0 + Rim, iy0 = y0 + Rim, ix1 = x1 - Rim, iy1 = y1 - Rim;
        c.Fill(Sdf.RoundRect(ix0, iy0, ix1, iy1, r), side);
        Shape top = Sdf.RoundRect(ix0, iy0, ix1, iy1 - lip, r);
        c.Fill(top, Paints.Vertical(iy0, iy1 - lip, face.Lighten(0.22), face, face.Darken(0.04)));
        // A thin lighter line just under the face's top edge and the gloss over the upper half.
        c.FillClipped(top, Sdf.Subtract(top, top.Move(0, 3)), face.Lighten(0.55), 0.9);
        double gy1 = iy0 + (iy1 - lip - iy0) * 0.46;
        Shape glossShape = Sdf.RoundRect(ix0 + 7, iy0 + 5, ix1 - 7, gy1, Math.Max(4, r - 6));
        c.Fill(glossShape, Paints.Vertical(iy0 + 5, gy1, new Rgba(1, 1, 1, gloss), new Rgba(1, 1, 1, gloss * 0.35)));
        // A spark of light in the top-left corner.
        double sx = ix0 + Math.Max(10, r * 0.55), sy = iy0 + Math.Max(8, r * 0.4);
        c.Fill(Sdf.Capsule(sx, sy + 3, sx + 9, sy, 3.2), new Rgba(1, 1, 1, 0.85));
    }

    /// <summary>A drop shadow under a rounded rectangle, offset down by <paramref name="drop"/>.</summary>
    public static void DropShadow(Canvas c, double x0, double y0, double x1, double y1, double radius, double drop, double blur, double opacity = 0.3) =>
        c.Soft(Sdf.RoundRect(x0, y0 + drop, x1, y1 + drop, radius), Palette.Shadow, blur, opacity);

    /// <summary>A round glossy badge: outline, darker lower edge, lit face.</summary>
    public static void Disc(Canvas c, double cx, double cy, double r, double lip, Rgba face, Rgba side)
    {
        c.Fill(Sdf.Union(Sdf.Circle(cx, cy, r), Sdf.Circle(cx, cy + lip, r)).Grow(Rim), Palette.Outline);
        c.Fill(Sdf.Circle(cx, cy + lip, r), side);
        Shape top = Sdf.Circle(cx, cy, r);
        c.Fill(top, Paints.Vertical(cy - r, cy + r, face.Lighten(0.25), face, face.Darken(0.05)));
        c.FillClipped(Sdf.Ellipse(cx, cy - r * 0.42, r * 0.72, r * 0.46), top, Paints.Vertical(cy - r, cy, new Rgba(1, 1, 1, 0.42), new Rgba(1, 1, 1, 0.08)));
    }

    /// <summary>Sparkle: a four-pointed glint.</summary>
    public static void Glint(Canvas c, double cx, double cy, double size, double opacity = 1.0)
    {
        Shape star = Sdf.Polygon(cx, cy - size, cx + size * 0.22, cy - size * 0.22, cx + size, cy, cx + size * 0.22, cy + size * 0.22,
            cx, cy + size, cx - size * 0.22, cy + size * 0.22, cx - size, cy, cx - size * 0.22, cy - size * 0.22);
        c.Fill(star, new Rgba(1, 1, 1, opacity));
    }
}
