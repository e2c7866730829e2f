using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Input;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>
/// The real start, headless, on a data folder whose first launch already played course 1's fly-through: from a
/// fresh process to the ready screen (cold start, one boot per process; target under 1.5 s). <see cref="RampFrame"/>
/// times one frame of the car driving up the ramp (target 0 B allocated).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class StartupBenchmark
{
    private const int FramesPerSecond = 60;

    private readonly BenchSession session = new("startup");

    [GlobalSetup]
    public void FirstLaunch() => session.EnsureFirstLaunch();

    /// <summary>A second boot to Ready, the first thing the process does after its set-up.</summary>
    [Benchmark]
    public void SecondBootToReady()
    {
        session.BootToReady();
        Console.WriteLine($"// Ready {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F3} s after the process started.");
        session.Stop();
    }

    /// <summary>One headless frame with the pointer held and the car climbing the ramp; each iteration boots afresh.</summary>
    [MemoryDiagnoser]
    [SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: FramesPerSecond)]
    public class RampFrame
    {
        private readonly BenchSession session = new("startup");

        [GlobalSetup]
        public void FirstLaunch() => session.EnsureFirstLaunch();

        [IterationSetup]
        public void DriveOntoTheRamp()
        {
            session.BootToReady();
            // Let the forms settle, then hold the press until the car has climbed for a second.
            session.RunFrames(2 * FramesPerSecond);
            session.Host.InputSource = new ScriptedInputSource([ScriptedInput.Down(Time.UnscaledTime + 0.01, 0.5f, 0.3f)]);
            session.RunUntil(GameStatus.CarEngineStarted, 2 * FramesPerSecond);
            session.RunFrames(FramesPerSecond);
        }

        [Benchmark]
        public void FrameOnTheRamp() => session.Host.RunFrame();

        [IterationCleanup]
        public void LeaveTheRamp()
        {
            if (session.Status != GameStatus.CarEngineStarted)
                Console.WriteLine($"// The measured frames ended in state {session.Status}, not on the ramp.");
            session.Stop();
        }
    }
}
