/*
 * Adds a decaying room tail to a signal, sample by sample. Each input feeds the parallel combs,
 * whose summed echoes then pass through the all-passes in series to blur them into a denser tail.
 * The delay lines and damping values persist between Process calls, so one instance should serve
 * one continuous signal; Apply creates its own for each buffer.
 */
namespace CrashCourse.Tools.Sound;

/// <summary>A small room: four damped feedback combs in parallel, then two all-passes.</summary>
public sealed class Reverb
{
    /// <summary>
    /// Lengths in samples, about 24 to 33 ms; they are distinct primes, so the combs' echoes rarely
    /// coincide.
    /// </summary>
    private static readonly int[] CombDelays = [523, 587, 659, 733];
    private static readonly int[] AllPassDelays = [211, 79];

    private readonly double[][] combs;
    private readonly double[] combDamp;
    private readonly int[] combIndex;
    private readonly double[][] allPasses;
    private readonly int[] allPassIndex;
    private readonly double feedback;
    private readonly double damping;

    /// <param name="size">0..1; longer tail when larger.</param>
    /// <param name="damping">0..1; darker tail when larger.</param>
    public Reverb(double size = 0.6, double damping = 0.4)
    {
        // Feedback runs from 0.6 to 0.9, staying below 1 so the tail dies away; the default size
        // gives 0.78.
        feedback = 0.6 + 0.3 * SynthMath.Clamp01(size);
        this.damping = SynthMath.Clamp01(damping);
        combs = new double[CombDelays.Length][];
        for (int i = 0; i < combs.Length; i++)
            combs[i] = new double[CombDelays[i]];
        combDamp = new double[CombDelays.Length];
        combIndex = new int[CombDelays.Length];
        allPasses = new double[AllPassDelays.Length][];
        for (int i = 0; i < allPasses.Length; i++)
            allPasses[i] = new double[AllPassDelays[i]];
        allPassIndex = new int[AllPassDelays.Length];
    }

    /// <summary>Returns the wet signal only.</summary>
    public double Process(double x)
    {
        double sum = 0.0;
        for (int i = 0; i < combs.Length; i++)
        {
            double[] line = combs[i];
            int at = combIndex[i];
            // The slot is read before it is overwritten, which makes the delay equal to the line's
            // full length.
            double delayed = line[at];
            combDamp[i] = delayed * (1.0 - damping) + combDamp[i] * damping;
            // The quarter gain offsets summing four combs.
            line[at] = x * 0.25 + combDamp[i] * feedback;
            combIndex[i] = at + 1 == line.Length ? 0 : at + 1;
            sum += delayed;
        }
        for (int i = 0; i < allPasses.Length; i++)
        {
            double[] line = allPasses[i];
            int at = allPassIndex[i];
            double delayed = line[at];
            line[at] = sum + delayed * 0.5;
            sum = delayed - sum * 0.5;
            allPassIndex[i] = at + 1 == line.Length ? 0 : at + 1;
        }
        return sum;
    }

    /// <summary>Mixes the room into a buffer in place.</summary>
    public static void Apply(double[] buffer, double wet, double size = 0.6, double damping = 0.4)
    {
        var room = new Reverb(size, damping);
        // The room receives the dry sample, as the sum is stored only afterwards. The tail ends
        // with the buffer, so its length must leave space for the decay.
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] += wet * room.Process(buffer[i]);
    }
}
