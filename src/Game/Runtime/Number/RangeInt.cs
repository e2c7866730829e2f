namespace CrashCourse.Game;

/// <summary>A closed range of integers, [min, max].</summary>
public struct RangeInt
{
    public int min;
    public int max;

    public RangeInt(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A uniform random integer in [min, max], both ends included (draws from <see cref="UniformRandom"/>).</summary>
    public readonly int RandomValue() => UniformRandom.RangeInclusive(min, max);

    public readonly bool Contain(int value) => min <= value && value <= max;
}
