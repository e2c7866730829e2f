namespace CrashCourse.Engine.Core;

/// <summary>
/// A random source for tests. Float draws return the scripted values in order (each must lie in the range asked
/// for, or the draw throws naming it), then the point <see cref="Fallback"/> of the way through each range; every
/// float range asked for is recorded, so a test can check the order of the draws. Integer draws return the
/// scripted integers in order (each within its range, or the draw throws), then their minimum. Install it with
/// <see cref="UniformRandom.UseSource"/>.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> values;
    private readonly Queue<int> integers = new();

    public ScriptedRandom(params float[] values)
    {
        this.values = new Queue<float>(values);
    }

    /// <summary>Where in a float range the draws land once the script has run out (0 = min, 1 = max).</summary>
    public float Fallback { get; set; } = 0.5f;

    /// <summary>The float ranges drawn from so far, in order.</summary>
    public List<(float Min, float Max)> Draws { get; } = new();

    /// <summary>Scripted values not drawn yet.</summary>
    public int Remaining => values.Count;

    /// <summary>Appends values to the script.</summary>
    public void Enqueue(params float[] more)
    {
        foreach (float value in more)
            values.Enqueue(value);
    }

    /// <summary>Appends integers to the script of integer draws.</summary>
    public void EnqueueIntegers(params int[] more)
    {
        foreach (int value in more)
            integers.Enqueue(value);
    }

    public float Range(float min, float max)
    {
        Draws.Add((min, max));
        if (!values.TryDequeue(out float value))
            return min + (max - min) * Fallback;
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        if (!(value >= low && value <= high))
            throw new InvalidOperationException($"Scripted draw {Draws.Count - 1} is {value}, outside the range [{min}, {max}] asked for.");
        return value;
    }

    public int RangeInclusive(int min, int max)
    {
        if (!integers.TryDequeue(out int value))
            return min;
        if (value < min || value > max)
            throw new InvalidOperationException($"Scripted integer draw {value} is outside the range [{min}, {max}] asked for.");
        return value;
    }
}
