namespace CrashCourse.Tools.Sound;

/// <summary>Leaky integration of white noise: a deep rumble falling at about 6 dB per octave.</summary>
public sealed class BrownNoise
{
    private readonly double leak;
    private double state;

    public BrownNoise(double cornerHz = 20.0) => leak = SynthMath.Exp(-SynthMath.TwoPi * cornerHz / SoundSynthesizer.SampleRate);

    public double Process(double white)
    {
        state = state * leak + white * 0.05;
        return state;
    }
}
