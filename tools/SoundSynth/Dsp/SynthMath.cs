namespace CrashCourse.Tools.Sound;

/// <summary>
/// Sine and exponential built from plain arithmetic, so a render gives the same bits on every runtime and CPU
/// (the platform's libm may differ in the last place, which would flip the odd 16-bit sample).
/// </summary>
public static class SynthMath
{
    public const double TwoPi = 2.0 * Math.PI;
    private const double Ln2 = 0.69314718055994530942;

    /// <summary>sin(2π·cycles).</summary>
    public static double Sin(double cycles)
    {
        double x = cycles - Math.Round(cycles);
        if (x > 0.25)
            x = 0.5 - x;
        else if (x < -0.25)
            x = -0.5 - x;
        double a = x * TwoPi;
        double a2 = a * a;
        double p = -1.0 / 1307674368000.0;
        p = p * a2 + 1.0 / 6227020800.0;
        p = p * a2 - 1.0 / 39916800.0;
        p = p * a2 + 1.0 / 362880.0;
        p = p * a2 - 1.0 / 5040.0;
        p = p * a2 + 1.0 / 120.0;
        p = p * a2 - 1.0 / 6.0;
        p = p * a2 + 1.0;
        return a * p;
    }

    /// <summary>cos(2π·cycles).</summary>
    public static double Cos(double cycles) => Sin(cycles + 0.25);

    public static double Exp(double x)
    {
        if (x < -700.0)
            return 0.0;
        if (x > 700.0)
            x = 700.0;
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        double p = 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        p = p * r + 1.0;
        return Math.ScaleB(p, (int)k);
    }

    /// <summary>2^x.</summary>
    public static double Pow2(double x) => Exp(x * Ln2);

    /// <summary>Smooth saturation with unit slope at 0 and ±1 asymptotes.</summary>
    public static double Tanh(double x)
    {
        if (x > 20.0)
            return 1.0;
        if (x < -20.0)
            return -1.0;
        double e = Exp(2.0 * x);
        return (e - 1.0) / (e + 1.0);
    }

    /// <summary>Soft clip normalised so that drive changes colour, not level: tanh(drive·x) / tanh(drive).</summary>
    public static double Saturate(double x, double drive) => Tanh(drive * x) / Tanh(drive);

    /// <summary>Exponential glide from a to b with time constant tau (seconds).</summary>
    public static double Glide(double a, double b, double t, double tau) => b + (a - b) * Exp(-t / tau);

    public static double Clamp01(double x) => x < 0.0 ? 0.0 : x > 1.0 ? 1.0 : x;
}
