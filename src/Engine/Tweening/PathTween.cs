using System.Numerics;

namespace CrashCourse.Engine.Tweening;

/// <summary>
/// Moves a point from where it is when the tween starts through a list of waypoints, at an even speed along the
/// path (the ease shapes the progress along its length). Incremental loops shift each loop by end − start.
/// </summary>
public sealed class PathTween : Tween
{
    private const int CurveSamples = 16;

    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] nodes;
    private readonly float[] lengths;
    private readonly int samples;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, double duration, PathType pathType)
    {
        this.getter = getter;
        this.setter = setter;
        PathType = pathType;
        this.duration = duration;
        nodes = new Vector3[waypoints.Count + 1];
        for (int i = 0; i < waypoints.Count; i++)
            nodes[i + 1] = waypoints[i];
        samples = pathType == PathType.Linear ? 1 : CurveSamples;
        lengths = new float[waypoints.Count * samples + 1];
    }

    public PathType PathType { get; }

    /// <summary>Length of the path in units, known once the tween started.</summary>
    public float PathLength => lengths[^1];

    internal override void Startup()
    {
        nodes[0] = getter();
        Vector3 previous = nodes[0];
        int index = 1;
        for (int segment = 0; segment < nodes.Length - 1; segment++)
        {
            for (int s = 1; s <= samples; s++)
            {
                Vector3 point = PointOn(segment, (float)s / samples);
                lengths[index] = lengths[index - 1] + Vector3.Distance(previous, point);
                previous = point;
                index++;
            }
        }
    }

    internal override void Apply(int loop, float progress)
    {
        Vector3 point = Evaluate(progress);
        if (loopType == LoopType.Incremental && loop > 0)
            point += (nodes[^1] - nodes[0]) * loop;
        setter(point);
    }

    /// <summary>The point at <paramref name="progress"/> (0..1, clamped) of the path's length.</summary>
    internal Vector3 Evaluate(float progress)
    {
        if (progress <= 0f)
            return nodes[0];
        float total = lengths[^1];
        if (progress >= 1f || total <= 0f)
            return progress >= 1f ? nodes[^1] : nodes[0];
        float distance = progress * total;
        int low = 0;
        int high = lengths.Length - 1;
        while (high - low > 1)
        {
            int middle = (low + high) / 2;
            if (lengths[middle] <= distance)
                low = middle;
            else
                high = middle;
        }
        float span = lengths[high] - lengths[low];
        float fraction = span > 0f ? (distance - lengths[low]) / span : 0f;
        return PointOn(low / samples, (low % samples + fraction) / samples);
    }

    private Vector3 PointOn(int segment, float t)
    {
        Vector3 p1 = nodes[segment];
        Vector3 p2 = nodes[segment + 1];
        if (PathType == PathType.Linear)
            return p1 * (1f - t) + p2 * t;
        // Uniform Catmull-Rom; the missing outer points are mirrored so the curve starts and ends straight.
        Vector3 p0 = segment > 0 ? nodes[segment - 1] : 2f * p1 - p2;
        Vector3 p3 = segment + 2 < nodes.Length ? nodes[segment + 2] : 2f * p2 - p1;
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
