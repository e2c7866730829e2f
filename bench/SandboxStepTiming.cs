using System.Diagnostics;
using System.Globalization;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>
/// "sandbox [crates...]": the Sandbox scene's physics step timed in one process from its first step, for each crate
/// count in turn (default 10, 50, 200; sleeping off so every crate stays awake): the first 60 steps and steps
/// 1000-1999 (warm, the median of blocks of 100 steps). Only the first count's first steps are cold (the code not yet
/// recompiled optimised); later counts run on code already compiled. Run it under <c>taskset -c 0</c> for the
/// one-core figures.
/// </summary>
public static class SandboxStepTiming
{
    private const int ColdSteps = 60;
    private const int WarmFrom = 1000;
    private const int WarmSteps = 1000;
    private const int Block = 100;

    public static int Run(string[] args)
    {
        int[] crates = args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [10, 50, 200];
        Log.WriteToStandardError = false;
        foreach (int count in crates)
        {
            StaticResets.ResetAll();
            using var host = new HeadlessHost(new HostOptions { LogToFile = false, Seed = 1, DataDir = SandboxPhysicsBenchmark.DataDir });
            GameBoot.BuildLaunchScene();
            GameBoot.StartDeveloperScene("Sandbox");
            SandboxPhysicsBenchmark.AddBoxStacks(stacks: count / 5, height: 5);
            PhysicsWorld.World.AllowDeactivation = false;

            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < ColdSteps; i++)
                PhysicsWorld.Step(Time.FixedStep);
            double cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds / ColdSteps;

            for (int i = ColdSteps; i < WarmFrom; i++)
                PhysicsWorld.Step(Time.FixedStep);
            var blocks = new List<double>();
            for (int b = 0; b < WarmSteps / Block; b++)
            {
                start = Stopwatch.GetTimestamp();
                for (int i = 0; i < Block; i++)
                    PhysicsWorld.Step(Time.FixedStep);
                blocks.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / Block);
            }

            blocks.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count} crates ({PhysicsWorld.Bodies.Count} bodies): cold {cold:F3} ms/step (first {ColdSteps}), warm {blocks[blocks.Count / 2]:F3} ms/step (median, target <= 1 ms at 200)"));
        }

        return 0;
    }
}
