namespace CrashCourse.Tools.Sound;

/// <summary>Pink-ish noise: white noise summed through low-passes an octave pair apart (about −3 dB per octave).</summary>
public sealed class PinkNoise
{
    private readonly OnePole[] stages;
    private readonly double[] gains;

    public PinkNoise()
    {
        stages = [new OnePole(40.0), new OnePole(160.0), new OnePole(640.0), new OnePole(2560.0)];
        gains = [1.0, 0.5, 0.25, 0.125];
    }

    public double Process(double white)
    {
        double sum = white * 0.06;
        for (int i = 0; i < stages.Length; i++)
            sum += stages[i].LowPass(white) * gains[i];
        return sum;
    }
}
