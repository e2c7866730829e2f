namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> (both included) each time it is
/// sampled; equal ends give a constant. In files: <c>{ "min": 1, "max": 2 }</c>.
/// </summary>
public struct FloatRange
{
    private float min;
    private float max;

    public FloatRange(float constant)
    {
        min = constant;
        max = constant;
    }

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float Min
    {
        readonly get => min;
        set => min = value;
    }

    public float Max
    {
        readonly get => max;
        set => max = value;
    }

    /// <summary>The value at <paramref name="t"/> in 0..1 between the ends.</summary>
    public readonly float Lerp(float t) => min + (max - min) * t;

    public static implicit operator FloatRange(float constant) => new(constant);
}
