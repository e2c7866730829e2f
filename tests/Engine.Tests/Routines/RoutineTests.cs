/*
 * Tests the routine runner, which steps IEnumerator methods once per tick and understands waits,
 * nested routines, handles and tasks. A test starts iterators for an owner, moves time on with
 * Frame and then looks at the steps list, the captured log and the handle's IsRunning. Start
 * already runs the first step, so expected frame counts begin after it. The runner and the clock
 * are static, so state is reset before and after each test.
 */
using System.Collections;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Routines;
using CrashCourse.Engine.Tests.Tasks;
using Xunit;
using RoutineRunner = CrashCourse.Engine.Routines.Routines;

namespace CrashCourse.Engine.Tests.Routines;

[Collection(HostCollection.Name)]
public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// At this step a 0.5 second wait takes 30 frames and one of 0.25 seconds takes 15.
    /// </summary>
    private const float Frame60 = 1f / 60f;

    private readonly LogCapture log = new();
    private readonly List<string> steps = new();
    private readonly Owner owner = new("Owner A");

    public RoutineTests()
    {
        StaticResets.ResetAll();
    }

    public void Dispose()
    {
        log.Dispose();
        StaticResets.ResetAll();
    }

    [Fact]
    public void The_first_step_runs_inside_start_and_each_tick_runs_one_more()
    {
        Routine routine = RoutineRunner.Start(Count("r", 3), owner);
        Assert.Equal(["r0"], steps);
        Assert.True(routine.IsRunning);
        Assert.Same(owner, routine.Owner);
        Assert.Equal(1, RoutineRunner.RunningCount);

        Frame();
        Assert.Equal(["r0", "r1"], steps);
        Frame();
        // Count ends in the same step that records r2, so this extra frame shows that a finished
        // routine is not stepped again.
        Frame();
        Assert.Equal(["r0", "r1", "r2"], steps);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, RoutineRunner.RunningCount);
    }

    [Fact]
    public void A_routine_started_during_a_tick_takes_its_second_step_at_the_next_tick()
    {
        IEnumerator Starter()
        {
            yield return null;
            RoutineRunner.Start(Count("child", 3), owner);
        }

        RoutineRunner.Start(Starter(), owner);
        // Start runs child0 inside this tick. The tick must not then step the new routine again,
        // or child1 would already be there.
        Frame();
        Assert.Equal(["child0"], steps);
        Frame();
        Assert.Equal(["child0", "child1"], steps);
    }

    // Frames counted after the one the wait was yielded in; -1: still waiting after 200 frames.
    [Theory]
    [InlineData("null", 1f, 1)]
    [InlineData("seconds", 1f, 30)]
    [InlineData("seconds", 0f, -1)]
    [InlineData("seconds zero", 1f, 1)]
    [InlineData("reusable", 1f, 30)]
    [InlineData("reusable", 0f, -1)]
    [InlineData("realtime", 1f, 30)]
    [InlineData("realtime", 0f, 30)]
    [InlineData("unknown", 1f, 1)]
    public void Waits_resume_in_the_first_frame_they_are_over(string instruction, float timeScale, int expectedFrames)
    {
        // The value 42 is of a type the runner does not know and is expected to wait one frame,
        // like null. At time scale 0 the scaled waits never end, while the realtime wait still
        // takes 30 frames.
        object? wait = instruction switch
        {
            "null" => null,
            "seconds" => new WaitForSeconds(0.5f),
            "seconds zero" => new WaitForSeconds(0f),
            "reusable" => new ReusableWaitForSeconds { Seconds = 0.5f },
            "realtime" => new WaitForSecondsRealtime(0.5f),
            _ => 42,
        };
        Time.TimeScale = timeScale;
        Time.BeginFrame(Frame60);
        Routine routine = RoutineRunner.Start(Yield(wait), owner);
        // Ticks the frame in which the wait was yielded. A null must survive this tick, since it
        // is expected to end one frame later.
        RoutineRunner.Tick();

        int frames = 0;
        // The limit stops a wait that never ends; the routine is then still running and is
        // reported as -1.
        while (routine.IsRunning && frames <= 200)
        {
            Frame();
            frames++;
        }
        Assert.Equal(expectedFrames, routine.IsRunning ? -1 : frames);
    }

    [Fact]
    public void A_reusable_wait_takes_its_length_when_yielded_so_a_later_change_shortens_only_the_next_wait()
    {
        var wait = new ReusableWaitForSeconds { Seconds = 0.5f };
        Time.BeginFrame(Frame60);
        Routine routine = RoutineRunner.Start(Yield(wait, wait), owner);
        RoutineRunner.Tick();
        // The first wait was already fixed at 0.5 seconds when it was yielded. The second yield of
        // the same object reads 0.25, so the total is 30 + 15 frames.
        wait.Seconds = 0.25f;

        int frames = 0;
        while (routine.IsRunning && frames <= 200)
        {
            Frame();
            frames++;
        }
        Assert.Equal(30 + 15, frames);
    }

    [Fact]
    public void Unknown_yields_are_warned_about_once_per_type()
    {
        // The values 1, 2 and 3 share the type Int32 and give one warning, and the string gives
        // the second. The value 2 is yielded during the first frame.
        RoutineRunner.Start(Yield(1, 2), owner);
        RoutineRunner.Start(Yield(3), owner);
        RoutineRunner.Start(Yield("text"), owner);
        Frame();
        Frame();
        Assert.Equal(2, log.Warnings.Count());
        // The warning names the iterator method, its owner and the yielded type.
        Assert.Contains(log.Warnings, line => line.Contains("Yield of Owner A", StringComparison.Ordinal) && line.Contains("System.Int32", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wait_until_and_wait_while_resume_in_the_tick_their_condition_turns(bool waitWhile)
    {
        bool flag = false;
        int checks = 0;
        bool Condition()
        {
            checks++;
            // Both forms keep the routine waiting while flag is false, so setting it ends either
            // wait.
            return waitWhile ? !flag : flag;
        }

        Routine routine = RoutineRunner.Start(Yield(waitWhile ? new WaitWhile(Condition) : new WaitUntil(Condition)), owner);
        // Start does not evaluate the condition; each tick then evaluates it once, which gives 2
        // checks after two frames and 3 at the end.
        Assert.Equal(0, checks);
        Frame();
        Frame();
        Assert.Equal(2, checks);
        Assert.True(routine.IsRunning);
        flag = true;
        Frame();
        Assert.False(routine.IsRunning);
        Assert.Equal(3, checks);
    }

    [Fact]
    public void A_nested_routine_runs_at_once_and_hands_back_to_its_parent_in_the_tick_it_ends()
    {
        IEnumerator Inner()
        {
            steps.Add("inner start");
            yield return null;
            steps.Add("inner end");
        }

        IEnumerator Outer()
        {
            steps.Add("outer start");
            yield return Inner();
            steps.Add("outer after inner");
            yield return null;
            steps.Add("outer end");
        }

        RoutineRunner.Start(Outer(), owner);
        Assert.Equal(["outer start", "inner start"], steps);
        // The inner routine ends in this tick and the outer one continues in it, without losing a
        // frame at the hand-over.
        Frame();
        Assert.Equal(["outer start", "inner start", "inner end", "outer after inner"], steps);
        Frame();
        Assert.Equal("outer end", steps[^1]);
        Assert.Equal(0, RoutineRunner.RunningCount);
    }

    [Fact]
    public void Yielding_a_handle_or_a_task_waits_until_it_ends()
    {
        Routine first = RoutineRunner.Start(Count("a", 3), owner);
        Routine second = RoutineRunner.Start(Yield(first), owner);
        var source = new TaskCompletionSource();
        Routine third = RoutineRunner.Start(Yield(source.Task), owner);

        // The routine behind first ends in the second frame, because Count with 3 steps needs two
        // ticks after Start.
        Frame();
        Assert.True(second.IsRunning);
        Frame();
        Assert.False(first.IsRunning);
        // Later in start order, so it sees the end in the same tick.
        Assert.False(second.IsRunning);
        Assert.True(third.IsRunning);

        source.SetResult();
        Frame();
        Assert.False(third.IsRunning);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Yielding_a_faulted_task_ends_the_routine_with_a_log_line()
    {
        var source = new TaskCompletionSource();
        IEnumerator WaitThenStep()
        {
            yield return source.Task;
            steps.Add("after task");
        }

        Routine routine = RoutineRunner.Start(WaitThenStep(), owner);
        // The task fails while the routine waits on it. The runner logs the exception and ends the
        // routine, so the step after the yield is never recorded.
        source.SetException(new InvalidOperationException("load failed"));
        Frame();
        Assert.False(routine.IsRunning);
        Assert.Empty(steps);
        string error = Assert.Single(log.Errors);
        Assert.Contains("WaitThenStep of Owner A", error, StringComparison.Ordinal);
        Assert.Contains("load failed", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Stopping_from_inside_a_tick_ends_the_routine_at_once()
    {
        // Stopper captures both variables and reads them after its first yield. By then both Start
        // calls have returned and the handles are set.
        Routine? self = null;
        Routine? later = null;
        IEnumerator Stopper()
        {
            yield return null;
            steps.Add("stopper");
            RoutineRunner.Stop(later);
            RoutineRunner.Stop(self);
            yield return null;
            steps.Add("stopper after stop");
        }

        self = RoutineRunner.Start(Stopper(), owner);
        later = RoutineRunner.Start(Count("later", 5), owner);
        Frame();
        Frame();
        // Stopper comes first in start order, so later is stopped before its turn in that tick and
        // later1 is missing. Stopper itself runs on to its next yield and is not resumed after it.
        Assert.Equal(["later0", "stopper"], steps);
        Assert.False(self.IsRunning);
        Assert.False(later.IsRunning);
        Assert.Equal(0, RoutineRunner.RunningCount);
    }

    [Fact]
    public void Stop_all_and_stop_by_enumerator_touch_only_their_owner()
    {
        var other = new Owner("Owner B");
        IEnumerator shared = Count("shared", 5);
        Routine a1 = RoutineRunner.Start(Count("a", 5), owner);
        Routine a2 = RoutineRunner.Start(shared, owner);
        Routine b = RoutineRunner.Start(Count("b", 5), other);

        // The enumerator matches but the owner does not, so this call must leave the routine
        // running.
        RoutineRunner.Stop(shared, other);
        Assert.True(a2.IsRunning);
        RoutineRunner.Stop(shared, owner);
        Assert.False(a2.IsRunning);

        RoutineRunner.StopAll(owner);
        Assert.False(a1.IsRunning);
        Assert.True(b.IsRunning);
        Frame();
        Assert.Equal("b1", steps[^1]);
        Assert.Equal(1, RoutineRunner.RunningCount);
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_its_owner_and_ends_alone()
    {
        IEnumerator Faulty(bool atOnce)
        {
            if (atOnce)
                throw new InvalidOperationException("first step boom");
            yield return null;
            throw new InvalidOperationException("later boom");
        }

        // The exception is thrown inside Start, which must not pass it on but return a handle that
        // has already ended.
        Routine failsAtOnce = RoutineRunner.Start(Faulty(atOnce: true), owner);
        Assert.False(failsAtOnce.IsRunning);
        Routine failsLater = RoutineRunner.Start(Faulty(atOnce: false), owner);
        Routine healthy = RoutineRunner.Start(Count("h", 5), new Owner("Owner B"));
        Frame();
        Frame();

        Assert.False(failsLater.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.Equal("h2", steps[^1]);
        // Assert.Collection also fixes the number and order of the errors: the failure in the
        // first step is logged before the later one.
        Assert.Collection(
            log.Errors,
            line => Assert.Contains("Faulty of Owner A threw", line, StringComparison.Ordinal),
            line => Assert.Contains("later boom", line, StringComparison.Ordinal));
    }

    [Fact]
    public void Ticking_allocates_nothing_in_steady_state()
    {
        bool done = false;
        IEnumerator Loop()
        {
            while (!done)
                yield return null;
        }

        Routine routine = RoutineRunner.Start(Loop(), owner);
        // Warm-up frames keep one-time allocations out of the measured hundred.
        for (int i = 0; i < 10; i++)
            Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Lets the loop finish, which shows that the routine was still being stepped during the
        // measurement.
        done = true;
        Frame();
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Time moves before the tick, so waits are checked against the new frame's time.
    /// </summary>
    private static void Frame()
    {
        Time.BeginFrame(Frame60);
        RoutineRunner.Tick();
    }

    /// <summary>
    /// Yields the values one by one and ends in the step after the last wait is over. A null held
    /// in an object variable arrives as a one-element array, so it is yielded like any other value.
    /// </summary>
    private static IEnumerator Yield(params object?[] values)
    {
        foreach (object? value in values)
            yield return value;
    }

    /// <summary>
    /// Yields before each step except the first, so step 0 runs inside Start and a routine of n
    /// steps ends n - 1 ticks later, in the step that records its last entry.
    /// </summary>
    private IEnumerator Count(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
                yield return null;
            steps.Add(name + i);
        }
    }

    private sealed class Owner(string name)
    {
        /// <summary>
        /// The runner's log lines show the owner through this text, for example "Faulty of Owner A
        /// threw".
        /// </summary>
        public override string ToString() => name;
    }
}
