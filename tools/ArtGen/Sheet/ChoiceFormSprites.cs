/*
 * Draws the pictures of the car and course lists from shapes and gradients. The recipe table ties
 * a sprite name and a canvas size to the method that paints it, so painting happens only when a
 * recipe's delegate runs on a canvas. A painter builds signed distance shapes in sprite pixels and
 * fills them from back to front, so the order of its calls decides what stays visible. The three
 * cars share helpers for shadow, body, windows, stripes, lamps and wheels, and differ in shapes,
 * colours and positions. No state is kept between sprites.
 */
namespace CrashCourse.Tools.Art;

/// <summary>
/// The car and course lists: the three car pictures ("Car/" + the car table's icon), each in its car's colours
/// facing right, the lock and the coming-soon card of the course list, and the speed and weight bars of a car row
/// with their little icons.
/// </summary>
public static class ChoiceFormSprites
{
    private const int CarWidth = 360, CarHeight = 220;
    /// <summary>
    /// The groove and both fills use this one canvas size, so they line up when laid over each
    /// other at the same place.
    /// </summary>
    private const int BarWidth = 300, BarHeight = 36;

    /// <summary>
    /// The entries hold delegates, so nothing is drawn when the class loads. Most painters use
    /// fixed coordinates that fit the sizes given here: the coming-soon card ends at (394, 234), 6
    /// pixels inside its 400 by 240 canvas. A new size therefore needs new numbers in the painter
    /// too.
    /// </summary>
    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        new("Car/car_1", CarWidth, CarHeight, null, "Pickup: orange pickup truck with a yellow cab and blue trim, facing right", Pickup),
        new("Car/car_2", CarWidth, CarHeight, null, "Bruiser: green off-roader on big wheels with a black bull bar, facing right", Bruiser),
        new("Car/car_3", CarWidth, CarHeight, null, "Comet: low pink-red sports car with a purple canopy and teal stripes, facing right", Comet),
        new("ChoiceForm/lock", 128, 128, null, "gold padlock (a course not unlocked yet)", Lock),
        new("ChoiceForm/coming_soon", 400, 240, null, "night-blue card with a big question mark and stars (more courses to come)", ComingSoon),
        new("ChoiceForm/bar_back", BarWidth, BarHeight, null, "dark rounded groove of a car row's bar", BarBack),
        new("ChoiceForm/bar_speed", BarWidth, BarHeight, null, "glossy orange fill of the speed bar", c => BarFill(c, Palette.Orange)),
        new("ChoiceForm/bar_weight", BarWidth, BarHeight, null, "glossy blue fill of the weight bar", c => BarFill(c, Palette.Sky)),
        new("ChoiceForm/icon_speed", 72, 72, null, "orange speed dial with a white needle", SpeedIcon),
        new("ChoiceForm/icon_weight", 72, 72, null, "blue kettlebell weight", WeightIcon),
    ];

    /// <summary>
    /// The smooth union melts lower body, cabin and bed wall into one silhouette, so Paint gives
    /// them a single rim with no lines at the seams. The wheels come last because they must cover
    /// the body's lower edge.
    /// </summary>
    private static void Pickup(Canvas c)
    {
        Rgba body = Rgba.Hex("#FF8C1A"), cab = Rgba.Hex("#FFD23F"), trim = Rgba.Hex("#2E6BFF");
        Ground(c);
        // The bed at the back (left), the cab in front of it, the bonnet to the right.
        Shape lower = Sdf.RoundRect(22, 96, 338, 160, 22);
        Shape cabin = Sdf.Polygon(168, 100, 184, 40, 262, 40, 286, 100).Grow(8);
        Shape bedWall = Sdf.RoundRect(26, 78, 160, 104, 10);
        Shape car = Sdf.SmoothUnion(8, lower, cabin, bedWall);
        Paint(c, car, body);
        // The half plane's line runs from right to left, so its inside is the upper side: the
        // distance works out as y - 100, negative above row 100. Only the cabin's part above that
        // row turns yellow, and the lower body keeps its own colour.
        c.Fill(Sdf.Intersect(cabin, Sdf.HalfPlane(400, 100, 0, 100)), Paints.Vertical(34, 104, cab.Lighten(0.3), cab, cab.Darken(0.1)));
        Window(c, Sdf.Polygon(196, 94, 206, 52, 244, 52, 244, 94).Grow(2));
        Window(c, Sdf.Polygon(254, 94, 254, 52, 262, 52, 278, 94).Grow(2));
        c.Fill(Sdf.RoundRect(40, 88, 150, 96, 4), body.Darken(0.3));
        Stripe(c, lower, 118, 130, trim);
        Lamps(c, 322, 112, 26, 114);
        Wheels(c, [86, 272], 160, 36, trim);
    }

    private static void Bruiser(Canvas c)
    {
        Rgba body = Rgba.Hex("#27B04A"), roof = Rgba.Hex("#E8F53A"), trim = Rgba.Hex("#1F1F24");
        Ground(c);
        Shape lower = Sdf.RoundRect(30, 82, 330, 146, 18);
        Shape cabin = Sdf.Polygon(70, 86, 84, 30, 250, 30, 282, 86).Grow(8);
        Shape car = Sdf.SmoothUnion(6, lower, cabin);
        Paint(c, car, body);
        // The roof plate is not part of the car's silhouette, so it needs its own rim: a grown
        // dark copy first, then the coloured plate over it. The bull bar is built the same way.
        c.Fill(Sdf.RoundRect(80, 18, 240, 32, 6).Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(Sdf.RoundRect(80, 18, 240, 32, 6), Paints.Vertical(18, 32, roof.Lighten(0.3), roof));
        Window(c, Sdf.Polygon(90, 80, 100, 42, 160, 42, 160, 80).Grow(2));
        Window(c, Sdf.Polygon(172, 80, 172, 42, 236, 42, 262, 80).Grow(2));
        // The bull bar in front and the black sills.
        c.Fill(Sdf.RoundRect(318, 92, 348, 140, 8).Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(Sdf.RoundRect(318, 92, 348, 140, 8), trim.Lighten(0.2));
        Stripe(c, lower, 126, 140, trim);
        Lamps(c, 312, 100, 34, 100);
        Wheels(c, [92, 268], 158, 46, roof);
    }

    private static void Comet(Canvas c)
    {
        Rgba body = Rgba.Hex("#E0245E"), canopy = Rgba.Hex("#8B5CF6"), trim = Rgba.Hex("#14D9C4");
        Ground(c);
        // A long low wedge with a bubble canopy and a rear wing.
        Shape lower = Sdf.Polygon(20, 110, 60, 92, 250, 86, 344, 118, 344, 152, 20, 152).Grow(8);
        Shape bubble = Sdf.Ellipse(168, 96, 74, 38);
        Shape wing = Sdf.Union(Sdf.RoundRect(16, 62, 74, 74, 5), Sdf.RoundRect(40, 70, 52, 96, 3));
        Shape car = Sdf.SmoothUnion(10, lower, bubble, wing);
        Paint(c, car, body);
        // The half plane keeps what lies above row 92, which leaves only the upper cap of the
        // ellipse, rows 66 to 92, as glass.
        Shape glass = Sdf.Intersect(Sdf.Ellipse(170, 94, 62, 28), Sdf.HalfPlane(400, 92, 0, 92));
        c.Fill(glass, Paints.Vertical(64, 100, canopy.Lighten(0.45), canopy, canopy.Darken(0.15)));
        c.FillClipped(Sdf.Capsule(132, 86, 158, 72, 4), glass, new Rgba(1, 1, 1, 0.6));
        Stripe(c, lower, 120, 128, trim);
        Stripe(c, lower, 134, 138, trim);
        Lamps(c, 336, 124, 18, 118);
        Wheels(c, [84, 280], 160, 34, trim);
    }

    /// <summary>
    /// Before blurring, the shadow spans rows 186 to 210, and the wheels end within it: at row 196
    /// for the pickup (160 + 36) and 204 for the off-roader (158 + 46). It must be drawn first so
    /// that the car covers it.
    /// </summary>
    private static void Ground(Canvas c) => c.Soft(Sdf.Ellipse(180, 198, 160, 12), Palette.Shadow, 8, 0.35);

    /// <summary>
    /// The grown dark shape goes first and the body covers its middle, which leaves a rim of
    /// Look.Rim pixels. The gradient is tied to rows 20 to 170 of the sprite, not to the car's
    /// height: the pure body colour sits at row 95, and rows below 170 keep the darkest shade.
    /// </summary>
    private static void Paint(Canvas c, Shape car, Rgba body)
    {
        c.Fill(car.Grow(Look.Rim), Palette.Outline);
        c.Fill(car, Paints.Vertical(20, 170, body.Lighten(0.32), body, body.Darken(0.22)));
        c.FillClipped(Sdf.RoundRect(10, 20, 350, 70, 20), car, new Rgba(1, 1, 1, 0.16));
    }

    private static void Window(Canvas c, Shape window)
    {
        c.Fill(window, Paints.Vertical(40, 96, Rgba.Hex("#CFEFFF"), Rgba.Hex("#6EC3FF")));
        // The streak is fixed in sprite pixels, from (-110, 90) to (290, 20), and clipped to the
        // pane. It passes x = 100 at about row 53, so a pane moved elsewhere catches a different
        // piece of it, or none.
        c.FillClipped(Sdf.Capsule(0, 90, 400, 20, 5).Move(-110, 0), window, new Rgba(1, 1, 1, 0.55));
    }

    /// <summary>
    /// The band is wider than the sprite and is cut by the body passed in, so its ends follow that
    /// outline. The cars pass their lower body here rather than the whole silhouette.
    /// </summary>
    private static void Stripe(Canvas c, Shape body, double y0, double y1, Rgba colour) =>
        c.FillClipped(Sdf.RoundRect(0, y0, 400, y1, 2), body, colour);

    /// <summary>
    /// The x values are anchors inside the lamp and the y values its top row. A front x of 322
    /// gives a lamp from 314 to 332.
    /// </summary>
    private static void Lamps(Canvas c, double frontX, double frontY, double rearX, double rearY)
    {
        c.Fill(Sdf.RoundRect(frontX - 8, frontY, frontX + 10, frontY + 16, 6), Rgba.Hex("#FFE680"));
        c.Fill(Sdf.RoundRect(rearX - 6, rearY, rearX + 8, rearY + 16, 6), Rgba.Hex("#FF5A4A"));
    }

    /// <summary>
    /// Sizes scale with the radius: for 36, the hub's radius is about 17 and the centre cap's about
    /// 6. The discs go from largest to smallest, since a larger one drawn later would hide the
    /// rest.
    /// </summary>
    private static void Wheels(Canvas c, double[] xs, double y, double r, Rgba hub)
    {
        foreach (double x in xs)
        {
            c.Fill(Sdf.Circle(x, y, r + Look.Rim - 1), Palette.Outline);
            c.Fill(Sdf.Circle(x, y, r), Paints.Vertical(y - r, y + r, Rgba.Hex("#4A4F66"), Rgba.Hex("#262A3A")));
            c.Fill(Sdf.Circle(x, y, r * 0.48), Paints.Vertical(y - r * 0.5, y + r * 0.5, hub.Lighten(0.35), hub.Darken(0.1)));
            c.Fill(Sdf.Circle(x, y, r * 0.16), Palette.Outline, 0.8);
        }
    }

    private static void Lock(Canvas c)
    {
        Rgba gold = Palette.Sun;
        c.Soft(Sdf.RoundRect(22, 60, 106, 122, 16), Palette.Shadow, 5, 0.3);
        // The ring covers radii 22 to 34, so at its centre row the metal spans x 30 to 42 and 86
        // to 98, exactly the width of the legs below. The half plane keeps the arch above row 52,
        // and the legs start at 48 so that no gap opens.
        Shape shackle = Sdf.Intersect(Sdf.Circle(64, 50, 28).Ring(12), Sdf.HalfPlane(128, 52, 0, 52));
        Shape legs = Sdf.Union(Sdf.RoundRect(30, 48, 42, 66, 2), Sdf.RoundRect(86, 48, 98, 66, 2));
        Shape steel = Sdf.Union(shackle, legs);
        c.Fill(steel.Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(steel, Paints.Vertical(18, 66, Rgba.Hex("#EEF2F8"), Rgba.Hex("#A8B2C4")));
        // Drawn after the steel, the body starts at row 56 and hides the ends of the legs, which
        // reach down to 66.
        Shape bodyShape = Sdf.RoundRect(20, 56, 108, 118, 16);
        c.Fill(bodyShape.Grow(Look.Rim), Palette.Outline);
        c.Fill(bodyShape, Paints.Vertical(56, 118, gold.Lighten(0.3), gold, ButtonSprites.Side(gold)));
        Shape hole = Sdf.Union(Sdf.Circle(64, 80, 9), Sdf.Polygon(58, 82, 70, 82, 73, 102, 55, 102));
        c.Fill(hole, Palette.Outline);
        Look.Glint(c, 38, 68, 7);
    }

    private static void ComingSoon(Canvas c)
    {
        Shape card = Sdf.RoundRect(6, 6, 394, 234, 26);
        c.Fill(card, Paints.Vertical(6, 234, Rgba.Hex("#3A2E8A"), Rgba.Hex("#241A5C")));
        var stars = new (double X, double Y, double S)[] { (52, 48, 7), (330, 40, 9), (300, 190, 6), (80, 180, 8), (356, 120, 5), (40, 118, 5) };
        foreach ((double x, double y, double s) in stars)
            Look.Glint(c, x, y, s, 0.85);
        // A fat question mark: the hook, the stem and the dot.
        Shape ring = Sdf.Circle(200, 84, 42).Ring(26);
        // The first part keeps the ring above row 84; the second keeps its right half (x over 200)
        // down to row 110. Together they form a hook that is open at the lower left, and the stem
        // starts at (230, 104), inside its end.
        Shape hook = Sdf.Union(Sdf.Intersect(ring, Sdf.HalfPlane(400, 84, 0, 84)), Sdf.Intersect(ring, Sdf.Intersect(Sdf.HalfPlane(200, 240, 200, 0), Sdf.HalfPlane(400, 110, 0, 110))));
        Shape stem = Sdf.Union(Sdf.Capsule(230, 104, 202, 128, 13), Sdf.RoundRect(187, 124, 213, 152, 8));
        Shape dot = Sdf.Circle(200, 182, 16);
        Shape mark = Sdf.Union(hook, stem, dot);
        c.Fill(mark.Move(0, 5), Palette.Shadow, 0.5);
        c.Fill(mark.Grow(Look.Rim), Palette.Outline);
        c.Fill(mark, Paints.Vertical(40, 200, Rgba.Hex("#FFF3B8"), Palette.Sun));
        // The frame straddles the card's edge by 3 pixels on both sides, so it is drawn last to
        // cover the edge of the fill.
        c.Fill(card.Ring(6), Rgba.Hex("#6C5CE0"));
    }

    private static void BarBack(Canvas c)
    {
        Shape groove = Sdf.RoundRect(1, 1, BarWidth - 1, BarHeight - 1, 17);
        c.Fill(groove, Rgba.Hex("#2B3A66"));
        // Cutting the groove with a copy moved down 4 pixels leaves a thin strip under the upper
        // edge, rows 1 to 5 in the middle, which reads as an inner shadow.
        c.FillClipped(Sdf.Subtract(groove, groove.Move(0, 4)), groove, Palette.Shadow, 0.5);
    }

    private static void BarFill(Canvas c, Rgba colour)
    {
        // The inset of 4 against the groove's 1 leaves 3 pixels of groove visible around a full
        // bar. The radius of 14 is half the height of 28, so the ends are half circles.
        Shape fill = Sdf.RoundRect(4, 4, BarWidth - 4, BarHeight - 4, 14);
        c.Fill(fill, Paints.Vertical(4, BarHeight - 4, colour.Lighten(0.35), colour, colour.Darken(0.2)));
        c.FillClipped(Sdf.RoundRect(10, 7, BarWidth - 10, 15, 4), fill, new Rgba(1, 1, 1, 0.45));
    }

    private static void SpeedIcon(Canvas c)
    {
        Look.Disc(c, 36, 34, 28, 4, Palette.Orange, ButtonSprites.Side(Palette.Orange));
        c.Fill(Sdf.Intersect(Sdf.Circle(36, 38, 18).Ring(5), Sdf.HalfPlane(72, 40, 0, 40)), Palette.White);
        c.Fill(Sdf.Capsule(36, 38, 50, 24, 3.5), Palette.White);
        // The hub is drawn after the needle to cover its lower end, which starts at the same
        // centre.
        c.Fill(Sdf.Circle(36, 38, 5), Palette.Outline);
    }

    private static void WeightIcon(Canvas c)
    {
        Rgba blue = Palette.Sky;
        Shape handle = Sdf.Circle(36, 26, 14).Ring(7);
        Shape bell = Sdf.RoundRect(12, 30, 60, 66, 16);
        // Joining handle and bell before the outline gives one rim around both. The ring's lower
        // part disappears into the bell, which starts at row 30.
        Shape weight = Sdf.Union(handle, bell);
        c.Soft(Sdf.Ellipse(36, 66, 24, 4), Palette.Shadow, 3, 0.3);
        c.Fill(weight.Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(weight, Paints.Vertical(10, 66, blue.Lighten(0.35), blue, ButtonSprites.Side(blue)));
        Look.Glint(c, 24, 42, 5);
    }
}
