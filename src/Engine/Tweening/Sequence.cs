namespace CrashCourse.Engine.Tweening;

/// <summary>
/// A timeline of tweens, callbacks and intervals played as one tween. Build it before its first update: tweens
/// added to it leave the manager and belong to the sequence (they play on its clock and die with it), and nothing
/// can be added once it has started or been put inside another sequence. A sequence plays linearly (no ease).
/// </summary>
/// <remarks>
/// Going forwards, everything on the timeline happens in time order, also when one update (or a completion)
/// jumps over several entries: nested tweens start when reached, callbacks and nested OnComplete fire when passed.
/// A yoyo loop's way back only rewinds values (nested OnUpdate still fires); callbacks fire again on the next
/// forward loop. Nested tweens capture their start values the first time they are reached and keep them.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Tween> entries = new();
    private double lastAddedStart;

    internal Sequence()
    {
        ease = Ease.Linear;
    }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int EntryCount => entries.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Add(tween, duration, atFront: false);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the last thing added (tween, callback or interval).</summary>
    public Sequence Join(Tween tween)
    {
        Add(tween, lastAddedStart, atFront: false);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Add(tween, CheckTime(atTime, nameof(atTime)), atFront: false);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything already there later by its full duration.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckCanAdd(tween);
        Shift(tween.Span);
        Add(tween, 0, atFront: true);
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        double length = CheckTime(seconds, nameof(seconds));
        CheckOpen();
        lastAddedStart = duration;
        duration += length;
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        double length = CheckTime(seconds, nameof(seconds));
        CheckOpen();
        Shift(length);
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        AddCallback(duration, callback);
        return this;
    }

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        AddCallback(CheckTime(atTime, nameof(atTime)), callback);
        return this;
    }

    internal override void Startup()
    {
        if (loops < 0 && duration <= 0)
            throw new InvalidOperationException($"Sequence {Describe()} loops forever but its timeline is empty (0 s long).");
    }

    internal override void BeginPass(int loop)
    {
        if (loop == 0 || IsBackwardLoop(loop))
            return;
        if (loopType == LoopType.Restart)
            SeekEntries(0);
        for (int i = 0; i < entries.Count; i++)
            entries[i].ResetPass();
    }

    internal override void PlayPass(int loop, double passTo)
    {
        if (IsBackwardLoop(loop))
        {
            SeekEntries(duration - passTo);
            return;
        }
        int v = Version;
        double cur = passPosition;
        // Things due exactly now (the start of a pass) come first, in timeline order.
        for (int i = 0; i < entries.Count; i++)
        {
            Tween entry = entries[i];
            entry.AdvanceTo(cur - entry.startInParent);
            if (Interrupted(v))
                return;
        }
        while (cur < passTo)
        {
            // Step to the next moment anything happens, so callbacks interleave in time order.
            double next = passTo;
            for (int i = 0; i < entries.Count; i++)
            {
                Tween entry = entries[i];
                double from = Math.Max(entry.position, cur - entry.startInParent);
                double local = entry.NextEventAfter(from);
                entry.nextEventLocal = local;
                double at = entry.startInParent + local;
                if (at < next)
                    next = at;
            }
            if (next < cur)
                next = cur;
            for (int i = 0; i < entries.Count; i++)
            {
                Tween entry = entries[i];
                double local = next - entry.startInParent;
                if (entry.startInParent + entry.nextEventLocal <= next + Epsilon)
                    local = Math.Max(local, entry.nextEventLocal);
                entry.AdvanceTo(local);
                if (Interrupted(v))
                    return;
            }
            cur = next;
            passPosition = cur;
        }
    }

    internal override void SeekPass(int loop, double passTo) =>
        SeekEntries(IsBackwardLoop(loop) ? duration - passTo : passTo);

    internal override double NextEventInPass(double passTime)
    {
        double best = duration;
        for (int i = 0; i < entries.Count; i++)
        {
            Tween entry = entries[i];
            double at = entry.startInParent + entry.NextEventAfter(passTime - entry.startInParent);
            if (at < best)
                best = at;
        }
        return best;
    }

    internal override void ResetPass()
    {
        base.ResetPass();
        for (int i = 0; i < entries.Count; i++)
            entries[i].ResetPass();
    }

    internal override void KillChildren()
    {
        for (int i = 0; i < entries.Count; i++)
            entries[i].KillInternal();
    }

    internal override void Drop()
    {
        base.Drop();
        for (int i = 0; i < entries.Count; i++)
            entries[i].Drop();
    }

    internal override void CheckLoopType(LoopType type)
    {
        if (type == LoopType.Incremental)
            throw new ArgumentException($"Sequence {Describe()} cannot use incremental loops; use Restart or Yoyo.", nameof(type));
    }

    /// <summary>
    /// Shows every entry as it is at <paramref name="time"/> on the timeline, without callbacks. Entries moving
    /// back go latest first and entries moving on go earliest first, so where two touch the same value the one
    /// that is current at <paramref name="time"/> is applied last.
    /// </summary>
    private void SeekEntries(double time)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Tween entry = entries[i];
            double local = Math.Max(0.0, time - entry.startInParent);
            if (local < entry.position)
                entry.SeekSilently(local);
        }
        for (int i = 0; i < entries.Count; i++)
        {
            Tween entry = entries[i];
            double local = Math.Max(0.0, time - entry.startInParent);
            if (local > entry.position)
                entry.SeekSilently(local);
        }
    }

    private void AddCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        var entry = new SequenceCallback(callback);
        entry.parent = this;
        Insert(entry, at, atFront: false);
    }

    private void Add(Tween tween, double at, bool atFront)
    {
        CheckCanAdd(tween);
        Tweens.Adopt(tween);
        tween.parent = this;
        Insert(tween, at, atFront);
    }

    private void Insert(Tween entry, double at, bool atFront)
    {
        entry.startInParent = at;
        int index = atFront ? 0 : entries.Count;
        while (!atFront && index > 0 && entries[index - 1].startInParent > at)
            index--;
        entries.Insert(index, entry);
        duration = Math.Max(duration, at + entry.Span);
        lastAddedStart = at;
    }

    private void Shift(double seconds)
    {
        for (int i = 0; i < entries.Count; i++)
            entries[i].startInParent += seconds;
        duration += seconds;
        lastAddedStart += seconds;
    }

    private void CheckCanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween.killed)
            throw new InvalidOperationException($"Tween {tween.Describe()} was killed and cannot be added to sequence {Describe()}.");
        if (tween.parent is not null)
            throw new InvalidOperationException($"Tween {tween.Describe()} is already in a sequence.");
        for (Tween? t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, tween))
                throw new InvalidOperationException($"Sequence {Describe()} cannot contain itself.");
        }
        if (tween.started || tween.position >= 0)
            throw new InvalidOperationException($"Tween {tween.Describe()} has already started playing; add tweens to sequence {Describe()} right after creating them.");
        if (tween.loops < 0)
            throw new InvalidOperationException($"Tween {tween.Describe()} loops forever and cannot be put in sequence {Describe()}.");
    }

    private void CheckOpen()
    {
        if (killed)
            throw new InvalidOperationException($"Sequence {Describe()} was killed; nothing can be added to it.");
        if (started || position >= 0)
            throw new InvalidOperationException($"Sequence {Describe()} has already started; add everything before its first update.");
        if (parent is not null)
            throw new InvalidOperationException($"Sequence {Describe()} is inside another sequence; add everything before nesting it.");
    }

    private static double CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "Sequence times must be a finite number of seconds, zero or more.");
        return seconds;
    }
}
