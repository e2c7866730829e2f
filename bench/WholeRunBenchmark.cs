using System.Diagnostics;
using System.Globalization;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Input;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>
/// "run [runs] [course]": the headless whole run at one fixed step per frame, boot excluded: from the first touch on
/// the ready screen (the press held all the way) until the evaluation form opens. Course 1 (the default) starts from
/// a save past its first launch; a later course from a save seeded on it (first level table, every part at the
/// course's maximum, its first visit played), through its garage. With a later course, course 1 runs too, in the
/// same process, run for run, and the frame-time ratio is printed; run 1 of a fresh process is the cold one.
/// Prints the real-time factor (simulated seconds per wall second on this thread; target ≥ 50×), the time per frame
/// with the slowest frame and what happened in it, and the allocations per frame: in clean flight (from the launch to
/// the car's first contact, while no hazard body is broken and no stack set off), in the whole flight and over the
/// run, each worst frame with its cause (target 0 B in clean flight).
/// </summary>
public static class WholeRunBenchmark
{
    private const int FramesPerSecond = 60;

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        int course = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var first = new BenchSession("wholerun");
        first.EnsureFirstLaunch();
        BenchSession? later = null;
        if (course > 1)
        {
            later = new BenchSession("wholerun-course" + course.ToString(CultureInfo.InvariantCulture));
            later.EnsureCourse(course, MaxPartLevel(course));
        }

        var ratios = new List<double>();
        for (int run = 1; run <= runs; run++)
        {
            first.BootToReady();
            first.RunFrames(2 * FramesPerSecond);
            RunResult one = Measure(first, 1, run);
            first.Stop();
            if (later is null)
                continue;
            later.BootToGarageReady();
            later.RunFrames(2 * FramesPerSecond);
            RunResult other = Measure(later, course, run);
            later.Stop();
            double ratio = other.MillisecondsPerFrame / one.MillisecondsPerFrame;
            ratios.Add(ratio);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run}: course {course} frame {other.MillisecondsPerFrame:F3} ms / course 1 frame {one.MillisecondsPerFrame:F3} ms = {ratio:F2}x (target <= 1.5x)"));
        }
        if (ratios.Count > 1)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"course {course} against course 1: cold (run 1) {ratios[0]:F2}x, warm (runs 2-{ratios.Count}) {ratios.Skip(1).Average():F2}x on average"));
        }
        return 0;
    }

    // The part level that gives a course's maximum engine and boost: the highest the board may hold there.
    private static int MaxPartLevel(int course)
    {
        LevelTable.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Game", "Table", "Level_01.bytes")));
        return LevelTable.valueDic[course].MaxEngineLevel;
    }

    private static RunResult Measure(BenchSession session, int course, int run)
    {
        var physics = new TimedSimulation(session.Host.Loop.Simulation);
        session.Host.Loop.Simulation = physics;
        var probe = FrameProbe.Listen();
        session.Host.InputSource = new ScriptedInputSource([ScriptedInput.Down(Time.UnscaledTime + 0.01, 0.5f, 0.3f)]);
        var flight = new Tally("in flight");
        var cleanFlight = new Tally("in clean flight");
        var whole = new Tally("whole run");
        var slowest = new Tally("time");
        bool contact = false;
        int frames = 0;
        var wall = new Stopwatch();
        var frameWatch = new Stopwatch();
        while (!UIUtility.IsFormOpened(FormType.EvaluationForm))
        {
            if (frames > 180 * FramesPerSecond || ErrorOverlay.Lines.Count > 0)
                throw new InvalidOperationException($"Course {course}, run {run} did not reach the evaluation (state {session.Status}): {string.Join(" | ", ErrorOverlay.Lines)}");
            GameStatus before = session.Status;
            probe.BeginFrame();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            frameWatch.Restart();
            wall.Start();
            session.Host.RunFrame();
            wall.Stop();
            frameWatch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            frames++;
            string cause = probe.Describe(before, session.Status);
            whole.Add(frames, allocated, cause);
            slowest.Add(frames, frameWatch.ElapsedTicks, cause);
            bool flying = before == GameStatus.CarJumpOut && session.Status == GameStatus.CarJumpOut;
            if (flying)
                flight.Add(frames, allocated, cause);
            contact |= probe.Contacts > 0 || probe.Broken > 0;
            if (flying && !contact)
                cleanFlight.Add(frames, allocated, cause);
        }

        double simulated = frames / (double)FramesPerSecond;
        double seconds = wall.Elapsed.TotalSeconds;
        var result = new RunResult(seconds * 1000 / frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"course {course}, run {run}: {frames} frames ({simulated:F1} s simulated) in {seconds:F3} s wall: {simulated / seconds:F1}x real time, " +
            $"{result.MillisecondsPerFrame:F3} ms per frame, of which {physics.Elapsed.TotalMilliseconds / frames:F3} ms physics; " +
            $"slowest frame {slowest.Worst * 1000.0 / Stopwatch.Frequency:F2} ms (frame {slowest.WorstFrame}: {slowest.WorstCause})"));
        foreach (Tally tally in new[] { cleanFlight, flight, whole })
            Console.WriteLine("  " + tally.Bytes());
        probe.Dispose();
        return result;
    }

    private readonly record struct RunResult(double MillisecondsPerFrame);

    /// <summary>Bytes (or ticks) per frame over a part of the run, with its worst frame and what happened in that frame.</summary>
    private sealed class Tally(string name)
    {
        private long total;
        private int frames;
        private int allocating;

        public long Worst { get; private set; } = -1;

        public int WorstFrame { get; private set; } = -1;

        public string WorstCause { get; private set; } = "-";

        public void Add(int frame, long value, string cause)
        {
            frames++;
            total += value;
            if (value > 0)
                allocating++;
            if (value <= Worst)
                return;
            Worst = value;
            WorstFrame = frame;
            WorstCause = cause;
        }

        public string Bytes() => string.Create(CultureInfo.InvariantCulture,
            $"{name}: {frames} frames, {total / (double)Math.Max(1, frames):F0} B per frame, {allocating} frames allocated, worst frame {Math.Max(0, Worst)} B (frame {WorstFrame}: {WorstCause})");
    }

    /// <summary>What happened in a frame: the car's collisions, hazard bodies broken and stacks set off, a change of run state.</summary>
    private sealed class FrameProbe : IDisposable
    {
        private readonly List<DynamicBreakableObjectRoot> bodies = new();
        private readonly List<BreakableItemGroup> stacks = new();
        private readonly bool[] bodyBroken;
        private readonly bool[] stackActive;
        private readonly EventHandler<GameEventArgs> onCollision;

        private FrameProbe()
        {
            if (Map.Current is { } map)
            {
                map.GetComponentsInChildren(bodies, includeInactive: true);
                map.GetComponentsInChildren(stacks, includeInactive: true);
            }
            bodyBroken = new bool[bodies.Count];
            stackActive = new bool[stacks.Count];
            onCollision = (_, _) => Contacts++;
            FrameworkEntry.Event?.Subscribe(GameEventID.OnCarCollisionEnter, onCollision);
        }

        /// <summary>The car's collision enters delivered in this frame.</summary>
        public int Contacts { get; private set; }

        /// <summary>Hazard bodies broken or stacks set off in this frame.</summary>
        public int Broken { get; private set; }

        public static FrameProbe Listen() => new();

        public void BeginFrame()
        {
            Contacts = 0;
            Broken = 0;
        }

        /// <summary>The frame's events after it ran; "-" when nothing happened.</summary>
        public string Describe(GameStatus before, GameStatus after)
        {
            var parts = new List<string>();
            if (before != after)
                parts.Add($"{before} -> {after}");
            if (Contacts > 0)
                parts.Add(Contacts.ToString(CultureInfo.InvariantCulture) + " collision(s) of the car");
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].IsBreak && !bodyBroken[i])
                {
                    bodyBroken[i] = true;
                    Broken++;
                    parts.Add(bodies[i].GameObject.Name + " broke");
                }
            }
            for (int i = 0; i < stacks.Count; i++)
            {
                if (stacks[i].IsActive && !stackActive[i])
                {
                    stackActive[i] = true;
                    Broken++;
                    parts.Add(stacks[i].GameObject.Name + " set off");
                }
            }
            if (UIUtility.IsFormOpened(FormType.EvaluationForm))
                parts.Add("evaluation form open");
            return parts.Count == 0 ? "-" : string.Join(", ", parts);
        }

        public void Dispose() => FrameworkEntry.Event?.TryUnsubscribe(GameEventID.OnCarCollisionEnter, onCollision);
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
