/*
 * Draws the sprites of the in-run screens: gauge, nitrogen bar, distance plaque, skip button,
 * counter pill and banner. The list ties names and sizes to drawing methods, which run only when a
 * recipe is given a canvas and then paint from back to front. Dial builds its scale from Arc and
 * Polar, which share one angle convention, and Needle is a separate sprite whose pivot must agree
 * with the public constants. The two bar sprites share one size so that the fill can lie over the
 * groove. Other shapes use fixed pixel positions and do not follow a changed size.
 */
namespace CrashCourse.Tools.Art;

/// <summary>
/// The run's screens: the speed gauge (dial and needle), the nitrogen bar, the jump-distance plaque, the skip button,
/// the counter pill of the coin counter and the announcement banners.
/// </summary>
public static class InGameSprites
{
    /// <summary>Half the gauge's sweep, degrees either side of straight up (the form's needle angles are ±this).</summary>
    public const double GaugeHalfSweep = 80.0;

    /// <summary>The needle turns about this point of its sprite: 40 px above the bottom of 220.</summary>
    public const double NeedlePivotFromBottom = 40.0;

    /// <summary>
    /// The bar methods take their extents from these constants, but their corner radii are written
    /// as numbers. A new bar height therefore needs new radii, each half the height of its own
    /// rectangle, to keep the ends round.
    /// </summary>
    private const int DialSize = 400, NeedleWidth = 64, NeedleHeight = 220;
    private const int BarWidth = 420, BarHeight = 64;

    private static readonly Rgba DialFace = Rgba.Hex("#243063");
    private static readonly Rgba NitroBlue = Rgba.Hex("#2FC4FF");
    private static readonly Rgba Plaque = Rgba.Hex("#8B5CFF");
    private static readonly Rgba BannerFace = Rgba.Hex("#2F8CFF");

    /// <summary>
    /// The pill alone has a slice border, because it is the one meant to stretch. The needle's text
    /// repeats the pivot as 40/220, which does not follow the constants by itself.
    /// </summary>
    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        new("InGame/speed_dial", DialSize, DialSize, null, "round speed gauge: blue bezel, navy face, 160° tick arc green to red", Dial),
        new("InGame/speed_needle", NeedleWidth, NeedleHeight, null, "coral gauge needle pointing up; turn it about (0.5, 40/220) of its rectangle", Needle),
        new("InGame/nitro_back", BarWidth, BarHeight, null, "dark groove of the nitrogen bar", NitroBack),
        new("InGame/nitro_fill", BarWidth, BarHeight, null, "glossy cyan nitrogen fill with light stripes (inset ~7 px into the groove)", NitroFill),
        new("InGame/nitro_icon", 128, 128, null, "round cyan badge with a white lightning bolt (nitrogen)", NitroIcon),
        new("InGame/distance_panel", 520, 200, null, "purple jump-distance plaque with a dark number well and a flag tab", DistancePanel),
        new("InGame/skip_button", 250, 110, null, "orange button with a white fast-forward mark on its right third", SkipButton),
        new("InGame/counter_pill", 160, 96, new SliceBorder(48, 48, 48, 48), "dark navy counter pill with a light rim (coins, sheep coins)", CounterPill),
        new("InGame/banner", 720, 160, null, "blue ribbon banner with folded ends (coin-gain announcement titles)", c => Banner(c, BannerFace)),
    ];

    /// <summary>A point at <paramref name="degrees"/> clockwise from straight up, <paramref name="r"/> from the centre.</summary>
    private static (double X, double Y) Polar(double cx, double cy, double r, double degrees)
    {
        double a = ArtMath.Radians(degrees);
        // Sine goes with x and cosine is subtracted from y because zero degrees is up and y grows
        // downwards. So 0° gives (cx, cy - r) and 90° gives (cx + r, cy).
        return (cx + r * ArtMath.Sin(a), cy - r * ArtMath.Cos(a));
    }

    /// <summary>A ring arc from <paramref name="from"/> to <paramref name="to"/> degrees clockwise from up (span under 180°).</summary>
    private static Shape Arc(double cx, double cy, double r, double width, double from, double to)
    {
        // Each (s, c) pair is the unit direction of one bounding ray, in the same convention as
        // Polar.
        double s1 = ArtMath.Sin(ArtMath.Radians(from)), c1 = -ArtMath.Cos(ArtMath.Radians(from));
        double s2 = ArtMath.Sin(ArtMath.Radians(to)), c2 = -ArtMath.Cos(ArtMath.Radians(to));
        Shape ring = Sdf.Circle(cx, cy, r).Ring(width);
        // Clockwise of the first ray and anticlockwise of the second (screen y points down).
        Shape wedge = (x, y) =>
        {
            double px = x - cx, py = y - cy;
            // Each cross product is a signed distance to one ray's line, negated so that inside is
            // negative, and the larger one wins, which intersects two half planes. Straight up
            // between rays at -80° and 80°, both give about -0.98 per pixel, so the point is
            // inside; straight down both are positive. Two half planes cannot form a wedge wider
            // than 180°, hence the limit on the span.
            return Math.Max(-(s1 * py - c1 * px), -(px * c2 - py * s2));
        };
        return Sdf.Intersect(ring, wedge);
    }

    private static void Dial(Canvas c)
    {
        const double cx = 200, cy = 200;
        c.Soft(Sdf.Circle(cx, cy + 8, 190), Palette.Shadow, 8, 0.35);
        // The dial is a stack of shrinking discs. Radii 194 and 189 leave a 5 px dark rim, 189 and
        // 165 leave a 24 px blue bezel, and 165 and 160 leave a second 5 px rim around the face.
        c.Fill(Sdf.Circle(cx, cy, 194), Palette.Outline);
        // Bezel: a glossy blue ring with a darker lower half.
        Shape bezel = Sdf.Circle(cx, cy, 189);
        c.Fill(bezel, Paints.Vertical(11, 389, Palette.Sky.Lighten(0.35), Palette.Sky, ButtonSprites.Side(Palette.Sky)));
        c.FillClipped(Sdf.Ellipse(cx, cy - 110, 150, 70), bezel, new Rgba(1, 1, 1, 0.28));
        c.Fill(Sdf.Circle(cx, cy, 165), Palette.Outline);
        Shape face = Sdf.Circle(cx, cy, 160);
        c.Fill(face, Paints.Radial(cx, cy - 40, 210, DialFace.Lighten(0.18), DialFace, DialFace.Darken(0.35)));
        c.FillClipped(Sdf.Subtract(face, face.Move(0, 6)), face, Palette.Shadow, 0.45);
        // The coloured speed band: green, then yellow, then a red end zone.
        Shape band = Arc(cx, cy, 128, 22, -GaugeHalfSweep, GaugeHalfSweep);
        // Half the band's width along its middle radius, 128 × sin 80° ≈ 126, so the gradient runs
        // from about x = 74 to 326. Changing the sweep moves the colours with it.
        double span = 128 * ArtMath.Sin(ArtMath.Radians(GaugeHalfSweep));
        // The blend runs left to right and not around the arc. Naming Grass twice holds the start
        // of the scale at plain green before it turns yellow.
        Paint bandPaint = Paints.Linear(cx - span, 0, cx + span, 0, Palette.Grass, Palette.Grass, Palette.Sun, Palette.Orange, Palette.Coral);
        c.Fill(band.Grow(3), Palette.Outline, 0.6);
        c.Fill(band, bandPaint);
        c.FillClipped(Arc(cx, cy, 133, 6, -GaugeHalfSweep, GaugeHalfSweep), band, new Rgba(1, 1, 1, 0.4));
        // Ticks every 20 km/h from 0 to 320, long ones every 80.
        for (int i = 0; i <= 16; i++)
        {
            // Sixteen steps over 160° make 10° each, so i = 4 stands at -40° for 80 km/h and i = 8
            // straight up for 160. A needle angle agrees with these marks only if it is linear
            // over the same sweep.
            double degrees = -GaugeHalfSweep + i * (2 * GaugeHalfSweep / 16);
            bool major = i % 4 == 0;
            (double ax, double ay) = Polar(cx, cy, major ? 100 : 108, degrees);
            (double bx, double by) = Polar(cx, cy, 150, degrees);
            Shape tick = Sdf.Capsule(ax, ay, bx, by, major ? 4.2 : 2.2);
            c.Fill(tick.Move(0, 2), Palette.Shadow, 0.5);
            c.Fill(tick, major ? Palette.White : Rgba.Hex("#C9D4F0"));
        }
        // A gloss across the upper face and a spark on the bezel.
        c.FillClipped(Sdf.Ellipse(cx, cy - 92, 118, 52), face, Paints.Vertical(40, 150, new Rgba(1, 1, 1, 0.16), new Rgba(1, 1, 1, 0.0)));
        Look.Glint(c, 92, 58, 13);
    }

    private static void Needle(Canvas c)
    {
        // The hub lands at (32, 180), which is the pivot itself, so it stays in place while the
        // needle turns. Moving either value off the pivot would make the hub wobble.
        const double cx = NeedleWidth / 2.0, hubY = NeedleHeight - NeedlePivotFromBottom;
        // The blade narrows from 22 px at the hub to a point at y = 12, and the blended circle
        // rounds its lower end. The hub is painted later and hides that join.
        Shape blade = Sdf.SmoothUnion(4, Sdf.Polygon(cx, 12, cx + 11, hubY, cx - 11, hubY), Sdf.Circle(cx, hubY + 10, 10));
        Shape hub = Sdf.Circle(cx, hubY, 22);
        c.Soft(Sdf.Union(blade, hub).Move(0, 5), Palette.Shadow, 3, 0.35);
        c.Fill(Sdf.Union(blade, hub).Grow(Look.Rim - 1), Palette.Outline);
        Rgba red = Rgba.Hex("#FF4B3E");
        c.Fill(blade, Paints.Linear(cx - 11, 0, cx + 11, 0, red.Lighten(0.3), red, red.Darken(0.25)));
        c.FillClipped(Sdf.Capsule(cx - 2.5, 24, cx - 5, hubY - 10, 2), blade, new Rgba(1, 1, 1, 0.6));
        c.Fill(hub, Paints.Vertical(hubY - 22, hubY + 22, Rgba.Hex("#F4F7FC"), Rgba.Hex("#A9B4C8")));
        c.Fill(Sdf.Circle(cx, hubY, 9), Paints.Vertical(hubY - 9, hubY + 9, red, red.Darken(0.3)));
        c.Fill(Sdf.Circle(cx - 7, hubY - 9, 4), new Rgba(1, 1, 1, 0.8));
    }

    private static void NitroBack(Canvas c)
    {
        c.Fill(Sdf.RoundRect(0, 0, BarWidth, BarHeight, 32), Palette.Outline);
        Shape groove = Sdf.RoundRect(5, 5, BarWidth - 5, BarHeight - 5, 27);
        c.Fill(groove, Paints.Vertical(5, BarHeight - 5, Rgba.Hex("#1C2447"), Rgba.Hex("#2C3766")));
        // A dark strip 7 px deep under the top edge and, next, a light one 3 px high at the bottom
        // make the bar look hollowed out.
        c.FillClipped(Sdf.Subtract(groove, groove.Move(0, 7)), groove, Rgba.Hex("#0E1230"), 0.6);
        c.FillClipped(Sdf.Subtract(groove, groove.Move(0, -3)), groove, Rgba.Hex("#5A66A0"), 0.6);
    }

    private static void NitroFill(Canvas c)
    {
        Shape bar = Sdf.RoundRect(0, 0, BarWidth, BarHeight, 32);
        c.Fill(bar, ButtonSprites.Side(NitroBlue));
        // Stopping 8 px short of the bottom leaves the darker side colour showing as the bar's
        // lower lip. The radius 28 is half of the remaining 56 px.
        Shape top = Sdf.RoundRect(0, 0, BarWidth, BarHeight - 8, 28);
        c.FillClipped(top, bar, Paints.Vertical(0, BarHeight - 8, NitroBlue.Lighten(0.45), NitroBlue, NitroBlue.Darken(0.05)));
        // Leaning light stripes, like a charged tube.
        for (int i = 0; i < 12; i++)
        {
            // Stripes start every 38 px and lean 20 px to the left on the way down. The last (i =
            // 11) starts at x = 428, beyond the 420 px bar, but its foot spans 408 to 424, so it
            // still fills the right end; the clip trims the rest.
            double x = 10 + i * 38;
            c.FillClipped(Sdf.Polygon(x, 0, x + 16, 0, x - 4, BarHeight, x - 20, BarHeight), top, new Rgba(1, 1, 1, 0.16));
        }
        c.Fill(Sdf.RoundRect(14, 7, BarWidth - 14, 22, 7.5), Paints.Vertical(7, 22, new Rgba(1, 1, 1, 0.65), new Rgba(1, 1, 1, 0.2)));
    }

    private static void NitroIcon(Canvas c)
    {
        c.Soft(Sdf.Circle(64, 70, 54), Palette.Shadow, 4, 0.3);
        Look.Disc(c, 64, 60, 50, 6, NitroBlue, ButtonSprites.Side(NitroBlue));
        Shape bolt = Sdf.Polygon(72, 22, 40, 66, 60, 66, 52, 100, 88, 52, 67, 52, 76, 22).Grow(1.5);
        // The lowered copy goes down before the outline and the white bolt, so only its lower part
        // remains visible as depth.
        c.Fill(bolt.Move(0, 4), ButtonSprites.Side(NitroBlue).Darken(0.25), 0.8);
        c.Fill(bolt.Grow(3), Palette.Outline, 0.55);
        c.Fill(bolt, Paints.Vertical(22, 100, Palette.White, Rgba.Hex("#FFF3A0")));
        Look.Glint(c, 100, 24, 9);
    }

    private static void DistancePanel(Canvas c)
    {
        Look.DropShadow(c, 10, 12, 510, 192, 40, 4, 5, 0.3);
        Look.Slab(c, 8, 8, 512, 190, 40, 14, Plaque, ButtonSprites.Side(Plaque), 0.24);
        // The number well.
        Shape well = Sdf.RoundRect(32, 64, 488, 162, 28);
        c.Fill(well, Paints.Vertical(64, 162, Rgba.Hex("#2A1B66"), Rgba.Hex("#3B2A85")));
        c.FillClipped(Sdf.Subtract(well, well.Move(0, 8)), well, Rgba.Hex("#120A3A"), 0.6);
        c.FillClipped(Sdf.Subtract(well, well.Move(0, -3)), well, Plaque.Lighten(0.4), 0.6);
        // A checkered finish flag on the left of the title line.
        Shape pole = Sdf.Capsule(46, 22, 46, 56, 3);
        Shape cloth = Sdf.RoundRect(48, 20, 84, 44, 3);
        c.Fill(Sdf.Union(pole, cloth).Grow(3), Palette.Outline);
        c.Fill(pole, Palette.White);
        c.Fill(cloth, Palette.White);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                // The cloth is 36 by 24 px, so four columns of 9 and three rows of 8 fit exactly.
                // Squares with an even row and column sum are dark, starting at the top left, and
                // the clip keeps the corner ones inside the rounded cloth.
                if ((row + col) % 2 == 0)
                    c.FillClipped(Sdf.RoundRect(48 + col * 9, 20 + row * 8, 57 + col * 9, 28 + row * 8, 0), cloth, Palette.Outline);
            }
        }
    }

    private static void SkipButton(Canvas c)
    {
        Look.DropShadow(c, 6, 8, 244, 104, 34, 3, 3.5, 0.3);
        Look.Slab(c, 3, 3, 247, 103, 36, 12, Palette.Orange, ButtonSprites.Side(Palette.Orange));
        // The grown triangles and the bar overlap slightly. As one shape they get a single even
        // shadow at 0.8 opacity, where separate fills would darken the overlaps.
        Shape mark = Sdf.Union(
            Sdf.Polygon(166, 30, 192, 48, 166, 66).Grow(3),
            Sdf.Polygon(190, 30, 216, 48, 190, 66).Grow(3),
            Sdf.RoundRect(216, 28, 226, 68, 3));
        c.Fill(mark.Move(0, 3), ButtonSprites.Side(Palette.Orange).Darken(0.2), 0.8);
        c.Fill(mark, Paints.Vertical(26, 70, Palette.White, Rgba.Hex("#FFF0DC")));
    }

    private static void CounterPill(Canvas c)
    {
        c.Fill(Sdf.RoundRect(0, 0, 160, 96, 48), Palette.Outline);
        // Inset 5 px with radius 43, the body's curves end at x = 48, exactly on the slice border.
        // The gloss below also finishes its curves inside the borders, so the columns from 48 to
        // 112 are uniform and can stretch without distortion.
        Shape body = Sdf.RoundRect(5, 5, 155, 91, 43);
        c.Fill(body, Paints.Vertical(5, 91, Rgba.Hex("#3A4A86"), Rgba.Hex("#26336A"), Rgba.Hex("#1C2754")));
        c.FillClipped(Sdf.Subtract(body, body.Move(0, 4)), body, Rgba.Hex("#8FA3E8"), 0.8);
        c.FillClipped(Sdf.RoundRect(20, 10, 140, 40, 15), body, Paints.Vertical(10, 40, new Rgba(1, 1, 1, 0.22), new Rgba(1, 1, 1, 0.04)));
    }

    private static void Banner(Canvas c, Rgba face)
    {
        // The tails, folds and ribbon edge derive from the one face colour, so a banner in another
        // colour needs only another recipe passing a different face.
        Rgba side = ButtonSprites.Side(face);
        // The folded tails behind the ribbon's ends.
        Shape tailL = Sdf.Polygon(8, 56, 118, 56, 118, 146, 8, 146, 44, 101);
        Shape tailR = Sdf.Polygon(712, 56, 602, 56, 602, 146, 712, 146, 676, 101);
        Shape tails = Sdf.Union(tailL, tailR);
        c.Soft(tails.Move(0, 6), Palette.Shadow, 4, 0.3);
        c.Fill(tails.Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(tails, Paints.Vertical(56, 146, side.Lighten(0.1), side.Darken(0.1)));
        // The folds where the ribbon turns under.
        c.Fill(Sdf.Polygon(96, 128, 122, 128, 122, 146).Grow(1), side.Darken(0.45));
        c.Fill(Sdf.Polygon(624, 128, 598, 128, 598, 146).Grow(1), side.Darken(0.45));
        Look.DropShadow(c, 96, 14, 624, 132, 26, 4, 4, 0.3);
        // The slab starts at x = 92 while the tails run to 118, and this overlap of 26 px hides
        // the tails' inner ends.
        Look.Slab(c, 92, 8, 628, 134, 28, 12, face, side, 0.3);
        Look.Glint(c, 610, 26, 12);
        Look.Glint(c, 118, 112, 7, 0.8);
    }
}
