/*
 * Runs SystemEntry, QualitySystem and the routines of CommonUtility in a headless host, where
 * frames advance only when a test calls RunFrame. Each test starts from reset statics and adds its
 * own SystemEntry when it needs the registry. The helpers at the end make timing countable:
 * StepCounter counts how often a routine resumes, TickProbe records how many updates a system had
 * when the probe itself was updated, and ThirtyHertzHost changes the frame length.
 */
using CrashCourse.Engine.Hosting;

namespace CrashCourse.Game.Tests;

/// <summary>The registry and the shared routine host inside the real frame loop.</summary>
[Collection(HostCollection.Name)]
public sealed class HostedRegistryTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;

    public HostedRegistryTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_registry_ticks_before_other_behaviours_with_the_scaled_frame_time()
    {
        // The probe is created before the registry, so creation order alone would not put the
        // registry first.
        var probe = new GameObject("Probe").AddComponent<TickProbe>();
        new GameObject("Registry").AddComponent<SystemEntry>();
        var system = new TestSystem(100);
        SystemEntry.AddSystem(system);
        Time.TimeScale = 0.5f;
        probe.System = system;

        host.RunFrame();
        host.RunFrame();
        host.RunFrame();

        // Three frames bring two updates, the first frame giving none. The probe sees the second
        // one within the third frame; if the registry ticked after it, the list would end in 1.
        Assert.Equal(new[] { 0, 1, 2 }, probe.SeenUpdates);
        Assert.Equal(2, system.Updates);
        Assert.Equal(HeadlessHost.FrameSeconds * 0.5f, system.LastDeltaTime);
    }

    [Fact]
    public void Quality_system_measures_the_unscaled_host_frame_rate()
    {
        // The constructor's host makes way for the slower one. Dispose calls it again after the
        // test, so the host has to accept a second call.
        host.Dispose();
        using var slowHost = new ThirtyHertzHost();
        new GameObject("Registry").AddComponent<SystemEntry>();
        var quality = new QualitySystem();
        SystemEntry.AddSystem(quality);
        // With a time scale of 0 the scaled frame time is 0, so a result of 30 can only come from
        // the unscaled time.
        Time.TimeScale = 0f;

        for (int i = 0; i < 10; i++)
            slowHost.RunFrame();

        Assert.Same(quality, QualitySystem.Get());
        Assert.Equal(30, quality.FrameRate);
    }

    [Fact]
    public void Host_shutdown_tears_down_every_system()
    {
        new GameObject("Registry").AddComponent<SystemEntry>();
        var registered = new TestSystem(100);
        SystemEntry.AddSystem(registered);
        host.RunFrame();
        // Added after the last frame, so it is still waiting when the host shuts down; it must get
        // its one removal all the same.
        var waiting = new TestSystem(101);
        SystemEntry.AddSystem(waiting);

        host.Shutdown();

        Assert.Equal((1, 1), (registered.Removes, waiting.Removes));
        Assert.Null(SystemEntry.GetSystem(100));
    }

    [Fact]
    public void Shared_routines_live_in_the_launch_scene_and_survive_a_course_unload()
    {
        Scene launch = SceneManager.LaunchScene;
        Scene course = SceneManager.CreateScene("Course");
        // The course is made active so that a helper object created in the active scene would be
        // lost with the unload below.
        SceneManager.SetActiveScene(course);
        var counter = new StepCounter();

        Routine? routine = CommonUtility.StartCoroutine(counter.Run());
        SceneManager.UnloadScene(course);
        host.RunFrame();
        host.RunFrame();

        Assert.NotNull(routine);
        // One step runs inside StartCoroutine, up to the first yield, and one more in each of the
        // two frames.
        Assert.Equal(3, counter.Steps);
        var roots = new List<GameObject>();
        launch.GetRootGameObjects(roots);
        Assert.Contains(roots, o => o.Name == "Coroutine Helper");

        CommonUtility.StopCoroutine(routine);
        host.RunFrame();
        Assert.Equal(3, counter.Steps);
    }

    [Fact]
    public void Stopping_by_enumerator_stops_the_routine_and_creates_no_host()
    {
        var counter = new StepCounter();
        IEnumerator steps = counter.Run();
        // Stopping an enumerator that was never started, or starting null, must not create the
        // helper object, so the launch scene stays empty.
        CommonUtility.StopCoroutine(steps);
        Assert.Equal(0, SceneManager.LaunchScene.RootCount);
        Assert.Null(CommonUtility.StartCoroutine(null));
        Assert.Equal(0, SceneManager.LaunchScene.RootCount);

        // The start runs the first step at once; the stop comes before any frame, so the count
        // stays at 1.
        CommonUtility.StartCoroutine(steps);
        CommonUtility.StopCoroutine(steps);
        host.RunFrame();

        Assert.Equal(1, counter.Steps);
    }

    [Fact]
    public void A_destroyed_host_is_made_again_on_the_next_start()
    {
        var counter = new StepCounter();
        CommonUtility.StartCoroutine(counter.Run());
        var roots = new List<GameObject>();
        SceneManager.LaunchScene.GetRootGameObjects(roots);
        EngineObject.DestroyImmediate(roots[0]);

        CommonUtility.StartCoroutine(counter.Run());
        host.RunFrame();

        Assert.Equal(1, SceneManager.LaunchScene.RootCount);
        // Both routines share the counter: one step for each start and one for the frame. A first
        // routine that outlived its destroyed host would make it 4.
        Assert.Equal(3, counter.Steps);
    }

    private sealed class ThirtyHertzHost : HeadlessHost
    {
        protected override float NextFrameSeconds() => 1f / 30f;
    }

    private sealed class StepCounter
    {
        public int Steps { get; private set; }

        public IEnumerator Run()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Records nothing until System is assigned, so the probe can be created before the system it
    /// watches.
    /// </summary>
    private sealed class TickProbe : Behaviour
    {
        public TestSystem? System { get; set; }

        public List<int> SeenUpdates { get; } = new();

        protected override void Update()
        {
            if (System is not null)
                SeenUpdates.Add(System.Updates);
        }
    }
}
