/*
 * Plays punch and path tweens on a plain vector and checks the positions they pass through. Each
 * test creates a tween that reads and writes the point field through lambdas, then advances it
 * with Tweens.Update, so no scene object is needed. The constructor resets static state first,
 * since running tweens are held globally.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tweening;
using Xunit;

namespace CrashCourse.Engine.Tests.Tweening;

[Collection(HostCollection.Name)]
public sealed class PunchAndPathTests
{
    private Vector3 point;

    public PunchAndPathTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_punch_swings_out_and_comes_back_to_its_start(float elasticity)
    {
        point = new Vector3(1f, 1f, 1f);
        Tween.Punch(() => point, p => point = p, new Vector3(0f, 2f, 0f), 1f, vibrato: 6, elasticity: elasticity);
        float highest = float.MinValue, lowest = float.MaxValue;
        // 64 steps of 1/64 s add up to exactly 1 s in floating point, so the punch has finished
        // and the start value can be compared without a tolerance.
        for (int i = 0; i < 64; i++)
        {
            Tweens.Update(1f / 64f, 1f / 64f);
            highest = MathF.Max(highest, point.Y);
            lowest = MathF.Min(lowest, point.Y);
        }

        Assert.Equal(new Vector3(1f, 1f, 1f), point);
        Assert.InRange(highest, 2.5f, 3f); // first swing: nearly the full punch
        if (elasticity == 0f)
            Assert.Equal(1f, lowest); // never past the start the other way
        else
            Assert.InRange(lowest, -0.6f, -0.3f);
    }

    [Fact]
    public void A_linear_path_moves_at_an_even_speed_through_its_points()
    {
        point = Vector3.Zero;
        // 1 unit along X, then 3 along Z: a quarter of the time reaches the corner.
        Tween.Path(() => point, p => point = p, [new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 3f)], 2f).SetEase(Ease.Linear);

        Tweens.Update(0.5f, 0.5f);
        AssertClose(new Vector3(1f, 0f, 0f), point);
        // 1.5 s in at 2 units per second is 3 units travelled: 1 along X and 2 along Z.
        Tweens.Update(1f, 1f);
        AssertClose(new Vector3(1f, 0f, 2f), point);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(new Vector3(1f, 0f, 3f), point);
    }

    [Fact]
    public void A_curved_path_passes_through_every_waypoint()
    {
        point = Vector3.Zero;
        Vector3[] waypoints = [new(2f, 0f, 2f), new(4f, 1f, 0f), new(6f, 0f, 2f)];
        PathTween path = Tween.Path(() => point, p => point = p, waypoints, 1f, PathType.CatmullRom).SetEase(Ease.Linear);
        // Holds the smallest distance seen to each waypoint. Sampled positions seldom hit a
        // waypoint exactly, so the check below allows 0.05.
        var closest = new float[waypoints.Length];
        Array.Fill(closest, float.MaxValue);
        for (int i = 0; i < 256; i++)
        {
            Tweens.Update(1f / 256f, 1f / 256f);
            for (int w = 0; w < waypoints.Length; w++)
                closest[w] = MathF.Min(closest[w], Vector3.Distance(point, waypoints[w]));
        }

        Assert.All(closest, d => Assert.True(d < 0.05f, $"missed a waypoint by {d}"));
        Assert.Equal(waypoints[^1], point);
        // A curve through the points cannot be shorter than its straight legs, which are √8, 3 and
        // 3, about 8.83 in all. The bound used is about 8.40.
        Assert.True(path.PathLength > 3f * MathF.Sqrt(8f) * 0.99f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
