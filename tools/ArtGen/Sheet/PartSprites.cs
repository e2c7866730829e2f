/*
 * Lists the wheel, engine and turbo pictures as recipes, one per kind and level, and draws them.
 * Build runs once, during static initialisation, and only stores names, descriptions and
 * callbacks; painting happens when a callback is given a canvas. The drawing methods take their
 * scale from Grow and their colour from LevelColours, then paint from back to front, so later
 * fills cover earlier ones. They finish with the pip row and, from level 5, a glint.
 */
namespace CrashCourse.Tools.Art;

/// <summary>
/// The garage part pictures the Part table names: wheels, engines and turbos at levels 0–7. Each grows with its level
/// and takes the level's colour from one ramp (level 0, the car's own part, is plain gray); a row of gold pips under
/// the part counts the level.
/// </summary>
public static class PartSprites
{
    /// <summary>
    /// The drawing methods use literal positions that assume 160, such as the pip row centred on x
    /// 80, so changing this alone does not rescale them.
    /// </summary>
    private const int Size = 160;
    /// <summary>
    /// Must match the lengths of ColourNames and LevelColours; a ninth level without a ninth name
    /// would make Build throw during static initialisation.
    /// </summary>
    private const int Levels = 8;

    /// <summary>The colour of each level: gray, green, blue, purple, pink, orange, red, gold.</summary>
    public static readonly Rgba[] LevelColours =
    [
        Rgba.Hex("#A3ACBA"), Rgba.Hex("#5BD15B"), Rgba.Hex("#4FA9FF"), Rgba.Hex("#9B6BFF"),
        Rgba.Hex("#FF6FB5"), Rgba.Hex("#FF9A2E"), Rgba.Hex("#FF5147"), Rgba.Hex("#FFC928"),
    ];

    /// <summary>
    /// Has to stay above All: static initialisers run in textual order, and Build would find this
    /// array still null.
    /// </summary>
    private static readonly string[] ColourNames = ["gray", "green", "blue", "purple", "pink", "orange", "red", "gold"];

    public static readonly IReadOnlyList<SpriteRecipe> All = Build();

    private static List<SpriteRecipe> Build()
    {
        var recipes = new List<SpriteRecipe>();
        for (int level = 0; level < Levels; level++)
        {
            // A for loop shares one variable between its callbacks, which run later; capturing
            // level itself would hand them 8, past the end of LevelColours.
            int l = level;
            recipes.Add(new($"Part/wheel_{l}", Size, Size, null, $"wheel, level {l}: {ColourNames[l]} rim, {Spokes(l)} spokes", c => Wheel(c, l)));
        }
        for (int level = 0; level < Levels; level++)
        {
            int l = level;
            recipes.Add(new($"Part/engine_{l}", Size, Size, null, $"engine, level {l}: {ColourNames[l]} block, {Cylinders(l)} cylinders", c => Engine(c, l)));
        }
        for (int level = 0; level < Levels; level++)
        {
            int l = level;
            recipes.Add(new($"Part/turbo_{l}", Size, Size, null, $"turbo, level {l}: {ColourNames[l]} snail housing with an intake pipe", c => Turbo(c, l)));
        }
        return recipes;
    }

    /// <summary>
    /// Integer division adds a spoke at each odd level: 3 at level 0, 4 at 1 and 2, and 7 at level
    /// 7.
    /// </summary>
    private static int Spokes(int level) => 3 + (level + 1) / 2;

    /// <summary>
    /// Rises at even levels: 2 at levels 0 and 1, 5 at 6 and 7.
    /// </summary>
    private static int Cylinders(int level) => 2 + level / 2;

    // 0.78 of full size at level 0 up to full size at level 7.
    private static double Grow(int level) => 0.78 + 0.22 * level / (Levels - 1);

    private static void Wheel(Canvas c, int level)
    {
        Rgba rim = LevelColours[level];
        // At level 7 the radius is 62, so the tyre and its 5-pixel outline end at y 139, just
        // where the pip outlines begin.
        double k = Grow(level), cx = 80, cy = 72, r = 62 * k;
        c.Soft(Sdf.Ellipse(cx, cy + r + 4, r * 0.9, 9), Palette.Shadow, 5, 0.3);
        Shape tyre = Sdf.Circle(cx, cy, r);
        c.Fill(tyre.Grow(Look.Rim), Palette.Outline);
        c.Fill(tyre, Paints.Vertical(cy - r, cy + r, Rgba.Hex("#5A6078"), Rgba.Hex("#2C3044")));
        // Tread blocks around the tyre.
        for (int i = 0; i < 16; i++)
        {
            Shape block = Sdf.RoundRect(cx - 4, cy - r + 1, cx + 4, cy - r + 9 * k, 2).Turn(cx, cy, i * 22.5);
            c.FillClipped(block, tyre, Rgba.Hex("#1E2130"), 0.8);
        }
        double rr = r * 0.62;
        Shape rimDisc = Sdf.Circle(cx, cy, rr);
        c.Fill(rimDisc.Grow(3), Palette.Outline);
        c.Fill(rimDisc, Paints.Vertical(cy - rr, cy + rr, rim.Lighten(0.35), rim, rim.Darken(0.25)));
        int spokes = Spokes(level);
        var holes = new List<Shape>();
        for (int i = 0; i < spokes; i++)
        {
            // Spokes are not drawn; they are the rim left between these holes. Minus 90 starts at
            // the top, and the half step of 180 / spokes keeps a spoke there: with 4 spokes the
            // holes sit at -45, 45, 135 and 225 degrees.
            double a = ArtMath.Radians(i * 360.0 / spokes - 90.0 + 180.0 / spokes);
            double hx = cx + rr * 0.58 * ArtMath.Cos(a), hy = cy + rr * 0.58 * ArtMath.Sin(a);
            // Holes shrink above 5 spokes to keep the spokes visible: with 7, neighbouring centres
            // are about 0.50 rr apart, so 0.17 leaves 0.16 rr of rim between them, where 0.22
            // would leave 0.06.
            holes.Add(Sdf.Circle(hx, hy, rr * (spokes > 5 ? 0.17 : 0.22)));
        }
        Shape cut = Sdf.Union([.. holes]);
        c.Fill(cut, rim.Darken(0.55));
        c.Fill(Sdf.Circle(cx, cy, rr * 0.28), Paints.Vertical(cy - 10, cy + 10, Rgba.Hex("#EEF2F8"), Rgba.Hex("#A8B2C4")));
        c.Fill(Sdf.Circle(cx, cy, rr * 0.28).Ring(2), Palette.Outline, 0.7);
        c.FillClipped(Sdf.Ellipse(cx - r * 0.3, cy - r * 0.55, r * 0.45, r * 0.18).Turn(cx, cy, -25), tyre, new Rgba(1, 1, 1, 0.22));
        Pips(c, level);
        if (level >= 5)
            Look.Glint(c, cx + r * 0.72, cy - r * 0.7, 11);
    }

    private static void Engine(Canvas c, int level)
    {
        Rgba body = LevelColours[level];
        Rgba metal = Rgba.Hex("#DDE3EC"), metalDark = Rgba.Hex("#98A3B5");
        double k = Grow(level), cx = 80, cy = 80;
        double w = 112 * k, h = 62 * k;
        double x0 = cx - w / 2, x1 = cx + w / 2, y0 = cy - h / 2 + 8, y1 = cy + h / 2 + 8;
        Shape block = Sdf.RoundRect(x0, y0, x1, y1, 12 * k);
        // Reaches 4 pixels into the block and is painted after it, so no gap shows at the joint.
        Shape head = Sdf.RoundRect(x0 + 10 * k, y0 - 26 * k, x1 - 10 * k, y0 + 4, 9 * k);
        Shape pulley = Sdf.Circle(x0 - 2, cy + 14, 15 * k);
        // Shadow and outline use the union, which gives one contour around the engine and no dark
        // lines where its parts meet.
        Shape all = Sdf.Union(block, head, pulley);
        c.Soft(all.Move(0, 7), Palette.Shadow, 4, 0.3);
        c.Fill(all.Grow(Look.Rim), Palette.Outline);
        c.Fill(pulley, Paints.Vertical(cy, cy + 30, metal, metalDark));
        c.Fill(Sdf.Circle(x0 - 2, cy + 14, 5 * k), Palette.Outline, 0.8);
        c.Fill(block, Paints.Vertical(y0, y1, body.Lighten(0.28), body, body.Darken(0.22)));
        c.Fill(head, Paints.Vertical(y0 - 26 * k, y0 + 4, metal, metalDark));
        int cylinders = Cylinders(level);
        // Leaves a 14k margin at both ends and centres each cylinder in its share: at level 7,
        // (112 - 28) / 5 = 16.8 pixels apart, the first at x 46.4.
        double step = (w - 28 * k) / cylinders;
        for (int i = 0; i < cylinders; i++)
        {
            double px = x0 + 14 * k + step * (i + 0.5);
            c.FillClipped(Sdf.Capsule(px, y0 + 12, px, y1 - 12, 4.2 * k), block, body.Darken(0.32), 0.85);
            c.Fill(Sdf.Circle(px, y0 - 11 * k, 5 * k), Palette.Outline, 0.75);
        }
        c.FillClipped(Sdf.RoundRect(x0 + 6, y0 + 4, x1 - 6, y0 + 16, 6), block, new Rgba(1, 1, 1, 0.3));
        Pips(c, level);
        if (level >= 5)
            Look.Glint(c, x1 - 4, y0 - 30 * k, 11);
    }

    private static void Turbo(Canvas c, int level)
    {
        Rgba body = LevelColours[level];
        Rgba metal = Rgba.Hex("#DDE3EC"), metalDark = Rgba.Hex("#98A3B5");
        double k = Grow(level), cx = 86, cy = 76, r = 46 * k;
        Shape housing = Sdf.Circle(cx, cy, r);
        // Runs in as far as the housing's centre; the housing is painted later and hides the inner
        // end.
        Shape pipe = Sdf.RoundRect(cx - r - 30 * k, cy - r, cx, cy - r + 30 * k, 8 * k);
        Shape flange = Sdf.RoundRect(cx - r - 38 * k, cy - r - 6 * k, cx - r - 24 * k, cy - r + 36 * k, 4);
        Shape all = Sdf.Union(housing, pipe, flange);
        c.Soft(all.Move(0, 7), Palette.Shadow, 4, 0.3);
        c.Fill(all.Grow(Look.Rim), Palette.Outline);
        c.Fill(pipe, Paints.Vertical(cy - r, cy - r + 30 * k, metal, metalDark));
        c.Fill(flange, Paints.Vertical(cy - r, cy - r + 36 * k, metal, metalDark));
        c.Fill(housing, Paints.Vertical(cy - r, cy + r, body.Lighten(0.3), body, body.Darken(0.22)));
        // The snail's spiral: rings shrinking towards the hub.
        c.FillClipped(Sdf.Circle(cx + 4 * k, cy + 3 * k, r * 0.72).Ring(3.2), housing, body.Darken(0.35), 0.8);
        // The centres also drift right and down, from 4k to 7k to the hub's 8k, which makes
        // separate rings read as a spiral.
        c.FillClipped(Sdf.Circle(cx + 7 * k, cy + 5 * k, r * 0.46).Ring(3.0), housing, body.Darken(0.35), 0.8);
        Shape hub = Sdf.Circle(cx + 8 * k, cy + 6 * k, r * 0.26);
        c.Fill(hub.Grow(2.5), Palette.Outline);
        c.Fill(hub, Paints.Vertical(cy - 10, cy + 20, metal, metalDark));
        int blades = 4 + level / 2;
        for (int i = 0; i < blades; i++)
        {
            Shape blade = Sdf.Capsule(cx + 8 * k, cy + 6 * k, cx + 8 * k, cy + 6 * k - r * 0.22, 1.6).Turn(cx + 8 * k, cy + 6 * k, i * 360.0 / blades);
            c.Fill(blade, Palette.Outline, 0.7);
        }
        c.FillClipped(Sdf.Ellipse(cx - r * 0.3, cy - r * 0.55, r * 0.5, r * 0.2).Turn(cx, cy, -25), housing, new Rgba(1, 1, 1, 0.3));
        Pips(c, level);
        if (level >= 5)
            Look.Glint(c, cx + r * 0.8, cy - r * 0.8, 11);
    }

    // One gold pip per level along the bottom edge.
    private static void Pips(Canvas c, int level)
    {
        if (level == 0)
            return;
        const double spacing = 17, y = 148, radius = 6.5;
        // Centres the row on x 80: one pip sits at 80, two at 71.5 and 88.5, seven run from 29 to
        // 131. Outlines 9 pixels in radius overlap by 1 at this spacing, without touching the
        // neighbour's gold.
        double start = 80 - (level - 1) * spacing / 2;
        for (int i = 0; i < level; i++)
        {
            double x = start + i * spacing;
            c.Fill(Sdf.Circle(x, y, radius).Grow(2.5), Palette.Outline);
            c.Fill(Sdf.Circle(x, y, radius), Paints.Vertical(y - radius, y + radius, Rgba.Hex("#FFF08A"), Rgba.Hex("#F5AE1C")));
        }
    }
}
