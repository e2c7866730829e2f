namespace CrashCourse.Tools.Art;

/// <summary>
/// The few functions the drawings need beyond + − × ÷ and square root, written out so that every machine and
/// runtime computes the same bits (the platform's sine and power may differ in the last place).
/// </summary>
public static class ArtMath
{
    public const double Pi = 3.14159265358979323846;

    public static double Clamp01(double x) => x < 0.0 ? 0.0 : x > 1.0 ? 1.0 : x;

    public static double Lerp(double a, double b, double t) => a + (b - a) * t;

    /// <summary>Hermite step from 0 at <paramref name="edge0"/> to 1 at <paramref name="edge1"/>.</summary>
    public static double SmoothStep(double edge0, double edge1, double x)
    {
        double t = Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3.0 - 2.0 * t);
    }

    /// <summary>Sine of <paramref name="radians"/> by range reduction and a Taylor series (error below 1e-15).</summary>
    public static double Sin(double radians)
    {
        double turns = radians / (2.0 * Pi);
        double x = (turns - Math.Floor(turns + 0.5)) * 2.0 * Pi; // [-π, π]
        if (x > Pi / 2.0)
            x = Pi - x;
        else if (x < -Pi / 2.0)
            x = -Pi - x;
        double x2 = x * x, term = x, sum = x;
        for (int n = 1; n <= 11; n++)
        {
            term *= -x2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }

    public static double Cos(double radians) => Sin(radians + Pi / 2.0);

    public static double Radians(double degrees) => degrees * (Pi / 180.0);

    /// <summary>A hash of two integers and a seed mapped to [0, 1): the drawings' only source of "randomness".</summary>
    public static double Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216.0;
        }
    }
}
