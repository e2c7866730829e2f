/*
 * Pairs each loading sprite's name, size and border with the method that paints it; the two bar
 * painters here repeat the listed 600 by 64 size as plain numbers, so both must change together.
 */
namespace CrashCourse.Tools.Art;

/// <summary>The loading screen: background scene, logo and the progress bar.</summary>
public static class LoadingSprites
{
    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        new("Loading/background", 1080, 1920, null, "sunny sky, hills, a road running up to a jump ramp", LoadingBackground.Draw),
        new("Loading/logo", 900, 400, null, "the title, bold two-line casual logo (DejaVu Sans Bold letters)", Logo.Draw),
        new("Loading/progress_back", 600, 64, SliceBorder.All(32), "dark rounded groove of the progress bar", ProgressBack),
        new("Loading/progress_fill", 600, 64, SliceBorder.All(32), "glossy green fill of the progress bar (inset it ~7 px into the groove)", ProgressFill),
    ];

    private static void ProgressBack(Canvas c)
    {
        c.Fill(Sdf.RoundRect(0, 0, 600, 64, 32), Palette.Outline);
        Shape groove = Sdf.RoundRect(5, 5, 595, 59, 27);
        c.Fill(groove, Paints.Vertical(5, 59, Rgba.Hex("#3A3F60"), Rgba.Hex("#4D5478")));
        // Taking away a copy moved 7 pixels down leaves a dark strip under the upper edge; the
        // next line does the reverse below.
        c.FillClipped(Sdf.Subtract(groove, groove.Move(0, 7)), groove, Rgba.Hex("#1D1F33"), 0.55);
        c.FillClipped(Sdf.Subtract(groove, groove.Move(0, -3)), groove, Rgba.Hex("#6E76A0"), 0.6);
    }

    private static void ProgressFill(Canvas c)
    {
        Rgba face = Palette.Grass;
        Shape bar = Sdf.RoundRect(0, 0, 600, 64, 32);
        c.Fill(bar, ButtonSprites.Side(face));
        Shape top = Sdf.RoundRect(0, 0, 600, 56, 28);
        // The lit face stops at 56, so 8 pixels of side colour show below. Its corners are tighter
        // than the bar's, and the clip trims them.
        c.FillClipped(top, bar, Paints.Vertical(0, 56, face.Lighten(0.3), face, face.Darken(0.03)));
        c.Fill(Sdf.RoundRect(14, 7, 586, 24, 8.5), Paints.Vertical(7, 24, new Rgba(1, 1, 1, 0.6), new Rgba(1, 1, 1, 0.2)));
    }
}
