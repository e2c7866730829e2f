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

    private static readonly string DataDir = Path.Combine(Path.GetTempPath(), "crashcourse-bench-startup");

    private readonly Session session = new();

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
        private readonly Session session = new();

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

    /// <summary>One boot of the game on the benchmark's data folder, followed by its run state.</summary>
    private sealed class Session
    {
        private HeadlessHost? host;

        public GameStatus Status { get; private set; }

        public HeadlessHost Host => host ?? throw new InvalidOperationException("The game is not booted.");

        /// <summary>Plays the first launch (and its fly-through) once, so every measured boot is a later one.</summary>
        public void EnsureFirstLaunch()
        {
            Log.WriteToStandardError = false;
            if (File.Exists(Path.Combine(DataDir, "save.config")))
                return;
            Boot();
            RunUntil(GameStatus.Ready, 90 * FramesPerSecond);
            Stop();
        }

        public void BootToReady()
        {
            Boot();
            RunUntil(GameStatus.Ready, 30 * FramesPerSecond);
        }

        public void RunFrames(int count)
        {
            for (int i = 0; i < count; i++)
                Host.RunFrame();
        }

        public void RunUntil(GameStatus wanted, int maxFrames)
        {
            for (int frame = 0; Status != wanted; frame++)
            {
                if (frame >= maxFrames || ErrorOverlay.Lines.Count > 0)
                    throw new InvalidOperationException($"Waiting for {wanted}, stuck in {Status} after {frame} frames: {string.Join(" | ", ErrorOverlay.Lines)}");
                Host.RunFrame();
            }
        }

        public void Stop()
        {
            host?.Shutdown();
            host?.Dispose();
            host = null;
        }

        private void Boot()
        {
            StaticResets.ResetAll();
            Status = GameStatus.Unknown;
            host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = DataDir, Seed = 7 });
            GameBoot.BuildLaunchScene();
            GameBoot.StartGame();
            FrameworkEntry.Event!.Subscribe(GameEventID.OnGameStatusChanged, OnStatusChanged);
        }

        private void OnStatusChanged(object? sender, GameEventArgs e) => Status = ((OnGameStatusChangedEventArgs)e).GameStatus;
    }
}
