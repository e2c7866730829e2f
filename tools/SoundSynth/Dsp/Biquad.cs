/*
 * Filters a signal one sample at a time, with a response chosen by cutoff or centre frequency and
 * q. The factories build a new filter and call the matching setter, which derives coefficients
 * through Prewarp and stores them through Set. Setters leave the delay state alone, so a filter
 * can be retuned between Process calls without restarting.
 */
namespace CrashCourse.Tools.Sound;

/// <summary>Second-order filter (transposed direct form II) with the usual low-, high- and band-pass designs.</summary>
public sealed class Biquad
{
    private double b0, b1, b2, a1, a2;
    private double z1, z2;

    public static Biquad LowPass(double hz, double q) => new Biquad().SetLowPass(hz, q);

    public static Biquad HighPass(double hz, double q) => new Biquad().SetHighPass(hz, q);

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(double hz, double q) => new Biquad().SetBandPass(hz, q);

    public Biquad SetLowPass(double hz, double q)
    {
        (double cos, double alpha) = Prewarp(hz, q);
        // At 0 Hz numerator and denominator both sum to 2(1 - cos), so the low-pass passes a
        // constant at gain 1.
        double b = (1.0 - cos) * 0.5;
        return Set(b, 1.0 - cos, b, 1.0 + alpha, -2.0 * cos, 1.0 - alpha);
    }

    public Biquad SetHighPass(double hz, double q)
    {
        (double cos, double alpha) = Prewarp(hz, q);
        double b = (1.0 + cos) * 0.5;
        return Set(b, -(1.0 + cos), b, 1.0 + alpha, -2.0 * cos, 1.0 - alpha);
    }

    public Biquad SetBandPass(double hz, double q)
    {
        (double cos, double alpha) = Prewarp(hz, q);
        return Set(alpha, 0.0, -alpha, 1.0 + alpha, -2.0 * cos, 1.0 - alpha);
    }

    public double Process(double x)
    {
        double y = b0 * x + z1;
        // z1 needs the previous z2, so it must be updated first.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    private static (double Cos, double Alpha) Prewarp(double hz, double q)
    {
        double nyquist = SoundSynthesizer.SampleRate * 0.5;
        // Cycles per sample, the unit SynthMath.Sin expects; the clamp keeps tuning between 10 and
        // 10473.75 Hz.
        double f = Math.Clamp(hz, 10.0, nyquist * 0.95) / SoundSynthesizer.SampleRate;
        double sin = SynthMath.Sin(f);
        return (SynthMath.Cos(f), sin / (2.0 * q));
    }

    private Biquad Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
        return this;
    }
}
