/*
 * Tests SmoothPath: its length, conversion between position units, clamping and wrapping, and the
 * search for the closest point. Positions come as path units, where whole numbers are waypoints,
 * as distance along the curve, or as a fraction of the length. Straight paths are used where the
 * answer can be worked out by hand, curved ones where only a relation can be checked. MakePath
 * builds the paths here and for the other camera rig tests.
 */
using System.Numerics;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.CameraRig;

[Collection(HostCollection.Name)]
public sealed class SmoothPathTests
{
    public SmoothPathTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Fact]
    public void A_straight_two_point_path_is_as_long_as_its_ends_are_apart_and_moves_with_its_object()
    {
        SmoothPath path = MakePath(false, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 25f));
        Assert.Equal(25f, path.PathLength, 3);
        Assert.Equal(new Vector3(0f, 0f, 10f), path.Evaluate(10f, PathPositionUnits.Distance));
        Assert.Equal(Vector3.UnitZ, path.EvaluateTangent(0.5f));

        // The waypoints are local to the object. Scale 2 doubles the length to 50, and the
        // half-way point is 25 on Z, shifted by 1 on X.
        path.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        path.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.Equal(50f, path.PathLength, 3);
        Assert.Equal(new Vector3(1f, 0f, 25f), path.Evaluate(0.5f, PathPositionUnits.Normalized));
    }

    /// <summary>
    /// The looped 3.9 lies on the closing segment from the last waypoint back to the first, which
    /// exists only when looped.
    /// </summary>
    public static TheoryData<bool, float> UnitCases => new()
    {
        { false, 0f },
        { false, 0.37f },
        { false, 1.5f },
        { false, 3f },
        { true, 2.25f },
        { true, 3.9f },
    };

    [Theory]
    [MemberData(nameof(UnitCases))]
    public void Path_units_distance_and_normalised_convert_round_trip(bool looped, float pathUnits)
    {
        // The waypoints are unevenly spaced and not in line, so distance is not simply
        // proportional to path units and the conversion has real work to do.
        SmoothPath path = MakePath(looped, new Vector3(0f, 0f, 0f), new Vector3(5f, 0f, 10f), new Vector3(0f, 3f, 20f), new Vector3(-4f, 0f, 28f));

        float distance = path.FromPathUnits(pathUnits, PathPositionUnits.Distance);
        float normalised = path.FromPathUnits(pathUnits, PathPositionUnits.Normalized);

        Assert.Equal(pathUnits, path.ToPathUnits(distance, PathPositionUnits.Distance), 3);
        Assert.Equal(pathUnits, path.ToPathUnits(normalised, PathPositionUnits.Normalized), 3);
        Assert.Equal(normalised * path.PathLength, distance, 3);
        Vector3 viaDistance = path.Evaluate(distance, PathPositionUnits.Distance);
        Assert.True(Vector3.Distance(path.Evaluate(pathUnits), viaDistance) < 1e-3f, $"{viaDistance}");
    }

    /// <summary>
    /// Four waypoints span 0 to 3 when open and 0 to 4 when looped, so 5 wraps to 1 and -1 to 3,
    /// while the open path stops at its ends.
    /// </summary>
    [Theory]
    [InlineData(false, -3f, 0f)]
    [InlineData(false, 9f, 3f)]
    [InlineData(true, 5f, 1f)]
    [InlineData(true, -1f, 3f)]
    public void Positions_outside_the_path_clamp_when_open_and_wrap_when_looped(bool looped, float position, float expected)
    {
        SmoothPath path = MakePath(looped, Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 0f));
        Assert.Equal(expected, path.StandardizePosition(position, PathPositionUnits.PathUnits), 4);
    }

    [Fact]
    public void The_path_passes_through_every_waypoint_and_closes_when_looped()
    {
        Vector3[] points = [Vector3.Zero, new(0f, 0f, 10f), new(10f, 0f, 10f), new(10f, 0f, 0f)];
        SmoothPath open = MakePath(false, points);
        SmoothPath looped = MakePath(true, points);
        for (int i = 0; i < points.Length; i++)
        {
            Assert.True(Vector3.Distance(points[i], open.Evaluate(i)) < 1e-4f);
            Assert.True(Vector3.Distance(points[i], looped.Evaluate(i)) < 1e-4f);
        }
        // Looping adds the segment back to the start, so the maximum equals the number of
        // waypoints and not one less.
        Assert.Equal(4f, looped.MaxPosition);
        // The closing gap is 10 long in a straight line. The check asks for only 9 more, because
        // looping also changes the shape of the other segments.
        Assert.True(looped.PathLength > open.PathLength + 9f);
    }

    /// <summary>
    /// Only Z matters on this path: 7 of 10 gives 0.7, while points before the start or past the
    /// end land on 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 7f, 0.7f)]
    [InlineData(-5f, 0f, -4f, 0f)]
    [InlineData(0f, 9f, 14f, 1f)]
    public void Nearest_point_on_a_straight_path(float x, float y, float z, float expectedNormalised)
    {
        SmoothPath path = MakePath(false, Vector3.Zero, new Vector3(0f, 0f, 10f));
        float found = path.FindClosestPoint(new Vector3(x, y, z));
        Assert.Equal(expectedNormalised, path.FromPathUnits(found, PathPositionUnits.Normalized), 3);
    }

    [Fact]
    public void Nearest_point_on_a_curved_path_beats_every_sample()
    {
        SmoothPath path = MakePath(true, Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 0f));
        var query = new Vector3(12f, 1f, 6f);
        float found = path.FindClosestPoint(query);
        float bestDistance = Vector3.Distance(query, path.Evaluate(found));
        // The samples cover the whole loop from 0 to 4 in steps of 0.01. The found point may be
        // worse than the best of them by no more than the small tolerance.
        for (int i = 0; i <= 400; i++)
            Assert.True(bestDistance <= Vector3.Distance(query, path.Evaluate(i / 100f)) + 1e-3f);
    }

    [Fact]
    public void Changing_the_waypoints_rebuilds_the_lengths()
    {
        SmoothPath path = MakePath(false, Vector3.Zero, new Vector3(0f, 0f, 10f));
        // Reading the length before the change matters: a value kept from this first read would
        // show up in the next check.
        Assert.Equal(10f, path.PathLength, 3);
        path.SetWaypoints(Vector3.Zero, new Vector3(0f, 0f, 4f));
        Assert.Equal(4f, path.PathLength, 3);
        // A path without waypoints is allowed. Its length is 0 and it evaluates to the object's
        // own position instead of failing.
        path.SetWaypoints(ReadOnlySpan<Vector3>.Empty);
        Assert.Equal(0f, path.PathLength);
        Assert.Equal(path.Transform.Position, path.Evaluate(0.5f));
    }

    /// <summary>
    /// Creates a new game object on each call, so callers reset the statics first. Points are in
    /// the object's local space, which equals world space until the transform is changed.
    /// </summary>
    internal static SmoothPath MakePath(bool looped, params Vector3[] points)
    {
        SmoothPath path = new GameObject("Path").AddComponent<SmoothPath>();
        path.Looped = looped;
        path.SetWaypoints(points);
        return path;
    }
}
