/*
 * Tests camera components on a headless host: a test builds game objects, calls RunFrame where
 * time has to pass, and reads the resulting state. The current main camera and the UI camera are
 * shared through static members, so the constructor resets static state before it creates the
 * host. Components that need fields or a sibling component when they start are put on an inactive
 * object, which is activated once everything is in place.
 */
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Tasks;
using CrashCourse.Engine.Tweening;
using EngineCamera = CrashCourse.Engine.Core.Camera;

namespace CrashCourse.Game.Tests.CourseCamera;

/// <summary>The main camera and the small behaviours the scenes put on cameras.</summary>
[Collection(HostCollection.Name)]
public sealed class CameraBehaviourTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture is already there when the
    /// host is created.
    /// </summary>
    private readonly LogCapture log = new();

    public CameraBehaviourTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost(new HostOptions { LogToFile = false });
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_main_camera_stacks_the_ui_camera_while_current_and_gives_it_back_when_disabled()
    {
        EngineCamera ui = new GameObject("UICamera").AddComponent<EngineCamera>();
        // Registered before the main camera is made, because that one stacks the UI camera as it
        // becomes active.
        UIUtility.SetUiCamera(ui);
        GameMainCamera main = MainCamera("Main");

        Assert.Same(main, GameMainCamera.Current);
        Assert.Equal([ui], main.Camera!.Stack);
        Assert.Equal(CameraRenderType.Overlay, ui.RenderType);

        // Disabling has to undo all of it: the current camera, the stack, the UI camera's overlay
        // type and the engine camera's own enabled state.
        main.Enabled = false;
        Assert.Null(GameMainCamera.Current);
        Assert.Empty(main.Camera.Stack);
        Assert.Equal(CameraRenderType.Base, ui.RenderType);
        Assert.False(main.Camera.Enabled);

        main.Enabled = true;
        Assert.Same(main, GameMainCamera.Current);
        Assert.True(main.Camera.Enabled);
        Assert.Equal([ui], main.Camera.Stack);
    }

    [Fact]
    public void A_second_main_camera_is_an_error_and_leaves_the_first_current_also_when_it_goes()
    {
        EngineCamera ui = new GameObject("UICamera").AddComponent<EngineCamera>();
        UIUtility.SetUiCamera(ui);
        GameMainCamera first = MainCamera("First");

        GameMainCamera second = MainCamera("Second");
        // The second camera never became current, so its going must neither clear Current nor take
        // the UI camera away from the first.
        second.GameObject.SetActive(false);

        // This matches part of the logged text itself, so rewording the message breaks the test.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("只能存在一个GameMainCamera", StringComparison.Ordinal));
        Assert.Same(first, GameMainCamera.Current);
        Assert.Equal(CameraRenderType.Overlay, ui.RenderType);
        Assert.Equal([ui], first.Camera!.Stack);
    }

    [Fact]
    public void The_orbit_turns_at_its_rate_without_wrapping()
    {
        VirtualCamera camera = new GameObject("End").AddComponent<VirtualCamera>();
        camera.Body = new OrbitalBody { Heading = 350f };
        var spin = new GameObject("Spin");
        // Kept inactive until virtualCamera is set, so the component does not start without its
        // target.
        spin.SetActive(false);
        var increase = spin.AddComponent<OrbitalTransposerValueIncrease>();
        increase.virtualCamera = camera;
        spin.SetActive(true);

        // Sixty frames are to add 45 degrees. The result, 395, lies past a full turn, so a heading
        // wrapped to 35 would fail. Comparing two decimals leaves room for rounding over the
        // frames.
        for (int i = 0; i < 60; i++)
            host.RunFrame();

        Assert.Equal(350f + 45f, camera.GetBody<OrbitalBody>()!.Heading, 2);
    }

    [Fact]
    public void A_dolly_reset_on_a_camera_without_a_dolly_completes_at_once_and_changes_nothing()
    {
        VirtualCamera camera = new GameObject("Plain").AddComponent<VirtualCamera>();
        camera.GameObject.SetActive(false);
        var reset = camera.GameObject.AddComponent<VirtualCameraReset>();
        reset.targetVirtualCamera = camera;
        camera.GameObject.SetActive(true);

        // No frame is run, so the task must already be complete when the call returns.
        Task done = reset.ResetVirtualCamera();

        Assert.True(done.IsCompletedSuccessfully);
        Assert.True(camera.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shake_runs_while_the_jet_fires_and_levels_the_rig_in_the_frame_it_stops()
    {
        var root = new GameObject("ShakeRoot");
        var shake = new GameObject("Rig").AddComponent<CameraShake>();
        shake.shakeRoot = root.Transform;
        shake.shakeTimesPerSecond = 10;
        shake.Enabled = false; // no car here: the test says when the jet fires
        // A fixed seed gives the same random shake on each run, so the check that the rig has
        // moved cannot fail by chance.
        UniformRandom.Seed(3);

        shake.Apply(jetting: true);
        // The second call is a jet that goes on firing, and the shake must carry on through it.
        shake.Apply(jetting: true);
        Assert.True(shake.IsShaking);
        host.RunFrame();
        // Ten shakes a second make a tween 1 / 10 = 0.1 seconds long. The tween is held in a local
        // so that it can still be checked after the shake has stopped.
        Tween tween = shake.shakeTween!;
        Assert.Equal(0.1f, tween.Duration, 5);
        Assert.NotEqual(Quaternion.Identity, root.Transform.LocalRotation);

        // No frame runs after this call, so the call itself has to end the tween and level the
        // root.
        shake.Apply(jetting: false);

        Assert.False(shake.IsShaking);
        Assert.False(tween.IsActive);
        Assert.Equal(Quaternion.Identity, root.Transform.LocalRotation);
    }

    /// <summary>
    /// The object stays inactive until both components are on it, so the engine camera is there
    /// when GameMainCamera is enabled.
    /// </summary>
    private static GameMainCamera MainCamera(string name)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        obj.AddComponent<EngineCamera>();
        GameMainCamera main = obj.AddComponent<GameMainCamera>();
        obj.SetActive(true);
        return main;
    }
}
