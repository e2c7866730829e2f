namespace CrashCourse.Engine.Core;

/// <summary>
/// The game's one source of uniform random numbers, seedable so headless runs repeat exactly; a test may put a
/// scripted source (<see cref="ScriptedRandom"/>) behind it. Main thread only.
/// </summary>
public static class UniformRandom
{
    private static System.Random source = new();
    private static IRandomSource? replacement;

    static UniformRandom()
    {
        StaticResets.Register(nameof(UniformRandom), () =>
        {
            source = new System.Random();
            replacement = null;
        });
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/> (a source installed by <see cref="UseSource"/> stays in front).</summary>
    public static void Seed(int seed) => source = new System.Random(seed);

    /// <summary>Draws every float and integer from <paramref name="randomSource"/> from now on; none goes back to the seeded sequence.</summary>
    public static void UseSource(IRandomSource? randomSource) => replacement = randomSource;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => replacement?.Range(0f, 1f) ?? (float)(source.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => replacement?.Range(min, max) ?? min + (max - min) * Value;

    /// <summary>An integer in [min, max): the top is excluded; when max ≤ min the result is min.</summary>
    public static int Range(int min, int max) => max <= min ? min : replacement?.RangeInclusive(min, max - 1) ?? source.Next(min, max);

    /// <summary>An integer in [min, max], both ends included (safe at <see cref="int.MaxValue"/>).</summary>
    public static int RangeInclusive(int min, int max)
    {
        if (max <= min)
            return min;
        return replacement?.RangeInclusive(min, max) ?? (int)source.NextInt64(min, (long)max + 1);
    }
}
