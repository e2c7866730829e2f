using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Tweening;

/// <summary>
/// The tween manager: advances every top-level tween once per frame (after frame tasks, before LateUpdate), in
/// creation order, each on its own clock: scaled delta time, or unscaled with SetUpdate(true). Tweens inside a
/// sequence are the sequence's and are not seen here (by ids, targets or counts).
/// </summary>
/// <remarks>
/// A tween created outside the update is first advanced by the next update, by that frame's full delta; one
/// created during the update (by a tween callback or an awaited continuation) waits for the next frame. Kills
/// from any callback are safe: a killed tween gets no further updates.
/// </remarks>
public static class Tweens
{
    private static readonly List<Tween> Active = new();
    private static readonly List<Tween> Added = new();
    private static Ease defaultEase = Ease.OutQuad;
    private static int alive;
    private static int busy;

    static Tweens()
    {
        StaticResets.Register(nameof(Tweens), Reset);
    }

    /// <summary>The ease new tweens get (sequences and punches excepted). OutQuad unless changed; takes effect for tweens created afterwards.</summary>
    public static Ease DefaultEase
    {
        get => defaultEase;
        set
        {
            if (!Eases.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown ease.");
            defaultEase = value;
        }
    }

    /// <summary>Top-level tweens alive (paused and completed-but-kept ones included, sequence contents not).</summary>
    public static int ActiveCount => alive;

    /// <summary>Creates an empty sequence; build it before the next update.</summary>
    public static Sequence Sequence()
    {
        var sequence = new Sequence();
        Register(sequence);
        return sequence;
    }

    /// <summary>Kills every top-level tween with <paramref name="id"/> (see <see cref="Tween.Kill"/>); returns how many.</summary>
    public static int Kill(string id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillMatching(id, null, matchAll: false, complete);
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/> (same reference); returns how many.</summary>
    public static int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillMatching(null, target, matchAll: false, complete);
    }

    /// <summary>Kills every tween; returns how many top-level tweens died.</summary>
    public static int KillAll(bool complete = false) => KillMatching(null, null, matchAll: true, complete);

    /// <summary>Whether a top-level tween with <paramref name="id"/> is alive and not complete (paused counts).</summary>
    public static bool IsTweening(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return Any(Active, id, null) || Any(Added, id, null);
    }

    /// <summary>Whether a top-level tween on <paramref name="target"/> is alive and not complete (paused counts).</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Any(Active, null, target) || Any(Added, null, target);
    }

    /// <summary>Advances every playing tween; the frame loop calls it once per frame.</summary>
    internal static void Update(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (!(scaledDeltaTime > 0f) || float.IsInfinity(scaledDeltaTime))
            scaledDeltaTime = 0f;
        if (!(unscaledDeltaTime > 0f) || float.IsInfinity(unscaledDeltaTime))
            unscaledDeltaTime = 0f;
        busy++;
        try
        {
            for (int i = 0; i < Active.Count; i++)
            {
                Tween tween = Active[i];
                if (!tween.inManager)
                    continue;
                try
                {
                    if (tween.targetGone is not null && tween.target is not null && tween.targetGone(tween.target))
                    {
                        tween.KillInternal();
                        continue;
                    }
                    if (tween.paused || tween.completed)
                        continue;
                    tween.Tick(tween.unscaled ? unscaledDeltaTime : scaledDeltaTime);
                }
                catch (Exception e)
                {
                    tween.Fail(e);
                }
            }
        }
        finally
        {
            EndBusy();
        }
    }

    internal static void Register(Tween tween)
    {
        tween.inManager = true;
        alive++;
        (busy > 0 ? Added : Active).Add(tween);
    }

    /// <summary>A tween moved into a sequence: the manager no longer drives it.</summary>
    internal static void Adopt(Tween tween)
    {
        if (!tween.inManager)
            return;
        tween.inManager = false;
        alive--;
    }

    /// <summary>A top-level tween was killed.</summary>
    internal static void Forget() => alive--;

    private static int KillMatching(string? id, object? target, bool matchAll, bool complete)
    {
        int count = 0;
        busy++;
        try
        {
            // Tweens that completion callbacks create while this runs are not killed.
            int activeCount = Active.Count;
            int addedCount = Added.Count;
            count += KillIn(Active, activeCount, id, target, matchAll, complete);
            count += KillIn(Added, addedCount, id, target, matchAll, complete);
        }
        finally
        {
            EndBusy();
        }
        return count;
    }

    private static int KillIn(List<Tween> list, int count, string? id, object? target, bool matchAll, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            Tween tween = list[i];
            if (!tween.inManager || !(matchAll || Matches(tween, id, target)))
                continue;
            killed++;
            try
            {
                tween.Kill(complete);
            }
            catch (Exception e)
            {
                tween.Fail(e);
            }
        }
        return killed;
    }

    private static bool Any(List<Tween> list, string? id, object? target)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Tween tween = list[i];
            if (tween.inManager && !tween.completed && Matches(tween, id, target))
                return true;
        }
        return false;
    }

    private static bool Matches(Tween tween, string? id, object? target) =>
        id is not null ? string.Equals(tween.id, id, StringComparison.Ordinal) : ReferenceEquals(tween.target, target);

    private static void EndBusy()
    {
        if (--busy > 0)
            return;
        busy = 0;
        int kept = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            Tween tween = Active[i];
            if (tween.inManager)
                Active[kept++] = tween;
        }
        Active.RemoveRange(kept, Active.Count - kept);
        for (int i = 0; i < Added.Count; i++)
        {
            Tween tween = Added[i];
            if (tween.inManager)
                Active.Add(tween);
        }
        Added.Clear();
    }

    /// <summary>Drops every tween without callbacks (their awaiters never complete) and restores the default ease.</summary>
    private static void Reset()
    {
        for (int i = 0; i < Active.Count; i++)
            Active[i].Drop();
        for (int i = 0; i < Added.Count; i++)
            Added[i].Drop();
        Active.Clear();
        Added.Clear();
        alive = 0;
        busy = 0;
        defaultEase = Ease.OutQuad;
    }
}
