/*
 * Drives a FrameTaskScheduler by hand to pin down when frame waits resolve, cancel, fault and get
 * logged. The constructor resets static state and installs a scheduler on the test's thread, and
 * Dispose takes it off again. Time moves when a test calls Time.BeginFrame, and waits resolve when
 * it calls Pump; the Frame helper does both in that order, and FramesUntil counts such frames
 * until a task ends. Assertions placed between these calls therefore check the exact frame in
 * which a continuation runs.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tasks;
using Xunit;

// Frame waits here are resolved by the test's own pumps; there is no runner work to cancel.
#pragma warning disable xUnit1051

namespace CrashCourse.Engine.Tests.Tasks;

/// <summary>
/// The clock, the current scheduler and the log are static, so classes sharing this collection must
/// not run in parallel; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class FrameTaskTests : IDisposable
{
    private const float Frame60 = 1f / 60f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the capture is subscribed before
    /// ResetAll is called; the log assertions rely on the subscription outliving that reset.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly FrameTaskScheduler scheduler;

    public FrameTaskTests()
    {
        // Reset comes first because Install throws while another scheduler is current, so one left
        // over from an earlier test would break the setup.
        StaticResets.ResetAll();
        scheduler = FrameTaskScheduler.Install();
    }

    public void Dispose()
    {
        // Some tests have already uninstalled or reset the scheduler by now, so a second Uninstall
        // has to be harmless.
        scheduler.Uninstall();
        log.Dispose();
        StaticResets.ResetAll();
    }

    [Fact]
    public void Install_and_uninstall_swap_the_thread_context()
    {
        Assert.Same(scheduler, FrameTaskScheduler.Current);
        Assert.Same(scheduler, SynchronizationContext.Current);
        Assert.Throws<InvalidOperationException>(() => FrameTaskScheduler.Install());

        // A reset must drop the installed scheduler and its synchronization context as well, and
        // an Uninstall that comes after it must not throw.
        StaticResets.ResetAll();
        Assert.Null(FrameTaskScheduler.Current);
        Assert.NotSame(scheduler, SynchronizationContext.Current);
        scheduler.Uninstall();
    }

    [Fact]
    public void Without_a_scheduler_every_wait_says_so()
    {
        scheduler.Uninstall();
        Assert.Contains("No frame-task scheduler", Assert.Throws<InvalidOperationException>(() => FrameTask.NextFrame()).Message);
        // The exception has to come from the call itself, not from a returned faulted task. The
        // block body discards the task so that the lambda binds as an Action.
        Assert.Throws<InvalidOperationException>(() => { _ = FrameTask.Delay(1); });
        Assert.Throws<InvalidOperationException>(() => { _ = FrameTask.DelayRealtime(1); });
        Assert.Throws<InvalidOperationException>(() => { _ = FrameTask.WaitUntil(() => true); });
        Assert.Throws<InvalidOperationException>(() => { _ = FrameTask.WhenAll(new TaskCompletionSource().Task); });
        Assert.Throws<InvalidOperationException>(() => Task.CompletedTask.Forget());
    }

    [Fact]
    public void A_next_frame_loop_advances_one_step_per_frame_and_ends_once_its_flag_is_set()
    {
        bool done = false;
        int iterations = 0;
        async Task Loop()
        {
            while (!done)
            {
                iterations++;
                await FrameTask.NextFrame();
            }
        }

        Time.BeginFrame(Frame60);
        // An async method runs synchronously up to its first pending await, so one iteration is
        // counted before any pump.
        Task loop = Loop();
        Assert.Equal(1, iterations);
        // Awaited before this frame's pump, as from an Update hook: still the next frame.
        scheduler.Pump();
        Assert.Equal(1, iterations);
        for (int frame = 1; frame <= 3; frame++)
        {
            Frame();
            Assert.Equal(1 + frame, iterations);
        }
        // The flag is set while the loop is suspended. The fourth frame resumes it, the while
        // condition fails, and the count stays at 4.
        done = true;
        Frame();
        Assert.Equal(4, iterations);
        Assert.True(loop.IsCompletedSuccessfully);
    }

    // The delay starts in frame 1 (as from an Update hook); the count is of further 1/60 s frames until it resumes.
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(Frame60, 1)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void A_delay_resumes_in_the_first_frame_whose_clock_reaches_its_deadline(float seconds, int expectedFrames)
    {
        // The clock is stepped before the delay starts, so the deadline counts from frame 1. The
        // pump in that same frame already completes delays of zero or less, giving 0 further
        // frames, while 0.5 s needs 30. Rounding in the summed 1/60 s steps must not add a frame.
        Time.BeginFrame(Frame60);
        Task delay = FrameTask.Delay(seconds);
        scheduler.Pump();
        Assert.Equal(expectedFrames, FramesUntil(delay, 200));
    }

    [Fact]
    public void A_scaled_delay_stands_still_under_time_scale_zero_while_a_realtime_one_runs_on()
    {
        Time.TimeScale = 0f;
        Task scaled = FrameTask.Delay(0.5f);
        Task realtime = FrameTask.DelayRealtime(0.5f);

        // Realtime ignores the scale, so 0.5 s still takes 30 frames of 1/60 s.
        Assert.Equal(30, FramesUntil(realtime, 200));
        Assert.False(scaled.IsCompleted);
        for (int i = 0; i < 100; i++)
            Frame();
        Assert.False(scaled.IsCompleted);

        Time.TimeScale = 1f;
        // None of the 130 frames at scale zero counted towards the scaled delay, so it still needs
        // its full 30 frames.
        Assert.Equal(30, FramesUntil(scaled, 200));
    }

    [Fact]
    public void Waits_registered_during_a_pump_resolve_at_the_next_one()
    {
        var order = new List<string>();
        // Each continuation runs inside a pump and registers the next wait there. Even a zero
        // delay or a condition that is already true is left for the following pump, so one entry
        // is added per frame; resolving them at once would put all three in frame 1.
        async Task Chain()
        {
            await FrameTask.NextFrame();
            order.Add("next frame");
            await FrameTask.Delay(0);
            order.Add("delay 0");
            await FrameTask.WaitUntil(() => true);
            order.Add("wait until");
        }

        Task chain = Chain();
        for (int frame = 1; frame <= 3; frame++)
        {
            Frame();
            Assert.Equal(frame, order.Count);
        }
        Assert.True(chain.IsCompletedSuccessfully);
    }

    [Fact]
    public void Wait_until_checks_its_condition_once_per_pump_and_faults_when_it_throws()
    {
        int checks = 0;
        bool ready = false;
        Task wait = FrameTask.WaitUntil(() =>
        {
            checks++;
            return ready;
        });
        // Registering the wait does not evaluate the condition; the first check belongs to the
        // first pump.
        Assert.Equal(0, checks);
        scheduler.Pump();
        scheduler.Pump();
        Assert.Equal(2, checks);
        ready = true;
        scheduler.Pump();
        Assert.Equal(3, checks);
        Assert.True(wait.IsCompletedSuccessfully);

        Task throwing = FrameTask.WaitUntil(() => throw new InvalidOperationException("bad condition"));
        scheduler.Pump();
        // A throwing condition faults its own task and does not escape from Pump. Task.Exception
        // wraps the error in an AggregateException, hence InnerException.
        Assert.Equal("bad condition", Assert.IsType<InvalidOperationException>(throwing.Exception!.InnerException).Message);
    }

    [Theory]
    [InlineData("delay")]
    [InlineData("realtime")]
    [InlineData("wait until")]
    public async Task Cancelling_ends_a_wait_as_canceled_at_the_next_pump(string kind)
    {
        using var cancel = new CancellationTokenSource();
        Task Wait(CancellationToken token) => kind switch
        {
            "delay" => FrameTask.Delay(10, token),
            "realtime" => FrameTask.DelayRealtime(10, token),
            _ => FrameTask.WaitUntil(() => false, token),
        };

        Task wait = Wait(cancel.Token);
        Frame();
        Assert.False(wait.IsCompleted);
        // Cancel does not complete the wait on the spot. The task turns canceled in the next pump,
        // so its continuations run there and not inside Cancel.
        cancel.Cancel();
        Assert.False(wait.IsCompleted);
        Frame();
        Assert.True(wait.IsCanceled);
        // The task has already ended, so this await needs no pump; awaiting a pending wait here
        // would hang, since the test itself does the pumping. ThrowsAny also accepts derived types
        // such as TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => wait);

        // A token canceled beforehand gives a canceled task at once, without leaving a wait
        // registered.
        Assert.True(Wait(cancel.Token).IsCanceled);
        Assert.Equal(0, scheduler.PendingWaitCount);
    }

    [Fact]
    public void When_all_completes_with_the_last_task_and_keeps_every_fault()
    {
        Task both = FrameTask.WhenAll(FrameTask.Delay(Frame60), FrameTask.Delay(2 * Frame60));
        Frame();
        Assert.False(both.IsCompleted);
        Frame();
        Assert.True(both.IsCompletedSuccessfully);

        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        // One fault does not end the combined task early. It completes with the second task, needs
        // no pump for that, and holds both exceptions; an await would rethrow just the first, so
        // the test reads InnerExceptions.
        Task faulted = FrameTask.WhenAll(new List<Task> { first.Task, second.Task });
        first.SetException(new InvalidOperationException("one"));
        Assert.False(faulted.IsCompleted);
        second.SetException(new InvalidOperationException("two"));
        Assert.True(faulted.IsFaulted);
        Assert.Equal(["one", "two"], faulted.Exception!.InnerExceptions.Select(e => e.Message));
    }

    [Fact]
    public void A_forgotten_fault_is_logged_at_the_next_pump()
    {
        async Task FailNextFrame()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("forgotten boom");
        }

        FailNextFrame().Forget();
        // This pump resumes the method, which then throws. The fault is queued for logging and
        // written by the following pump, so the log is still empty here.
        Frame();
        Assert.Empty(log.Errors);
        Frame();
        Assert.Contains(log.Errors, line => line.Contains("forgotten boom", StringComparison.Ordinal));

        log.Lines.Clear();
        // Tasks that have already ended follow the same rule: Forget writes nothing until the
        // pump. Three are forgotten but two errors are expected, because a canceled task is not
        // reported.
        Task.FromException(new InvalidOperationException("already failed")).Forget();
        Task.FromCanceled(new CancellationToken(canceled: true)).Forget();
        new ValueTask(Task.FromException(new InvalidOperationException("value task"))).Forget();
        Assert.Empty(log.Errors);
        scheduler.Pump();
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void A_throwing_continuation_is_logged_and_the_pump_goes_on()
    {
        async void ThrowNextFrame()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("async void boom");
        }

        bool ranAfter = false;
        ThrowNextFrame();
        scheduler.Post(_ => throw new InvalidOperationException("posted boom"), null);
        // Posted after the throwing callback, so it can run in the same pump only if the exception
        // was caught around that single callback.
        scheduler.Post(_ => ranAfter = true, null);

        Frame();
        Assert.True(ranAfter);
        Assert.Contains(log.Errors, line => line.Contains("posted boom", StringComparison.Ordinal));
        // The async void method rethrows through a post, so its fault surfaces one pump later.
        Frame();
        Assert.Contains(log.Errors, line => line.Contains("async void boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Pumping_allocates_nothing_when_idle_or_in_a_next_frame_loop()
    {
        bool done = false;
        async Task Loop()
        {
            while (!done)
                await FrameTask.NextFrame();
        }

        // Warm-up pumps let one-time allocations happen before the byte count is read; otherwise
        // they would be charged to the measured hundred.
        for (int i = 0; i < 10; i++)
            scheduler.Pump();
        long idle = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            scheduler.Pump();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - idle);

        Task loop = Loop();
        // The loop's state machine is moved to the heap at its first suspension, so that cost
        // falls before the measurement. After it, each resume and new NextFrame wait must reuse
        // what exists.
        for (int i = 0; i < 10; i++)
            Frame();
        long steady = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - steady);
        done = true;
        Frame();
        Assert.True(loop.IsCompletedSuccessfully);
    }

    private void Frame()
    {
        // The clock moves before the pump, so deadlines are compared with the new frame's time.
        Time.BeginFrame(Frame60);
        scheduler.Pump();
    }

    /// <summary>
    /// Steps frames until the task ends and returns how many it took. Completion is checked before
    /// stepping, so a finished task gives 0. A task still pending after the limit gives -1, which
    /// no test expects, so the assertion fails instead of looping forever.
    /// </summary>
    private int FramesUntil(Task task, int limit)
    {
        for (int frames = 0; frames <= limit; frames++)
        {
            if (task.IsCompleted)
                return frames;
            Frame();
        }
        return -1;
    }
}
