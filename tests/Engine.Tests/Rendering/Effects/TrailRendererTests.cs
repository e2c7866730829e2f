/*
 * Checks when a trail records points, when it drops them and what quads it draws. The tests drive
 * it through Move, which shifts the transform and runs one host frame per step, so time and
 * distance advance together. PositionCount and GetPosition then show the recorded points, with
 * index 0 the newest, and EffectDraws.Render gives the mesh for the tests about shape.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Rendering;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering.Effects;

[Collection(HostCollection.Name)]
public sealed class TrailRendererTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TrailRendererTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The default of 5 seconds is long enough that no point expires in the tests that run only a
    /// few frames.
    /// </summary>
    private static TrailRenderer MakeTrail(float time = 5f, float minVertexDistance = 0.1f)
    {
        TrailRenderer trail = new GameObject("Skid").AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minVertexDistance;
        return trail;
    }

    private void Move(TrailRenderer trail, float step, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The transform moves before the frame runs, so the first point recorded is one step
            // away from the origin.
            trail.Transform.Position += new Vector3(0f, 0f, step);
            host.RunFrame();
        }
    }

    /// <summary>
    /// With steps of 0.06 and a minimum of 0.1, frames 1, 3, 5, 7 and 9 record, which makes 5.
    /// Without movement only the first point is kept, and with a minimum of 0 each moving frame
    /// records.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.1f, 10, 10)]
    [InlineData(0.06f, 0.1f, 10, 5)]
    [InlineData(0f, 0.1f, 10, 1)]
    [InlineData(0.06f, 0f, 10, 10)]
    public void A_point_is_recorded_each_time_the_transform_has_moved_the_minimum_distance(float step, float minDistance, int frames, int expected)
    {
        TrailRenderer trail = MakeTrail(minVertexDistance: minDistance);
        Move(trail, step, frames);
        Assert.Equal(expected, trail.PositionCount);
        // In the 0.06 row the newest point is from frame 9, at 0.54, while the transform stands at
        // 0.60, so one step is taken off. The condition expected == frames / 2 selects just that
        // row.
        Assert.Equal(trail.Transform.Position.Z - (step > 0f && expected == frames / 2 ? step : 0f), trail.GetPosition(0).Z, 4);
    }

    [Fact]
    public void Points_expire_after_the_trail_time_and_the_ring_grows_past_its_first_size()
    {
        TrailRenderer trail = MakeTrail(time: 0.51f);
        Move(trail, 0.25f, 20);
        Assert.Equal(20, trail.PositionCount);
        // Points were born in frames 1 to 20, and this runs on to frame 35. Those from frames 5 to
        // 20 are at most 30 frames old and remain; the oldest is at 5 * 0.25 = 1.25.
        Move(trail, 0f, 15);
        Assert.Equal(16, trail.PositionCount); // born in the last 30 frames
        Assert.Equal(5f, trail.GetPosition(0).Z, 4);
        Assert.Equal(1.25f, trail.GetPosition(15).Z, 4);
        // At frame 51 even the point of frame 20 is 31 frames old, just past the trail time.
        Move(trail, 0f, 16);
        // All expired; a standing emitter keeps one point where it is.
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(5f, trail.GetPosition(0).Z, 4);
    }

    [Fact]
    public void Not_emitting_records_nothing_and_clear_empties_the_trail()
    {
        TrailRenderer trail = MakeTrail();
        Move(trail, 1f, 5);
        trail.Emitting = false;
        Move(trail, 1f, 5);
        Assert.Equal(5, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 9)]
    public void Emitting_again_starts_a_new_piece_instead_of_joining_across_the_gap(bool keepEmitting, int expectedQuads)
    {
        TrailRenderer trail = MakeTrail();
        var material = new Material(Shader.Find("Unlit")) { Transparent = true };
        trail.SharedMaterial = material;
        Move(trail, 1f, 5);
        if (!keepEmitting)
        {
            trail.Emitting = false;
            Move(trail, 1f, 5);
            trail.Emitting = true;
        }
        else
        {
            // The jump of 4 and the next step leave 5 units between two points, yet they stay
            // joined: the pause in emitting splits a trail, not the distance.
            trail.Transform.Position += new Vector3(0f, 0f, 4f);
            Move(trail, 1f, 1);
        }
        Move(trail, 1f, 4);

        Mesh? mesh = EffectDraws.Render(material);
        Assert.NotNull(mesh);
        // A gap: pieces of 5 and 4 points (4 + 3 quads); no gap: 10 points in one piece.
        Assert.Equal(expectedQuads, EffectDraws.VisibleQuads(mesh));
    }

    [Fact]
    public void A_flat_trail_lies_in_the_ground_plane()
    {
        TrailRenderer trail = MakeTrail();
        trail.Alignment = TrailAlignment.TransformY;
        trail.WidthMultiplier = 0.4f;
        var material = new Material(Shader.Find("Unlit")) { Transparent = true };
        trail.SharedMaterial = material;
        Move(trail, 1f, 4);

        Mesh mesh = EffectDraws.Render(material)!;
        Vector3[] vertices = mesh.Vertices;
        // Four points give three quads, so 12 vertices are checked. The trail runs along Z, so its
        // width lies along X, with half of 0.4 on either side.
        for (int v = 0; v < EffectDraws.VisibleQuads(mesh) * 4; v++)
        {
            Assert.Equal(0f, vertices[v].Y, 5);
            Assert.Equal(0.2f, MathF.Abs(vertices[v].X), 4);
        }
    }
}
