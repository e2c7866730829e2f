using System.Runtime.CompilerServices;

namespace CrashCourse.Engine.Tasks;

/// <summary>
/// What <see cref="FrameTask.NextFrame"/> returns: awaiting it resumes in the first <see cref="FrameTaskScheduler.Pump"/>
/// of the next frame. Allocation-free: the continuation is queued as is.
/// </summary>
public readonly struct NextFrameAwaitable
{
    private readonly FrameTaskScheduler scheduler;

    internal NextFrameAwaitable(FrameTaskScheduler scheduler)
    {
        this.scheduler = scheduler;
    }

    public Awaiter GetAwaiter() =>
        new(scheduler ?? throw new InvalidOperationException("Await FrameTask.NextFrame(), not a default NextFrameAwaitable."));

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameTaskScheduler scheduler;

        internal Awaiter(FrameTaskScheduler scheduler)
        {
            this.scheduler = scheduler;
        }

        public bool IsCompleted => false;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) => scheduler.EnqueueNextFrame(continuation);

        public void UnsafeOnCompleted(Action continuation) => scheduler.EnqueueNextFrame(continuation);
    }
}
