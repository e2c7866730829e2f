namespace CrashCourse.Tools.Art;

/// <summary>
/// The title logo: "Crash" over "Course" in DejaVu Sans Bold, tilted, with a gradient face, a white inner line,
/// a dark extruded rim and a soft shadow. Letters come from distance fields so the rim is smooth at any width.
/// </summary>
public static class Logo
{
    private const int GridScale = 3; // field cells per output pixel
    private const int RasterSize = 200 * GridScale;
    private const double Rim = 12, Stroke = 5, Depth = 14;

    public static void Draw(Canvas c)
    {
        string font = GlyphRaster.FindFont("DejaVu Sans:bold", "DejaVuSans-Bold");
        Dictionary<int, Glyph> glyphs = GlyphRaster.Rasterize(font, RasterSize, "CrashCourse");
        var crash = new Word(glyphs, "Crash", 438, 138, 610, -7.0);
        var course = new Word(glyphs, "Course", 456, 268, 740, -5.0);
        foreach (Word w in (Word[])[crash, course])
            c.Soft(w.Letters.Move(8, Depth + 8).Grow(Rim), Palette.Shadow, 9, 0.35);
        Paint(c, crash, Rgba.Hex("#FFF27A"), Palette.Sun, Rgba.Hex("#FF9A2E"), Rgba.Hex("#D9531E"));
        Paint(c, course, Rgba.Hex("#BDF0FF"), Palette.Sky, Rgba.Hex("#2A6FE0"), Rgba.Hex("#1E4FB0"));
        Look.Glint(c, 784, 64, 20);
        Look.Glint(c, 70, 318, 12, 0.9);
    }

    private static void Paint(Canvas c, Word w, Rgba top, Rgba middle, Rgba bottom, Rgba side)
    {
        Shape letters = w.Letters;
        Shape extruded = (x, y) =>
        {
            double d = letters(x, y);
            for (int k = 1; k <= (int)Depth; k++)
                d = Math.Min(d, letters(x, y - k));
            return d;
        };
        c.Fill(extruded.Grow(Rim), Palette.Outline);
        c.Fill(extruded.Grow(Stroke * 0.5), side);
        c.Fill(letters.Grow(Stroke), Palette.White);
        Shape face = letters;
        c.Fill(face, (x, y) => w.Gradient(x, y, top, middle, bottom));
        // Gloss on the upper part of every letter.
        c.FillClipped(face.Grow(-3), (x, y) => w.LocalY(x, y) - 0.42, new Rgba(1, 1, 1, 0.32));
    }

    /// <summary>One line of the logo, placed by centre, width and tilt.</summary>
    private sealed class Word
    {
        private readonly DistanceField field;
        private readonly double cx, cy, scale, cos, sin, capTop, baseline;

        public Word(Dictionary<int, Glyph> glyphs, string text, double centreX, double centreY, double width, double degrees)
        {
            int padding = (int)((Rim + Depth + 24) * GridScale * 1.3);
            (int gw, int gh, byte[] mask) = GlyphRaster.Line(glyphs, text, (int)(RasterSize * 1.2), padding, 0.9);
            field = DistanceField.FromCoverage(gw, gh, mask);
            scale = (gw - 2.0 * padding) / width; // cells per pixel
            cx = centreX;
            cy = centreY;
            cos = ArtMath.Cos(ArtMath.Radians(degrees));
            sin = ArtMath.Sin(ArtMath.Radians(degrees));
            // Vertical extent of the ink (capital top to baseline) for centring and gradients.
            int first = gh, last = 0;
            for (int y = 0; y < gh; y++)
            {
                for (int x = 0; x < gw; x++)
                {
                    if (mask[y * gw + x] >= 128)
                    {
                        first = Math.Min(first, y);
                        last = Math.Max(last, y);
                        break;
                    }
                }
            }
            capTop = first;
            baseline = last + 1;
            CentreX = gw * 0.5;
            CentreY = (capTop + baseline) * 0.5;
            Letters = (x, y) =>
            {
                (double gx, double gy) = ToGrid(x, y);
                return field.Sample(gx, gy) / scale;
            };
        }

        public Shape Letters { get; }

        private double CentreX { get; }

        private double CentreY { get; }

        /// <summary>0 at the top of the letters, 1 at the baseline, along the word's own up direction.</summary>
        public double LocalY(double x, double y) => (ToGrid(x, y).Y - capTop) / (baseline - capTop);

        public Rgba Gradient(double x, double y, Rgba top, Rgba middle, Rgba bottom)
        {
            double t = ArtMath.Clamp01(LocalY(x, y));
            return t < 0.5 ? Rgba.Mix(top, middle, t * 2) : Rgba.Mix(middle, bottom, t * 2 - 1);
        }

        private (double X, double Y) ToGrid(double x, double y)
        {
            double dx = x - cx, dy = y - cy;
            // Undo the tilt (positive degrees turn clockwise on screen).
            double lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
            return (CentreX + lx * scale, CentreY + ly * scale);
        }
    }
}
