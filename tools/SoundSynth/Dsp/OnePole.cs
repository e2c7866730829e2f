namespace CrashCourse.Tools.Sound;

/// <summary>One-pole low-pass; <see cref="HighPass"/> is the input minus the low-passed part.</summary>
public sealed class OnePole
{
    private double coefficient;
    private double state;

    public OnePole(double hz) => SetCutoff(hz);

    public void SetCutoff(double hz) => coefficient = 1.0 - SynthMath.Exp(-SynthMath.TwoPi * hz / SoundSynthesizer.SampleRate);

    public double LowPass(double x)
    {
        state += coefficient * (x - state);
        return state;
    }

    public double HighPass(double x) => x - LowPass(x);
}
