namespace CrashCourse.Tools.Art;

/// <summary>
/// The garage screen: the buy buttons drawn at their size on screen (the flowing light needs a simple image, so no
/// nine-slice) and the course level badge.
/// </summary>
public static class MergeFormSprites
{
    private const int ButtonWidth = 440, ButtonHeight = 180;

    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        new("MergeForm/buy_button", ButtonWidth, ButtonHeight, null, "yellow buy button with a sunken coin well on its left (coin icon and price go on top)",
            c => BuyButton(c, Palette.Sun)),
        new("MergeForm/ad_button", ButtonWidth, ButtonHeight, null, "blue free-part button with a sunken well on its left (video icon goes on top)",
            c => BuyButton(c, Palette.Sky)),
        new("MergeForm/level_badge", 360, 120, null, "navy course level plate with a gold star medallion on its left", LevelBadge),
    ];

    private static void BuyButton(Canvas c, Rgba face)
    {
        Look.DropShadow(c, 8, 10, ButtonWidth - 8, ButtonHeight - 6, 44, 4, 4.5, 0.32);
        Look.Slab(c, 4, 4, ButtonWidth - 4, ButtonHeight - 10, 46, 16, face, ButtonSprites.Side(face), 0.3);
        // A round well where the icon sits, sunk into the face.
        Shape well = Sdf.Circle(92, 80, 56);
        c.Fill(well, face.Darken(0.14));
        c.FillClipped(Sdf.Subtract(well, well.Move(0, 6)), well, face.Darken(0.42), 0.55);
        c.FillClipped(Sdf.Subtract(well, well.Move(0, -3)), well, face.Lighten(0.45), 0.6);
    }

    private static void LevelBadge(Canvas c)
    {
        Rgba navy = Rgba.Hex("#2E4A9E");
        Look.DropShadow(c, 30, 14, 354, 112, 40, 4, 4, 0.3);
        Look.Slab(c, 26, 10, 354, 110, 44, 12, navy, ButtonSprites.Side(navy), 0.22);
        // The medallion overlaps the plate's left end.
        c.Soft(Sdf.Circle(62, 66, 54), Palette.Shadow, 4, 0.3);
        Look.Disc(c, 60, 58, 48, 6, Palette.Sun, ButtonSprites.Side(Palette.Sun));
        Shape star = Sdf.Polygon(Sdf.StarPoints(60, 60, 31, 14, 5)).Grow(3);
        c.Fill(star.Move(0, 3), ButtonSprites.Side(Palette.Sun).Darken(0.15), 0.85);
        c.Fill(star, Paints.Vertical(28, 92, Palette.White, Rgba.Hex("#FFF3B8")));
        Look.Glint(c, 96, 22, 10);
    }
}
