/*
 * Records the name of each stage as it runs and compares the whole list with the expected order,
 * so an extra, missing or swapped call fails. The host, the pluggable stages and the small
 * behaviours all write to one static list. The test builds one of each participant, then runs two
 * frames: the first shows start-up, the second adds the work queued between frames, an event and a
 * destroy.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Tasks;
using CrashCourse.Engine.Tweening;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Framework.ReferencePool;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>Pins the order of one frame: input, fixed steps, Update (registry, framework, rest), routines, tasks, tweens, LateUpdate, camera brain, render, destroys.</summary>
[Collection(HostCollection.Name)]
public sealed class FrameOrderTests : IDisposable
{
    /// <summary>
    /// Static so that the nested types and Wait can write to it without a reference to the test;
    /// the constructor empties it for each run.
    /// </summary>
    private static readonly List<string> Calls = new();
    private readonly RecordingHost host;

    public FrameOrderTests()
    {
        StaticResets.ResetAll();
        Calls.Clear();
        host = new RecordingHost();
        // The three slots take recorders in place of real stages, which gives each a visible
        // position in the frame.
        host.Loop.Simulation = new RecordingStage("simulate");
        host.Loop.CameraBrain = new RecordingStage("camera brain");
        host.Loop.UiEvents = new RecordingStage("ui events");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Two_frames_run_every_stage_in_the_house_order()
    {
        var registry = new GameObject("SystemEntry").AddComponent<SystemEntry>();
        // Creates the framework object before FrameworkEntry.Event is used below.
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        var worker = new GameObject("Worker").AddComponent<Worker>();
        SystemEntry.AddSystem(new RecordingSystem());
        FrameworkEntry.Event!.Subscribe(TestEvent.EventId, (_, _) => Calls.Add("event"));
        // Ten seconds long, so it is still running in both frames; the setter does nothing but
        // record.
        Tween.To(() => 0f, _ => Calls.Add("tween"), 1f, 10f);
        // Runs up to its first await here and records nothing until a frame resumes it.
        Wait().Forget();
        var doomed = new GameObject("Doomed").AddComponent<Doomed>();
        // Drops whatever the setup recorded, so the list starts with the frame itself.
        Calls.Clear();

        host.RunFrame();
        // One fixed step is expected in each frame. The system has no entry here; its first tick
        // shows in the second frame.
        Assert.Equal(
            [
                "input", "ui events",
                "Worker.Start",
                "Worker.FixedUpdate", "simulate",
                "Worker.Update",
                // the routine yielded in Start; its next step is due next frame
                "task",
                "tween",
                "Worker.LateUpdate", "camera brain",
                "render",
            ],
            Calls);

        Calls.Clear();
        // Fire only queues the event: its handler is expected during the next frame, after the
        // system's tick.
        FrameworkEntry.Event.Fire(this, ReferencePool.Acquire<TestEvent>());
        // The destroy is deferred too: OnDestroy is expected at the very end of the next frame,
        // after render.
        EngineObject.Destroy(doomed.GameObject);
        host.RunFrame();
        Assert.Equal(
            [
                "input", "ui events",
                "Worker.FixedUpdate", "simulate",
                "system", // the registry ticks first, then the framework delivers events
                "event",
                "Worker.Update",
                "routine",
                "task",
                "tween",
                "Worker.LateUpdate", "camera brain",
                "render",
                "Doomed.OnDestroy",
            ],
            Calls);
        Assert.True(registry.Exists());
    }

    private static async Task Wait()
    {
        while (true)
        {
            await FrameTask.NextFrame();
            Calls.Add("task");
        }
    }

    /// <summary>
    /// PollInput records and then does the normal work, while Render is replaced by the recording
    /// alone.
    /// </summary>
    private sealed class RecordingHost() : HeadlessHost(new HostOptions { LogToFile = false })
    {
        protected override void PollInput()
        {
            Calls.Add("input");
            base.PollInput();
        }

        protected override void Render() => Calls.Add("render");
    }

    /// <summary>
    /// One recorder fits both kinds of slot: the simulation is called through Simulate, the others
    /// through Run, and either adds the given name.
    /// </summary>
    private sealed class RecordingStage(string name) : IFrameStage, IFixedStepSimulation
    {
        public void Run() => Calls.Add(name);

        public void Simulate(float fixedDeltaTime) => Calls.Add(name);
    }

    private sealed class RecordingSystem : SystemBase
    {
        public override int ID => 99;

        public override void OnUpdate(float deltaTime) => Calls.Add("system");
    }

    private sealed class TestEvent : GameEventArgs
    {
        public const int EventId = 500;

        public override int Id => EventId;

        /// <summary>
        /// The event carries no data, so there is nothing to reset when it goes back to the pool.
        /// </summary>
        public override void Clear()
        {
        }
    }

    private sealed class Worker : Behaviour
    {
        protected override void Start()
        {
            Calls.Add("Worker.Start");
            StartCoroutine(Routine());
        }

        protected override void FixedUpdate() => Calls.Add("Worker.FixedUpdate");

        protected override void Update() => Calls.Add("Worker.Update");

        protected override void LateUpdate() => Calls.Add("Worker.LateUpdate");

        private static System.Collections.IEnumerator Routine()
        {
            while (true)
            {
                // Yields before it records, so the part that runs within Start leaves no entry.
                yield return null;
                Calls.Add("routine");
            }
        }
    }

    private sealed class Doomed : Behaviour
    {
        protected override void OnDestroy() => Calls.Add("Doomed.OnDestroy");
    }
}
