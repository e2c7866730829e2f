namespace CrashCourse.Tools.Art;

/// <summary>Signed distance shapes (pixels, y down) and the ways to combine them.</summary>
public static class Sdf
{
    public static Shape Circle(double cx, double cy, double r) => (x, y) => Length(x - cx, y - cy) - r;

    /// <summary>An ellipse; the distance is exact on the axes and close enough elsewhere for a 1-pixel edge.</summary>
    public static Shape Ellipse(double cx, double cy, double rx, double ry) => (x, y) =>
    {
        double dx = (x - cx) / rx, dy = (y - cy) / ry;
        double k = Length(dx, dy);
        if (k < 1e-9)
            return -Math.Min(rx, ry);
        // First-order correction: value over gradient length.
        double g = Length(dx / rx, dy / ry);
        return k * (k - 1.0) / g;
    };

    /// <summary>A rectangle from (x0, y0) to (x1, y1) with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape RoundRect(double x0, double y0, double x1, double y1, double radius)
    {
        double cx = (x0 + x1) * 0.5, cy = (y0 + y1) * 0.5;
        double hx = (x1 - x0) * 0.5 - radius, hy = (y1 - y0) * 0.5 - radius;
        return (x, y) =>
        {
            double qx = Math.Abs(x - cx) - hx, qy = Math.Abs(y - cy) - hy;
            return Length(Math.Max(qx, 0.0), Math.Max(qy, 0.0)) + Math.Min(Math.Max(qx, qy), 0.0) - radius;
        };
    }

    /// <summary>A segment from a to b thickened to radius r (rounded ends).</summary>
    public static Shape Capsule(double ax, double ay, double bx, double by, double r) => (x, y) =>
    {
        double px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        double h = ArtMath.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        return Length(px - dx * h, py - dy * h) - r;
    };

    /// <summary>A closed polygon through the points (x0, y0, x1, y1, …), exact distance.</summary>
    public static Shape Polygon(params double[] points)
    {
        int n = points.Length / 2;
        if (n < 3 || points.Length % 2 != 0)
            throw new ArgumentException("A polygon needs at least three x, y pairs.", nameof(points));
        return (x, y) =>
        {
            double d = double.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                double ix = points[2 * i], iy = points[2 * i + 1], jx = points[2 * j], jy = points[2 * j + 1];
                double ex = jx - ix, ey = jy - iy, wx = x - ix, wy = y - iy;
                double h = ArtMath.Clamp01((wx * ex + wy * ey) / (ex * ex + ey * ey));
                double bx = wx - ex * h, by = wy - ey * h;
                d = Math.Min(d, bx * bx + by * by);
                if ((iy > y) != (jy > y) && x < (jx - ix) * (y - iy) / (jy - iy) + ix)
                    inside = !inside;
            }
            return inside ? -Math.Sqrt(d) : Math.Sqrt(d);
        };
    }

    /// <summary>Points of a star with <paramref name="tips"/> tips, the first pointing up.</summary>
    public static double[] StarPoints(double cx, double cy, double outer, double inner, int tips, double rotationDegrees = 0.0)
    {
        var points = new double[tips * 4];
        for (int i = 0; i < tips * 2; i++)
        {
            double angle = ArtMath.Radians(rotationDegrees - 90.0 + i * 180.0 / tips);
            double r = i % 2 == 0 ? outer : inner;
            points[2 * i] = cx + r * ArtMath.Cos(angle);
            points[2 * i + 1] = cy + r * ArtMath.Sin(angle);
        }
        return points;
    }

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        double d = double.MaxValue;
        foreach (Shape s in shapes)
            d = Math.Min(d, s(x, y));
        return d;
    };

    /// <summary>A union whose seams are filled in over about <paramref name="k"/> pixels (blobby joins).</summary>
    public static Shape SmoothUnion(double k, params Shape[] shapes) => (x, y) =>
    {
        double d = shapes[0](x, y);
        for (int i = 1; i < shapes.Length; i++)
        {
            double b = shapes[i](x, y);
            double h = ArtMath.Clamp01(0.5 + 0.5 * (b - d) / k);
            d = ArtMath.Lerp(b, d, h) - k * h * (1.0 - h);
        }
        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => (x, y) => Math.Max(a(x, y), b(x, y));

    public static Shape Subtract(Shape a, Shape cut) => (x, y) => Math.Max(a(x, y), -cut(x, y));

    /// <summary>The shape grown by <paramref name="amount"/> pixels (negative shrinks); corners round off.</summary>
    public static Shape Grow(this Shape s, double amount) => (x, y) => s(x, y) - amount;

    public static Shape Move(this Shape s, double dx, double dy) => (x, y) => s(x - dx, y - dy);

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) around (cx, cy).</summary>
    public static Shape Turn(this Shape s, double cx, double cy, double degrees)
    {
        double c = ArtMath.Cos(ArtMath.Radians(degrees)), n = ArtMath.Sin(ArtMath.Radians(degrees));
        return (x, y) =>
        {
            double dx = x - cx, dy = y - cy;
            return s(cx + dx * c + dy * n, cy - dx * n + dy * c);
        };
    }

    /// <summary>A ring of the given width centred on the shape's edge.</summary>
    public static Shape Ring(this Shape s, double width) => (x, y) => Math.Abs(s(x, y)) - width * 0.5;

    /// <summary>The half plane below the line through (x0, y0)–(x1, y1) ("below" = to the right of the direction).</summary>
    public static Shape HalfPlane(double x0, double y0, double x1, double y1)
    {
        double dx = x1 - x0, dy = y1 - y0, len = Length(dx, dy);
        double nx = -dy / len, ny = dx / len;
        return (x, y) => -((x - x0) * nx + (y - y0) * ny);
    }

    public static double Length(double x, double y) => Math.Sqrt(x * x + y * y);
}
