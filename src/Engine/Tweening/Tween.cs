using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Tweening;

/// <summary>
/// A running animation of values over time, or a <see cref="Sequence"/> of them. Tweens are created through
/// <see cref="Tween.To(Func{float}, Action{float}, float, float)"/> and its overloads, the transform shortcuts and
/// <see cref="Tweens.Sequence"/>; they start playing at once and are advanced by <see cref="Tweens"/> once per
/// frame, after frame tasks. A tween created inside that update (from a callback or a continuation) first advances
/// in the next frame's update.
/// </summary>
/// <remarks>
/// Timeline: an optional delay (played once), then <see cref="Loops"/> loops of <see cref="Duration"/> seconds.
/// Callbacks fire in timeline order: OnStart once, when the delay has passed; OnUpdate after each update that
/// applied values; OnStepComplete at the end of every loop; OnComplete at the end of the last loop; OnKill once,
/// when the tween dies. A throw from a setter, a getter or a callback is logged and kills the tween (inside a
/// sequence, the outermost sequence). A tween inside a sequence belongs to it: it plays on the sequence's clock,
/// and it is controlled and killed only through the sequence.
/// </remarks>
public abstract partial class Tween
{
    // Times within a nanosecond of each other are the same moment (float durations summed in a sequence).
    internal const double Epsilon = 1e-9;

    internal string? id;
    internal object? target;
    internal Func<object, bool>? targetGone;
    internal double delay;
    internal double duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal Func<float, float>? customEase;
    internal bool unscaled;
    internal bool autoKill = true;
    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    // Manager and sequence bookkeeping.
    internal bool inManager;
    internal Sequence? parent;
    internal double startInParent;
    internal double nextEventLocal;

    // Playback state. position is the processed time on this tween's own timeline (delay included), −1 before
    // it was first reached; a pass is one loop, played forwards or (yoyo) backwards.
    internal double position = -1;
    internal double passPosition;
    internal int completedLoops;
    internal bool passBegun;
    internal bool started;
    internal bool completed;
    internal bool killed;
    internal bool paused;
    internal double clock;
    private int finalCallbacks;
    private int loopsWhenCompleted;
    private int version;
    private TaskCompletionSource? done;

    private protected Tween()
    {
        ease = Tweens.DefaultEase;
    }

    /// <summary>The id given with SetId, or null. Ids are compared ordinally.</summary>
    public string? Id => id;

    /// <summary>The target given with SetTarget (a transform shortcut sets its transform), or null.</summary>
    public object? Target => target;

    /// <summary>Seconds of one loop (for a sequence, of its whole timeline), without the delay.</summary>
    public float Duration => (float)duration;

    /// <summary>Seconds of the whole tween: delay plus every loop; infinity when it loops forever.</summary>
    public float FullDuration => (float)Span;

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay => (float)delay;

    /// <summary>Number of loops, −1 for endless.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    public int CompletedLoops => completedLoops;

    /// <summary>Seconds played so far, loops included, delay excluded.</summary>
    public float Elapsed => (float)Math.Max(0.0, position - delay);

    /// <summary>False once the tween was killed (or, for an auto-killed tween, once it completed).</summary>
    public bool IsActive => !killed;

    /// <summary>True while the tween is alive, not paused and not complete (a nested tween: while its sequence plays).</summary>
    public bool IsPlaying => !killed && !paused && !completed && (parent is null || parent.IsPlaying);

    public bool IsComplete => completed;

    /// <summary>Whether it runs on unscaled time (see SetUpdate). Tweens inside a sequence follow the sequence's clock.</summary>
    public bool IsUnscaled => unscaled;

    internal int EffectiveLoops => loopsWhenCompleted > 0 ? loopsWhenCompleted : loops;

    internal double Span
    {
        get
        {
            int limit = EffectiveLoops;
            return limit < 0 ? double.PositiveInfinity : delay + duration * limit;
        }
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (!CanControl(nameof(Pause)))
            return;
        paused = true;
    }

    /// <summary>Resumes a paused tween; does nothing to a complete one (see <see cref="Restart"/>).</summary>
    public void Play()
    {
        if (!CanControl(nameof(Play)))
            return;
        paused = false;
    }

    /// <summary>
    /// Puts the values back to where the tween started (the start values captured when it first started) and
    /// plays it again from the start, delay included. OnStart does not fire again.
    /// </summary>
    public void Restart()
    {
        if (!CanControl(nameof(Restart)))
            return;
        version++;
        loopsWhenCompleted = 0;
        paused = false;
        clock = 0;
        try
        {
            SeekSilently(0);
            ResetPass();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Jumps to the end now: applies every remaining end value and fires every pending callback in timeline order,
    /// then OnComplete. An endless tween ends at the end of its current loop. An auto-kill tween is then killed.
    /// </summary>
    public void Complete()
    {
        if (!CanControl(nameof(Complete)))
            return;
        try
        {
            CompleteNow();
            if (completed && autoKill && !killed)
                KillInternal();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Kills the tween. Without <paramref name="complete"/> it stops where it is and fires only OnKill; with it, it
    /// first completes (<see cref="Complete"/>), then fires OnKill. Safe to call from any tween callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!CanControl(nameof(Kill)))
            return;
        if (complete)
        {
            try
            {
                CompleteNow();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Tween {Describe()} threw while completing on kill");
            }
        }
        KillInternal();
    }

    /// <summary>
    /// A task that completes when the tween completes or is killed, whichever comes first (an auto-kill tween
    /// completes it after OnKill). It is completed on the main thread by the update, Complete or Kill that ended
    /// the tween; no thread pool is involved. Already done: a completed task. Dropped by a static reset: never.
    /// </summary>
    public Task AwaitCompletion()
    {
        if (killed || completed)
            return Task.CompletedTask;
        done ??= new TaskCompletionSource();
        return done.Task;
    }

    /// <summary>Who this tween is, for log lines.</summary>
    internal string Describe()
    {
        if (id is not null)
            return $"'{id}'";
        if (target is not null)
            return $"on {target}";
        return $"({GetType().Name})";
    }

    /// <summary>Advances the top-level tween by <paramref name="deltaTime"/> seconds of its clock.</summary>
    internal void Tick(float deltaTime)
    {
        clock += deltaTime;
        AdvanceTo(clock);
        if (completed && autoKill && !killed)
            KillInternal();
    }

    /// <summary>Logs a throw that escaped this tween's update and kills it.</summary>
    internal void Fail(Exception exception)
    {
        Log.Exception(exception, $"Tween {Describe()} threw and was killed");
        KillInternal();
    }

    internal void CompleteNow()
    {
        if (killed)
            return;
        if (completed)
        {
            // Completed from inside its own closing callbacks: fire the ones still to come.
            if (finalCallbacks < 3)
                FireFinalCallbacks(++version);
            return;
        }
        if (loops < 0)
            loopsWhenCompleted = completedLoops + 1;
        version++;
        AdvanceTo(Span);
    }

    /// <summary>
    /// Plays forwards to <paramref name="to"/> on this tween's own timeline, applying values and firing every
    /// callback passed on the way, in order. Stops early when a callback kills, completes or restarts the tween.
    /// </summary>
    internal void AdvanceTo(double to)
    {
        if (killed || completed || to < 0)
            return;
        double span = Span;
        if (to + Epsilon >= span)
            to = span;
        if (to <= position)
            return;
        int v = version;
        if (to < delay)
        {
            position = to;
            return;
        }
        if (!started)
        {
            started = true;
            Startup();
            onStart?.Invoke();
            if (Interrupted(v))
                return;
        }
        double play = to - delay;
        int limit = EffectiveLoops;
        while (true)
        {
            int loop = completedLoops;
            if (!passBegun)
            {
                passBegun = true;
                passPosition = 0;
                BeginPass(loop);
                if (Interrupted(v))
                    return;
            }
            double loopStart = loop * duration;
            bool reachesEnd = play + Epsilon >= loopStart + duration;
            double passTo = reachesEnd ? duration : Math.Max(0.0, play - loopStart);
            PlayPass(loop, passTo);
            if (Interrupted(v))
                return;
            passPosition = passTo;
            position = delay + loopStart + passTo;
            if (!reachesEnd)
            {
                position = to;
                onUpdate?.Invoke();
                return;
            }
            completedLoops = loop + 1;
            passBegun = false;
            if (limit >= 0 && completedLoops >= limit)
            {
                position = span;
                completed = true;
                finalCallbacks = 0;
                FireFinalCallbacks(v);
                return;
            }
            onStepComplete?.Invoke();
            if (Interrupted(v))
                return;
        }
    }

    /// <summary>
    /// Shows this tween as it is at <paramref name="to"/> (either direction) without firing callbacks other than
    /// OnUpdate; a later <see cref="AdvanceTo"/> fires only what lies beyond. Nothing happens before it started.
    /// </summary>
    internal void SeekSilently(double to)
    {
        if (killed || !started)
            return;
        double span = Span;
        if (to < 0)
            to = 0;
        if (to + Epsilon >= span)
            to = span;
        if (to == position)
            return;
        position = to;
        int loop;
        double pass;
        if (to >= span)
        {
            int limit = EffectiveLoops;
            loop = limit - 1;
            pass = duration;
            completedLoops = limit;
            completed = true;
            finalCallbacks = 3;
            passBegun = false;
        }
        else if (to < delay)
        {
            loop = 0;
            pass = 0;
            completedLoops = 0;
            completed = false;
            passBegun = true;
        }
        else
        {
            double play = to - delay;
            loop = LoopIndexAt(play);
            pass = Math.Max(0.0, play - loop * duration);
            completedLoops = loop;
            completed = false;
            passBegun = true;
        }
        passPosition = pass;
        SeekPass(loop, pass);
        onUpdate?.Invoke();
    }

    /// <summary>The first time after <paramref name="local"/> at which something happens on this tween's timeline.</summary>
    internal double NextEventAfter(double local)
    {
        if (local < 0)
            return 0;
        if (local < delay)
            return delay;
        if (duration <= 0)
            return double.PositiveInfinity;
        int loop = LoopIndexAt(local - delay);
        int limit = EffectiveLoops;
        if (limit >= 0 && loop >= limit)
            return double.PositiveInfinity;
        double loopStart = delay + loop * duration;
        double inPass = IsBackwardLoop(loop) ? duration : NextEventInPass(local - loopStart);
        return After(local, loopStart + inPass);
    }

    /// <summary>The next event inside a forward pass after <paramref name="passTime"/>; for a single tween, the loop's end.</summary>
    internal virtual double NextEventInPass(double passTime) => duration;

    /// <summary>Forgets progress through the current pass of the parent: back to "not reached", values untouched.</summary>
    internal virtual void ResetPass()
    {
        position = -1;
        passPosition = 0;
        completedLoops = 0;
        completed = false;
        passBegun = false;
    }

    internal virtual void KillInternal()
    {
        if (killed)
            return;
        killed = true;
        version++;
        if (inManager)
        {
            inManager = false;
            Tweens.Forget();
        }
        KillChildren();
        if (onKill is not null)
        {
            try
            {
                onKill();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"OnKill of tween {Describe()} threw");
            }
        }
        SignalDone();
    }

    /// <summary>Drops the tween without any callback (static reset); its awaiters never complete.</summary>
    internal virtual void Drop()
    {
        killed = true;
        version++;
        inManager = false;
        done = null;
    }

    /// <summary>Runs once, when the delay has passed for the first time: capture start values, check settings.</summary>
    internal virtual void Startup()
    {
    }

    /// <summary>Called when a pass (loop) begins, before its first values are applied.</summary>
    internal virtual void BeginPass(int loop)
    {
    }

    /// <summary>Plays the current pass forwards from <see cref="passPosition"/> to <paramref name="passTo"/>, callbacks included.</summary>
    internal virtual void PlayPass(int loop, double passTo) => ApplyPass(loop, passTo);

    /// <summary>Shows the pass at <paramref name="passTo"/> without callbacks.</summary>
    internal virtual void SeekPass(int loop, double passTo) => ApplyPass(loop, passTo);

    /// <summary>Applies the value at eased progress <paramref name="progress"/> of loop <paramref name="loop"/>.</summary>
    internal virtual void Apply(int loop, float progress)
    {
    }

    internal virtual void KillChildren()
    {
    }

    /// <summary>Refuses timing changes once the tween's timeline is fixed by a sequence.</summary>
    internal virtual void CheckTimingEditable(string setting)
    {
        if (parent is not null)
            throw new InvalidOperationException($"Tween {Describe()} is already in a sequence; call {setting} before adding it.");
    }

    internal virtual void CheckLoopType(LoopType type)
    {
    }

    internal bool IsBackwardLoop(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    internal int LoopIndexAt(double play) => duration > 0 ? (int)Math.Floor((play + Epsilon) / duration) : 0;

    /// <summary><paramref name="time"/>, or the next representable time when rounding put it at or before <paramref name="local"/>.</summary>
    internal static double After(double local, double time) => time > local ? time : Math.BitIncrement(local);

    /// <summary>Bumped by kill, completion and restart, so a loop interrupted by a callback knows to stop.</summary>
    private protected int Version => version;

    private protected bool Interrupted(int versionAtStart) => killed || version != versionAtStart;

    private void ApplyPass(int loop, double passTo)
    {
        float t = duration > 0 ? (float)Math.Clamp(passTo / duration, 0.0, 1.0) : 1f;
        if (IsBackwardLoop(loop))
            t = 1f - t;
        Apply(loop, customEase is null ? Eases.Evaluate(ease, t) : customEase(t));
    }

    /// <summary>OnUpdate, OnStepComplete and OnComplete of the last loop, each once even when a callback re-enters.</summary>
    private void FireFinalCallbacks(int v)
    {
        if (finalCallbacks < 1)
        {
            finalCallbacks = 1;
            onUpdate?.Invoke();
            if (Interrupted(v))
                return;
        }
        if (finalCallbacks < 2)
        {
            finalCallbacks = 2;
            onStepComplete?.Invoke();
            if (Interrupted(v))
                return;
        }
        if (finalCallbacks < 3)
        {
            finalCallbacks = 3;
            onComplete?.Invoke();
            if (Interrupted(v))
                return;
        }
        if (!autoKill || parent is not null)
            SignalDone();
    }

    private void SignalDone()
    {
        TaskCompletionSource? source = done;
        done = null;
        source?.TrySetResult();
    }

    private bool CanControl(string action)
    {
        if (killed)
            return false;
        if (parent is null)
            return true;
        Log.Warning($"Tween {Describe()} is inside a sequence and cannot {action} on its own; control the sequence.");
        return false;
    }
}
