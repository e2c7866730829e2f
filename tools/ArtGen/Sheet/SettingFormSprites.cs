/*
 * Pairs each settings, rating, restart and banner sprite with a private method that paints it onto
 * a Canvas. A method runs only when its recipe's Draw delegate is invoked, and keeps no state
 * between calls. Each paints from back to front, shadow first and details last, so reordering the
 * calls would cover parts up. Coordinates are pixels within the sprite, with y growing downwards.
 */
namespace CrashCourse.Tools.Art;

/// <summary>
/// The settings form and the small pop-ups: the round settings button of the ready screen, the document icons of the
/// settings panel, the rating star, the restart icon and the sheep-coin banner plate.
/// </summary>
public static class SettingFormSprites
{
    /// <summary>
    /// Shared by the recipe and the drawing, so the plate follows a change, but the well in
    /// SheepBanner stays at its fixed place.
    /// </summary>
    private const int BannerWidth = 720, BannerHeight = 200;

    private static readonly Rgba SettingsFace = Rgba.Hex("#8A63E8");
    private static readonly Rgba BannerFace = Rgba.Hex("#47C76A");

    /// <summary>
    /// The null is the nine-slice border. Most coordinates in the drawings are literals, so a new
    /// width or height does not rescale them.
    /// </summary>
    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        new("SettingForm/settings_button", 128, 128, null, "round purple button with three white slider bars (opens the settings panel)", SettingsButton),
        new("SettingForm/icon_privacy", 96, 96, null, "white shield with a check mark (privacy policy)", PrivacyIcon),
        new("SettingForm/icon_terms", 96, 96, null, "white page with text lines and a folded corner (terms of use)", TermsIcon),
        new("SettingForm/icon_restart", 96, 96, null, "white circular arrow (restart)", RestartIcon),
        new("SettingForm/rate_star", 160, 160, null, "big rounded rating star, white face (tinted gold when lit, dim when not)", RateStar),
        new("SettingForm/sheep_banner", BannerWidth, BannerHeight, null, "green plate with a round well on its left for the sheep icon (sheep-coin banner)", SheepBanner),
    ];

    private static void SettingsButton(Canvas c)
    {
        c.Soft(Sdf.Circle(64, 70, 54), Palette.Shadow, 4, 0.3);
        Look.Disc(c, 64, 60, 52, 6, SettingsFace, ButtonSprites.Side(SettingsFace));
        var marks = new List<Shape>();
        double[] knobs = [48, 78, 58];
        for (int i = 0; i < 3; i++)
        {
            double y = 40 + i * 20;
            marks.Add(Sdf.Capsule(36, y, 92, y, 4));
            marks.Add(Sdf.Circle(knobs[i], y, 9));
        }
        // As one union, bar and knob are painted together and their overlap is not shaded twice.
        Shape mark = Sdf.Union([.. marks]);
        c.Fill(mark.Move(0, 3), ButtonSprites.Side(SettingsFace).Darken(0.2), 0.8);
        c.Fill(mark, Paints.Vertical(26, 94, Palette.White, Rgba.Hex("#E6E0FA")));
    }

    private static void PrivacyIcon(Canvas c)
    {
        Shape shield = Sdf.Polygon(48, 8, 84, 20, 82, 50, 48, 88, 14, 50, 12, 20);
        c.Soft(shield.Move(0, 4), Palette.Shadow, 3, 0.3);
        c.Fill(shield.Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(shield, Paints.Vertical(8, 88, Palette.White, Rgba.Hex("#DDE6F5")));
        Shape check = Sdf.Union(Sdf.Capsule(32, 48, 44, 60, 5), Sdf.Capsule(44, 60, 66, 34, 5));
        c.Fill(check, Palette.Grass.Darken(0.1));
    }

    private static void TermsIcon(Canvas c)
    {
        Shape page = Sdf.Polygon(18, 8, 62, 8, 80, 26, 80, 88, 18, 88);
        c.Soft(page.Move(0, 4), Palette.Shadow, 3, 0.3);
        c.Fill(page.Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(page, Paints.Vertical(8, 88, Palette.White, Rgba.Hex("#DDE6F5")));
        // The page is cut from (62, 8) to (80, 26); this triangle shares that edge, so it reads as
        // the flap folded inwards.
        c.Fill(Sdf.Polygon(62, 8, 80, 26, 62, 26), Rgba.Hex("#B8C4DA"));
        Rgba line = Rgba.Hex("#5A6C9A");
        // Rows at y 40, 52, 64 and 76; the last stops at x 54 instead of 68, like the end of a
        // paragraph.
        for (int i = 0; i < 4; i++)
            c.Fill(Sdf.Capsule(30, 40 + i * 12, i == 3 ? 54 : 68, 40 + i * 12, 2.6), line);
    }

    private static void RestartIcon(Canvas c)
    {
        Shape ring = Sdf.Subtract(Sdf.Circle(48, 52, 30).Ring(10), Sdf.Polygon(48, 52, 70, 0, 100, 0, 100, 46));
        // The base runs along the gap's first edge, its middle near (60, 24) about 30 from the
        // centre, so the head sits on the ring and points clockwise into the gap. Move both
        // together.
        Shape head = Sdf.Polygon(64.8, 12.7, 77, 31, 55.2, 35.3);
        Shape arrow = Sdf.Union(ring, head);
        c.Soft(arrow.Move(0, 4), Palette.Shadow, 3, 0.3);
        c.Fill(arrow.Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(arrow, Paints.Vertical(10, 90, Palette.White, Rgba.Hex("#E1EAF7")));
    }

    private static void RateStar(Canvas c)
    {
        Shape star = Sdf.Polygon(Sdf.StarPoints(80, 84, 70, 32, 5)).Grow(6);
        c.Soft(star.Move(0, 7), Palette.Shadow, 4, 0.3);
        c.Fill(star.Grow(Look.Rim), Palette.Outline);
        // The face covers this copy except for a strip along the lower edges, which gives the star
        // its thickness.
        c.Fill(star.Move(0, 5), Rgba.Hex("#C9D3E6"));
        c.Fill(star, Paints.Vertical(10, 150, Palette.White, Rgba.Hex("#F1F4FA")));
        c.FillClipped(Sdf.Ellipse(68, 54, 30, 16).Turn(68, 54, -20), star, new Rgba(1, 1, 1, 0.8));
        Look.Glint(c, 120, 34, 10);
    }

    private static void SheepBanner(Canvas c)
    {
        Rgba side = ButtonSprites.Side(BannerFace);
        Look.DropShadow(c, 10, 14, BannerWidth - 10, BannerHeight - 8, 50, 4, 5, 0.3);
        Look.Slab(c, 6, 8, BannerWidth - 6, BannerHeight - 12, 52, 16, BannerFace, side, 0.28);
        Shape well = Sdf.Circle(100, 90, 66);
        c.Fill(well, BannerFace.Darken(0.16));
        // Taking away the circle shifted down by 7 leaves a dark crescent at the top, so the well
        // looks sunk; the next call shifts up by 3 for a light lower rim.
        c.FillClipped(Sdf.Subtract(well, well.Move(0, 7)), well, BannerFace.Darken(0.42), 0.55);
        c.FillClipped(Sdf.Subtract(well, well.Move(0, -3)), well, BannerFace.Lighten(0.4), 0.6);
        Look.Glint(c, BannerWidth - 40, 34, 12);
    }
}
