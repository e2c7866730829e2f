using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Colour over a 0..1 time: colour keys and alpha keys blended linearly, each held flat before its first and after
/// its last key. No colour keys means white, no alpha keys means opaque. Keys may come in any order.
/// In files: <c>{ "colorKeys": [{ "color": "#FF8800", "time": 0 }], "alphaKeys": [{ "alpha": 1, "time": 0 }] }</c>.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [];
    private GradientAlphaKey[] alphaKeys = [];
    [NonSerialized]
    private bool sorted;

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        SetKeys(colorKeys, alphaKeys);
    }

    /// <summary>A copy of the colour keys.</summary>
    public GradientColorKey[] ColorKeys => (GradientColorKey[])colorKeys.Clone();

    /// <summary>A copy of the alpha keys.</summary>
    public GradientAlphaKey[] AlphaKeys => (GradientAlphaKey[])alphaKeys.Clone();

    /// <summary>A two-key gradient from <paramref name="from"/> to <paramref name="to"/> (alpha included).</summary>
    public static Gradient Between(Color from, Color to) =>
        new([new GradientColorKey(from, 0f), new GradientColorKey(to, 1f)], [new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f)]);

    /// <summary>Replaces the keys (copied). Non-finite times are refused.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        foreach (GradientColorKey key in colorKeys)
            RequireFinite(key.Time);
        foreach (GradientAlphaKey key in alphaKeys)
            RequireFinite(key.Time);
        this.colorKeys = (GradientColorKey[])colorKeys.Clone();
        this.alphaKeys = (GradientAlphaKey[])alphaKeys.Clone();
        sorted = false;
    }

    /// <summary>The colour at <paramref name="time"/> (0..1; outside holds the end keys). Allocates nothing.</summary>
    public Color Evaluate(float time)
    {
        if (!sorted)
            Sort();
        Color rgb = EvaluateColor(time);
        return rgb with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float time)
    {
        int count = colorKeys.Length;
        if (count == 0)
            return Color.White;
        if (time <= colorKeys[0].Time)
            return colorKeys[0].Color;
        for (int i = 1; i < count; i++)
        {
            if (time <= colorKeys[i].Time)
            {
                GradientColorKey a = colorKeys[i - 1];
                GradientColorKey b = colorKeys[i];
                float span = b.Time - a.Time;
                return Color.LerpUnclamped(a.Color, b.Color, span <= 0f ? 1f : (time - a.Time) / span);
            }
        }
        return colorKeys[count - 1].Color;
    }

    private float EvaluateAlpha(float time)
    {
        int count = alphaKeys.Length;
        if (count == 0)
            return 1f;
        if (time <= alphaKeys[0].Time)
            return alphaKeys[0].Alpha;
        for (int i = 1; i < count; i++)
        {
            if (time <= alphaKeys[i].Time)
            {
                GradientAlphaKey a = alphaKeys[i - 1];
                GradientAlphaKey b = alphaKeys[i];
                float span = b.Time - a.Time;
                float t = span <= 0f ? 1f : (time - a.Time) / span;
                return a.Alpha + (b.Alpha - a.Alpha) * t;
            }
        }
        return alphaKeys[count - 1].Alpha;
    }

    // Keys bound from a file arrive unsorted and unchecked; sort them once before the first evaluation.
    private void Sort()
    {
        colorKeys ??= [];
        alphaKeys ??= [];
        Array.Sort(colorKeys, static (x, y) => x.Time.CompareTo(y.Time));
        Array.Sort(alphaKeys, static (x, y) => x.Time.CompareTo(y.Time));
        sorted = true;
    }

    private static void RequireFinite(float time)
    {
        if (!float.IsFinite(time))
            throw new ArgumentException($"A gradient key time must be finite, not {time}.");
    }
}
