using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// A smooth curve (uniform Catmull-Rom) through waypoints given in this object's local space, open or looped.
/// Positions along it are in path units (waypoint indices), world distance or normalised units. Distances are
/// measured in world space from a sample table, rebuilt on first use after the waypoints, the loop flag, the
/// resolution or this object's world pose change. Scene files set the plain fields <c>waypoints</c> (objects with
/// <c>position</c> and <c>roll</c>), <c>looped</c> and <c>resolution</c>.
/// </summary>
public sealed class SmoothPath : Behaviour
{
    private const int RefineIterations = 8;

    private List<PathWaypoint> waypoints = new();
    private bool looped;
    private int resolution = 20;

    private bool tableValid;
    private Matrix4x4 tableMatrix;
    private float[] cumulative = [];
    private Vector3[] samples = [];
    private int sampleCount;

    /// <summary>The waypoints in local space, in path order. Change them with <see cref="SetWaypoints(ReadOnlySpan{PathWaypoint})"/>.</summary>
    public IReadOnlyList<PathWaypoint> Waypoints => waypoints;

    /// <summary>When true the path runs from the last waypoint back to the first.</summary>
    public bool Looped
    {
        get => looped;
        set
        {
            looped = value;
            tableValid = false;
        }
    }

    /// <summary>Distance-table samples per segment (1 or more); higher is more exact and slower to build.</summary>
    public int Resolution
    {
        get => resolution;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"SmoothPath '{GameObject.Path}': resolution must be 1 or more.");
            resolution = value;
            tableValid = false;
        }
    }

    /// <summary>The smallest position in path units (always 0).</summary>
    public float MinPosition => 0f;

    /// <summary>The largest position in path units: the waypoint count when looped, else the count minus one (0 when empty).</summary>
    public float MaxPosition => SegmentCount;

    /// <summary>The world length of the path in metres.</summary>
    public float PathLength
    {
        get
        {
            EnsureTable();
            return sampleCount == 0 ? 0f : cumulative[sampleCount - 1];
        }
    }

    private int SegmentCount => waypoints.Count < 2 ? 0 : looped ? waypoints.Count : waypoints.Count - 1;

    /// <summary>Replaces every waypoint; positions and rolls must be finite.</summary>
    public void SetWaypoints(params ReadOnlySpan<PathWaypoint> points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            PathWaypoint p = points[i];
            if (!float.IsFinite(p.Position.X) || !float.IsFinite(p.Position.Y) || !float.IsFinite(p.Position.Z) || !float.IsFinite(p.Roll))
                throw new ArgumentException($"SmoothPath '{GameObject.Path}': waypoint {i} is not finite ({p.Position}, roll {p.Roll}).", nameof(points));
        }
        waypoints.Clear();
        for (int i = 0; i < points.Length; i++)
            waypoints.Add(points[i]);
        tableValid = false;
    }

    /// <summary>Replaces every waypoint with the given local positions and no roll.</summary>
    public void SetWaypoints(params ReadOnlySpan<Vector3> positions)
    {
        var points = new PathWaypoint[positions.Length];
        for (int i = 0; i < positions.Length; i++)
            points[i] = new PathWaypoint(positions[i]);
        SetWaypoints(points);
    }

    /// <summary>Clamps a position into the path (open) or wraps it (looped), in the given units.</summary>
    public float StandardizePosition(float position, PathPositionUnits units)
    {
        float max = units switch
        {
            PathPositionUnits.Distance => PathLength,
            PathPositionUnits.Normalized => 1f,
            _ => MaxPosition,
        };
        if (float.IsNaN(position) || max <= 0f)
            return 0f;
        if (looped)
        {
            float wrapped = position % max;
            if (wrapped < 0f)
                wrapped += max;
            return wrapped >= max ? 0f : wrapped;
        }
        return Math.Clamp(position, 0f, max);
    }

    /// <summary>A position in <paramref name="units"/> converted to path units (standardised first).</summary>
    public float ToPathUnits(float position, PathPositionUnits units)
    {
        switch (units)
        {
            case PathPositionUnits.PathUnits:
                return StandardizePosition(position, units);
            case PathPositionUnits.Normalized:
                return DistanceToPathUnits(StandardizePosition(position, units) * PathLength);
            default:
                return DistanceToPathUnits(StandardizePosition(position, units));
        }
    }

    /// <summary>A position in path units converted to <paramref name="units"/>.</summary>
    public float FromPathUnits(float pathUnits, PathPositionUnits units)
    {
        if (units == PathPositionUnits.PathUnits)
            return StandardizePosition(pathUnits, units);
        float distance = PathUnitsToDistance(StandardizePosition(pathUnits, PathPositionUnits.PathUnits));
        if (units == PathPositionUnits.Distance)
            return distance;
        float length = PathLength;
        return length > 0f ? distance / length : 0f;
    }

    public float ConvertUnits(float position, PathPositionUnits from, PathPositionUnits to) =>
        from == to ? StandardizePosition(position, from) : FromPathUnits(ToPathUnits(position, from), to);

    /// <summary>The world point at <paramref name="position"/>; this object's position when the path has no waypoints.</summary>
    public Vector3 Evaluate(float position, PathPositionUnits units = PathPositionUnits.PathUnits)
    {
        if (waypoints.Count == 0)
            return Transform.Position;
        return Transform.TransformPoint(EvaluateLocal(ToPathUnits(position, units)));
    }

    /// <summary>The unit world direction of travel at <paramref name="position"/>; this object's forward when the path has no segment.</summary>
    public Vector3 EvaluateTangent(float position, PathPositionUnits units = PathPositionUnits.PathUnits)
    {
        if (SegmentCount == 0)
            return Transform.Forward;
        Vector3 tangent = Transform.TransformVector(EvaluateLocalTangent(ToPathUnits(position, units)));
        return tangent.LengthSquared() < 1e-12f ? Transform.Forward : Vector3.Normalize(tangent);
    }

    /// <summary>The world rotation looking along the path at <paramref name="position"/>, with this object's up and the waypoints' roll.</summary>
    public Quaternion EvaluateOrientation(float position, PathPositionUnits units = PathPositionUnits.PathUnits)
    {
        if (waypoints.Count == 0)
            return Transform.Rotation;
        float u = ToPathUnits(position, units);
        Quaternion look = MathUtility.LookRotation(EvaluateTangent(u), Transform.Up);
        float roll = EvaluateRoll(u);
        return roll == 0f ? look : Quaternion.Normalize(look * MathUtility.AngleAxis(roll, Vector3.UnitZ));
    }

    /// <summary>The position in path units of the point on the path nearest to <paramref name="worldPoint"/>.</summary>
    public float FindClosestPoint(Vector3 worldPoint)
    {
        EnsureTable();
        if (sampleCount < 2)
            return 0f;

        // Nearest chord of the sample table, then a local refinement on the curve itself.
        float best = 0f;
        float bestDistance = float.MaxValue;
        for (int k = 0; k < sampleCount - 1; k++)
        {
            Vector3 a = samples[k];
            Vector3 ab = samples[k + 1] - a;
            float lengthSquared = ab.LengthSquared();
            float s = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / lengthSquared, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(worldPoint, a + ab * s);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k + s;
            }
        }

        // Newton steps on the curve, kept within a sample of the chord estimate.
        float step = 1f / resolution;
        float estimate = best * step;
        float low = estimate - step;
        float high = estimate + step;
        if (!looped)
        {
            low = MathF.Max(low, 0f);
            high = MathF.Min(high, MaxPosition);
        }
        float u = estimate;
        float bestU = estimate;
        float bestU2 = DistanceSquaredTo(worldPoint, estimate);
        for (int i = 0; i < RefineIterations; i++)
        {
            float wrapped = WrapOrClamp(u);
            Vector3 offset = worldPoint - Transform.TransformPoint(EvaluateLocal(wrapped));
            Vector3 tangent = Transform.TransformVector(EvaluateLocalTangent(wrapped));
            float tangentSquared = tangent.LengthSquared();
            if (tangentSquared < 1e-12f)
                break;
            float next = Math.Clamp(u + Vector3.Dot(offset, tangent) / tangentSquared, low, high);
            float d = DistanceSquaredTo(worldPoint, next);
            if (d < bestU2)
            {
                bestU2 = d;
                bestU = next;
            }
            if (MathF.Abs(next - u) < 1e-6f)
                break;
            u = next;
        }
        return WrapOrClamp(bestU);
    }

    private float DistanceSquaredTo(Vector3 worldPoint, float pathUnits) =>
        Vector3.DistanceSquared(worldPoint, Transform.TransformPoint(EvaluateLocal(WrapOrClamp(pathUnits))));

    private float WrapOrClamp(float pathUnits) => StandardizePosition(pathUnits, PathPositionUnits.PathUnits);

    private float PathUnitsToDistance(float pathUnits)
    {
        EnsureTable();
        if (sampleCount < 2)
            return 0f;
        float f = pathUnits * resolution;
        int k = Math.Clamp((int)MathF.Floor(f), 0, sampleCount - 2);
        float frac = Math.Clamp(f - k, 0f, 1f);
        return cumulative[k] + (cumulative[k + 1] - cumulative[k]) * frac;
    }

    private float DistanceToPathUnits(float distance)
    {
        EnsureTable();
        if (sampleCount < 2)
            return 0f;
        // The last sample k with cumulative[k] <= distance.
        int low = 0;
        int high = sampleCount - 1;
        while (high - low > 1)
        {
            int mid = (low + high) >>> 1;
            if (cumulative[mid] <= distance)
                low = mid;
            else
                high = mid;
        }
        float span = cumulative[low + 1] - cumulative[low];
        float frac = span > 1e-9f ? Math.Clamp((distance - cumulative[low]) / span, 0f, 1f) : 0f;
        return (low + frac) / resolution;
    }

    private void EnsureTable()
    {
        Matrix4x4 matrix = Transform.LocalToWorldMatrix;
        if (tableValid && matrix == tableMatrix)
            return;
        tableMatrix = matrix;
        tableValid = true;

        int segments = SegmentCount;
        sampleCount = segments == 0 ? 0 : segments * resolution + 1;
        if (cumulative.Length != sampleCount)
        {
            cumulative = new float[sampleCount];
            samples = new Vector3[sampleCount];
        }
        float total = 0f;
        for (int k = 0; k < sampleCount; k++)
        {
            Vector3 point = Vector3.Transform(EvaluateLocal((float)k / resolution), matrix);
            if (k > 0)
                total += Vector3.Distance(samples[k - 1], point);
            samples[k] = point;
            cumulative[k] = total;
        }
    }

    // Local point at a standardised position in path units.
    private Vector3 EvaluateLocal(float u)
    {
        int n = waypoints.Count;
        if (n == 1 || SegmentCount == 0)
            return waypoints[0].Position;
        Segment(u, out int i, out float t);
        Vector3 p0 = ControlPoint(i - 1);
        Vector3 p1 = ControlPoint(i);
        Vector3 p2 = ControlPoint(i + 1);
        Vector3 p3 = ControlPoint(i + 2);
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1
            + (p2 - p0) * t
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
            + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 EvaluateLocalTangent(float u)
    {
        Segment(u, out int i, out float t);
        Vector3 p0 = ControlPoint(i - 1);
        Vector3 p1 = ControlPoint(i);
        Vector3 p2 = ControlPoint(i + 1);
        Vector3 p3 = ControlPoint(i + 2);
        return 0.5f * ((p2 - p0)
            + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t
            + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
    }

    private float EvaluateRoll(float u)
    {
        if (SegmentCount == 0)
            return waypoints[0].Roll;
        Segment(u, out int i, out float t);
        float a = waypoints[i % waypoints.Count].Roll;
        float b = waypoints[(i + 1) % waypoints.Count].Roll;
        return a + (b - a) * t;
    }

    private void Segment(float u, out int index, out float t)
    {
        int segments = SegmentCount;
        index = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        t = Math.Clamp(u - index, 0f, 1f);
    }

    // Waypoint i, wrapped when looped; past the ends of an open path, the end point mirrored.
    private Vector3 ControlPoint(int i)
    {
        int n = waypoints.Count;
        if (looped)
            return waypoints[((i % n) + n) % n].Position;
        if (i < 0)
            return 2f * waypoints[0].Position - waypoints[1].Position;
        if (i >= n)
            return 2f * waypoints[n - 1].Position - waypoints[n - 2].Position;
        return waypoints[i].Position;
    }
}
