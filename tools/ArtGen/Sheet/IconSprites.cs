/*
 * Draws the small shared interface icons from distance shapes, in pixel coordinates with y
 * pointing down. The list pairs a name, a size and a description with a drawing method, and
 * building it paints nothing: a method runs only when its recipe is given a canvas. Most methods
 * paint back to front, with a soft shadow, a grown dark outline, a lowered darker copy for
 * thickness, the lit face and then highlights, so the order of calls is the layering. Coordinates
 * are written out for the listed sizes, so changing a size means redrawing the icon. No state
 * passes from one drawing to another.
 */
namespace CrashCourse.Tools.Art;

/// <summary>Icons: currencies, marks and the guide hand, all with the same dark rim and a lit face.</summary>
public static class IconSprites
{
    private static readonly Rgba GoldLight = Rgba.Hex("#FFF08A");
    private static readonly Rgba Gold = Rgba.Hex("#FFC928");
    private static readonly Rgba GoldDeep = Rgba.Hex("#E8940F");

    /// <summary>
    /// The null stands where a stretchable sprite would give its slice border, so these icons carry
    /// none. The hand's text quotes a fingertip position that follows from the numbers in Hand, so
    /// keep the two in step.
    /// </summary>
    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        new("Common/coin", 128, 128, null, "gold coin with a star", Coin),
        new("Common/gem", 128, 128, null, "pink cut gem", Gem),
        new("Common/sheep", 128, 128, null, "sheep head (sheep coins)", Sheep),
        new("Common/star", 128, 128, null, "rounded gold star", Star),
        new("Common/close", 96, 96, null, "round coral close button with a white cross", Close),
        new("Common/arrow", 96, 96, null, "white arrow pointing right (turn it for other directions)", Arrow),
        new("Common/check", 96, 96, null, "green check mark", Check),
        new("Common/hand", 128, 128, null, "white glove pointing up-left, fingertip near (30, 12) from the top-left", Hand),
        new("Common/flow_light", 128, 256, null, "diagonal soft white light streak for the button shine", FlowLight),
    ];

    private static void Coin(Canvas c)
    {
        const double cx = 64, cy = 60, r = 52, edge = 8;
        c.Soft(Sdf.Circle(cx, cy + edge + 4, r), Palette.Shadow, 4, 0.25);
        // Two equal circles 8 px apart make the coin's silhouette. The lower one reaches y = 60 +
        // 8 + 52 = 120 before the rim is added, which leaves under 8 px of the 128 for the rim.
        c.Fill(Sdf.Union(Sdf.Circle(cx, cy, r), Sdf.Circle(cx, cy + edge, r)).Grow(Look.Rim), Palette.Outline);
        c.Fill(Sdf.Circle(cx, cy + edge, r), Paints.Linear(cx - r, 0, cx + r, 0, GoldDeep, Rgba.Hex("#C97400"), GoldDeep));
        c.Fill(Sdf.Circle(cx, cy, r), Paints.Vertical(cy - r, cy + r, GoldLight, Gold, Rgba.Hex("#F5AE1C")));
        // Raised rim: the inner face is a step down, lit from below.
        Shape face = Sdf.Circle(cx, cy, r - 11);
        c.Fill(face.Grow(2.5), Rgba.Hex("#D98A0E"), 0.85);
        // This gradient runs dark to light, the reverse of the outer disc's, and that reversal
        // makes the face look sunk. It spans the whole coin (y 8 to 112) while the face covers
        // only 19 to 101, so the end colours are never quite reached.
        c.Fill(face, Paints.Vertical(cy - r, cy + r, Rgba.Hex("#FFB51F"), Gold, GoldLight));
        Shape star = Sdf.Polygon(Sdf.StarPoints(cx, cy + 2, 27, 12, 5)).Grow(3);
        c.Fill(star.Move(0, 2.5), Rgba.Hex("#C97400"));
        c.Fill(star, Paints.Vertical(cy - 25, cy + 27, GoldLight, Rgba.Hex("#FFD84A")));
        // Clipping to r - 2 keeps the tilted highlight 2 px inside the coin's edge, so the gold
        // border stays unbroken.
        c.FillClipped(Sdf.Ellipse(cx - 16, cy - 30, 26, 12).Turn(cx - 16, cy - 30, -30), Sdf.Circle(cx, cy, r - 2), new Rgba(1, 1, 1, 0.55));
        Look.Glint(c, cx + 30, cy - 32, 11);
    }

    private static void Gem(Canvas c)
    {
        // Points are x, y pairs. The widest line lies at y = 50, and the facets below reuse these
        // corners, so moving one here means moving it there too.
        double[] outline = [34, 22, 94, 22, 118, 50, 64, 114, 10, 50];
        Shape body = Sdf.Polygon(outline).Grow(-2).Grow(2);
        c.Soft(Sdf.Polygon(outline).Move(0, 6), Palette.Shadow, 4, 0.25);
        c.Fill(Sdf.Polygon(outline).Grow(Look.Rim), Palette.Outline);
        c.Fill(body, Rgba.Hex("#E63E8C"));
        Rgba light = Rgba.Hex("#FFA3CF"), mid = Rgba.Hex("#FF66AE"), deep = Rgba.Hex("#D22C7A"), pale = Rgba.Hex("#FFD3E8");
        // Three facets above y = 50 and three below tile the outline by sharing corners: the top
        // edge splits at x = 50 and 78, the wide line at 40 and 88. The edge lines drawn later
        // follow the same splits.
        Facet(c, body, mid, 34, 22, 50, 22, 40, 50, 10, 50);
        Facet(c, body, pale, 50, 22, 78, 22, 88, 50, 40, 50);
        Facet(c, body, light, 78, 22, 94, 22, 118, 50, 88, 50);
        Facet(c, body, light, 10, 50, 40, 50, 64, 114);
        Facet(c, body, mid, 40, 50, 88, 50, 64, 114);
        Facet(c, body, deep, 88, 50, 118, 50, 64, 114);
        // Facet edges as thin light lines.
        Rgba edgeLine = new(1, 1, 1, 0.45);
        c.FillClipped(Sdf.Capsule(12, 50, 116, 50, 1.1), body, edgeLine);
        c.FillClipped(Sdf.Capsule(40, 50, 64, 112, 1.0), body, edgeLine);
        c.FillClipped(Sdf.Capsule(88, 50, 64, 112, 1.0), body, edgeLine);
        c.FillClipped(Sdf.Capsule(50, 22, 40, 50, 1.0), body, edgeLine);
        c.FillClipped(Sdf.Capsule(78, 22, 88, 50, 1.0), body, edgeLine);
        c.Fill(Sdf.Polygon(54, 28, 66, 28, 60, 44, 47, 44), new Rgba(1, 1, 1, 0.75));
        Look.Glint(c, 98, 28, 12);
        Look.Glint(c, 30, 70, 6, 0.8);
    }

    /// <summary>
    /// Growing each facet by 0.6 px makes neighbours overlap slightly, so the body colour does not
    /// show as a seam between their softened edges. The clip stops that growth from spilling past
    /// the gem.
    /// </summary>
    private static void Facet(Canvas c, Shape body, Rgba colour, params double[] points) =>
        c.FillClipped(Sdf.Polygon(points).Grow(0.6), body, colour);

    private static void Sheep(Canvas c)
    {
        const double cx = 64, cy = 66;
        var puffs = new List<Shape>();
        for (int i = 0; i < 10; i++)
        {
            // Ten puffs sit 36° apart, and the 18° offset puts one exactly at the bottom (i = 2
            // gives 90°) and one at the top (i = 7 gives 270°). The ring then spans y = 66 - 36 -
            // 17 = 13 to 119.
            double a = ArtMath.Radians(i * 36.0 + 18.0);
            puffs.Add(Sdf.Circle(cx + 38 * ArtMath.Cos(a), cy + 36 * ArtMath.Sin(a), 17));
        }
        // The puffs reach inwards only to about 20 px from the centre, so this disc fills the hole
        // they would leave.
        puffs.Add(Sdf.Circle(cx, cy, 40));
        Shape wool = Sdf.Union([.. puffs]);
        Shape earL = Sdf.Ellipse(20, 64, 16, 8).Turn(20, 64, 25);
        Shape earR = Sdf.Ellipse(108, 64, 16, 8).Turn(108, 64, -25);
        c.Soft(wool.Move(0, 5), Palette.Shadow, 4, 0.25);
        c.Fill(Sdf.Union(wool, earL, earR).Grow(Look.Rim), Palette.Outline);
        Rgba skin = Rgba.Hex("#FFD9C7"), skinDark = Rgba.Hex("#F4A99A");
        // Ears are painted before the wool, which then hides their inner ends.
        c.Fill(earL, Paints.Vertical(56, 72, skin, skinDark));
        c.Fill(earR, Paints.Vertical(56, 72, skin, skinDark));
        c.Fill(wool, Paints.Vertical(10, 120, Palette.White, Rgba.Hex("#F1F4FA")));
        // Each puff shades along its lower edge.
        c.FillClipped(Sdf.Subtract(wool, wool.Move(0, -6)), wool, Rgba.Hex("#C9D3E6"), 0.8);
        Shape face = Sdf.Ellipse(cx, cy + 10, 25, 29);
        c.Fill(face.Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(face, Paints.Vertical(cy - 20, cy + 40, skin, Rgba.Hex("#FFC4AE")));
        Shape tuft = Sdf.Union(Sdf.Circle(cx - 14, cy - 18, 12), Sdf.Circle(cx, cy - 22, 13), Sdf.Circle(cx + 14, cy - 18, 12));
        c.Fill(tuft.Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(tuft, Paints.Vertical(cy - 36, cy - 6, Palette.White, Rgba.Hex("#E7ECF5")));
        c.FillClipped(Sdf.Circle(cx - 6, cy - 28, 6), tuft, new Rgba(1, 1, 1, 0.9));
        foreach (double ex in (double[])[cx - 11, cx + 11])
        {
            c.Fill(Sdf.Ellipse(ex, cy + 6, 5.5, 7), Palette.Outline);
            c.Fill(Sdf.Circle(ex + 1.8, cy + 3.2, 2.1), Palette.White);
        }
        c.Soft(Sdf.Ellipse(cx - 18, cy + 18, 6, 4), Rgba.Hex("#FF7F8A"), 2, 0.7);
        c.Soft(Sdf.Ellipse(cx + 18, cy + 18, 6, 4), Rgba.Hex("#FF7F8A"), 2, 0.7);
        c.Fill(Sdf.Ellipse(cx, cy + 22, 5, 3.5), Rgba.Hex("#E0727A"));
        c.Fill(Sdf.Intersect(Sdf.Circle(cx, cy + 24, 7).Ring(2.6), Sdf.HalfPlane(cx - 20, cy + 27, cx + 20, cy + 27)), Palette.Outline);
    }

    private static void Star(Canvas c)
    {
        Shape star = Sdf.Polygon(Sdf.StarPoints(64, 64, 52, 24, 5)).Grow(6);
        c.Soft(star.Move(0, 8), Palette.Shadow, 4, 0.25);
        c.Fill(Sdf.Union(star, star.Move(0, 5)).Grow(Look.Rim), Palette.Outline);
        c.Fill(star.Move(0, 5), Rgba.Hex("#E8860F"));
        c.Fill(star, Paints.Vertical(10, 116, Rgba.Hex("#FFF080"), Palette.Sun, Rgba.Hex("#FFB21F")));
        Shape inner = Sdf.Polygon(Sdf.StarPoints(64, 62, 34, 16, 5)).Grow(3);
        c.FillClipped(inner, Sdf.HalfPlane(10, 70, 118, 50), new Rgba(1, 1, 1, 0.35));
        Look.Glint(c, 47, 44, 9);
    }

    private static void Close(Canvas c)
    {
        c.Soft(Sdf.Circle(48, 52, 40), Palette.Shadow, 4, 0.3);
        Look.Disc(c, 48, 44, 38, 5, Palette.Coral, ButtonSprites.Side(Palette.Coral));
        // Both bars cross at (48, 44), the centre of the disc. Joining them first matters for the
        // 0.8 opacity fill below, which would come out darker in the middle if each bar were
        // painted separately.
        Shape cross = Sdf.Union(Sdf.Capsule(34, 30, 62, 58, 7.5), Sdf.Capsule(62, 30, 34, 58, 7.5));
        c.Fill(cross.Move(0, 3), ButtonSprites.Side(Palette.Coral).Darken(0.2), 0.8);
        c.Fill(cross, Paints.Vertical(26, 62, Palette.White, Rgba.Hex("#FFE6E2")));
    }

    private static void Arrow(Canvas c)
    {
        Shape arrow = Sdf.Polygon(16, 38, 46, 38, 46, 18, 80, 46, 46, 74, 46, 54, 16, 54).Grow(-3).Grow(4);
        c.Soft(arrow.Move(0, 6), Palette.Shadow, 3, 0.3);
        c.Fill(Sdf.Union(arrow, arrow.Move(0, 4)).Grow(Look.Rim), Palette.Outline);
        c.Fill(arrow.Move(0, 4), Rgba.Hex("#B9C5DA"));
        c.Fill(arrow, Paints.Vertical(18, 74, Palette.White, Rgba.Hex("#E6EDF8")));
        c.FillClipped(Sdf.Subtract(arrow, arrow.Move(0, 3)), arrow, Palette.White);
    }

    private static void Check(Canvas c)
    {
        // The two strokes share the end point (40, 66) and the same radius, so the corner is round
        // without extra work.
        Shape mark = Sdf.Union(Sdf.Capsule(22, 48, 40, 66, 9), Sdf.Capsule(40, 66, 74, 26, 9));
        c.Soft(mark.Move(0, 7), Palette.Shadow, 3, 0.3);
        c.Fill(Sdf.Union(mark, mark.Move(0, 5)).Grow(Look.Rim), Palette.Outline);
        c.Fill(mark.Move(0, 5), ButtonSprites.Side(Palette.Grass));
        c.Fill(mark, Paints.Vertical(18, 76, Palette.Grass.Lighten(0.35), Palette.Grass));
        c.FillClipped(Sdf.Capsule(44, 56, 70, 28, 2.5), mark, new Rgba(1, 1, 1, 0.6));
    }

    private static void Hand(Canvas c)
    {
        // Drawn upright, finger up, then turned.
        const double turn = -28.0, px = 64, py = 64;
        // Each part takes the same angle and pivot, so the hand stays in one piece. The upright
        // fingertip at (58, 14 - 11.5) = (58, 2.5) turns to about (30, 12), the point named in the
        // recipe.
        Shape finger = Sdf.Capsule(58, 14, 58, 64, 11.5).Turn(px, py, turn);
        Shape palm = Sdf.RoundRect(40, 52, 92, 100, 18).Turn(px, py, turn);
        Shape k1 = Sdf.Capsule(72, 60, 90, 60, 9.5).Turn(px, py, turn);
        Shape k2 = Sdf.Capsule(72, 76, 92, 76, 9.5).Turn(px, py, turn);
        Shape k3 = Sdf.Capsule(72, 91, 88, 91, 8.5).Turn(px, py, turn);
        Shape thumb = Sdf.Capsule(46, 78, 30, 62, 10).Turn(px, py, turn);
        Shape cuff = Sdf.RoundRect(40, 98, 92, 120, 7).Turn(px, py, turn);
        // The small blend radius softens the joins between fingers and palm. The cuff is left out
        // so that it keeps its own colour and a crisp edge under the glove.
        Shape glove = Sdf.SmoothUnion(3, finger, palm, k1, k2, k3, thumb);
        c.Soft(Sdf.Union(glove, cuff).Move(4, 6), Palette.Shadow, 4, 0.25);
        c.Fill(Sdf.Union(glove, cuff).Grow(Look.Rim), Palette.Outline);
        c.Fill(cuff, Paints.Vertical(90, 124, Palette.Sky.Lighten(0.2), Palette.Sky.Darken(0.1)));
        c.Fill(glove, Paints.Linear(30, 30, 100, 100, Palette.White, Rgba.Hex("#EEF2F8"), Rgba.Hex("#D5DDEA")));
        Rgba crease = Palette.Outline;
        // The creases lie at y = 68 and 84, in the gaps between the knuckles centred at 60, 76 and
        // 91.
        c.FillClipped(Sdf.Capsule(74, 68, 86, 68, 1.6).Turn(px, py, turn), glove, crease, 0.8);
        c.FillClipped(Sdf.Capsule(74, 84, 86, 84, 1.6).Turn(px, py, turn), glove, crease, 0.8);
        c.FillClipped(Sdf.Capsule(53, 22, 53, 42, 3).Turn(px, py, turn), glove, Palette.White, 0.9);
    }

    private static void FlowLight(Canvas c)
    {
        // A band leaning 20° from vertical, brightest along its centre, with a thin companion line; it fades out
        // before every edge of the sprite.
        double s = ArtMath.Sin(ArtMath.Radians(20)), k = ArtMath.Cos(ArtMath.Radians(20));
        Paint light = (x, y) =>
        {
            // These are the pixel's coordinates in the leaning band's own axes, measured from the
            // sprite's centre: signed distance across it and plain distance along it. On the
            // centre line x moves about 0.36 px for each pixel of y, so the top leans left.
            double across = (x - 64) * k - (y - 128) * s;
            double along = Math.Abs((x - 64) * s + (y - 128) * k);
            double core = 1.0 - ArtMath.SmoothStep(0, 22, Math.Abs(across));
            // The thin line is centred 33 px to the left of the core and is 6 px to a side. The
            // core ends at 22, so a dark gap of about 5 px stays between them.
            double companion = 1.0 - ArtMath.SmoothStep(0, 6, Math.Abs(across + 33));
            // Zero from 118 px along, which on the centre line is about 111 px up or down, so the
            // light ends near y = 17 and 239, inside the 256 px height.
            double ends = 1.0 - ArtMath.SmoothStep(70, 118, along);
            double sides = ArtMath.SmoothStep(0, 12, x) * ArtMath.SmoothStep(0, 12, 128 - x);
            return new Rgba(1, 1, 1, (core * 0.9 + companion * 0.5) * ends * sides);
        };
        // Growing the rectangle past the canvas keeps its softened border out of view, so the
        // paint's alpha alone shapes the light.
        c.Fill(Sdf.RoundRect(0, 0, 128, 256, 0).Grow(2), light);
    }
}
