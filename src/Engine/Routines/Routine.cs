using System.Collections;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tasks;

namespace CrashCourse.Engine.Routines;

/// <summary>
/// A routine started by <see cref="Routines.Start"/>. One-shot: once it ends (finished, stopped, or threw) it
/// never runs again. Yielding this handle from another routine waits until it ends.
/// </summary>
public sealed class Routine
{
    private List<IEnumerator>? nested;
    private WaitKind wait;
    private long yieldFrame;
    private double wakeTime;
    private Func<bool>? condition;
    private Routine? awaitedRoutine;
    private Task? awaitedTask;

    internal Routine(IEnumerator body, object owner)
    {
        Body = body;
        Owner = owner;
    }

    private enum WaitKind : byte
    {
        NextFrame,
        ScaledTime,
        Realtime,
        Until,
        While,
        Routine,
        Task,
    }

    public bool IsRunning { get; private set; }

    /// <summary>Who started it (a behaviour, or the shared host); <see cref="Routines.StopAll"/> stops by owner.</summary>
    public object Owner { get; }

    internal IEnumerator Body { get; }

    /// <summary>The routine's method name, for log lines.</summary>
    internal string Name
    {
        get
        {
            // Iterator classes are named "<Method>d__N", or "<<Outer>g__Local|N_M>d" for local functions.
            string name = Body.GetType().Name;
            int local = name.IndexOf("g__", StringComparison.Ordinal);
            int bar = local >= 0 ? name.IndexOf('|', local) : -1;
            if (bar > local + 3)
                return name[(local + 3)..bar];
            int close = name.IndexOf('>');
            return name.StartsWith('<') && close > 1 ? name[1..close] : name;
        }
    }

    public override string ToString() => $"Routine {Name} of {Owner}";

    internal void MarkStarted() => IsRunning = true;

    /// <summary>Ends it; drops what it waited on. False when it had already ended.</summary>
    internal bool MarkEnded()
    {
        if (!IsRunning)
            return false;
        IsRunning = false;
        nested?.Clear();
        ClearWait();
        return true;
    }

    /// <summary>The first step, run inside <see cref="Routines.Start"/>.</summary>
    internal void Begin()
    {
        try
        {
            Advance();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>Once per tick: resumes the routine if what it waits on is over.</summary>
    internal void Resume()
    {
        try
        {
            if (!WaitIsOver())
                return;
            if (awaitedTask is { IsCompletedSuccessfully: false } task)
            {
                EndOnTask(task);
                return;
            }
            ClearWait();
            Advance();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>Steps the innermost enumerator until something is yielded to wait on, or the routine ends.</summary>
    private void Advance()
    {
        while (true)
        {
            IEnumerator top = nested is { Count: > 0 } ? nested[^1] : Body;
            bool more = top.MoveNext();
            if (!IsRunning)
                return;
            if (!more)
            {
                if (nested is { Count: > 0 })
                {
                    // A finished sub-routine hands straight back to its parent, in the same tick.
                    nested.RemoveAt(nested.Count - 1);
                    continue;
                }
                Routines.End(this);
                return;
            }
            if (SetWait(top.Current))
                return;
        }
    }

    /// <summary>Takes in what the routine yielded; false for a sub-routine, whose first step runs at once.</summary>
    private bool SetWait(object? yielded)
    {
        yieldFrame = Time.FrameCount;
        switch (yielded)
        {
            case null:
                wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds seconds:
                wait = WaitKind.ScaledTime;
                wakeTime = FrameClock.Deadline(seconds.Seconds, realtime: false);
                return true;
            case ReusableWaitForSeconds seconds:
                wait = WaitKind.ScaledTime;
                wakeTime = FrameClock.Deadline(seconds.Seconds, realtime: false);
                return true;
            case WaitForSecondsRealtime seconds:
                wait = WaitKind.Realtime;
                wakeTime = FrameClock.Deadline(seconds.Seconds, realtime: true);
                return true;
            case WaitUntil until:
                wait = WaitKind.Until;
                condition = until.Condition;
                return true;
            case WaitWhile whileTrue:
                wait = WaitKind.While;
                condition = whileTrue.Condition;
                return true;
            case Routine other when other == this:
                Log.Warning($"{this} yielded its own handle, which would never end; treated as one frame.");
                wait = WaitKind.NextFrame;
                return true;
            case Routine other:
                wait = WaitKind.Routine;
                awaitedRoutine = other;
                return true;
            case Task task:
                wait = WaitKind.Task;
                awaitedTask = task;
                return true;
            case IEnumerator sub:
                (nested ??= new List<IEnumerator>()).Add(sub);
                return false;
            default:
                Routines.WarnUnknownYield(this, yielded.GetType());
                wait = WaitKind.NextFrame;
                return true;
        }
    }

    private bool WaitIsOver() => Time.FrameCount > yieldFrame && wait switch
    {
        WaitKind.NextFrame => true,
        WaitKind.ScaledTime => FrameClock.IsDue(wakeTime, realtime: false),
        WaitKind.Realtime => FrameClock.IsDue(wakeTime, realtime: true),
        WaitKind.Until => condition!(),
        WaitKind.While => !condition!(),
        WaitKind.Routine => !awaitedRoutine!.IsRunning,
        _ => awaitedTask!.IsCompleted,
    };

    private void ClearWait()
    {
        wait = WaitKind.NextFrame;
        condition = null;
        awaitedRoutine = null;
        awaitedTask = null;
    }

    /// <summary>A yielded task that failed ends the routine as an awaited one would: logged, or quietly when cancelled.</summary>
    private void EndOnTask(Task task)
    {
        if (task.IsCanceled)
        {
            Log.Debug($"{this} ended: the task it waited on was canceled.");
        }
        else
        {
            AggregateException all = task.Exception!;
            Log.Exception(all.InnerExceptions.Count == 1 ? all.InnerExceptions[0] : all, $"{this} waited on a task that failed");
        }
        Routines.End(this);
    }

    private void Fail(Exception e)
    {
        Log.Exception(e, $"{this} threw");
        Routines.End(this);
    }
}
