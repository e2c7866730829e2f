/*
 * Steps the fly-through controller by hand and checks which camera is raised, where the dollies
 * and the cart stand, and when the ride ends. Begin must come before Step, which returns true once
 * the ride is over. With linear curves all expected positions are plain proportions of the elapsed
 * time.
 */
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.CourseCamera;

/// <summary>The fly-through's live camera by time: a 10 s ride over a 30 m track, so the ride point is 3 m per second.</summary>
[Collection(HostCollection.Name)]
public sealed class PanoramaCameraControllerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly LogCapture log = new();

    public PanoramaCameraControllerTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost(new HostOptions { LogToFile = false });
        // Begin announces the ride through the framework's event hub, so the entry component has
        // to exist before a test calls it.
        new GameObject("Framework").AddComponent<FrameworkEntry>();
    }

    public void Dispose()
    {
        // The host goes first, so the capture is still in place while it shuts down.
        host.Dispose();
        log.Dispose();
    }

    [Theory]
    [InlineData(0.5f, 0)]     // ride point 1.5 m
    [InlineData(2.5f, 0)]     // 7.5 m
    [InlineData(3.5f, 1)]     // 10.5 m: past the first camera's 10 m
    [InlineData(6f, 1)]       // 18 m
    [InlineData(7.5f, 2)]     // 22.5 m
    [InlineData(9.5f, 2)]     // 28.5 m
    public void The_live_camera_is_the_first_whose_authored_position_is_at_or_past_the_ride_point(float seconds, int live)
    {
        Panorama panorama = Panorama.Make(host, [10f, 20f, 30f]);
        panorama.Controller.Begin();

        // The small margin keeps a rounding error from adding a step: 3.5 s takes seven steps of
        // 0.5 s.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.5f)
            Assert.False(panorama.Controller.Step(0.5f));

        Assert.Equal(live, panorama.Live);
        float ride = seconds * 3f;
        Assert.All(panorama.Cameras, c => Assert.Equal(ride, c.GetBody<TrackedDollyBody>()!.PathPosition, 3));
        // The cart runs on the share of time gone by, so 3.5 s of 10 s gives 0.35.
        Assert.Equal(seconds / 10f, panorama.Cart.Position, 4);
        Assert.All(panorama.Cameras, c => Assert.Same(panorama.Cart.Transform, c.LookAt));
    }

    [Fact]
    public void Past_every_authored_position_no_fly_through_camera_is_raised()
    {
        // The last camera stands at 25 m, short of the 27 m the ride reaches below.
        Panorama panorama = Panorama.Make(host, [10f, 20f, 25f]);
        panorama.Controller.Begin();

        for (int i = 0; i < 18; i++)
            panorama.Controller.Step(0.5f); // 9 s: 27 m

        Assert.Equal(-1, panorama.Live);
    }

    [Fact]
    public void The_play_announces_itself_starts_on_the_first_camera_and_ends_on_the_frame_the_time_reaches_10_s()
    {
        Panorama panorama = Panorama.Make(host, [10f, 20f, 30f]);
        int announced = 0;
        // A wrong sender adds 100, so a total of 1 proves both a single announcement and the right
        // sender.
        FrameworkEntry.Event!.Subscribe(GameEventID.OnPanoramaCameraActivity, (sender, _) => announced += sender == panorama.Controller ? 1 : 100);

        panorama.Controller.Begin();
        // The event waits in the queue until the hub is updated.
        FrameworkEntry.Event.Update();
        Assert.Equal(1, announced);
        Assert.Equal([10, 5, 5], panorama.Cameras.Select(c => c.Priority));
        Assert.All(panorama.Cameras, c => Assert.Equal(PathPositionUnits.Distance, c.GetBody<TrackedDollyBody>()!.PositionUnits));

        // Nineteen steps make 9.5 s and must not finish; the twentieth reaches 10 s, ends the ride
        // and lowers the cameras.
        for (int i = 0; i < 19; i++)
            Assert.False(panorama.Controller.Step(0.5f));
        Assert.True(panorama.Controller.Step(0.5f));
        Assert.All(panorama.Cameras, c => Assert.Equal(MapCamera.LowestVirtualCameraPriority, c.Priority));
    }
}
