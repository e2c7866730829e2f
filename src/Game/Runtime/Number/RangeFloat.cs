namespace CrashCourse.Game;

/// <summary>A closed range of floats, [min, max].</summary>
public struct RangeFloat
{
    public float min;
    public float max;

    public RangeFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A uniform random float in [min, max], both ends included (draws from <see cref="UniformRandom"/>).</summary>
    public readonly float RandomValue() => UniformRandom.Range(min, max);

    public readonly bool Contain(float f) => min <= f && f <= max;
}
