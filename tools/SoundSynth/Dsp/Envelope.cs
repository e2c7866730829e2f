namespace CrashCourse.Tools.Sound;

/// <summary>Amplitude envelopes; times in seconds from the note's start.</summary>
public static class Envelope
{
    /// <summary>Linear attack, then exponential decay with time constant tau. 0 before the start.</summary>
    public static double Decay(double t, double attack, double tau)
    {
        if (t < 0.0)
            return 0.0;
        if (t < attack)
            return t / attack;
        return SynthMath.Exp(-(t - attack) / tau);
    }

    /// <summary>Attack, decay to sustain, held until gate seconds, then exponential release.</summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double release, double gate)
    {
        if (t < 0.0)
            return 0.0;
        double held = t < attack ? t / attack : sustain + (1.0 - sustain) * SynthMath.Exp(-(t - attack) / decay);
        if (t < gate)
            return held;
        double atGate = gate < attack ? gate / attack : sustain + (1.0 - sustain) * SynthMath.Exp(-(gate - attack) / decay);
        return atGate * SynthMath.Exp(-(t - gate) / release);
    }
}
