namespace CrashCourse.Tools.Art;

/// <summary>Fills: solid colours and gradients.</summary>
public static class Paints
{
    public static Paint Solid(Rgba c) => (_, _) => c;

    /// <summary>From <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1, clamped outside.</summary>
    public static Paint Vertical(double y0, double y1, Rgba top, Rgba bottom) =>
        (_, y) => Rgba.Mix(top, bottom, ArtMath.Clamp01((y - y0) / (y1 - y0)));

    /// <summary>Evenly spaced stops from y0 to y1.</summary>
    public static Paint Vertical(double y0, double y1, params Rgba[] stops) => (_, y) => Stops(stops, (y - y0) / (y1 - y0));

    /// <summary>Along the line from (x0, y0) to (x1, y1), evenly spaced stops.</summary>
    public static Paint Linear(double x0, double y0, double x1, double y1, params Rgba[] stops)
    {
        double dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        return (x, y) => Stops(stops, ((x - x0) * dx + (y - y0) * dy) / len2);
    }

    public static Paint Radial(double cx, double cy, double r, params Rgba[] stops) =>
        (x, y) => Stops(stops, Sdf.Length(x - cx, y - cy) / r);

    private static Rgba Stops(Rgba[] stops, double t)
    {
        t = ArtMath.Clamp01(t) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return Rgba.Mix(stops[i], stops[i + 1], t - i);
    }
}
