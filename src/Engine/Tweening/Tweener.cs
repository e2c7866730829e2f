namespace CrashCourse.Engine.Tweening;

/// <summary>
/// A tween of one value through a getter and a setter. The start value is read with the getter when the tween
/// starts (after its delay), not when it is created; the setter gets every value, the end value exactly last.
/// </summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenValueOps<T> ops;
    private readonly T endArgument;
    private T start;
    private T end;
    private T change;
    private bool relative;
    private bool fromSet;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, double duration, TweenValueOps<T> ops)
    {
        this.getter = getter;
        this.setter = setter;
        this.ops = ops;
        endArgument = endValue;
        end = endValue;
        this.duration = duration;
    }

    /// <summary>The value the tween starts from (meaningful once it started, or after <see cref="From"/>).</summary>
    public T StartValue => start;

    /// <summary>The value the tween ends on (for a relative tween, known once it started).</summary>
    public T EndValue => end;

    /// <summary>Treats the end value as an offset from the start value. Call before the tween starts (and before <see cref="From"/>).</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        CheckNotStarted(nameof(SetRelative));
        relative = isRelative;
        return this;
    }

    /// <summary>
    /// Plays backwards: sets the value to the given end value now (current + end for a relative tween) and tweens
    /// to the value it had before. Call before the tween starts.
    /// </summary>
    public Tweener<T> From()
    {
        CheckNotStarted(nameof(From));
        T current = getter();
        T from = relative ? ops.Add(current, endArgument) : endArgument;
        start = from;
        end = current;
        fromSet = true;
        setter(from);
        return this;
    }

    internal override void Startup()
    {
        if (!fromSet)
        {
            start = getter();
            end = relative ? ops.Add(start, endArgument) : endArgument;
        }
        change = ops.Difference(start, end);
    }

    internal override void Apply(int loop, float progress)
    {
        if (loopType == LoopType.Incremental && loop > 0)
        {
            T offset = ops.Repeat(change, loop);
            setter(ops.Lerp(ops.Add(start, offset), ops.Add(end, offset), progress));
            return;
        }
        setter(ops.Lerp(start, end, progress));
    }

    private void CheckNotStarted(string setting)
    {
        if (started || position >= 0)
            throw new InvalidOperationException($"Tween {Describe()} has already started; call {setting} right after creating it.");
    }
}
