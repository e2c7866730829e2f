/*
 * Produces sine, triangle, saw and square values from one running phase. The waveform methods only
 * read the phase; Step advances it, so call Step once per sample. Saw and Square also use the
 * increment of the latest Step to size their edge smoothing.
 */
namespace CrashCourse.Tools.Sound;

/// <summary>Phase-accumulating oscillator; saw and square are band-limited with a polynomial step correction.</summary>
public sealed class Oscillator
{
    private double phase;
    private double increment;

    public Oscillator(double startPhase = 0.0) => phase = startPhase - Math.Floor(startPhase);

    /// <summary>Current phase in cycles, [0, 1).</summary>
    public double Phase => phase;

    /// <summary>Moves one sample on at the given frequency (Hz).</summary>
    public void Step(double hz)
    {
        increment = hz / SoundSynthesizer.SampleRate;
        phase += increment;
        // Floor also wraps negative phases: -0.25 becomes 0.75.
        phase -= Math.Floor(phase);
    }

    public double Sine() => SynthMath.Sin(phase);

    public double Triangle() => phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase;

    public double Saw() => 2.0 * phase - 1.0 - Blep(phase, increment);

    public double Square()
    {
        double shifted = phase + 0.5;
        shifted -= Math.Floor(shifted);
        double naive = phase < 0.5 ? 1.0 : -1.0;
        return naive + Blep(phase, increment) - Blep(shifted, increment);
    }

    private static double Blep(double t, double dt)
    {
        // Before the first Step the increment is 0, so edges stay uncorrected.
        if (dt <= 0.0)
            return 0.0;
        if (t < dt)
        {
            t /= dt;
            // At t = 0 this gives -1, which lifts the saw from -1 to 0, the middle of its jump.
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}
