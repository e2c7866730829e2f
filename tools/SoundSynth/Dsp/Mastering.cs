namespace CrashCourse.Tools.Sound;

/// <summary>Final touches before a clip is written: DC removal, edge fades or loop cut, peak normalisation.</summary>
public static class Mastering
{
    /// <summary>Peak level of every clip, −1 dBFS.</summary>
    public const double PeakLevel = 0.89125093813374556;

    private const double FadeInSeconds = 0.002;
    private const double FadeOutSeconds = 0.008;

    /// <summary>A one-shot: DC blocked, faded in and out over a few milliseconds, normalised.</summary>
    public static double[] OneShot(double[] raw)
    {
        double[] x = BlockDc(raw);
        RemoveMean(x);
        int fadeIn = Math.Min(x.Length, (int)Math.Round(FadeInSeconds * SoundSynthesizer.SampleRate));
        for (int i = 0; i < fadeIn; i++)
            x[i] *= (double)i / fadeIn;
        int fadeOut = Math.Min(x.Length, (int)Math.Round(FadeOutSeconds * SoundSynthesizer.SampleRate));
        for (int i = 0; i < fadeOut; i++)
            x[x.Length - 1 - i] *= (double)i / fadeOut;
        Normalize(x, PeakLevel);
        return x;
    }

    /// <summary>
    /// A loop rendered from periodic sources over several periods: the last period is kept, where every filter and
    /// echo has settled into the cycle, so its end runs straight on into its start.
    /// </summary>
    public static double[] Loop(double[] raw, int period)
    {
        if (period <= 0 || raw.Length < 2 * period)
            throw new ArgumentException($"A loop render needs at least two periods of {period} samples, got {raw.Length}.", nameof(raw));
        double[] blocked = BlockDc(raw);
        var x = new double[period];
        Array.Copy(blocked, blocked.Length - period, x, 0, period);
        RemoveMean(x);
        Normalize(x, PeakLevel);
        return x;
    }

    /// <summary>Scales so the largest magnitude equals level (silence stays silent).</summary>
    public static void Normalize(double[] x, double level)
    {
        double peak = 0.0;
        for (int i = 0; i < x.Length; i++)
            peak = Math.Max(peak, Math.Abs(x[i]));
        if (peak <= 0.0)
            return;
        double gain = level / peak;
        for (int i = 0; i < x.Length; i++)
            x[i] *= gain;
    }

    private static double[] BlockDc(double[] raw)
    {
        var x = new double[raw.Length];
        var hold = new OnePole(12.0);
        for (int i = 0; i < raw.Length; i++)
            x[i] = hold.HighPass(raw[i]);
        return x;
    }

    private static void RemoveMean(double[] x)
    {
        double sum = 0.0;
        for (int i = 0; i < x.Length; i++)
            sum += x[i];
        double mean = x.Length == 0 ? 0.0 : sum / x.Length;
        for (int i = 0; i < x.Length; i++)
            x[i] -= mean;
    }
}
