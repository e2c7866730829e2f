using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Tasks;

public static class FrameTaskExtensions
{
    /// <summary>
    /// Runs <paramref name="task"/> without awaiting it: the one fire-and-forget path. A fault is logged at the next
    /// pump; a cancellation is not an error (a debug line only).
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        FrameTaskScheduler scheduler = FrameTaskScheduler.Require();
        if (task.IsCompletedSuccessfully)
            return;
        task.ContinueWith(
            static t => Report(t),
            CancellationToken.None,
            TaskContinuationOptions.NotOnRanToCompletion,
            scheduler.TaskScheduler);
    }

    /// <inheritdoc cref="Forget(Task)"/>
    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully)
        {
            FrameTaskScheduler.Require();
            task.GetAwaiter().GetResult();
            return;
        }
        task.AsTask().Forget();
    }

    private static void Report(Task task)
    {
        if (task.IsCanceled)
        {
            Log.Debug("A fire-and-forget task was canceled.");
            return;
        }
        AggregateException all = task.Exception!;
        Exception fault = all.InnerExceptions.Count == 1 ? all.InnerExceptions[0] : all;
        Log.Exception(fault, "A fire-and-forget task failed");
    }
}
