/*
 * Supplies the recipes for four reward pictures and the methods that paint them. The list holds
 * method references, so nothing is drawn until a recipe's callback receives a canvas. The cell and
 * the banner build on the shared slab and add detail to its face, while the gift and the clock
 * merge their parts into one silhouette for the shadow and outline, then fill the parts over it.
 * The order of the fills decides what hides what.
 */
namespace CrashCourse.Tools.Art;

/// <summary>
/// The reward pop-ups: the lucky box's cell (a pale slab the form tints when the light is on it) and its gift, the
/// new-car banner's panel, and the offline-earnings clock.
/// </summary>
public static class RewardFormSprites
{
    /// <summary>
    /// GiftCell and most of BannerPanel measure their right and bottom edges from these sizes; Gift
    /// and OfflineClock use literal coordinates, so changing their sizes does not move the drawing.
    /// </summary>
    private const int CellSize = 240, GiftSize = 160, BannerWidth = 900, BannerHeight = 380, ClockSize = 240;

    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        new("Reward/gift_cell", CellSize, CellSize, null, "lucky-box cell: pale raised slab with a sunken well (tinted when lit)", GiftCell),
        new("Reward/gift", GiftSize, GiftSize, null, "gift box: coral box with a gold ribbon and bow", Gift),
        new("Reward/banner_panel", BannerWidth, BannerHeight, null, "new-car banner: navy panel with a gold trim and a light burst on its right", BannerPanel),
        new("Reward/offline_clock", ClockSize, ClockSize, null, "alarm clock over a pile of coins (offline earnings)", OfflineClock),
    ];

    private static void GiftCell(Canvas c)
    {
        Rgba face = Rgba.Hex("#F4F8FF");
        Look.DropShadow(c, 10, 12, CellSize - 10, CellSize - 4, 40, 4, 5, 0.3);
        Look.Slab(c, 6, 6, CellSize - 6, CellSize - 12, 40, 14, face, Rgba.Hex("#B9C6E0"), 0.25);
        // The slab's lit face runs from 11 to 229 across and 11 to 209 down, so the well keeps a
        // 19-pixel border at the top and sides.
        Shape well = Sdf.RoundRect(30, 30, CellSize - 30, CellSize - 44, 28);
        c.Fill(well, Rgba.Hex("#E2EAF8"));
        // Taking away a copy moved 6 pixels down leaves a strip along the top edge, which reads as
        // shade inside the well.
        c.FillClipped(Sdf.Subtract(well, well.Move(0, 6)), well, Rgba.Hex("#9FB0D0"), 0.6);
    }

    private static void Gift(Canvas c)
    {
        Rgba coral = Palette.Coral, gold = Palette.Sun;
        Shape box = Sdf.RoundRect(26, 70, 134, 146, 10);
        // Overhangs the box by 8 pixels on both sides and covers its top 10, so it must be filled
        // after the box.
        Shape lid = Sdf.RoundRect(18, 50, 142, 80, 10);
        Shape loopLeft = Sdf.Ellipse(60, 36, 26, 16).Turn(60, 36, 25);
        Shape loopRight = Sdf.Ellipse(100, 36, 26, 16).Turn(100, 36, -25);
        Shape whole = Sdf.Union(box, lid, loopLeft, loopRight);
        c.Soft(whole.Move(0, 5), Palette.Shadow, 4, 0.3);
        c.Fill(whole.Grow(Look.Rim - 1), Palette.Outline);
        c.Fill(box, Paints.Vertical(70, 146, coral, coral.Darken(0.2)));
        c.Fill(lid, Paints.Vertical(50, 80, coral.Lighten(0.2), coral));
        // The ribbon down the middle and the bow on top.
        c.FillClipped(Sdf.RoundRect(68, 40, 92, 150, 0), Sdf.Union(box, lid), Paints.Vertical(50, 146, gold.Lighten(0.2), gold.Darken(0.1)));
        // The cut-out shares the loop's centre and turn, so the band stays even, and the outline
        // colour filled earlier shows through the hole.
        c.Fill(Sdf.Subtract(loopLeft, Sdf.Ellipse(60, 36, 12, 6).Turn(60, 36, 25)), gold);
        c.Fill(Sdf.Subtract(loopRight, Sdf.Ellipse(100, 36, 12, 6).Turn(100, 36, -25)), gold);
        c.Fill(Sdf.Circle(80, 44, 12), gold.Darken(0.08));
        Look.Glint(c, 40, 62, 7, 0.9);
    }

    private static void BannerPanel(Canvas c)
    {
        Rgba navy = Rgba.Hex("#2E4A9E");
        Look.DropShadow(c, 14, 16, BannerWidth - 14, BannerHeight - 6, 56, 6, 8, 0.35);
        Look.Slab(c, 8, 8, BannerWidth - 8, BannerHeight - 16, 56, 18, navy, ButtonSprites.Side(navy), 0.2);
        // Follows the top and sides of the slab's lit face (8 plus the 5-pixel rim) and clips the
        // burst, whose blur would otherwise spread past the panel; move it with the slab.
        Shape face = Sdf.RoundRect(13, 13, BannerWidth - 13, BannerHeight - 34, 50);
        // A burst of light behind where the car sits, and a gold trim just inside the rim.
        c.SoftClipped(Sdf.Circle(600, 170, 130), face, Rgba.Hex("#7FB2FF"), 90, 0.55);
        c.Fill(Sdf.RoundRect(28, 28, BannerWidth - 28, BannerHeight - 48, 40).Ring(5), Palette.Sun, 0.9);
        // Glints alternate between y 60 and 280 with sizes 8, 11, 14, 8, 11, and stop at x 400,
        // left of the burst's circle, which starts at 470.
        for (int i = 0; i < 5; i++)
            Look.Glint(c, 120 + i * 70, 60 + (i % 2) * 220, 8 + (i % 3) * 3, 0.75);
    }

    private static void OfflineClock(Canvas c)
    {
        // A pile of coins the clock stands on.
        for (int i = 0; i < 3; i++)
        {
            // Coins are 80 wide but 50 apart, so each overlaps the one before; the middle one sits
            // 10 pixels higher.
            double cx = 70 + i * 50, cy = 196 - (i == 1 ? 10 : 0);
            c.Fill(Sdf.Ellipse(cx, cy, 40, 18).Grow(Look.Rim - 1), Palette.Outline);
            c.Fill(Sdf.Ellipse(cx, cy, 40, 18), Paints.Vertical(cy - 18, cy + 18, Palette.Sun.Lighten(0.3), Palette.Orange));
        }
        // The upper ends lie inside the body's circle, as do the bells' inner edges, so filling
        // the body after both hides the joints.
        Shape legs = Sdf.Union(Sdf.Capsule(82, 160, 66, 184, 8), Sdf.Capsule(158, 160, 174, 184, 8));
        Shape bells = Sdf.Union(Sdf.Circle(62, 54, 26), Sdf.Circle(178, 54, 26));
        Shape body = Sdf.Circle(120, 112, 74);
        Shape whole = Sdf.Union(legs, bells, body);
        c.Soft(whole.Move(0, 5), Palette.Shadow, 4, 0.3);
        c.Fill(whole.Grow(Look.Rim), Palette.Outline);
        c.Fill(legs, Palette.Outline.Lighten(0.3));
        c.Fill(bells, Paints.Vertical(28, 80, Palette.Sun.Lighten(0.25), Palette.Orange));
        c.Fill(body, Paints.Vertical(38, 186, Palette.Sky.Lighten(0.2), Palette.Sky.Darken(0.15)));
        Shape dial = Sdf.Circle(120, 112, 56);
        c.Fill(dial, Paints.Vertical(56, 168, Palette.White, Rgba.Hex("#E3ECF8")));
        for (int h = 0; h < 12; h++)
        {
            double a = ArtMath.Radians(h * 30);
            // Marks at the quarters are 10 pixels long and the others 5; both kinds end 50 from
            // the centre, inside the dial's radius of 56.
            double r0 = h % 3 == 0 ? 40 : 45;
            c.Fill(Sdf.Capsule(120 + r0 * ArtMath.Cos(a), 112 + r0 * ArtMath.Sin(a), 120 + 50 * ArtMath.Cos(a), 112 + 50 * ArtMath.Sin(a), 2.5), Palette.Outline);
        }
        c.Fill(Sdf.Capsule(120, 112, 120, 74, 5), Palette.Outline);
        c.Fill(Sdf.Capsule(120, 112, 148, 122, 4), Palette.Coral);
        // Comes after both hands to cover the point where they meet.
        c.Fill(Sdf.Circle(120, 112, 7), Palette.Outline);
        Look.Glint(c, 82, 70, 9, 0.9);
    }
}
