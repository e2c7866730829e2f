namespace CrashCourse.Game;

/// <summary>
/// A cubic Bezier curve from <see cref="Start"/> through two control points to <see cref="End"/>, walked at an even
/// speed: its length is measured over <c>resolution</c> straight pieces, and progress along that length is mapped
/// back to the curve.
/// </summary>
internal sealed class CubicBezierPath
{
    private readonly Vector3 startControl;
    private readonly Vector3 endControl;
    private readonly float[] lengths;

    public CubicBezierPath(Vector3 start, Vector3 startControl, Vector3 endControl, Vector3 end, int resolution)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        Start = start;
        End = end;
        this.startControl = startControl;
        this.endControl = endControl;
        lengths = new float[resolution + 1];
        Vector3 previous = start;
        for (int i = 1; i <= resolution; i++)
        {
            Vector3 point = PointAt((float)i / resolution);
            lengths[i] = lengths[i - 1] + Vector3.Distance(previous, point);
            previous = point;
        }
    }

    public Vector3 Start { get; }

    public Vector3 End { get; }

    /// <summary>The measured length in world units.</summary>
    public float Length => lengths[^1];

    /// <summary>The point at <paramref name="progress"/> (0..1, clamped) of the length.</summary>
    public Vector3 Evaluate(float progress)
    {
        if (progress <= 0f)
            return Start;
        if (progress >= 1f)
            return End;
        float total = lengths[^1];
        if (total <= 0f)
            return PointAt(progress);
        float distance = progress * total;
        int segment = 1;
        while (segment < lengths.Length - 1 && lengths[segment] < distance)
            segment++;
        float span = lengths[segment] - lengths[segment - 1];
        float fraction = span > 0f ? (distance - lengths[segment - 1]) / span : 0f;
        int pieces = lengths.Length - 1;
        return PointAt((segment - 1 + fraction) / pieces);
    }

    /// <summary>The curve at parameter <paramref name="t"/> (0..1).</summary>
    public Vector3 PointAt(float t)
    {
        float u = 1f - t;
        return u * u * u * Start + 3f * u * u * t * startControl + 3f * u * t * t * endControl + t * t * t * End;
    }
}
