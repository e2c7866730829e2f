namespace CrashCourse.Engine.Tweening;

/// <summary>
/// Fluent settings for any tween; each returns the tween itself. Settings take effect from the next update.
/// Callbacks replace any set before (null clears). Delay and loops must be set before a tween goes into a sequence.
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the ease (single tweens; a sequence plays linearly and refuses one).</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!Eases.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        CheckEaseable(tween);
        tween.ease = ease;
        tween.customEase = null;
        return tween;
    }

    /// <summary>Eases with a curve from progress (0..1) to eased progress, usually 0 at 0 and 1 at 1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentNullException.ThrowIfNull(curve);
        CheckEaseable(tween);
        tween.customEase = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (−1: endlessly). Incremental loops are for single tweens.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (endless) or at least 1.");
        if (loopType < LoopType.Restart || loopType > LoopType.Incremental)
            throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "Unknown loop type.");
        tween.CheckTimingEditable(nameof(SetLoops));
        tween.CheckLoopType(loopType);
        if (loops < 0 && tween.duration <= 0 && tween is not Sequence)
            throw new ArgumentException($"Tween {tween.Describe()} has no duration and cannot loop forever.", nameof(loops));
        tween.loops = loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> (on the tween's clock) before the first loop; loops do not wait again. Set before the first update.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Tween delay must be a finite number of seconds, zero or more.");
        tween.CheckTimingEditable(nameof(SetDelay));
        if (tween.started || tween.position >= 0)
            throw new InvalidOperationException($"Tween {tween.Describe()} has already started; set its delay right after creating it.");
        tween.delay = seconds;
        return tween;
    }

    /// <summary>Sets the id used by <see cref="Tweens.Kill(string, bool)"/> and <see cref="Tweens.IsTweening(string)"/>.</summary>
    public static T SetId<T>(this T tween, string? id)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.id = id;
        return tween;
    }

    /// <summary>Sets the target used by <see cref="Tweens.KillTarget"/> and <see cref="Tweens.IsTweening(object)"/>.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.target = target;
        return tween;
    }

    /// <summary>
    /// With <paramref name="unscaled"/>, the tween runs on unscaled delta time (it keeps going at time scale 0);
    /// otherwise on scaled time. Ignored inside a sequence, which brings its own clock.
    /// </summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>Whether the tween is killed as soon as it completes (default true). A kept tween can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>Called once, when the tween first starts playing (after its delay), before its first values.</summary>
    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Called after every update that applied values.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Called at the end of every loop, the last included (before OnComplete).</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>Called when the last loop ends (inside a sequence: each time a forward loop of the sequence passes the end).</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Called once, when the tween is killed (also by auto-kill after completing), after OnComplete.</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.onKill = callback;
        return tween;
    }

    private static void CheckEaseable(Tween tween)
    {
        if (tween is Sequence)
            throw new InvalidOperationException($"Sequence {tween.Describe()} plays linearly; set eases on the tweens inside it.");
    }
}
