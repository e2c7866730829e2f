using BenchmarkDotNet.Attributes;
using CrashCourse;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Tweening;
using CrashCourse.Framework;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>
/// One idle headless frame of a populated launch scene: a registry with 10 systems, 100 behaviours with every
/// per-frame hook, entities hosting 50 components, and 20 running tweens. The steady-state frame must allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmark
{
    private HeadlessHost host = null!;
    private float tweened;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = Path.Combine(Path.GetTempPath(), $"crashcourse-bench-{Guid.NewGuid():N}"), Seed = 1 });
        GameBoot.BuildLaunchScene();
        for (int i = 0; i < 10; i++)
            SystemEntry.AddSystem(new IdleSystem(100 + i));
        for (int i = 0; i < 100; i++)
            new GameObject("Idle " + i).AddComponent<IdleBehaviour>();
        IdleEntities.Create(entityCount: 5, componentsPerEntity: 10);
        for (int i = 0; i < 20; i++)
            Tween.To(() => tweened, v => tweened = v, 1f, 2f).SetLoops(-1, LoopType.Yoyo);
        // Warm up: first frames move systems and components into place and fill caches.
        for (int i = 0; i < 120; i++)
            host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void IdleFrame() => host.RunFrame();

    private sealed class IdleSystem(int id) : SystemBase
    {
        public int Ticks;

        public override int ID => id;

        public override void OnUpdate(float deltaTime) => Ticks++;
    }

    private sealed class IdleBehaviour : Behaviour
    {
        private int counter;

        protected override void Update() => counter++;

        protected override void LateUpdate() => counter++;

        protected override void FixedUpdate() => counter++;
    }
}
