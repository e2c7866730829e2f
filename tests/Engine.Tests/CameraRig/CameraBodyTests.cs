/*
 * Tests the camera bodies that place a VirtualCamera: follow offset, orbital and tracked dolly.
 * Each test builds a target or path, attaches a body through MakeCamera, calls UpdateState by hand
 * with a chosen time step and reads State. No host or brain takes part, so the number of calls is
 * the only clock. Statics are reset before each case because game objects live in shared engine
 * state.
 */
using System.Numerics;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.CameraRig;

[Collection(HostCollection.Name)]
public sealed class CameraBodyTests
{
    public CameraBodyTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    /// <summary>
    /// Half a second is a whole number of frames at each of these rates: 30, 15 and 72.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void Follow_damping_closes_95_percent_in_its_time_at_any_frame_rate(int framesPerSecond)
    {
        var target = new GameObject("Target").Transform;
        VirtualCamera camera = MakeCamera(new FollowOffsetBody { Offset = new Vector3(0f, 2f, -10f), Damping = 0.5f }, target);
        // The first update has no earlier position to ease from, so the camera lands on its offset
        // at once despite the damping.
        camera.UpdateState(1f / framesPerSecond);
        Assert.Equal(new Vector3(0f, 2f, -10f), camera.State.Position);

        target.Position = new Vector3(0f, 0f, 100f);
        for (int i = 0; i < framesPerSecond / 2; i++)
            camera.UpdateState(1f / framesPerSecond);
        // The goal moves from -10 to 90. After one damping time 5 percent of those 100 units is
        // left, so Z is 85.
        Assert.Equal(95f - 10f, camera.State.Position.Z, 2);

        for (int i = 0; i < framesPerSecond * 5; i++)
            camera.UpdateState(1f / framesPerSecond);
        // Five more seconds are ten damping times, which leaves a remainder far below the
        // tolerance.
        Assert.Equal(90f, camera.State.Position.Z, 2);
        Assert.Equal(camera.State.Position, camera.Transform.Position);
    }

    [Fact]
    public void Target_local_offset_turns_with_the_target_and_re_enabling_snaps()
    {
        var target = new GameObject("Target").Transform;
        // A 90 degree yaw turns +Z to +X, so an offset of 10 behind the target becomes -10 on X.
        target.Rotation = MathUtility.Euler(0f, 90f, 0f);
        VirtualCamera camera = MakeCamera(new FollowOffsetBody { Offset = new Vector3(0f, 0f, -10f), OffsetSpace = FollowOffsetSpace.TargetLocal, Damping = 5f }, target);
        camera.UpdateState(1f / 60f);
        AssertNear(new Vector3(-10f, 0f, 0f), camera.State.Position);

        target.Position = new Vector3(50f, 0f, 0f);
        // With 5 s of damping one frame would barely move the camera. Disabling and enabling drops
        // the old position, so the next update goes straight to 50 - 10 = 40.
        camera.Enabled = false;
        camera.Enabled = true;
        camera.UpdateState(1f / 60f);
        AssertNear(new Vector3(40f, 0f, 0f), camera.State.Position);
    }

    /// <summary>
    /// Heading is a yaw in degrees and wraps, so 450 equals 90. When bound to the target, its own
    /// yaw of 90 is added: heading 90 gives 180 in total, which puts the camera at +10 on Z.
    /// </summary>
    [Theory]
    [InlineData(0f, OrbitalBinding.WorldSpace, 0f, 5f, -10f)]
    [InlineData(90f, OrbitalBinding.WorldSpace, -10f, 5f, 0f)]
    [InlineData(180f, OrbitalBinding.WorldSpace, 0f, 5f, 10f)]
    [InlineData(-90f, OrbitalBinding.WorldSpace, 10f, 5f, 0f)]
    [InlineData(450f, OrbitalBinding.WorldSpace, -10f, 5f, 0f)]
    [InlineData(0f, OrbitalBinding.LockToTargetWithWorldUp, -10f, 5f, 0f)]
    [InlineData(90f, OrbitalBinding.LockToTargetWithWorldUp, 0f, 5f, 10f)]
    public void Orbital_heading_turns_the_offset_about_up(float heading, OrbitalBinding binding, float x, float y, float z)
    {
        var target = new GameObject("Target").Transform;
        // The 20 degree pitch must have no effect; in both bindings the offset stays level and Y
        // stays 5.
        target.Rotation = MathUtility.Euler(20f, 90f, 0f);
        var body = new OrbitalBody { Offset = new Vector3(0f, 5f, -10f), Heading = heading, Binding = binding };
        VirtualCamera camera = MakeCamera(body, target);
        camera.Aim = new LookAtAim();
        camera.LookAt = target;

        camera.UpdateState(1f / 60f);

        AssertNear(new Vector3(x, y, z), camera.State.Position);
        // The target stands at the origin, so the direction from the camera to it is the negated
        // position.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, camera.State.Rotation);
        AssertNear(Vector3.Normalize(-camera.State.Position), forward);
    }

    [Fact]
    public void Tracked_dolly_rides_its_position_and_auto_dolly_follows_the_nearest_point()
    {
        SmoothPath path = SmoothPathTests.MakePath(false, Vector3.Zero, new Vector3(0f, 0f, 20f));
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(8f, 0f, 12f);
        var dolly = new TrackedDollyBody { Path = path, PositionUnits = PathPositionUnits.Distance, PathPosition = 5f, PathOffset = new Vector3(0f, 1f, 0f) };
        VirtualCamera camera = MakeCamera(dolly, target);

        camera.UpdateState(1f / 60f);
        AssertNear(new Vector3(0f, 1f, 5f), camera.State.Position);

        dolly.AutoDolly = true;
        // The path point nearest to the target is at distance 12, and the offset of -2 brings the
        // cart to 10. The result is written back to PathPosition.
        dolly.AutoDollyPositionOffset = -2f;
        camera.UpdateState(1f / 60f);
        Assert.Equal(10f, dolly.PathPosition, 3);
        AssertNear(new Vector3(0f, 1f, 10f), camera.State.Position);

        // Units switch without converting the position: 0.5 is now half-way.
        dolly.AutoDolly = false;
        // The path is 20 long, so 0.5 lands on the same point as distance 10. Auto dolly is
        // switched off first, as it would overwrite the position set here.
        dolly.PositionUnits = PathPositionUnits.Normalized;
        dolly.PathPosition = 0.5f;
        camera.UpdateState(1f / 60f);
        AssertNear(new Vector3(0f, 1f, 10f), camera.State.Position);
    }

    [Fact]
    public void A_body_belongs_to_one_camera()
    {
        var body = new FollowOffsetBody();
        VirtualCamera first = MakeCamera(body, null);
        VirtualCamera second = new GameObject("Second").AddComponent<VirtualCamera>();
        // A body still owned by another camera is refused; the first camera has to let go of it
        // before the second can take it.
        Assert.Throws<InvalidOperationException>(() => second.Body = body);
        first.Body = null;
        second.Body = body;
        Assert.Same(second, body.Owner);
        Assert.Same(body, second.GetBody<FollowOffsetBody>());
        Assert.Null(second.GetBody<TrackedDollyBody>());
    }

    private static VirtualCamera MakeCamera(CameraBody body, Transform? follow)
    {
        VirtualCamera camera = new GameObject("Camera").AddComponent<VirtualCamera>();
        camera.Body = body;
        camera.Follow = follow;
        return camera;
    }

    /// <summary>
    /// Compares by distance, because rotated offsets carry small trigonometric rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
