namespace CrashCourse.Engine.Core;

/// <summary>
/// A curve through keys sorted by time, cubic Hermite between neighbouring keys (each key's tangents are slopes in
/// value per time unit), clamped to the first and last key's values outside their times. An empty curve is 0.
/// Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve()
    {
        keys = [];
    }

    /// <summary>A curve through <paramref name="keys"/> (any order). Two keys at one time or a non-finite time are refused.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = Sorted(keys);
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>A copy of the keys in time order; setting replaces them all (same rules as the constructor).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set => keys = Sorted(value);
    }

    /// <summary>A flat curve at <paramref name="value"/> from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        Linear(timeStart, value, timeEnd, value);

    /// <summary>A straight line between two keys.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve between two keys with flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>Adds a key in time order and returns its index, or −1 (nothing added) when a key has that time.</summary>
    public int AddKey(Keyframe key)
    {
        RequireFiniteTime(key.Time);
        int index = FindSegment(key.Time, out bool exact);
        if (exact)
            return -1;
        int insertAt = index + 1;
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, grown, insertAt);
        grown[insertAt] = key;
        Array.Copy(keys, insertAt, grown, insertAt + 1, keys.Length - insertAt);
        keys = grown;
        return insertAt;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {keys.Length} keys.");
        var shrunk = new Keyframe[keys.Length - 1];
        Array.Copy(keys, shrunk, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
    }

    /// <summary>The curve's value at <paramref name="time"/> (same time unit as the keys).</summary>
    public float Evaluate(float time)
    {
        int count = keys.Length;
        if (count == 0)
            return 0f;
        if (time <= keys[0].Time || count == 1)
            return keys[0].Value;
        if (time >= keys[count - 1].Time)
            return keys[count - 1].Value;

        int i = FindSegment(time, out _);
        Keyframe a = keys[i];
        Keyframe b = keys[i + 1];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;

        float span = b.Time - a.Time;
        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * a.OutTangent * span + h01 * b.Value + h11 * b.InTangent * span;
    }

    // The index of the last key at or before time (−1 when before the first); exact when a key is at time.
    private int FindSegment(float time, out bool exact)
    {
        int low = 0;
        int high = keys.Length - 1;
        while (low <= high)
        {
            int mid = (low + high) >>> 1;
            float t = keys[mid].Time;
            if (t == time)
            {
                exact = true;
                return mid;
            }
            if (t < time)
                low = mid + 1;
            else
                high = mid - 1;
        }
        exact = false;
        return high;
    }

    private static Keyframe[] Sorted(Keyframe[]? source)
    {
        if (source is null || source.Length == 0)
            return [];
        var copy = (Keyframe[])source.Clone();
        foreach (Keyframe key in copy)
            RequireFiniteTime(key.Time);
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        for (int i = 1; i < copy.Length; i++)
        {
            if (copy[i].Time == copy[i - 1].Time)
                throw new ArgumentException($"Two curve keys at time {copy[i].Time}; each key needs its own time.");
        }
        return copy;
    }

    private static void RequireFiniteTime(float time)
    {
        if (!float.IsFinite(time))
            throw new ArgumentException($"A curve key time must be finite, not {time}.");
    }
}
