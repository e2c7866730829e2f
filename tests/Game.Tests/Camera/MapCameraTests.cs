/*
 * Checks which camera config the course director keeps live, by driving a director inside a
 * CameraRigKit and reading back priorities, the live index and the brain's blend. The kit has
 * three configs, 0 to 2; the live one's camera sits at priority 10, the others at 5, and a live
 * index of -1 means none. Holds are advanced by ticking the director directly, while the focus
 * point, the fly-through and the reset need host frames. xUnit builds a new instance, and so a new
 * kit, per case, and the shared collection keeps its classes from running in parallel over the
 * same static state.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Tasks;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.CourseCamera;

/// <summary>The course camera director: which config is live after activations, events, holds, starts and resets.</summary>
[Collection(HostCollection.Name)]
public sealed class MapCameraTests : IDisposable
{
    private readonly CameraRigKit kit;

    public MapCameraTests()
    {
        // Statics are cleared before the kit is built, so that it starts without state left by an
        // earlier test.
        StaticResets.ResetAll();
        kit = new CameraRigKit(withSaveData: true);
    }

    public void Dispose() => kit.Dispose();

    [Fact]
    public void Activation_raises_the_live_camera_and_copies_its_blend_to_the_brain_and_none_lowers_them_all()
    {
        kit.Configs[1].cameraHoldDuration = 3f;
        kit.Director.ActiveCameraConfig(kit.Configs[1]);

        Assert.Equal([5, 10, 5], kit.Priorities());
        Assert.Equal(new BlendDefinition(BlendStyle.Linear, 1.5f), kit.Brain.DefaultBlend);

        // One second off the 3 s hold leaves 2 s; a restart by the repeated activation would put
        // the timer back to 3.
        kit.Director.Tick(1f);
        kit.Director.ActiveCameraConfig(kit.Configs[1]);
        Assert.Equal(2f, kit.Director.cutInNextCameraConfigTimer); // the live config again does not restart its hold

        // A custom blend has to hand over the config's own curve instance, hence the check by
        // reference.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        kit.Configs[2].blendStyle = BlendStyle.Custom;
        kit.Configs[2].customBlendAnimationCurve = curve;
        kit.Director.ActiveCameraConfig(kit.Configs[2]);
        Assert.Same(curve, kit.Brain.DefaultBlend.CustomCurve);

        kit.Director.ActiveCameraConfig(null);
        Assert.Equal([5, 5, 5], kit.Priorities());
        Assert.Equal(-1, kit.Live);
    }

    /// <summary>
    /// Each row gives the live config, a happening and the config expected afterwards. Colliders
    /// are named by text because this static table cannot reach the kit, which is an instance
    /// field.
    /// </summary>
    public static TheoryData<int, string, int> Switches => new()
    {
        { 0, "trigger Shared", 1 },      // listed by two configs: the earlier wins
        { 0, "trigger EndVolume", 2 },
        { 0, "trigger none", 0 },        // a volume that is not a box
        { 0, "trigger Stranger", 0 },
        { 0, "collision Wall", 2 },
        { 0, "collision Stranger", 0 },
        { 1, "stopped", 2 },
        { 2, "trigger Shared", 2 },      // once the end camera is live, volumes and hits change nothing
        { 2, "collision Wall", 2 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Game_events_switch_to_the_first_matching_config(int live, string happening, int expected)
    {
        kit.Director.ActiveCameraConfig(kit.Configs[live]);
        // This collider is created after the kit and belongs to no config, so a hit on it must
        // leave the live camera alone.
        var stranger = new GameObject("Stranger").AddComponent<BoxCollider>();
        BoxCollider? Named(string name) => name switch
        {
            "Shared" => kit.Shared,
            "EndVolume" => kit.EndVolume,
            "Wall" => kit.Wall,
            "Stranger" => stranger,
            _ => null,
        };

        // "stopped" splits into a single word and lands in the default arm below, which is why the
        // second word is read only in the trigger and collision arms.
        string[] words = happening.Split(' ');
        kit.Deliver(words[0] switch
        {
            "trigger" => OnCameraSwitchTriggerEnterEventArgs.Create(Named(words[1])),
            "collision" => OnCarCollisionEnterEventArgs.Create(CollisionWith(Named(words[1])!)),
            _ => OnCarStoppedEventArgs.Create(),
        });

        Assert.Equal(expected, kit.Live);
    }

    [Fact]
    public void A_disabled_director_hears_no_events()
    {
        kit.Director.ActiveCameraConfig(kit.Configs[0]);
        kit.Director.Enabled = false;

        kit.Deliver(OnCarStoppedEventArgs.Create());

        Assert.Equal(0, kit.Live);
    }

    /// <summary>
    /// Frames are 0.25 s long here: with a hold of 1 s, three frames reach 0.75 s and config 0
    /// stays, while the fourth reaches 1 s and config 1 takes over.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 1)]      // a hold of 0 hands over one frame after going live
    [InlineData(1f, 3, 0)]
    [InlineData(1f, 4, 1)]
    public void A_hold_hands_over_to_the_next_config_when_it_runs_out(float hold, int frames, int expected)
    {
        kit.Configs[0].cameraHoldDuration = hold;
        kit.Director.ActiveCameraConfig(kit.Configs[0]);

        for (int i = 0; i < frames; i++)
            kit.Director.Tick(0.25f);

        Assert.Equal(expected, kit.Live);
    }

    [Fact]
    public void The_last_config_keeps_its_hold_and_stays_live()
    {
        // A hold of 0 would hand over after one frame on any earlier config; here there is no next
        // one, so five ticks must change nothing.
        kit.Configs[2].cameraHoldDuration = 0f;
        kit.Director.ActiveCameraConfig(kit.Configs[2]);

        for (int i = 0; i < 5; i++)
            kit.Director.Tick(0.25f);

        Assert.Equal(2, kit.Live);
    }

    [Fact]
    public void The_focus_point_follows_the_car_position_but_not_its_turns_and_dollies_follow_it_along_their_track()
    {
        var track = new GameObject("Track").AddComponent<SmoothPath>();
        var dolly = new TrackedDollyBody { Path = track };
        kit.Configs[1].VirtualCamera!.Body = dolly;
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(1f, 2f, 3f);

        kit.Director.SetTarget(car.Transform);
        // The car moves and turns after it became the target, so a focus point that only copied
        // the position once would still be at (1, 2, 3).
        car.Transform.SetPositionAndRotation(new Vector3(4f, 5f, 6f), Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f));
        kit.Host.RunFrame();

        Transform focus = kit.Director.CamerasFocusTransform!;
        Assert.Equal("Cameras Focus Transform", focus.GameObject.Name);
        // Without a parent the focus point cannot inherit the car's rotation.
        Assert.Null(focus.Parent);
        Assert.Equal(new Vector3(4f, 5f, 6f), focus.Position);
        Assert.Equal(Quaternion.Identity, focus.Rotation);
        Assert.All(kit.Configs, c => Assert.Same(focus, c.VirtualCamera!.Follow));
        Assert.All(kit.Configs, c => Assert.Same(focus, c.VirtualCamera!.LookAt));
        Assert.True(dolly.AutoDolly);
    }

    [Fact]
    public void On_a_level_whose_fly_through_was_played_the_start_goes_to_config_0_at_once_without_announcing_one()
    {
        kit.Director.panoramaCameraController = Panorama.Make(kit.Host, [10f]).Controller;
        // Marking the level as played beforehand selects the short path, although a usable
        // fly-through controller is assigned.
        kit.Data!.RecordPanoramaCameraPlayed(kit.Data.CurrentMapLevel);
        int announced = 0;
        FrameworkEntry.Event!.Subscribe(GameEventID.OnPanoramaCameraActivity, (_, _) => announced++);

        Task start = kit.Director.StartMapCameraFunctionAsync();
        kit.Host.RunFrame();

        Assert.True(start.IsCompletedSuccessfully);
        Assert.Equal(0, kit.Live);
        Assert.Equal(0, announced);
    }

    [Fact]
    public void The_first_visit_records_the_level_plays_the_fly_through_then_goes_to_config_0()
    {
        Panorama panorama = Panorama.Make(kit.Host, [10f, 20f, 30f]);
        // The ride is cut to half a second so that it ends within the 40 frames allowed below.
        panorama.Controller.panoramaVirtualCameraMoveTime = 0.5f;
        kit.Director.panoramaCameraController = panorama.Controller;
        // A live config at the outset makes the later -1 meaningful: the start itself has to lower
        // the course cameras.
        kit.Director.ActiveCameraConfig(kit.Configs[2]);
        int level = kit.Data!.CurrentMapLevel;

        Task start = kit.Director.StartMapCameraFunctionAsync();

        Assert.True(kit.Data.IsPanoramaCameraPlayed(level)); // recorded before the play
        Assert.Equal(-1, kit.Live);
        Assert.Equal([5, 5, 5], kit.Priorities());
        // The frame limit turns a fly-through that never ends into a failed assertion instead of a
        // hang.
        for (int i = 0; i < 40 && !start.IsCompleted; i++)
            kit.Host.RunFrame();
        Assert.True(start.IsCompletedSuccessfully);
        Assert.Equal(0, kit.Live);
        Assert.Contains(kit.Log.Lines, l => l.Message.StartsWith("全景镜头播放完成", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fly_through_camera_without_a_dolly_fails_the_start_and_the_next_start_goes_straight_to_config_0()
    {
        Panorama panorama = Panorama.Make(kit.Host, [10f]);
        // The fly-through moves its cameras through their dolly bodies, so a missing one makes the
        // play throw.
        panorama.Cameras[0].Body = null;
        kit.Director.panoramaCameraController = panorama.Controller;

        Task first = kit.Director.StartMapCameraFunctionAsync();
        kit.Host.RunFrame();

        // The task wraps the failure in an AggregateException, so the real error is its inner one.
        GameLogicException error = Assert.IsType<GameLogicException>(first.Exception!.InnerException);
        Assert.StartsWith("全景相机" + panorama.Cameras[0].GameObject.Name, error.Message);
        Assert.Equal(-1, kit.Live);

        // The level was recorded before the failed play, so this start skips the fly-through and
        // completes without a frame.
        Task second = kit.Director.StartMapCameraFunctionAsync();
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(0, kit.Live);
    }

    [Fact]
    public void The_reset_clears_the_targets_resets_the_dollies_in_turn_and_cuts_back_to_config_0()
    {
        var track = new GameObject("Track").AddComponent<SmoothPath>();
        track.SetWaypoints(Vector3.Zero, new Vector3(0f, 0f, 50f));
        VirtualCamera flight = kit.Configs[1].VirtualCamera!;
        flight.Body = new TrackedDollyBody { Path = track, PathPosition = 0.7f };
        // The object is off while the reset component is added, so its target is set before the
        // object becomes active again.
        flight.GameObject.SetActive(false);
        VirtualCameraReset reset = flight.GameObject.AddComponent<VirtualCameraReset>();
        reset.targetVirtualCamera = flight;
        flight.GameObject.SetActive(true);
        kit.Director.SetTarget(new GameObject("Car").Transform);
        kit.Director.ActiveCameraConfig(kit.Configs[2]);

        // The call runs up to its first wait, leaving the dolly already back from 0.7 to 0 and its
        // object off; one frame later the rest is done.
        Task resetting = kit.Director.ResetAsync();

        Assert.False(resetting.IsCompleted);
        Assert.False(flight.GameObject.ActiveSelf); // off for exactly one frame
        Assert.Equal(0f, flight.GetBody<TrackedDollyBody>()!.PathPosition);
        kit.Host.RunFrame();
        Assert.True(resetting.IsCompletedSuccessfully);
        Assert.True(flight.GameObject.ActiveSelf);
        Assert.True(flight.GetBody<TrackedDollyBody>()!.AutoDolly);
        Assert.All(kit.Configs, c => Assert.Null(c.VirtualCamera!.Follow));
        Assert.All(kit.Configs, c => Assert.Null(c.VirtualCamera!.LookAt));
        Assert.Equal(0, kit.Live);
        Assert.True(kit.Brain.DefaultBlend.IsCut);

        // The cut belongs to the reset alone: the next activation copies the config's own blend
        // again.
        kit.Director.ActiveCameraConfig(kit.Configs[1]);
        Assert.Equal(new BlendDefinition(BlendStyle.Linear, 1.5f), kit.Brain.DefaultBlend);
    }

    /// <summary>
    /// The cases differ only in the collider that was hit, so velocity and impulse are zero and
    /// there are no contacts.
    /// </summary>
    private static Collision CollisionWith(Collider collider) => new(collider, Vector3.Zero, Vector3.Zero, []);
}
