/*
 * Lists the plain building-block sprites as recipes, each a name, size, optional slice border,
 * description and drawing callback. Nothing is drawn when the list is built; the callbacks paint
 * when given a canvas. Shapes are layered from back to front, so the order of calls in a callback
 * decides what stays visible.
 */
namespace CrashCourse.Tools.Art;

/// <summary>Tintable white shapes, shadows, the card and the fade mask.</summary>
public static class BasicSprites
{
    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        new("Common/white", 4, 4, null, "plain white, tinted by images", c => c.Clear(Palette.White)),
        new("Fade/mask", 4, 4, null, "plain white; the fade form tints it black", c => c.Clear(Palette.White)),
        new("Common/circle", 128, 128, null, "white disc, tintable", c => c.Fill(Sdf.Circle(64, 64, 63), Palette.White)),
        new("Common/round_rect", 64, 64, SliceBorder.All(24), "white rounded rectangle, radius 24, tintable",
            c => c.Fill(Sdf.RoundRect(0, 0, 64, 64, 24), Palette.White)),
        new("Common/round_rect_outline", 64, 64, SliceBorder.All(24), "white rounded rectangle with a 4 px dark outline", RoundRectOutline),
        new("Common/shadow_soft", 128, 128, SliceBorder.All(56), "soft dark shadow, drawn under cards and buttons",
            c => c.Soft(Sdf.RoundRect(30, 30, 98, 98, 22), Palette.Shadow, 28, 0.55)),
        new("Common/panel", 160, 160, new SliceBorder(52, 62, 52, 52), "white card with a dark rim and a bottom lip", Panel),
    ];

    private static void RoundRectOutline(Canvas c)
    {
        // The white shape is inset by 4 and its radius drops from 24 to 20, so both corners share
        // a centre and the rim stays 4 px wide around the curve.
        c.Fill(Sdf.RoundRect(0, 0, 64, 64, 24), Palette.Outline);
        c.Fill(Sdf.RoundRect(4, 4, 60, 60, 20), Palette.White);
    }

    /// <summary>
    /// The face ends at y 137 and the shape behind it at 147, which leaves a 10 px lip. The face's
    /// lower corners begin to curve at 102, inside the 62 px bottom border that starts at 98, so
    /// stretching doesn't distort them.
    /// </summary>
    private static void Panel(Canvas c)
    {
        Look.DropShadow(c, 6, 8, 154, 152, 40, 4, 5, 0.25);
        c.Fill(Sdf.RoundRect(3, 3, 157, 152, 40), Palette.Outline);
        Shape inner = Sdf.RoundRect(8, 8, 152, 147, 35);
        c.Fill(inner, Rgba.Hex("#C3CEE0"));
        Shape face = Sdf.RoundRect(8, 8, 152, 137, 35);
        c.Fill(face, Paints.Vertical(8, 137, Palette.White, Rgba.Hex("#F4F7FC"), Rgba.Hex("#E8EEF7")));
        // A soft inner rim that keeps the card from looking flat.
        c.FillClipped(face, Sdf.Subtract(face, face.Grow(-5)), Rgba.Hex("#FFFFFF"), 0.7);
    }
}
