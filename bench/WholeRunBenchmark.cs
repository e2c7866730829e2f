/*
 * Plays the course several times and prints speed and allocation figures for each run. Run
 * prepares the save once, then boots afresh, lets the ready screen settle for two simulated
 * seconds and hands the session to Measure. Measure wraps the loop's simulation in a timer,
 * scripts one press and steps frames until the evaluation form is open, adding up time and bytes
 * around each frame. Those sums are printed only after the loop, so console output is not
 * measured.
 */
using System.Diagnostics;
using System.Globalization;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Input;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>
/// "run": the headless whole run of course 1 at one fixed step per frame, boot excluded: from the first touch on
/// the ready screen (the press held all the way) until the evaluation form opens. Prints the real-time factor
/// (simulated seconds per wall second on this thread; target ≥ 50×) and the allocations per frame, in flight and
/// overall, with the worst frame (target 0 B in flight).
/// </summary>
public static class WholeRunBenchmark
{
    private const int FramesPerSecond = 60;

    public static int Run(string[] args)
    {
        // The argument after "run" is the number of runs, 3 if absent. Text that is not a number
        // throws, and zero or less prepares the save but measures nothing.
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var session = new BenchSession("wholerun");
        session.EnsureFirstLaunch();
        for (int run = 1; run <= runs; run++)
        {
            session.BootToReady();
            session.RunFrames(2 * FramesPerSecond);
            Measure(session, run);
            session.Stop();
        }
        return 0;
    }

    private static void Measure(BenchSession session, int run)
    {
        // Each boot makes a new host, so the wrapper is installed anew for every run and its time
        // covers that run alone.
        var physics = new TimedSimulation(session.Host.Loop.Simulation);
        session.Host.Loop.Simulation = physics;
        session.Host.InputSource = new ScriptedInputSource([ScriptedInput.Down(Time.UnscaledTime + 0.01, 0.5f, 0.3f)]);
        int frames = 0;
        int flightFrames = 0;
        long flightBytes = 0;
        long worstFlightFrame = 0;
        // Stays -1 when no flight frame allocates; otherwise it is a 1-based position among the
        // flight frames, not among all frames.
        int worstFlightFrameIndex = -1;
        int allocatingFlightFrames = 0;
        long totalBytes = 0;
        long worstFrame = 0;
        var wall = new Stopwatch();
        while (!UIUtility.IsFormOpened(FormType.EvaluationForm))
        {
            // Gives up after 180 simulated seconds, or as soon as the error overlay has a line, so
            // a stuck run cannot loop forever.
            if (frames > 180 * FramesPerSecond || ErrorOverlay.Lines.Count > 0)
                throw new InvalidOperationException($"Run {run} did not reach the evaluation (state {session.Status}): {string.Join(" | ", ErrorOverlay.Lines)}");
            GameStatus before = session.Status;
            // Holds the thread's running total until the frame is done, then the difference. Only
            // this thread's allocations count, and both readings are taken outside the stopwatch.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            wall.Start();
            session.Host.RunFrame();
            wall.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            frames++;
            totalBytes += allocated;
            worstFrame = Math.Max(worstFrame, allocated);
            // The status must be CarJumpOut both before and after the frame, which keeps the
            // frames that enter or leave the flight out of its figures.
            if (before == GameStatus.CarJumpOut && session.Status == GameStatus.CarJumpOut)
            {
                flightFrames++;
                flightBytes += allocated;
                if (allocated > 0)
                    allocatingFlightFrames++;
                if (allocated > worstFlightFrame)
                {
                    worstFlightFrame = allocated;
                    worstFlightFrameIndex = flightFrames;
                }
            }
        }

        // Takes every frame as 1/60 s: 1800 frames are 30 s simulated, and if they took 0.5 s of
        // wall time the factor is 60.
        double simulated = frames / (double)FramesPerSecond;
        double seconds = wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"run {run}: {frames} frames ({simulated:F1} s simulated) in {seconds:F3} s wall: {simulated / seconds:F1}x real time, " +
            $"{seconds * 1000 / frames:F3} ms per frame, of which {physics.Elapsed.TotalMilliseconds / frames:F3} ms physics"));
        // With no flight frames the divisor becomes 1, so the average prints as 0 instead of NaN.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  in flight: {flightFrames} frames, {flightBytes / (double)Math.Max(1, flightFrames):F0} B per frame, " +
            $"{allocatingFlightFrames} frames allocated, worst frame {worstFlightFrame} B (flight frame {worstFlightFrameIndex})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  whole run: {totalBytes / (double)frames:F0} B per frame, worst frame {worstFrame} B"));
    }

    // Times the fixed-step simulation (physics, contacts and triggers) inside the measured frames.
    private sealed class TimedSimulation(IFixedStepSimulation? inner) : IFixedStepSimulation
    {
        private readonly Stopwatch watch = new();

        public TimeSpan Elapsed => watch.Elapsed;

        public void Simulate(float fixedDeltaTime)
        {
            // Start resumes without resetting, so Elapsed adds up all steps of the run. With no
            // inner simulation the step does nothing and the time stays near zero.
            watch.Start();
            inner?.Simulate(fixedDeltaTime);
            watch.Stop();
        }
    }
}
