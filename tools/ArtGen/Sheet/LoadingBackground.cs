/*
 * Paints a 1080 by 1920 landscape from back to front, so later shapes cover earlier ones. Draw
 * sets that order, from sky and hills to road, ramp, car and grass. Heights come from two
 * formulas, HillHeight for the ground and RoadRow for the road, and the trees and the ramp ask
 * them for their place. Hills and road are functions of (x, y) that return a signed distance in
 * pixels, negative inside, with y growing downward.
 */
namespace CrashCourse.Tools.Art;

/// <summary>The loading screen's scene: sky, sun, clouds, three rows of hills, trees and a road up to a jump ramp.</summary>
public static class LoadingBackground
{
    private const int W = 1080, H = 1920;
    private const double RoadTop = 1452, RoadBottom = H + 4;

    public static void Draw(Canvas c)
    {
        c.Fill(Sdf.RoundRect(-10, -10, W + 10, H + 10, 0), Paints.Vertical(0, 1300,
            Rgba.Hex("#2E86EA"), Rgba.Hex("#4FA9FF"), Rgba.Hex("#8CCBFF"), Rgba.Hex("#CFEFFF")));
        // The 340 pixel reach leaves room for the wide glow, which needs 160 of radius plus 170 of
        // blur.
        using (c.Region(840 - 340, 430 - 340, 840 + 340, 430 + 340))
        {
            c.Soft(Sdf.Circle(840, 430, 160), new Rgba(1, 0.97, 0.8), 170, 0.45);
            c.Soft(Sdf.Circle(840, 430, 108), new Rgba(1, 0.95, 0.7), 14, 0.5);
            c.Fill(Sdf.Circle(840, 430, 92), Paints.Vertical(340, 520, Rgba.Hex("#FFF3A8"), Palette.Sun));
        }

        Cloud(c, 210, 300, 1.0);
        Cloud(c, 800, 640, 0.75);
        Cloud(c, 90, 930, 0.6);
        Cloud(c, 980, 1060, 0.5);
        Cloud(c, 560, 150, 0.45);

        using IDisposable ground = c.Region(0, 1000, W, H);
        c.Fill(Hill(1175, 55, 0.0042, 0.3, 25, 0.011, 1.7), Paints.Vertical(1080, 1400, Rgba.Hex("#A9DDC8"), Rgba.Hex("#8ED3B4")));
        c.Fill(Hill(1300, 70, 0.0051, 2.1, 22, 0.013, 0.4), Paints.Vertical(1200, 1500, Rgba.Hex("#86DD76"), Rgba.Hex("#62C85E")));
        // These seven numbers repeat the second hill's, so change both calls together or the trees
        // leave the ground. Adding 14 * size sets the foot slightly below the crest line.
        foreach ((double x, double size) in (ReadOnlySpan<(double, double)>)[(130, 1.0), (235, 0.8), (900, 0.95), (1010, 0.75), (420, 0.65)])
            Tree(c, x, HillHeight(1300, 70, 0.0051, 2.1, 22, 0.013, 0.4, x) + 14 * size, size);
        Shape near = Hill(1470, 48, 0.0036, 4.0, 16, 0.009, 2.5);
        c.Fill(near, Paints.Vertical(1400, H, Rgba.Hex("#6EDB64"), Palette.Grass, Rgba.Hex("#3FAE48")));
        c.FillClipped(Sdf.Subtract(near, near.Move(0, 10)), near, Rgba.Hex("#9BEB84"), 0.9);

        DrawRoad(c);
        Ramp(c);
        // Grass tufts along the road sides.
        foreach ((double x, double y, double s) in (ReadOnlySpan<(double, double, double)>)[(150, 1720, 1.0), (960, 1800, 1.1), (300, 1560, 0.7), (880, 1580, 0.7), (60, 1880, 1.2)])
            Tuft(c, x, y, s);
    }

    private static void Cloud(Canvas c, double cx, double cy, double s)
    {
        using IDisposable region = c.Region(cx - 190 * s, cy - 120 * s, cx + 200 * s, cy + 90 * s);
        Shape cloud = Sdf.SmoothUnion(8 * s,
            Sdf.Circle(cx - 70 * s, cy + 10 * s, 48 * s),
            Sdf.Circle(cx, cy - 22 * s, 72 * s),
            Sdf.Circle(cx + 76 * s, cy + 4 * s, 54 * s),
            Sdf.RoundRect(cx - 130 * s, cy + 4 * s, cx + 140 * s, cy + 58 * s, 27 * s));
        c.Fill(cloud.Move(0, 8 * s), Rgba.Hex("#A9D6FF"), 0.5);
        c.Fill(cloud, Paints.Vertical(cy - 90 * s, cy + 58 * s, Palette.White, Palette.White, Rgba.Hex("#E2F1FF")));
    }

    /// <summary>
    /// Gives the y of the surface at x. A frequency f makes a wave 3 / f pixels long, so 0.0042
    /// gives about 714. The sines are subtracted because a smaller y is higher on screen.
    /// </summary>
    private static double HillHeight(double baseY, double a1, double f1, double p1, double a2, double f2, double p2, double x) =>
        baseY - a1 * ArtMath.Sin(x * f1 * 2 * ArtMath.Pi / 3.0 + p1) - a2 * ArtMath.Sin(x * f2 * 2 * ArtMath.Pi / 3.0 + p2);

    /// <summary>Ground below a sum of two sine waves; heights are tabled per column.</summary>
    private static Shape Hill(double baseY, double a1, double f1, double p1, double a2, double f2, double p2)
    {
        const int Samples = W + 2;
        var top = new double[Samples];
        var scale = new double[Samples];
        for (int i = 0; i < Samples; i++)
            top[i] = HillHeight(baseY, a1, f1, p1, a2, f2, p2, i - 0.5);
        for (int i = 0; i < Samples; i++)
        {
            // A height difference overstates the distance to a sloping surface, so it is scaled by
            // the cosine of the slope: a slope of 0.75 gives 0.8. Min and Max keep the neighbours
            // inside the table.
            double slope = (top[Math.Min(i + 1, Samples - 1)] - top[Math.Max(i - 1, 0)]) * 0.5;
            scale[i] = 1.0 / Math.Sqrt(1.0 + slope * slope);
        }
        return (x, y) =>
        {
            // Entry i was computed for x = i - 0.5, hence the added half: x = 0.5 finds entry 1.
            // Points beyond the sides take the first or last column.
            int i = Math.Clamp((int)Math.Floor(x + 0.5), 0, Samples - 1);
            return (top[i] - y) * scale[i];
        };
    }

    private static void Tree(Canvas c, double x, double ground, double s)
    {
        using IDisposable region = c.Region(x - 90 * s, ground - 170 * s, x + 90 * s, ground + 20 * s);
        c.Fill(Sdf.Ellipse(x, ground, 40 * s, 9 * s), Rgba.Hex("#3E9E48"), 0.5);
        c.Fill(Sdf.RoundRect(x - 7 * s, ground - 70 * s, x + 7 * s, ground, 5 * s), Rgba.Hex("#9A6440"));
        Shape crown = Sdf.SmoothUnion(6 * s, Sdf.Circle(x, ground - 104 * s, 44 * s), Sdf.Circle(x - 26 * s, ground - 78 * s, 30 * s), Sdf.Circle(x + 26 * s, ground - 80 * s, 30 * s));
        c.Fill(crown, Paints.Vertical(ground - 150 * s, ground - 48 * s, Rgba.Hex("#5FD35A"), Rgba.Hex("#33A84A")));
        c.FillClipped(Sdf.Circle(x - 12 * s, ground - 118 * s, 20 * s), crown, Rgba.Hex("#8AE67A"), 0.8);
    }

    // A little cartoon car in the air past the ramp, nose up.
    private static void Car(Canvas c, double cx, double cy, double degrees)
    {
        using IDisposable region = c.Region(cx - 180, cy - 110, cx + 110, cy + 90);
        // Parts are laid out level and turned around the same point, so they stay together at any
        // angle. The colour gradients are not turned and follow the screen.
        Shape body = Sdf.RoundRect(cx - 62, cy - 14, cx + 62, cy + 22, 14).Turn(cx, cy, degrees);
        Shape cabin = Sdf.RoundRect(cx - 34, cy - 44, cx + 24, cy - 4, 14).Turn(cx, cy, degrees);
        Shape window = Sdf.RoundRect(cx - 26, cy - 37, cx + 16, cy - 10, 8).Turn(cx, cy, degrees);
        Shape wheels = Sdf.Union(Sdf.Circle(cx - 36, cy + 22, 17).Turn(cx, cy, degrees), Sdf.Circle(cx + 38, cy + 22, 17).Turn(cx, cy, degrees));
        c.Fill(Sdf.Union(body, cabin, wheels).Grow(5), Palette.Outline);
        c.Fill(Sdf.Union(body, cabin), Paints.Vertical(cy - 50, cy + 25, Palette.Coral.Lighten(0.25), Palette.Coral, Palette.Coral.Darken(0.15)));
        c.Fill(window, Paints.Vertical(cy - 40, cy - 8, Rgba.Hex("#D8F1FF"), Rgba.Hex("#8FD0FF")));
        c.Fill(wheels, Rgba.Hex("#3A3D55"));
        c.Fill(Sdf.Union(Sdf.Circle(cx - 36, cy + 22, 7).Turn(cx, cy, degrees), Sdf.Circle(cx + 38, cy + 22, 7).Turn(cx, cy, degrees)), Rgba.Hex("#D5DCEA"));
        c.Fill(Sdf.Capsule(cx - 50, cy - 4, cx + 40, cy - 4, 3).Turn(cx, cy, degrees), Palette.White, 0.5);
        // Speed lines behind it.
        for (int i = 0; i < 3; i++)
        {
            double oy = cy + 4 + i * 18;
            c.Fill(Sdf.Capsule(cx - 150 + i * 10, oy + 40, cx - 86, oy + 18, 4).Turn(cx, cy, 0), Palette.White, 0.8);
        }
    }

    private static void Tuft(Canvas c, double x, double y, double s)
    {
        using IDisposable region = c.Region(x - 40 * s, y - 50 * s, x + 40 * s, y + 10 * s);
        Shape blades = Sdf.Union(
            Sdf.Capsule(x - 14 * s, y, x - 20 * s, y - 26 * s, 4 * s),
            Sdf.Capsule(x, y, x + 2 * s, y - 36 * s, 4.5 * s),
            Sdf.Capsule(x + 13 * s, y, x + 22 * s, y - 24 * s, 4 * s));
        c.Fill(blades, Rgba.Hex("#3A9F45"));
    }

    // The road's centre and half width by row, from wide at the bottom to narrow at the ramp.
    private static void RoadRow(double y, out double centre, out double half)
    {
        // t runs from 0 at RoadBottom to 1 at RoadTop, and rows beyond hold the end values. The
        // centre moves from 470 to about 766 while the half width shrinks from 300 to 44.
        double t = ArtMath.Clamp01((RoadBottom - y) / (RoadBottom - RoadTop));
        centre = 470 + 150 * ArtMath.Sin(ArtMath.Pi * t * 0.9) + 250 * t * t;
        half = 300 * (1 - t) + 44 * t;
    }

    private static void DrawRoad(Canvas c)
    {
        var rows = new (double Centre, double Half, double Slope)[H + 2];
        for (int y = 0; y < rows.Length; y++)
        {
            RoadRow(y, out double ce, out double ha);
            RoadRow(y + 1, out double ce1, out double ha1);
            // Keeps the larger sideways shift per row of the two edges, right (centre plus half)
            // and left (centre minus half), so Band can correct its distance for the more slanted
            // one.
            rows[y] = (ce, ha, Math.Max(Math.Abs(ce1 - ce + ha1 - ha), Math.Abs(ce1 - ce - ha1 + ha)));
        }
        Shape Band(double inner, double outer) => (x, y) =>
        {
            if (y < RoadTop)
                return RoadTop - y + 1;
            var r = rows[Math.Clamp((int)y, 0, H + 1)];
            // off is 0 on the centre line and 1 at the road's edge. With a half width of 100, a
            // point 95 pixels out lies 0.02 past an outer limit of 0.93, so d is 2 pixels outside.
            double off = Math.Abs(x - r.Centre) / r.Half;
            double d = Math.Max(off - outer, inner - off) * r.Half;
            return d / Math.Sqrt(1 + r.Slope * r.Slope);
        };
        c.Fill(Band(0, 1.08), Rgba.Hex("#3FAE48").Darken(0.2), 0.45);
        c.Fill(Band(0, 1.0), Paints.Vertical(RoadTop, H, Rgba.Hex("#8890AE"), Rgba.Hex("#5E6685")));
        c.Fill(Band(0.84, 0.93), Palette.White, 0.95);
        Shape dashes = (x, y) =>
        {
            double t = ArtMath.Clamp01((RoadBottom - y) / (RoadBottom - RoadTop));
            // Squeezes the dashes toward the ramp, as distance would: t = 0.25 gives u = 1, t =
            // 0.625 gives 4 and t = 1 gives 16. Since t stops at 1, the divisor stays at 0.25 or
            // more.
            double u = 4.0 * t / (1.25 - t);
            double f = u - Math.Floor(u);
            // Negative for f between 0 and 0.5, so the first half of each period is painted and
            // the rest is left open.
            double gap = Math.Abs(f - 0.25) - 0.25;
            return Math.Max(Band(0, 0.05)(x, y), gap * 40.0);
        };
        c.Fill(dashes, Palette.Sun);
    }

    private static void Ramp(Canvas c)
    {
        RoadRow(RoadTop + 6, out double cx, out _);
        double x0 = cx - 120, x1 = cx + 130, yb = RoadTop + 22, yt = RoadTop - 120;
        using (c.Region(x0 - 60, yt - 30, x1 + 60, yb + 40))
            RampBody(c, x0, x1, yb, yt);
        // Drawn after the ramp's region is closed, because the car sits above and to the right of
        // it: its box starts 260 pixels over yt, the ramp's only 30.
        Car(c, x1 + 60, yt - 150, -16);
    }

    private static void RampBody(Canvas c, double x0, double x1, double yb, double yt)
    {
        c.Fill(Sdf.Ellipse((x0 + x1) / 2, yb, 150, 14), Palette.Shadow, 0.25);
        foreach (double lx in (double[])[x1 - 18, x1 - 90])
            c.Fill(Sdf.RoundRect(lx - 6, yt + 30 + (x1 - 18 - lx) * 0.5, lx + 6, yb, 3), Rgba.Hex("#7A5235"));
        Shape side = Sdf.Polygon(x0, yb, x1, yt, x1 + 14, yt + 10, x1 + 14, yb).Grow(-2).Grow(2);
        c.Fill(side.Grow(4), Palette.Outline, 0.9);
        c.Fill(side, Paints.Vertical(yt, yb, Rgba.Hex("#FF7A5C"), Rgba.Hex("#D8473A"), Rgba.Hex("#B8352E")));
        c.FillClipped(Sdf.Capsule(x0 + 40, yb - 12, x1 + 20, yb - 12, 2.5), side, Rgba.Hex("#A12C27"), 0.6);
        c.FillClipped(Sdf.Capsule(x1 - 60, yb, x1 - 60, yt, 2.5), side, Rgba.Hex("#A12C27"), 0.6);
        Shape top = Sdf.Polygon(x0, yb, x1, yt, x1, yt + 22, x0 + 34, yb).Grow(-1).Grow(1);
        c.Fill(top, Paints.Linear(x0, yb, x1, yt, Palette.Sun, Palette.Sun.Lighten(0.3)));
        for (int i = 0; i < 5; i++)
        {
            // Stripe centres sit at 0.1, 0.3, 0.5, 0.7 and 0.9 of the slope. Each stripe reaches
            // 30 pixels above and below it, and the clip to the deck cuts off the excess.
            double t0 = 0.1 + i * 0.2;
            double ax = ArtMath.Lerp(x0, x1, t0), ay = ArtMath.Lerp(yb, yt, t0);
            c.FillClipped(Sdf.Polygon(ax - 10, ay + 30, ax + 6, ay + 30, ax + 26, ay - 30, ax + 10, ay - 30), top, Palette.Coral);
        }
    }
}
