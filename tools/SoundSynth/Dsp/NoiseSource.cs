namespace CrashCourse.Tools.Sound;

/// <summary>Seeded white noise (SplitMix64): the same seed always gives the same stream.</summary>
public sealed class NoiseSource
{
    private ulong state;

    public NoiseSource(ulong seed) => state = seed;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        state += 0x9E3779B97F4A7C15UL;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / 9007199254740992.0);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next() => NextUnit() * 2.0 - 1.0;

    public double Range(double min, double max) => min + (max - min) * NextUnit();

    /// <summary>A table of white noise; loops read it modulo its length so the noise repeats exactly.</summary>
    public double[] Table(int length)
    {
        var table = new double[length];
        for (int i = 0; i < length; i++)
            table[i] = Next();
        return table;
    }
}
