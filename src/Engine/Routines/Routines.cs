using System.Collections;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Routines;

/// <summary>
/// Runs <see cref="IEnumerator"/> routines in <see cref="Tick"/>, once per frame after the Update hooks. Whatever a
/// routine yields (but a sub-routine) is first checked in the frame after the one it was yielded in, so a routine
/// started from any hook takes its second step in the next frame.
/// <list type="bullet">
/// <item><c>null</c> (and anything unknown, warned once per type): the next frame.</item>
/// <item><see cref="WaitForSeconds"/> (or a <see cref="ReusableWaitForSeconds"/>) / <see cref="WaitForSecondsRealtime"/>:
/// yielded in a frame whose scaled / unscaled clock reads t, resumes at the tick of the first later frame whose
/// clock reads at least t + seconds (within a microsecond): at 60 fps one second is exactly 60 frames; zero seconds
/// is the next frame.</item>
/// <item><see cref="WaitUntil"/> / <see cref="WaitWhile"/>: checked once per tick, from the next frame on.</item>
/// <item>A nested <see cref="IEnumerator"/>: runs as a sub-routine at once (its first step in the same call); the
/// parent continues in the tick the sub-routine ends.</item>
/// <item>A <see cref="Routine"/> handle or a <see cref="Task"/>: resumes at the first tick, from the next frame on,
/// at which it has ended. A task that faulted ends the routine (logged); one that was cancelled ends it quietly.</item>
/// </list>
/// A routine that throws is logged with its owner and ends; others go on. Stopping (from anywhere, also from inside
/// a routine during a tick) takes effect at once and does not run the routine's finally blocks.
/// </summary>
public static class Routines
{
    private static readonly List<Routine> Active = new();
    private static readonly HashSet<Type> WarnedYieldTypes = new();
    private static bool ticking;

    static Routines()
    {
        StaticResets.Register(nameof(Routines), Reset);
    }

    /// <summary>Routines started and not yet ended.</summary>
    public static int RunningCount { get; private set; }

    /// <summary>
    /// Starts <paramref name="routine"/> for <paramref name="owner"/>: its first step runs inside this call, the next
    /// as its first yield says (a plain yield: next frame's tick). A throw in the first step is logged and the
    /// returned handle has already ended.
    /// </summary>
    public static Routine Start(IEnumerator routine, object owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(owner);
        var handle = new Routine(routine, owner);
        handle.MarkStarted();
        RunningCount++;
        Active.Add(handle);
        handle.Begin();
        return handle;
    }

    /// <summary>Stops the routine; nothing for none or one that already ended.</summary>
    public static void Stop(Routine? routine)
    {
        if (routine is not null)
            End(routine);
    }

    /// <summary>Stops the running routine that <paramref name="owner"/> started with this very enumerator, if any.</summary>
    public static void Stop(IEnumerator? routine, object owner)
    {
        if (routine is null)
            return;
        for (int i = 0; i < Active.Count; i++)
        {
            Routine candidate = Active[i];
            if (candidate.IsRunning && ReferenceEquals(candidate.Body, routine) && ReferenceEquals(candidate.Owner, owner))
            {
                End(candidate);
                return;
            }
        }
    }

    /// <summary>Stops every routine <paramref name="owner"/> started.</summary>
    public static void StopAll(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        for (int i = 0; i < Active.Count; i++)
        {
            Routine candidate = Active[i];
            if (candidate.IsRunning && ReferenceEquals(candidate.Owner, owner))
                End(candidate);
        }
    }

    /// <summary>Advances every routine that was running when the tick began, in start order; the frame loop calls it once per frame.</summary>
    internal static void Tick()
    {
        if (ticking)
            throw new InvalidOperationException("Routines.Tick was called from inside a routine; the frame loop calls it once per frame.");
        ticking = true;
        try
        {
            // Routines started during the tick are appended past this count; a reset from inside one empties the list.
            int count = Active.Count;
            for (int i = 0; i < count && i < Active.Count; i++)
            {
                Routine routine = Active[i];
                if (routine.IsRunning)
                    routine.Resume();
            }
        }
        finally
        {
            ticking = false;
            Active.RemoveAll(static routine => !routine.IsRunning);
        }
    }

    internal static void End(Routine routine)
    {
        if (routine.MarkEnded())
            RunningCount--;
    }

    internal static void WarnUnknownYield(Routine routine, Type type)
    {
        if (WarnedYieldTypes.Add(type))
            Log.Warning($"{routine} yielded a {type.FullName}, which is no wait instruction; it waits one frame (warned once per type).");
    }

    private static void Reset()
    {
        for (int i = 0; i < Active.Count; i++)
            Active[i].MarkEnded();
        Active.Clear();
        WarnedYieldTypes.Clear();
        RunningCount = 0;
        ticking = false;
    }
}
