using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Tasks;

/// <summary>
/// The main thread's synchronization context. Continuations posted to it and frame-task waits (delays, conditions)
/// run in <see cref="Pump"/>, which the frame loop calls once per frame after routines and before tweens. A pump
/// runs only what was queued before it started (next-frame awaits: only those from an earlier frame), so a loop of
/// <c>await FrameTask.NextFrame()</c> advances one step per frame. Posting is safe from any thread; pumping happens
/// on the thread that installed it.
/// </summary>
public sealed class FrameTaskScheduler : SynchronizationContext
{
    private readonly object gate = new();
    private readonly int ownerThreadId;
    private readonly SynchronizationContext? previous;
    private readonly List<PendingWait> incomingWaits = new();
    private readonly List<PendingWait> waits = new();
    private readonly List<PendingWait> dueWaits = new();
    private readonly List<WorkItem> deferred = new();
    private List<WorkItem> queued = new();
    private List<WorkItem> running = new();
    private bool installed = true;
    private bool pumping;

    static FrameTaskScheduler()
    {
        StaticResets.Register(nameof(FrameTaskScheduler), static () => Current?.Uninstall());
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    private FrameTaskScheduler(SynchronizationContext? previous)
    {
        this.previous = previous;
        ownerThreadId = Environment.CurrentManagedThreadId;
        TaskScheduler = TaskScheduler.Default;
    }

    /// <summary>The installed scheduler; none before <see cref="Install"/> and after <see cref="Uninstall"/>.</summary>
    public static new FrameTaskScheduler? Current { get; private set; }

    /// <summary>Continuations waiting for the next pump (posted ones and next-frame awaits).</summary>
    public int QueuedCount
    {
        get
        {
            lock (gate)
                return queued.Count;
        }
    }

    /// <summary>Delays and conditions not yet resolved.</summary>
    public int PendingWaitCount
    {
        get
        {
            lock (gate)
                return waits.Count + incomingWaits.Count;
        }
    }

    /// <summary>Runs tasks queued to it in <see cref="Pump"/>; inline when they are started on the main thread during a pump.</summary>
    internal TaskScheduler TaskScheduler { get; private set; }

    /// <summary>
    /// Creates a scheduler, makes it the calling thread's <see cref="SynchronizationContext.Current"/> and
    /// <see cref="Current"/>. One at a time: uninstall the previous one (dispose its host) first.
    /// </summary>
    public static FrameTaskScheduler Install()
    {
        if (Current is { } existing)
        {
            throw new InvalidOperationException(
                $"A frame-task scheduler is already installed on thread {existing.ownerThreadId}; uninstall it (or dispose its host) before installing another.");
        }
        var scheduler = new FrameTaskScheduler(SynchronizationContext.Current);
        SetSynchronizationContext(scheduler);
        scheduler.TaskScheduler = TaskScheduler.FromCurrentSynchronizationContext();
        Current = scheduler;
        return scheduler;
    }

    /// <summary>
    /// Drops everything still queued or waiting (those tasks never complete) and restores the context that was current
    /// before <see cref="Install"/> (when called on the main thread). Later posts are dropped. Idempotent.
    /// </summary>
    public void Uninstall()
    {
        lock (gate)
        {
            if (!installed)
                return;
            installed = false;
            queued.Clear();
            incomingWaits.Clear();
        }
        if (!pumping)
            waits.Clear();
        if (Current == this)
            Current = null;
        if (Environment.CurrentManagedThreadId == ownerThreadId && SynchronizationContext.Current == this)
            SetSynchronizationContext(previous);
    }

    /// <summary>Queues <paramref name="d"/> for the next pump. Safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        Enqueue(new WorkItem(d, state, null, long.MinValue));
    }

    /// <summary>Runs <paramref name="d"/> at once; only on the main thread (a blocking hand-over could deadlock the frame).</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Environment.CurrentManagedThreadId != ownerThreadId)
        {
            throw new NotSupportedException(
                $"FrameTaskScheduler.Send works on the main thread (thread {ownerThreadId}) only; use Post from thread {Environment.CurrentManagedThreadId}.");
        }
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the continuations queued before this call (next-frame ones only when queued in an earlier frame), then
    /// resolves the delays and conditions registered before it (each condition is evaluated once). Work queued while
    /// pumping waits for the next pump. A continuation that throws is logged and the rest still run.
    /// </summary>
    public void Pump()
    {
        if (Environment.CurrentManagedThreadId != ownerThreadId)
        {
            throw new InvalidOperationException(
                $"FrameTaskScheduler.Pump must run on the thread that installed it (thread {ownerThreadId}), not thread {Environment.CurrentManagedThreadId}.");
        }
        if (pumping)
            throw new InvalidOperationException("FrameTaskScheduler.Pump was called from inside a pump; the frame loop calls it once per frame.");

        pumping = true;
        SynchronizationContext? outer = SynchronizationContext.Current;
        SetSynchronizationContext(this);
        try
        {
            lock (gate)
            {
                (queued, running) = (running, queued);
                waits.AddRange(incomingWaits);
                incomingWaits.Clear();
            }
            RunQueued(Time.FrameCount);
            ResolveWaits();
        }
        finally
        {
            running.Clear();
            deferred.Clear();
            dueWaits.Clear();
            pumping = false;
            if (!installed)
            {
                waits.Clear();
                if (outer == this)
                    outer = previous;
            }
            SetSynchronizationContext(outer);
        }
    }

    /// <summary>The installed scheduler, or a clear error when there is none.</summary>
    internal static FrameTaskScheduler Require() =>
        Current ?? throw new InvalidOperationException(
            "No frame-task scheduler is installed: create a host (or call FrameTaskScheduler.Install() on the main thread) before using frame tasks.");

    /// <summary>Queues a next-frame continuation: it runs in the first pump of a later frame than this one.</summary>
    internal void EnqueueNextFrame(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        Enqueue(new WorkItem(null, null, continuation, Time.FrameCount + 1));
    }

    /// <summary>A task completed by a pump once the clock passes <paramref name="deadline"/> or the token is cancelled.</summary>
    internal Task AddDelay(double deadline, bool realtime, CancellationToken cancellationToken) =>
        AddWait(new PendingWait(new TaskCompletionSource(), realtime ? WaitKind.Realtime : WaitKind.Scaled, deadline, null, cancellationToken));

    /// <summary>A task completed by the first pump at which <paramref name="condition"/> returns true (faulted if it throws).</summary>
    internal Task AddCondition(Func<bool> condition, CancellationToken cancellationToken) =>
        AddWait(new PendingWait(new TaskCompletionSource(), WaitKind.Condition, 0, condition, cancellationToken));

    private Task AddWait(PendingWait wait)
    {
        if (wait.Token.IsCancellationRequested)
            return Task.FromCanceled(wait.Token);
        lock (gate)
        {
            if (!installed)
                throw new InvalidOperationException("This frame-task scheduler was uninstalled; its host is gone.");
            incomingWaits.Add(wait);
        }
        return wait.Source.Task;
    }

    private void Enqueue(WorkItem item)
    {
        lock (gate)
        {
            if (installed)
            {
                queued.Add(item);
                return;
            }
        }
        Log.Debug("A frame task was posted after its scheduler was uninstalled; dropped.");
    }

    private void RunQueued(long frame)
    {
        for (int i = 0; i < running.Count; i++)
        {
            WorkItem item = running[i];
            if (item.ReadyFrame > frame)
            {
                deferred.Add(item);
                continue;
            }
            try
            {
                if (item.Action is not null)
                    item.Action();
                else
                    item.Callback!(item.State);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A frame task threw");
            }
        }
        if (deferred.Count == 0)
            return;
        lock (gate)
        {
            if (installed)
                queued.InsertRange(0, deferred);
        }
        deferred.Clear();
    }

    private void ResolveWaits()
    {
        // Decide first, complete after: completing runs continuations inline, which may register new waits.
        int kept = 0;
        for (int i = 0; i < waits.Count; i++)
        {
            PendingWait wait = waits[i];
            if (wait.Token.IsCancellationRequested)
            {
                wait.Outcome = WaitOutcome.Canceled;
            }
            else if (wait.Kind == WaitKind.Condition)
            {
                try
                {
                    if (wait.Condition!())
                        wait.Outcome = WaitOutcome.Done;
                }
                catch (Exception e)
                {
                    wait.Fault = e;
                    wait.Outcome = WaitOutcome.Faulted;
                }
            }
            else if (FrameClock.IsDue(wait.Deadline, wait.Kind == WaitKind.Realtime))
            {
                wait.Outcome = WaitOutcome.Done;
            }

            if (wait.Outcome == WaitOutcome.Pending)
                waits[kept++] = wait;
            else
                dueWaits.Add(wait);
        }
        if (kept < waits.Count)
            waits.RemoveRange(kept, waits.Count - kept);

        for (int i = 0; i < dueWaits.Count; i++)
        {
            PendingWait wait = dueWaits[i];
            try
            {
                switch (wait.Outcome)
                {
                    case WaitOutcome.Canceled:
                        wait.Source.TrySetCanceled(wait.Token);
                        break;
                    case WaitOutcome.Faulted:
                        wait.Source.TrySetException(wait.Fault!);
                        break;
                    default:
                        wait.Source.TrySetResult();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "A frame task threw");
            }
        }
    }

    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Log.Exception(e.Exception, "A task failed and nobody observed it");
        e.SetObserved();
    }

    private readonly record struct WorkItem(SendOrPostCallback? Callback, object? State, Action? Action, long ReadyFrame);

    private enum WaitKind : byte
    {
        Scaled,
        Realtime,
        Condition,
    }

    private enum WaitOutcome : byte
    {
        Pending,
        Done,
        Canceled,
        Faulted,
    }

    private struct PendingWait(TaskCompletionSource source, WaitKind kind, double deadline, Func<bool>? condition, CancellationToken token)
    {
        public readonly TaskCompletionSource Source = source;
        public readonly WaitKind Kind = kind;
        public readonly double Deadline = deadline;
        public readonly Func<bool>? Condition = condition;
        public readonly CancellationToken Token = token;
        public WaitOutcome Outcome;
        public Exception? Fault;
    }
}
