namespace CrashCourse.Tools.Art;

/// <summary>
/// A signed distance grid (in grid cells, negative inside) built from a coverage mask by the exact Euclidean
/// distance transform, sampled bilinearly. Lets text get outlines of any width.
/// </summary>
public sealed class DistanceField
{
    private readonly double[] values;

    private DistanceField(int width, int height, double[] values)
    {
        Width = width;
        Height = height;
        this.values = values;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The field of a mask where coverage ≥ 128 counts as inside.</summary>
    public static DistanceField FromCoverage(int width, int height, byte[] coverage)
    {
        var inside = new double[width * height];
        var outside = new double[width * height];
        for (int i = 0; i < coverage.Length; i++)
        {
            bool ink = coverage[i] >= 128;
            inside[i] = ink ? 0.0 : double.PositiveInfinity; // distance to ink, for outside cells
            outside[i] = ink ? double.PositiveInfinity : 0.0; // distance to background, for ink cells
        }
        Transform(inside, width, height);
        Transform(outside, width, height);
        var field = new double[width * height];
        for (int i = 0; i < field.Length; i++)
            field[i] = inside[i] > 0.0 ? Math.Sqrt(inside[i]) - 0.5 : 0.5 - Math.Sqrt(outside[i]);
        return new DistanceField(width, height, field);
    }

    /// <summary>The distance at a point in grid coordinates (cell centres at +0.5); beyond the grid it grows.</summary>
    public double Sample(double x, double y)
    {
        double gx = x - 0.5, gy = y - 0.5;
        double cx = Math.Clamp(gx, 0.0, Width - 1.0), cy = Math.Clamp(gy, 0.0, Height - 1.0);
        double beyond = Sdf.Length(gx - cx, gy - cy);
        int x0 = Math.Min((int)cx, Width - 2), y0 = Math.Min((int)cy, Height - 2);
        double fx = cx - x0, fy = cy - y0;
        int i = y0 * Width + x0;
        double top = ArtMath.Lerp(values[i], values[i + 1], fx);
        double bottom = ArtMath.Lerp(values[i + Width], values[i + Width + 1], fx);
        return ArtMath.Lerp(top, bottom, fy) + beyond;
    }

    // Squared distances by rows, then columns (Felzenszwalb and Huttenlocher).
    private static void Transform(double[] grid, int width, int height)
    {
        int n = Math.Max(width, height);
        var f = new double[n];
        var d = new double[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
                f[y] = grid[y * width + x];
            Pass(f, d, v, z, height);
            for (int y = 0; y < height; y++)
                grid[y * width + x] = d[y];
        }
        for (int y = 0; y < height; y++)
        {
            Array.Copy(grid, y * width, f, 0, width);
            Pass(f, d, v, z, width);
            Array.Copy(d, 0, grid, y * width, width);
        }
    }

    private static void Pass(double[] f, double[] d, int[] v, double[] z, int n)
    {
        int k = -1;
        for (int q = 0; q < n; q++)
        {
            if (double.IsPositiveInfinity(f[q]))
                continue;
            while (k >= 0)
            {
                double s = (f[q] + (double)q * q - (f[v[k]] + (double)v[k] * v[k])) / (2.0 * (q - v[k]));
                if (s > z[k])
                {
                    k++;
                    v[k] = q;
                    z[k] = s;
                    z[k + 1] = double.PositiveInfinity;
                    break;
                }
                k--;
            }
            if (k < 0)
            {
                k = 0;
                v[0] = q;
                z[0] = double.NegativeInfinity;
                z[1] = double.PositiveInfinity;
            }
        }
        if (k < 0)
        {
            for (int q = 0; q < n; q++)
                d[q] = double.PositiveInfinity;
            return;
        }
        int j = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[j + 1] < q)
                j++;
            double dq = q - v[j];
            d[q] = dq * dq + f[v[j]];
        }
    }
}
