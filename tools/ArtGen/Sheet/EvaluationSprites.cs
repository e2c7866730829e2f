/*
 * Draws the sprites of the evaluation screen: the rays, the finish flag and one landscape per
 * entry of the theme table. BuildAll turns the themes into recipes whose delegates call
 * MapPicture, which paints from back to front: frame, sky, distant scenery, near hill, the theme's
 * objects, then road, ramp, car and gloss. The near hill is a shape handed on to Features, which
 * asks Ground for its height at three columns and stands the objects there. Scenery painters take
 * a clip shape, the card's inside, so that nothing spills over the frame. Later fills cover
 * earlier ones, so the order of the calls matters.
 */
namespace CrashCourse.Tools.Art;

/// <summary>
/// The evaluation screen: the sun rays behind the next course's picture, the finish flag at the end of the course
/// bar, and the course pictures ("Map/" + the level table's icon), one postcard landscape per course.
/// </summary>
public static class EvaluationSprites
{
    /// <summary>
    /// Only part of the landscape follows these sizes. The sun, the hills and the object columns
    /// use fixed coordinates, so a different size also means moving them.
    /// </summary>
    private const int MapWidth = 400, MapHeight = 240;

    /// <summary>
    /// This field must stay above All. Static initialisers run in the order they are written, and
    /// BuildAll loops over Themes; if All came first, Themes would still be null and loading the
    /// class would fail.
    /// </summary>
    private static readonly Theme[] Themes =
    [
        // Sunny meadow: the first course.
        new("map_01", "sunny green meadow with a red jump ramp", "#2E86EA", "#9ED8FF", "#8ED3B4", "#5BD15B", "#3FAE48", "#FFD23F", Feature.Trees, false),
        new("map_02", "farm valley with a red barn, a silo and hay bales", "#3E9BF2", "#BFE8FF", "#9CCB6A", "#8FD34F", "#5FA838", "#FFD23F", Feature.Farm, false),
        new("map_03", "desert launch site with mesas, cacti and a rocket", "#FF8A4C", "#FFE1A8", "#D9824A", "#F2B45E", "#D9933F", "#FFF3A8", Feature.Launch, false),
        new("map_04", "airfield with a control tower, a hangar and a jet overhead", "#3A8FEA", "#CFEFFF", "#9FB7CC", "#7FCB5E", "#4F9E45", "#FFE27A", Feature.Airfield, false),
        new("map_05", "volcano quarry with a smoking volcano and glowing lava", "#5A2A4E", "#FF8A4C", "#4A3A48", "#5C4A52", "#3A2E38", "#FFB347", Feature.Volcano, false),
        new("map_06", "night city skyline under a moon", "#241A5C", "#7A4FC8", "#3A2E7A", "#4B3F96", "#2E2666", "#FFF3C8", Feature.Towers, true),
    ];

    public static readonly IReadOnlyList<SpriteRecipe> All = BuildAll();

    /// <summary>
    /// The value picks the distant scenery in MapPicture and the objects in Features. A new value
    /// without code of its own gets the plain rolling hills and no objects, since the switch in
    /// Features has no default.
    /// </summary>
    private enum Feature
    {
        Trees,
        Farm,
        Launch,
        Airfield,
        Volcano,
        Towers,
    }

    /// <summary>
    /// Colours stay as hex text and are parsed by Rgba.Hex while the picture is drawn, so a
    /// malformed one throws then and not when the table is built. Night is separate from the
    /// feature and only selects the sky.
    /// </summary>
    private sealed record Theme(string Icon, string Description, string SkyTop, string SkyBottom, string Far, string Near, string NearDark,
        string SunColour, Feature Feature, bool Night);

    private static List<SpriteRecipe> BuildAll()
    {
        var all = new List<SpriteRecipe>
        {
            new("Evaluation/rays", 512, 512, null, "soft white sun rays fading out from the centre (behind the unlocked course)", Rays),
            new("Evaluation/finish_flag", 112, 112, null, "checkered finish flag on a pole (end of the course bar)", FinishFlag),
        };
        // The loop variable is new in every pass, so each recipe's delegate keeps its own theme.
        foreach (Theme theme in Themes)
            all.Add(new("Map/" + theme.Icon, MapWidth, MapHeight, null, "course picture: " + theme.Description, c => MapPicture(c, theme)));
        return all;
    }

    private static void Rays(Canvas c)
    {
        const double cx = 256, cy = 256;
        const int Count = 14;
        for (int i = 0; i < Count; i++)
        {
            // The rays are spaced 360 / 14, about 25.7 degrees, and are 14 degrees wide, which
            // leaves gaps of about 11.7. The first one spans -7 to 7 degrees and points right.
            double a0 = ArtMath.Radians(i * 360.0 / Count - 7), a1 = ArtMath.Radians(i * 360.0 / Count + 7);
            Shape ray = Sdf.Polygon(cx, cy, cx + 300 * ArtMath.Cos(a0), cy + 300 * ArtMath.Sin(a0), cx + 300 * ArtMath.Cos(a1), cy + 300 * ArtMath.Sin(a1));
            // The triangles reach 300 pixels out, past the canvas edge at 256, but the paint is
            // fully transparent from radius 250. The rays therefore fade out before the edge and
            // their straight ends never show. The middle stop, 0.35, lies at radius 125.
            c.Fill(ray, Paints.Radial(cx, cy, 250, new Rgba(1, 1, 1, 0.85), new Rgba(1, 1, 1, 0.35), new Rgba(1, 1, 1, 0)));
        }
        // The glow goes on last and softens the centre, where the tips of the rays meet.
        c.Soft(Sdf.Circle(cx, cy, 70), new Rgba(1, 1, 1), 60, 0.7);
    }

    private static void FinishFlag(Canvas c)
    {
        Shape pole = Sdf.Capsule(26, 16, 26, 100, 5);
        Shape cloth = Sdf.Polygon(30, 14, 100, 20, 96, 62, 30, 58);
        c.Soft(Sdf.Union(pole, cloth).Move(0, 4), Palette.Shadow, 3, 0.3);
        c.Fill(Sdf.Union(pole, cloth).Grow(Look.Rim - 1), Palette.Outline);
        // The gradient runs from x 21 to 31, exactly the pole's width (26 plus or minus 5), so the
        // shading goes across it and not along it.
        c.Fill(pole, Paints.Linear(21, 0, 31, 0, Rgba.Hex("#F4F7FC"), Rgba.Hex("#A9B4C8")));
        c.Fill(cloth, Palette.White);
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 6; col++)
            {
                // Squares are 12 pixels wide and dark where row plus column is even: row 0, column
                // 0 covers x 30 to 42 and y 12 to 24. The grid is upright while the cloth slants,
                // so clipping trims the outer squares to the cloth.
                if ((row + col) % 2 == 0)
                    c.FillClipped(Sdf.RoundRect(30 + col * 12, 12 + row * 12, 42 + col * 12, 24 + row * 12, 0), cloth, Palette.Outline);
            }
        }
        c.Fill(Sdf.Circle(26, 12, 8), Palette.Sun);
        Look.Glint(c, 23, 9, 4, 0.9);
    }

    private static void MapPicture(Canvas c, Theme t)
    {
        const double R = 30;
        Shape card = Sdf.RoundRect(0, 0, MapWidth, MapHeight, R);
        // The corner radius shrinks by the same 6 pixels as the sides, which keeps the dark frame
        // equally wide around the corners. This shape is the clip for the whole landscape.
        Shape inside = Sdf.RoundRect(6, 6, MapWidth - 6, MapHeight - 6, R - 6);
        c.Fill(card, Palette.Outline);
        c.FillClipped(inside, inside, Paints.Vertical(0, 180, Rgba.Hex(t.SkyTop), Rgba.Hex(t.SkyBottom)));
        Rgba sun = Rgba.Hex(t.SunColour);
        if (t.Night)
        {
            for (int i = 0; i < 18; i++)
            {
                // Positions depend only on the star's index and constants, because check mode
                // compares the files with a fresh render and the picture must repeat. The second
                // argument differs for x, y and radius, so the three values are drawn separately.
                // With hashes from 0 to 1, stars fall in x 20 to 380 and y 14 to 114.
                double sx = 20 + ArtMath.Hash(i, 1, 7) * 360, sy = 14 + ArtMath.Hash(i, 2, 7) * 100;
                c.FillClipped(Sdf.Circle(sx, sy, 1.2 + ArtMath.Hash(i, 3, 7) * 1.6), inside, Palette.White, 0.85);
            }
            c.SoftClipped(Sdf.Circle(300, 58, 30), inside, sun, 26, 0.35);
            // The moon is a disc of radius 26 with a second disc of radius 22 cut out. The cut is
            // centred about 14 pixels to the upper right and passes the moon's edge, so a crescent
            // remains, thickest at the lower left, about 18 pixels.
            c.FillClipped(Sdf.Subtract(Sdf.Circle(300, 58, 26), Sdf.Circle(312, 50, 22)), inside, sun);
        }
        else
        {
            c.SoftClipped(Sdf.Circle(312, 56, 36), inside, sun, 40, 0.5);
            c.FillClipped(Sdf.Circle(312, 56, 26), inside, Paints.Vertical(30, 82, sun.Lighten(0.4), sun));
            // The volcano's sky gets no clouds; smoke puffs are drawn into it further down.
            if (t.Feature != Feature.Volcano)
            {
                Cloud(c, inside, 92, 52, 0.55);
                Cloud(c, inside, 230, 92, 0.4);
            }
        }

        Rgba far = Rgba.Hex(t.Far), near = Rgba.Hex(t.Near), nearDark = Rgba.Hex(t.NearDark);
        if (t.Feature == Feature.Launch)
        {
            // Flat-topped mesas on the horizon.
            c.FillClipped(Sdf.Union(Sdf.Polygon(30, 160, 52, 100, 128, 100, 150, 160), Sdf.Polygon(240, 160, 256, 120, 318, 120, 336, 160)), inside,
                Paints.Vertical(100, 160, far.Lighten(0.1), far.Darken(0.1)));
        }
        else if (t.Feature == Feature.Volcano)
        {
            // The volcano with its glowing crater, lava runs and a plume of smoke.
            Shape cone = Sdf.Polygon(60, 176, 170, 78, 206, 78, 330, 176);
            c.FillClipped(cone, inside, Paints.Vertical(78, 176, far.Lighten(0.15), far.Darken(0.2)));
            Rgba lava = Rgba.Hex("#FF6A1F");
            // The crater's glow goes over the cone but under the lava, so the three runs stay
            // crisp where they start.
            c.SoftClipped(Sdf.Ellipse(188, 80, 22, 6), inside, Rgba.Hex("#FFD05A"), 14, 0.8);
            c.FillClipped(Sdf.Union(Sdf.Capsule(182, 82, 150, 150, 3), Sdf.Capsule(196, 82, 232, 140, 2.6), Sdf.Capsule(188, 82, 190, 120, 2)), inside, lava);
            // The puffs climb 12 pixels a step, drift right and grow from radius 12 to 24. The
            // sine makes their path uneven. The last one is centred at row 12 and is cut off by
            // the card's upper edge.
            for (int i = 0; i < 5; i++)
                c.FillClipped(Sdf.Circle(180 + i * 14 + 6 * ArtMath.Sin(i), 60 - i * 12, 12 + i * 3), inside, Rgba.Hex("#6E6170"), 0.55);
        }
        else if (t.Feature == Feature.Towers)
        {
            for (int i = 0; i < 11; i++)
            {
                // Towers are 32 wide and stand 38 apart, which leaves gaps of 6. The first starts
                // left of the card and the last ends right of it, so the skyline fills the width.
                // Their feet at row 190 lie below the near hill's lowest crest, row 186, and so
                // are hidden later.
                double x0 = -6 + i * 38, h = 50 + ArtMath.Hash(i, 4, 3) * 60;
                c.FillClipped(Sdf.RoundRect(x0, 170 - h, x0 + 32, 190, 3), inside, far.Lighten(0.05 * (i % 2)));
                // There is one window row per full 16 pixels of height. A tower 80 high starts at
                // row 90 and has five rows, the first from 96 to 104 and the last from 160 to 168.
                for (int w = 0; w < (int)(h / 16); w++)
                {
                    if (ArtMath.Hash(i, w, 9) > 0.45)
                        c.FillClipped(Sdf.RoundRect(x0 + 8, 176 - h + w * 16, x0 + 14, 184 - h + w * 16, 1), inside, sun, 0.8);
                    // A different last argument than for the left column lets the two windows of a
                    // row be lit independently.
                    if (ArtMath.Hash(i, w, 11) > 0.5)
                        c.FillClipped(Sdf.RoundRect(x0 + 19, 176 - h + w * 16, x0 + 25, 184 - h + w * 16, 1), inside, sun, 0.8);
                }
            }
        }
        else if (t.Feature == Feature.Airfield)
        {
            // The amplitude is half that of the rolling hills below, 8 against 16, so the
            // airfield's horizon looks flatter.
            c.FillClipped(Wave(156, 8, 0.02, 0.3), inside, Paints.Vertical(130, 190, far.Lighten(0.1), far));
            Jet(c, inside, 150, 70);
        }
        else
        {
            c.FillClipped(Wave(150, 16, 0.018, 0.6), inside, Paints.Vertical(120, 190, far.Lighten(0.1), far));
        }

        // The crest lies between rows 166 and 186. The same shape gives the objects their footing
        // and bounds the ploughed stripes, so changing the wave moves those along with it.
        Shape hill = Wave(176, 10, 0.022, 2.2);
        c.FillClipped(hill, inside, Paints.Vertical(160, MapHeight, near, nearDark));
        // Subtracting the hill moved down 5 pixels leaves a strip along the crest, drawn as a
        // light edge.
        c.FillClipped(Sdf.Subtract(hill, hill.Move(0, 5)), inside, near.Lighten(0.3), 0.9);
        // Objects come before the road, ramp and car, which must lie in front of them.
        Features(c, inside, t, hill);

        // The road to the ramp and a car flying off it.
        Shape road = Sdf.Polygon(60, MapHeight + 4, 190, MapHeight + 4, 236, 188, 212, 188);
        // The road is 130 pixels wide at the bottom and 24 at the ramp, which suggests depth. Its
        // lower edge lies 4 pixels below the card and is clipped away.
        c.FillClipped(road, inside, Paints.Vertical(188, MapHeight, Rgba.Hex("#8890AE"), Rgba.Hex("#5E6685")));
        c.FillClipped(Sdf.Capsule(128, MapHeight - 4, 222, 192, 1.8), inside, Palette.Sun, 0.9);
        Shape ramp = Sdf.Polygon(200, 196, 262, 162, 266, 168, 266, 196);
        c.FillClipped(ramp.Grow(2.5), inside, Palette.Outline);
        c.FillClipped(ramp, inside, Paints.Vertical(160, 196, Rgba.Hex("#FF7A5C"), Rgba.Hex("#C8402F")));
        c.FillClipped(Sdf.Polygon(200, 196, 262, 162, 262, 168, 210, 196), inside, Palette.Sun);
        // Turn counts clockwise as positive, so -14 degrees lifts the car's right end, its nose.
        Car(c, inside, 318, 128, -14);

        // The card's gloss and a glint.
        c.FillClipped(Sdf.Subtract(inside, inside.Move(0, 5)), inside, new Rgba(1, 1, 1), 0.45);
        Look.Glint(c, 30, 26, 9, 0.9);
    }

    /// <summary>
    /// Places the theme's objects at three fixed columns. The loop index n chooses between objects
    /// where a theme has several kinds, and Ground supplies the row on which each column stands.
    /// </summary>
    private static void Features(Canvas c, Shape clip, Theme t, Shape hill)
    {
        // The stripes are clipped to the hill as well as the card, so they cannot rise above the
        // crest into the sky.
        if (t.Feature == Feature.Farm)
        {
            // Ploughed stripes across the near field.
            for (int i = 0; i < 4; i++)
                c.FillClipped(Sdf.Capsule(-10, 200 + i * 12, 180, 186 + i * 11, 2.2), Sdf.Intersect(clip, hill), Rgba.Hex(t.NearDark), 0.55);
        }
        double[] xs = [34, 92, 356];
        for (int n = 0; n < xs.Length; n++)
        {
            double x = xs[n];
            // The height is taken at the column itself, even where an object is then shifted: the
            // barn stands at x + 6 but uses the ground at x. Most objects reach a pixel or two
            // below this row, which hides small gaps on the slope.
            double ground = Ground(hill, x);
            switch (t.Feature)
            {
                case Feature.Trees:
                    Tree(c, clip, x, ground, Rgba.Hex("#3FB24C"));
                    break;
                case Feature.Farm when n == 0:
                    Barn(c, clip, x + 6, ground);
                    break;
                case Feature.Farm when n == 1:
                    Silo(c, clip, x, ground);
                    break;
                // The guarded cases above take the first two columns, so this one is left with the
                // third. It has to come after them, because a case without a guard would catch
                // them too. Launch, Airfield and their guards follow the same pattern.
                case Feature.Farm:
                    HayBale(c, clip, x - 14, ground + 2);
                    HayBale(c, clip, x + 12, ground + 4);
                    HayBale(c, clip, x - 1, ground - 16);
                    break;
                case Feature.Launch when n == 2:
                    Rocket(c, clip, x, ground);
                    break;
                case Feature.Launch:
                    Cactus(c, clip, x, ground);
                    break;
                case Feature.Airfield when n == 0:
                    ControlTower(c, clip, x, ground);
                    break;
                case Feature.Airfield when n == 1:
                    Hangar(c, clip, x + 4, ground);
                    break;
                case Feature.Airfield:
                    Windsock(c, clip, x, ground);
                    break;
                case Feature.Volcano:
                    // Glowing cracks in the dark rock.
                    c.SoftClipped(Sdf.Capsule(x - 14, ground + 8, x + 14, ground + 4, 2), clip, Rgba.Hex("#FF7A2A"), 6, 0.9);
                    c.FillClipped(Sdf.Capsule(x - 14, ground + 8, x + 14, ground + 4, 1.4), clip, Rgba.Hex("#FFC24A"));
                    break;
                case Feature.Towers:
                    c.FillClipped(Sdf.Capsule(x, ground, x, ground - 30, 1.8), clip, Rgba.Hex("#C9C2F0"));
                    c.SoftClipped(Sdf.Circle(x, ground - 32, 5), clip, Rgba.Hex(t.SunColour), 6, 0.8);
                    c.FillClipped(Sdf.Circle(x, ground - 32, 3.5), clip, Rgba.Hex(t.SunColour));
                    break;
            }
        }
    }

    /// <summary>
    /// Fills a dark copy grown by 2 pixels and then the shape itself, which leaves a thin border.
    /// Parts that should share one border must be joined into one shape before the call.
    /// </summary>
    private static void Outlined(Canvas c, Shape clip, Shape shape, Paint paint)
    {
        c.FillClipped(shape.Grow(2), clip, Palette.Outline, 0.7);
        c.FillClipped(shape, clip, paint);
    }

    private static void Tree(Canvas c, Shape clip, double x, double ground, Rgba leaf)
    {
        c.FillClipped(Sdf.RoundRect(x - 3, ground - 26, x + 3, ground + 2, 2), clip, Rgba.Hex("#8A5A38"));
        // The crown reaches down to ground - 16 and the trunk up to ground - 26, so the crown,
        // drawn second, hides the trunk's top.
        Shape crown = Sdf.SmoothUnion(3, Sdf.Circle(x, ground - 36, 15), Sdf.Circle(x - 10, ground - 26, 10), Sdf.Circle(x + 10, ground - 27, 10));
        Outlined(c, clip, crown, Paints.Vertical(ground - 52, ground - 16, leaf.Lighten(0.25), leaf.Darken(0.1)));
    }

    private static void Cactus(Canvas c, Shape clip, double x, double ground)
    {
        // An arm is made of two capsules that share an end point, such as (x - 11, ground - 18),
        // which gives a rounded elbow. The right arm leaves the trunk 4 pixels higher than the
        // left.
        Shape cactus = Sdf.Union(Sdf.Capsule(x, ground, x, ground - 36, 5), Sdf.Capsule(x - 11, ground - 18, x - 11, ground - 28, 3.5),
            Sdf.Capsule(x - 11, ground - 18, x, ground - 18, 3.5), Sdf.Capsule(x + 10, ground - 22, x + 10, ground - 32, 3.5), Sdf.Capsule(x + 10, ground - 22, x, ground - 22, 3.5));
        Outlined(c, clip, cactus, Paints.Solid(Rgba.Hex("#4CB85A")));
    }

    private static void Barn(Canvas c, Shape clip, double x, double ground)
    {
        Shape barn = Sdf.Polygon(x - 20, ground + 2, x - 20, ground - 22, x, ground - 38, x + 20, ground - 22, x + 20, ground + 2);
        Outlined(c, clip, barn, Paints.Vertical(ground - 38, ground, Rgba.Hex("#E5483A"), Rgba.Hex("#B22F2A")));
        // The six points run up and down the roof's outer edge and back along an inner one,
        // forming a white chevron whose peak is 5 pixels thick.
        c.FillClipped(Sdf.Polygon(x - 22, ground - 22, x, ground - 40, x + 22, ground - 22, x + 20, ground - 20, x, ground - 35, x - 20, ground - 20), clip, Palette.White);
        c.FillClipped(Sdf.RoundRect(x - 8, ground - 16, x + 8, ground + 2, 1), clip, Palette.White);
        c.FillClipped(Sdf.Union(Sdf.Capsule(x - 7, ground - 15, x + 7, ground + 1, 1), Sdf.Capsule(x + 7, ground - 15, x - 7, ground + 1, 1)), clip, Rgba.Hex("#B22F2A"));
    }

    private static void Silo(Canvas c, Shape clip, double x, double ground)
    {
        Shape silo = Sdf.Union(Sdf.RoundRect(x - 9, ground - 44, x + 9, ground + 2, 2), Sdf.Circle(x, ground - 44, 9));
        // Both ends of the gradient have the same y, so the colour depends on x alone. Light on
        // the left and darker on the right makes the flat shape look round.
        Outlined(c, clip, silo, Paints.Linear(x - 9, 0, x + 9, 0, Rgba.Hex("#E8EEF5"), Rgba.Hex("#9FAABB")));
        for (int i = 0; i < 3; i++)
            c.FillClipped(Sdf.RoundRect(x - 9, ground - 34 + i * 12, x + 9, ground - 32 + i * 12, 0), clip, Rgba.Hex("#7E8898"));
    }

    private static void HayBale(Canvas c, Shape clip, double x, double ground)
    {
        // A square bale with its two binding strings.
        Shape bale = Sdf.RoundRect(x - 12, ground - 16, x + 12, ground + 1, 3);
        Outlined(c, clip, bale, Paints.Vertical(ground - 16, ground + 1, Rgba.Hex("#F6D66A"), Rgba.Hex("#CFA03A")));
        c.FillClipped(Sdf.Union(Sdf.RoundRect(x - 6, ground - 16, x - 4, ground + 1, 0), Sdf.RoundRect(x + 4, ground - 16, x + 6, ground + 1, 0)), clip, Rgba.Hex("#A8742A"));
    }

    private static void Rocket(Canvas c, Shape clip, double x, double ground)
    {
        c.FillClipped(Sdf.RoundRect(x - 16, ground - 4, x + 16, ground + 2, 2), clip, Rgba.Hex("#6E7891"));
        Shape hull = Sdf.Union(Sdf.RoundRect(x - 6, ground - 52, x + 6, ground - 6, 3), Sdf.Polygon(x - 6, ground - 52, x, ground - 68, x + 6, ground - 52));
        Shape fins = Sdf.Union(Sdf.Polygon(x - 6, ground - 22, x - 14, ground - 6, x - 6, ground - 10), Sdf.Polygon(x + 6, ground - 22, x + 14, ground - 6, x + 6, ground - 10));
        // Hull and fins are outlined as one white shape, and the red parts are painted over it
        // afterwards without borders of their own.
        Outlined(c, clip, Sdf.Union(hull, fins), Paints.Solid(Palette.White));
        c.FillClipped(fins, clip, Palette.Coral);
        c.FillClipped(Sdf.Polygon(x - 6, ground - 52, x, ground - 68, x + 6, ground - 52), clip, Palette.Coral);
        c.FillClipped(Sdf.Circle(x, ground - 38, 3), clip, Rgba.Hex("#4FA9FF"));
    }

    private static void ControlTower(Canvas c, Shape clip, double x, double ground)
    {
        Outlined(c, clip, Sdf.RoundRect(x - 5, ground - 46, x + 5, ground + 2, 1), Paints.Solid(Rgba.Hex("#E8EEF5")));
        Shape cab = Sdf.Polygon(x - 13, ground - 58, x + 13, ground - 58, x + 9, ground - 46, x - 9, ground - 46);
        Outlined(c, clip, cab, Paints.Solid(Rgba.Hex("#5FC3FF")));
        c.FillClipped(Sdf.RoundRect(x - 14, ground - 62, x + 14, ground - 58, 1), clip, Rgba.Hex("#FF6B5B"));
    }

    private static void Hangar(Canvas c, Shape clip, double x, double ground)
    {
        // The ellipse is centred on the rectangle's lower edge, so the intersection keeps its
        // upper half: an arch 52 wide and 24 high. The rectangle is a pixel wider on both sides
        // and does not trim the arch.
        Shape hangar = Sdf.Intersect(Sdf.Ellipse(x, ground + 2, 26, 24), Sdf.RoundRect(x - 27, ground - 24, x + 27, ground + 2, 0));
        Outlined(c, clip, hangar, Paints.Vertical(ground - 24, ground, Rgba.Hex("#C9D3DF"), Rgba.Hex("#8E9AAB")));
        c.FillClipped(Sdf.RoundRect(x - 12, ground - 12, x + 12, ground + 2, 1), clip, Rgba.Hex("#4A5468"));
    }

    private static void Windsock(Canvas c, Shape clip, double x, double ground)
    {
        c.FillClipped(Sdf.Capsule(x, ground, x, ground - 32, 1.6), clip, Rgba.Hex("#E8EEF5"));
        Shape sock = Sdf.Polygon(x, ground - 33, x + 22, ground - 30, x + 22, ground - 25, x, ground - 24);
        // Four stops over 22 pixels put pure colours about 7.3 pixels apart, with smooth blends
        // between them rather than hard bands.
        Outlined(c, clip, sock, Paints.Linear(x, 0, x + 22, 0, Palette.Orange, Palette.White, Palette.Orange, Palette.White));
    }

    private static void Jet(Canvas c, Shape clip, double cx, double cy)
    {
        Shape body = Sdf.Capsule(cx - 26, cy, cx + 26, cy - 4, 5);
        Shape wing = Sdf.Polygon(cx - 6, cy - 2, cx + 10, cy - 2, cx - 4, cy + 16, cx - 14, cy + 16);
        Shape tail = Sdf.Polygon(cx - 24, cy - 2, cx - 16, cy - 2, cx - 26, cy - 16, cx - 30, cy - 16);
        Outlined(c, clip, Sdf.Union(body, wing, tail), Paints.Solid(Palette.White));
        c.FillClipped(tail, clip, Palette.Coral);
        // The trails end at cx - 32, just behind the fuselage, whose rounded tail reaches cx - 31.
        for (int i = 0; i < 3; i++)
            c.FillClipped(Sdf.Capsule(cx - 62 + i * 3, cy + 1 + i * 4, cx - 32, cy + i * 3, 1.4), clip, Palette.White, 0.75);
    }

    /// <summary>The ground's top at column <paramref name="x"/>: the first row from the top inside the hill.</summary>
    private static double Ground(Shape hill, double x)
    {
        for (double y = 0; y < MapHeight; y += 1)
        {
            // The comparison is strict and tests whole rows only, so the result is the first row
            // fully below the edge. For column 34 the near hill's crest lies at about 174.1 and
            // 175 is returned.
            if (hill(x, y) < 0)
                return y;
        }
        return MapHeight;
    }

    /// <summary>Ground below a sine wave of amplitude <paramref name="a"/> around row <paramref name="baseY"/>.</summary>
    private static Shape Wave(double baseY, double a, double f, double phase) => (x, y) =>
    {
        // Rows grow downwards, so the sine is subtracted: a positive value raises the crest.
        double top = baseY - a * ArtMath.Sin(x * f + phase);
        double slope = a * f * ArtMath.Cos(x * f + phase);
        // The vertical gap is divided by the steepness factor to approximate the distance at right
        // angles to the slope, as a Shape is expected to give. For the near hill the slope is at
        // most 0.22, so the correction stays below 3 percent. Below the crest the result is
        // negative, meaning inside.
        return (top - y) / Math.Sqrt(1 + slope * slope);
    };

    /// <summary>
    /// The scale s multiplies offsets, radii, the blend width and the shadow's shift alike, so a
    /// cloud keeps its form at any size. At 0.55 the lower slab is 82.5 pixels wide.
    /// </summary>
    private static void Cloud(Canvas c, Shape clip, double cx, double cy, double s)
    {
        Shape cloud = Sdf.SmoothUnion(6 * s, Sdf.Circle(cx - 40 * s, cy + 6 * s, 28 * s), Sdf.Circle(cx, cy - 12 * s, 40 * s),
            Sdf.Circle(cx + 42 * s, cy + 4 * s, 30 * s), Sdf.RoundRect(cx - 72 * s, cy + 2 * s, cx + 78 * s, cy + 32 * s, 15 * s));
        c.FillClipped(cloud.Move(0, 5 * s), clip, Rgba.Hex("#A9D6FF"), 0.45);
        c.FillClipped(cloud, clip, Paints.Vertical(cy - 52 * s, cy + 32 * s, Palette.White, Rgba.Hex("#E2F1FF")));
    }

    /// <summary>
    /// Every part is turned around the same point (cx, cy), which keeps the car rigid. The body's
    /// gradient is not turned and still runs straight down the picture. The speed lines are not
    /// turned either; their end points already climb to the right, by 8 pixels over 28.
    /// </summary>
    private static void Car(Canvas c, Shape clip, double cx, double cy, double degrees)
    {
        Shape body = Sdf.RoundRect(cx - 24, cy - 5, cx + 24, cy + 9, 6).Turn(cx, cy, degrees);
        Shape cabin = Sdf.RoundRect(cx - 13, cy - 17, cx + 10, cy - 2, 6).Turn(cx, cy, degrees);
        Shape window = Sdf.RoundRect(cx - 9, cy - 14, cx + 6, cy - 4, 3).Turn(cx, cy, degrees);
        Shape wheels = Sdf.Union(Sdf.Circle(cx - 14, cy + 9, 6.5).Turn(cx, cy, degrees), Sdf.Circle(cx + 15, cy + 9, 6.5).Turn(cx, cy, degrees));
        c.FillClipped(Sdf.Union(body, cabin, wheels).Grow(2.5), clip, Palette.Outline);
        c.FillClipped(Sdf.Union(body, cabin), clip, Paints.Vertical(cy - 20, cy + 10, Palette.Coral.Lighten(0.25), Palette.Coral.Darken(0.1)));
        c.FillClipped(window, clip, Rgba.Hex("#BFE6FF"));
        c.FillClipped(wheels, clip, Rgba.Hex("#3A3D55"));
        for (int i = 0; i < 3; i++)
            c.FillClipped(Sdf.Capsule(cx - 62 + i * 4, cy + 10 + i * 7, cx - 34, cy + 2 + i * 7, 1.8), clip, Palette.White, 0.85);
    }
}
