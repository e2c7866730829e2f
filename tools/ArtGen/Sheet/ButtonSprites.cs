/*
 * Builds the recipes for the coloured buttons and both switch states. The buttons share one size,
 * border and drawing routine and differ only in face colour, from which the lip colour is derived.
 * The two switch sprites run the same code with a flag for track colour and knob position. The
 * callbacks capture their arguments and paint later, when given a canvas.
 */
namespace CrashCourse.Tools.Art;

/// <summary>The raised, glossy nine-slice buttons and the toggle switch.</summary>
public static class ButtonSprites
{
    private const int Width = 220, Height = 120;
    /// <summary>
    /// Has to stay above All: static fields initialise in textual order, and All reads this value
    /// through Button.
    /// </summary>
    private static readonly SliceBorder ButtonBorder = new(46, 58, 46, 52);

    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        Button("green", Palette.Grass, "confirm and play"),
        Button("yellow", Palette.Sun, "rewards and upgrades"),
        Button("blue", Palette.Sky, "secondary actions"),
        Button("gray", Palette.Gray, "disabled or neutral"),
        new("Common/toggle_on", 160, 88, null, "switch on: green track, knob right", c => Toggle(c, true)),
        new("Common/toggle_off", 160, 88, null, "switch off: gray track, knob left", c => Toggle(c, false)),
    ];

    private static SpriteRecipe Button(string name, Rgba face, string use) =>
        new($"Common/button_{name}", Width, Height, ButtonBorder, $"raised {name} button with a bottom lip ({use})", c => DrawButton(c, face));

    /// <summary>
    /// The slab stops 7 px short of the bottom and 3 px short of the other sides, which leaves
    /// space below it for the shadow.
    /// </summary>
    private static void DrawButton(Canvas c, Rgba face)
    {
        Look.DropShadow(c, 6, 8, Width - 6, Height - 6, 34, 3, 3.5, 0.3);
        Look.Slab(c, 3, 3, Width - 3, Height - 7, 36, 12, face, Side(face));
    }

    /// <summary>The lip colour of a face: darker and a little more saturated.</summary>
    public static Rgba Side(Rgba face)
    {
        // Darkens first, then pushes each channel 25% further from the mean. Face (1, 0.5, 0)
        // darkens to (0.7, 0.35, 0) with mean 0.35 and ends as (0.7875, 0.35, 0), as blue would
        // fall below 0 and is clamped. A pure grey only gets darker. The result is opaque whatever
        // the face's alpha.
        Rgba d = face.Darken(0.3);
        double mean = (d.R + d.G + d.B) / 3.0;
        return new Rgba(Math.Clamp(mean + (d.R - mean) * 1.25, 0, 1), Math.Clamp(mean + (d.G - mean) * 1.25, 0, 1), Math.Clamp(mean + (d.B - mean) * 1.25, 0, 1));
    }

    private static void Toggle(Canvas c, bool on)
    {
        Rgba track = on ? Palette.Grass : Rgba.Hex("#9AA3B2");
        Shape outer = Sdf.RoundRect(4, 8, 156, 80, 36);
        c.Fill(outer.Grow(0), Palette.Outline);
        // Inset by 5 with the radius cut from 36 to 31, so the rim keeps an even width round the
        // ends.
        Shape inside = Sdf.RoundRect(9, 13, 151, 75, 31);
        c.Fill(inside, Paints.Vertical(13, 75, track.Darken(0.18), track, track.Lighten(0.1)));
        // Inner shadow along the top of the groove.
        c.FillClipped(Sdf.Subtract(inside, inside.Move(0, 6)), inside, Palette.Shadow, 0.22);
        // The knob positions lie 40 px either side of the centre at 80, so the two states mirror
        // each other.
        double kx = on ? 120 : 40;
        c.Soft(Sdf.Circle(kx, 48, 30), Palette.Shadow, 3, 0.3);
        Look.Disc(c, kx, 41, 25, 5, Palette.White, Rgba.Hex("#C3CEE0"));
    }
}
