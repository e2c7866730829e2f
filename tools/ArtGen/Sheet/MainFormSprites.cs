/*
 * Builds the recipes for the ready screen's sprites; a picture is painted when its recipe's
 * delegate is called with a canvas. The cards share DrawCard and differ by colour and glow, while
 * the icons have their own methods. The sound and vibration switches share ButtonBase, Symbol and
 * Cross, which must run in that order because each paints over the one before. Within a picture
 * the usual sequence is soft shadow, dark grown outline, coloured parts, then highlights.
 * Coordinates are plain pixels of the size given in the recipe.
 */
namespace CrashCourse.Tools.Art;

/// <summary>The ready screen: upgrade cards and their icons, the change-car button, the gear and the two switches.</summary>
public static class MainFormSprites
{
    private const int CardWidth = 300, CardHeight = 400;

    /// <summary>
    /// The four colours must stay above All: static fields are set in the order they are written,
    /// and All passes these values to Card while it is being built. Below it they would still be
    /// default values.
    /// </summary>
    private static readonly Rgba EngineFace = Rgba.Hex("#FF7A4D");
    private static readonly Rgba BoostFace = Rgba.Hex("#3FA2FF");
    private static readonly Rgba BonusFace = Rgba.Hex("#47C76A");
    private static readonly Rgba HighlightFace = Rgba.Hex("#FFD23F");

    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        Card("card_engine", EngineFace, "engine upgrade card: coral slab with a darker icon well"),
        Card("card_boost", BoostFace, "boost upgrade card: blue slab with a darker icon well"),
        Card("card_bonus", BonusFace, "bonus upgrade card: green slab with a darker icon well"),
        Card("card_highlight", HighlightFace, "pressed upgrade card: bright yellow slab with a glow"),
        new("MainForm/icon_engine", 180, 180, null, "engine block with a piston and a spark", EngineIcon),
        new("MainForm/icon_boost", 180, 180, null, "nitrogen bottle with a flame", BoostIcon),
        new("MainForm/icon_bonus", 180, 180, null, "coin stack with a green up arrow", BonusIcon),
        new("MainForm/icon_ad", 96, 96, null, "video camera (watch an ad)", AdIcon),
        new("MainForm/icon_car", 220, 150, null, "red toy car, side view, facing right", CarIcon),
        new("MainForm/gear", 128, 128, null, "round blue button with a white gear (settings)", Gear),
        new("MainForm/sound_on", 112, 112, null, "round green button with a speaker and sound waves", c => Speaker(c, true)),
        new("MainForm/sound_off", 112, 112, null, "round gray button with a speaker, crossed out", c => Speaker(c, false)),
        new("MainForm/vibrate_on", 112, 112, null, "round green button with a buzzing phone", c => Phone(c, true)),
        new("MainForm/vibrate_off", 112, 112, null, "round gray button with a phone, crossed out", c => Phone(c, false)),
    ];

    /// <summary>
    /// The glow hangs on the exact name "card_highlight", so renaming that card also means changing
    /// this test.
    /// </summary>
    private static SpriteRecipe Card(string name, Rgba face, string description) =>
        new("MainForm/" + name, CardWidth, CardHeight, null, description, c => DrawCard(c, face, name == "card_highlight"));

    private static void DrawCard(Canvas c, Rgba face, bool glow)
    {
        if (glow)
            c.Soft(Sdf.RoundRect(6, 6, CardWidth - 6, CardHeight - 8, 44), Rgba.Hex("#FFF3A0"), 8, 0.9);
        Look.DropShadow(c, 10, 12, CardWidth - 10, CardHeight - 8, 44, 4, 5, 0.3);
        // The slab's face ends at 365, from 400 - 14 less the rim of 5 and the lip of 16, so the
        // well below, which ends at 286, stays on the lit part.
        Look.Slab(c, 8, 8, CardWidth - 8, CardHeight - 14, 44, 16, face, ButtonSprites.Side(face), 0.26);
        // The icon well: a sunken rounded panel in the middle of the face.
        Shape well = Sdf.RoundRect(34, 112, CardWidth - 34, 286, 30);
        c.Fill(well, face.Darken(0.16));
        // Strips left by shifted copies make the panel look sunken: 7 dark pixels under the upper
        // edge and 3 light ones at the lower edge.
        c.FillClipped(Sdf.Subtract(well, well.Move(0, 7)), well, face.Darken(0.4), 0.5);
        c.FillClipped(Sdf.Subtract(well, well.Move(0, -3)), well, face.Lighten(0.35), 0.5);
    }

    private static void EngineIcon(Canvas c)
    {
        Rgba metal = Rgba.Hex("#DDE3EC"), metalDark = Rgba.Hex("#98A3B5"), red = Rgba.Hex("#F04A3A");
        Shape block = Sdf.RoundRect(30, 70, 150, 150, 14);
        Shape head = Sdf.RoundRect(42, 44, 138, 78, 10);
        Shape intake = Sdf.RoundRect(70, 22, 110, 48, 8);
        Shape side = Sdf.RoundRect(12, 92, 36, 132, 8);
        Shape pipe = Sdf.RoundRect(144, 88, 168, 120, 8);
        // Shadow and outline use the union of the parts, so the rim follows the outer silhouette
        // and no dark lines run between the parts.
        Shape all = Sdf.Union(block, head, intake, side, pipe);
        c.Soft(all.Move(0, 7), Palette.Shadow, 4, 0.3);
        c.Fill(all.Grow(Look.Rim), Palette.Outline);
        c.Fill(side, Paints.Vertical(92, 132, metal, metalDark));
        c.Fill(pipe, Paints.Vertical(88, 120, metal, metalDark));
        c.Fill(block, Paints.Vertical(70, 150, red.Lighten(0.25), red, red.Darken(0.2)));
        for (int i = 0; i < 4; i++)
            c.FillClipped(Sdf.Capsule(52 + i * 25, 90, 52 + i * 25, 134, 4.5), block, red.Darken(0.3), 0.8);
        c.Fill(head, Paints.Vertical(44, 78, metal, metalDark));
        for (int i = 0; i < 4; i++)
            c.Fill(Sdf.Circle(58 + i * 21, 61, 5), Palette.Outline, 0.75);
        c.Fill(intake, Paints.Vertical(22, 48, Rgba.Hex("#FFD23F"), Rgba.Hex("#F0A818")));
        c.FillClipped(Sdf.RoundRect(36, 74, 144, 92, 10), block, new Rgba(1, 1, 1, 0.3));
        Look.Glint(c, 150, 36, 13);
    }

    private static void BoostIcon(Canvas c)
    {
        Rgba blue = Rgba.Hex("#3C8CFF");
        Shape flame = Sdf.SmoothUnion(6, Sdf.Ellipse(90, 150, 30, 26), Sdf.Polygon(66, 148, 114, 148, 90, 178));
        Shape bottle = Sdf.RoundRect(56, 40, 124, 150, 26);
        Shape neck = Sdf.RoundRect(76, 18, 104, 48, 8);
        Shape valve = Sdf.RoundRect(64, 10, 116, 26, 7);
        Shape all = Sdf.Union(bottle, neck, valve);
        c.Soft(Sdf.Union(all, flame).Move(0, 6), Palette.Shadow, 4, 0.3);
        // The flame is finished before the bottle's outline goes in, so the bottle and its rim
        // cover the flame's upper part and it seems to come out from underneath.
        c.Fill(flame.Grow(Look.Rim), Palette.Outline);
        c.Fill(flame, Paints.Vertical(128, 178, Rgba.Hex("#FFF3A0"), Rgba.Hex("#FFB020"), Rgba.Hex("#FF5A2A")));
        c.Fill(Sdf.Ellipse(90, 150, 14, 14), Rgba.Hex("#FFFBE0"));
        c.Fill(all.Grow(Look.Rim), Palette.Outline);
        c.Fill(valve, Paints.Vertical(10, 26, Rgba.Hex("#DDE3EC"), Rgba.Hex("#98A3B5")));
        c.Fill(neck, Paints.Vertical(18, 48, Rgba.Hex("#DDE3EC"), Rgba.Hex("#98A3B5")));
        c.Fill(bottle, Paints.Linear(56, 0, 124, 0, blue.Lighten(0.3), blue, blue.Darken(0.25)));
        // White band with a lightning bolt.
        Shape band = Sdf.RoundRect(56, 74, 124, 118, 2);
        c.FillClipped(band, bottle, Palette.White);
        c.Fill(Sdf.Polygon(96, 76, 76, 100, 89, 100, 82, 117, 104, 92, 91, 92).Grow(1), Rgba.Hex("#FFB020"));
        c.FillClipped(Sdf.Capsule(68, 50, 68, 140, 5), bottle, new Rgba(1, 1, 1, 0.45));
        Look.Glint(c, 136, 40, 12);
    }

    private static void BonusIcon(Canvas c)
    {
        Rgba gold = Rgba.Hex("#FFC928"), goldDeep = Rgba.Hex("#E8940F"), green = Rgba.Hex("#3CC85A");
        var coins = new List<Shape>();
        // Coins are 26 high but only 24 apart, so neighbours overlap by 2 pixels. The last one, at
        // 62 to 88, is the top of the stack.
        for (int i = 0; i < 4; i++)
            coins.Add(Sdf.RoundRect(24, 134 - i * 24, 116, 160 - i * 24, 13));
        Shape stack = Sdf.Union([.. coins]);
        Shape top = Sdf.Ellipse(70, 66, 46, 13);
        c.Soft(stack.Move(0, 6), Palette.Shadow, 4, 0.3);
        c.Fill(Sdf.Union(stack, top).Grow(Look.Rim), Palette.Outline);
        for (int i = 0; i < 4; i++)
        {
            Shape coin = coins[i];
            c.Fill(coin, Paints.Linear(24, 0, 116, 0, gold.Lighten(0.3), gold, goldDeep));
            c.FillClipped(Sdf.Capsule(24, 160 - i * 24, 116, 160 - i * 24, 2.4), stack, goldDeep.Darken(0.3), 0.8);
        }
        // Radius 46 is half the stack's width of 92, so the lid fits the column. It comes after
        // the loop to cover the top coin's upper edge.
        c.Fill(top, Paints.Vertical(53, 79, Rgba.Hex("#FFF08A"), gold));
        c.Fill(Sdf.Ellipse(70, 66, 26, 6.5), goldDeep, 0.6);
        Shape arrow = Sdf.Polygon(140, 30, 174, 74, 154, 74, 154, 130, 126, 130, 126, 74, 106, 74).Grow(-2).Grow(3);
        c.Soft(arrow.Move(0, 5), Palette.Shadow, 3, 0.3);
        c.Fill(arrow.Grow(Look.Rim), Palette.Outline);
        c.Fill(arrow, Paints.Vertical(30, 130, green.Lighten(0.35), green, green.Darken(0.15)));
        c.FillClipped(Sdf.Capsule(133, 78, 133, 124, 3), arrow, new Rgba(1, 1, 1, 0.5));
        Look.Glint(c, 40, 50, 11);
    }

    private static void AdIcon(Canvas c)
    {
        Shape body = Sdf.RoundRect(10, 28, 66, 70, 10);
        Shape lens = Sdf.Polygon(62, 42, 88, 28, 88, 70, 62, 56);
        Shape all = Sdf.Union(body, lens);
        c.Fill(all.Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(all, Paints.Vertical(28, 70, Palette.White, Rgba.Hex("#DCE4F2")));
        c.Fill(Sdf.Polygon(30, 38, 30, 60, 48, 49), Palette.Coral);
    }

    private static void CarIcon(Canvas c)
    {
        Rgba red = Rgba.Hex("#FF5147");
        Shape body = Sdf.RoundRect(14, 62, 206, 112, 22);
        Shape cabin = Sdf.Polygon(58, 66, 80, 24, 150, 24, 176, 66).Grow(6);
        // Blending body and cabin into one shape lets a single gradient shade both; it starts at
        // 18, the cabin's top of 24 less the 6 it was grown by.
        Shape car = Sdf.SmoothUnion(8, body, cabin);
        // Centred on y = 136, where the wheels touch the ground: their centre at 112 plus the
        // radius of 24.
        c.Soft(Sdf.Ellipse(110, 136, 96, 10), Palette.Shadow, 6, 0.35);
        c.Fill(car.Grow(Look.Rim), Palette.Outline);
        c.Fill(car, Paints.Vertical(18, 112, red.Lighten(0.3), red, red.Darken(0.2)));
        Shape windowA = Sdf.Polygon(72, 62, 88, 32, 112, 32, 112, 62).Grow(2);
        Shape windowB = Sdf.Polygon(122, 62, 122, 32, 144, 32, 162, 62).Grow(2);
        c.Fill(Sdf.Union(windowA, windowB), Paints.Vertical(30, 64, Rgba.Hex("#CFEFFF"), Rgba.Hex("#6EC3FF")));
        c.FillClipped(Sdf.Capsule(84, 58, 98, 36, 3), windowA, new Rgba(1, 1, 1, 0.7));
        c.FillClipped(Sdf.RoundRect(22, 68, 198, 80, 6), body, new Rgba(1, 1, 1, 0.35));
        c.Fill(Sdf.RoundRect(190, 76, 206, 90, 5), Rgba.Hex("#FFE680"));
        c.Fill(Sdf.RoundRect(14, 76, 26, 90, 5), Rgba.Hex("#FFB0A0"));
        foreach (double wx in (double[])[58, 162])
        {
            // The dark disc has radius 27 + 4 = 31 and the tyre on it 24, which leaves a 7 pixel
            // ring that also hides the body behind the wheel.
            c.Fill(Sdf.Circle(wx, 112, 27).Grow(Look.Rim - 1), Palette.Outline);
            c.Fill(Sdf.Circle(wx, 112, 24), Paints.Vertical(88, 136, Rgba.Hex("#4A4F66"), Rgba.Hex("#262A3A")));
            c.Fill(Sdf.Circle(wx, 112, 11), Paints.Vertical(100, 124, Rgba.Hex("#EEF2F8"), Rgba.Hex("#A8B2C4")));
        }
        Look.Glint(c, 186, 30, 12);
    }

    private static void Gear(Canvas c)
    {
        c.Soft(Sdf.Circle(64, 70, 54), Palette.Shadow, 4, 0.3);
        Look.Disc(c, 64, 60, 52, 6, Palette.Sky, ButtonSprites.Side(Palette.Sky));
        var teeth = new List<Shape> { Sdf.Circle(64, 60, 26) };
        // One upright tooth is turned in eight steps of 45 degrees around the button's centre. It
        // spans y 24 to 42 and the hub begins at 34, so the two overlap and join without a gap.
        for (int i = 0; i < 8; i++)
            teeth.Add(Sdf.RoundRect(57, 24, 71, 42, 3).Turn(64, 60, i * 45.0));
        Shape gear = Sdf.Subtract(Sdf.Union([.. teeth]), Sdf.Circle(64, 60, 11));
        c.Fill(gear.Move(0, 3), ButtonSprites.Side(Palette.Sky).Darken(0.2), 0.8);
        c.Fill(gear, Paints.Vertical(24, 96, Palette.White, Rgba.Hex("#E1EAF7")));
    }

    private static void Speaker(Canvas c, bool on)
    {
        Rgba face = on ? Palette.Grass : Rgba.Hex("#9AA3B2");
        ButtonBase(c, face);
        Shape speaker = Sdf.Union(Sdf.RoundRect(24, 40, 44, 64, 4), Sdf.Polygon(40, 42, 62, 24, 62, 80, 40, 62));
        Shape mark = speaker;
        if (on)
        {
            // Two rings around the speaker's mouth are cut at x = 66 and x = 70, which leaves
            // arcs.
            Shape waves = Sdf.Union(
                Sdf.Intersect(Sdf.Circle(62, 52, 16).Ring(6), Sdf.HalfPlane(66, 100, 66, 0)),
                Sdf.Intersect(Sdf.Circle(62, 52, 30).Ring(6), Sdf.HalfPlane(70, 100, 70, 0)));
            mark = Sdf.Union(speaker, waves);
        }
        Symbol(c, mark, face);
        if (!on)
            Cross(c);
    }

    private static void Phone(Canvas c, bool on)
    {
        Rgba face = on ? Palette.Grass : Rgba.Hex("#9AA3B2");
        ButtonBase(c, face);
        Shape phone = Sdf.Subtract(Sdf.RoundRect(40, 22, 72, 82, 7), Sdf.RoundRect(45, 30, 67, 70, 2));
        Shape mark = Sdf.Union(phone, Sdf.Circle(56, 76, 2.5));
        if (on)
        {
            // The two marks mirror each other around the phone's middle at x = 56: each starts 26
            // pixels away, and side sends its bends outward, to 24 and 88.
            mark = Sdf.Union(mark, Zigzag(30, 1), Zigzag(82, -1));
        }
        Symbol(c, mark, face);
        if (!on)
            Cross(c);
    }

    /// <summary>
    /// Four strokes go down from y = 34 to 66 in steps of 8, each starting where the last ended, so
    /// their round ends close the corners.
    /// </summary>
    private static Shape Zigzag(double x, double side) => Sdf.Union(
        Sdf.Capsule(x, 34, x - 6 * side, 42, 2.8),
        Sdf.Capsule(x - 6 * side, 42, x, 50, 2.8),
        Sdf.Capsule(x, 50, x - 6 * side, 58, 2.8),
        Sdf.Capsule(x - 6 * side, 58, x, 66, 2.8));

    private static void ButtonBase(Canvas c, Rgba face)
    {
        c.Soft(Sdf.Circle(56, 62, 46), Palette.Shadow, 4, 0.3);
        Look.Disc(c, 56, 52, 44, 6, face, ButtonSprites.Side(face));
    }

    private static void Symbol(Canvas c, Shape mark, Rgba face)
    {
        // A darker copy 3 pixels lower goes in first and shows as a thin shade under the white
        // symbol. The gradient below spans 20 to 84, which holds the speaker at 24 to 80 and the
        // phone at 22 to 82.
        c.Fill(mark.Move(0, 3), ButtonSprites.Side(face).Darken(0.2), 0.7);
        c.Fill(mark, Paints.Vertical(20, 84, Palette.White, Rgba.Hex("#E6EDF8")));
    }

    private static void Cross(Canvas c)
    {
        // The bar runs at 45 degrees from (28, 24) to (86, 82), over the finished symbol; the
        // outline is the same bar 3 pixels wider on each side.
        Shape slash = Sdf.Capsule(28, 24, 86, 82, 6);
        c.Fill(slash.Grow(3), Palette.Outline);
        c.Fill(slash, Palette.Coral);
    }
}
