namespace CrashCourse.Engine.Core;

/// <summary>
/// The game's one source of uniform random numbers, seedable so headless runs repeat exactly.
/// Main thread only.
/// </summary>
public static class UniformRandom
{
    private static System.Random source = new();

    static UniformRandom()
    {
        StaticResets.Register(nameof(UniformRandom), () => source = new System.Random());
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => source = new System.Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(source.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max): the top is excluded; when max ≤ min the result is min.</summary>
    public static int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    /// <summary>An integer in [min, max], both ends included (safe at <see cref="int.MaxValue"/>).</summary>
    public static int RangeInclusive(int min, int max) =>
        max <= min ? min : (int)source.NextInt64(min, (long)max + 1);
}
