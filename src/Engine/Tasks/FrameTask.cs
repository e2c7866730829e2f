namespace CrashCourse.Engine.Tasks;

/// <summary>
/// Awaitables driven by the frame loop (<see cref="FrameTaskScheduler.Pump"/>, once per frame after routines).
/// Nothing here uses the thread pool or a timer. Every call needs an installed scheduler (a running host).
/// <para>
/// Frames: <see cref="NextFrame"/> resumes in the next frame's pump, wherever it is awaited. Delays and conditions
/// resolve in the next pump to start, or a later one: this frame's when registered from an Update hook or a routine,
/// the next frame's when registered from a frame task. <c>Delay(s)</c> started in a frame whose
/// <see cref="Core.Time.TimeSinceStart"/> reads t resumes in the pump of the first frame whose TimeSinceStart reads at
/// least t + s (within a microsecond): at 60 fps <c>Delay(1)</c> resumes exactly 60 frames later, and a positive
/// delay never ends in the frame it started. A delay of 0 or less completes at the next pump.
/// </para>
/// <para>Cancelling a token ends the wait at the next pump with a canceled task (<see cref="OperationCanceledException"/> when awaited).</para>
/// </summary>
public static class FrameTask
{
    public static Task CompletedTask => Task.CompletedTask;

    public static Task<T> FromResult<T>(T value) => Task.FromResult(value);

    /// <summary>Resumes in the pump of the next frame (never later in this one, even when awaited from an Update hook).</summary>
    public static NextFrameAwaitable NextFrame() => new(FrameTaskScheduler.Require());

    /// <summary>Waits <paramref name="seconds"/> of scaled game time; stands still while <see cref="Core.Time.TimeScale"/> is 0.</summary>
    public static Task Delay(float seconds, CancellationToken cancellationToken = default)
    {
        FrameTaskScheduler scheduler = FrameTaskScheduler.Require();
        return scheduler.AddDelay(FrameClock.Deadline(seconds, realtime: false), realtime: false, cancellationToken);
    }

    /// <summary>Waits <paramref name="seconds"/> of the host's unscaled time; runs on while the game is paused.</summary>
    public static Task DelayRealtime(float seconds, CancellationToken cancellationToken = default)
    {
        FrameTaskScheduler scheduler = FrameTaskScheduler.Require();
        return scheduler.AddDelay(FrameClock.Deadline(seconds, realtime: true), realtime: true, cancellationToken);
    }

    /// <summary>
    /// Completes at the first pump at which <paramref name="condition"/> returns true; it is evaluated once per pump,
    /// first at the next one. A throw faults the task with that exception.
    /// </summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return FrameTaskScheduler.Require().AddCondition(condition, cancellationToken);
    }

    /// <summary>
    /// Completes when every task has, on the main thread: at once when the last one completes there, otherwise at the
    /// next pump. Faults carry every task's exception; a cancellation without faults cancels it.
    /// </summary>
    public static Task WhenAll(params Task[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        return OnFrameLoop(Task.WhenAll(tasks));
    }

    /// <inheritdoc cref="WhenAll(Task[])"/>
    public static Task WhenAll(IEnumerable<Task> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        return OnFrameLoop(Task.WhenAll(tasks));
    }

    private static Task OnFrameLoop(Task all)
    {
        FrameTaskScheduler scheduler = FrameTaskScheduler.Require();
        if (all.IsCompleted)
            return all;
        var source = new TaskCompletionSource();
        all.ContinueWith(
            static (task, state) => CopyOutcome(task, (TaskCompletionSource)state!),
            source,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            scheduler.TaskScheduler);
        return source.Task;
    }

    private static void CopyOutcome(Task task, TaskCompletionSource source)
    {
        if (task.IsFaulted)
            source.TrySetException(task.Exception!.InnerExceptions);
        else if (task.IsCanceled)
            source.TrySetCanceled();
        else
            source.TrySetResult();
    }
}
