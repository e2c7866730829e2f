/*
 * Checks how sequences place tweens, callbacks and intervals on one timeline and play them through
 * loops, kills and nesting. Tests build a sequence, advance it with Tweens.Update, often in one
 * large jump, and compare the tweened fields and the order of entries in calls. A jump must give
 * the same order as small steps would. The To helper makes linear tweens that record their
 * completion and kill, and the constructor clears static tween state before each test.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tweening;
using Xunit;

namespace CrashCourse.Engine.Tests.Tweening;

[Collection(HostCollection.Name)]
public sealed class SequenceTests
{
    private readonly List<string> calls = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so these start at 0 unless a test sets them; the
    /// tweens reach them through getter and setter lambdas.
    /// </summary>
    private float a, b, c;

    public SequenceTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_completes_everything_in_timeline_order(bool complete)
    {
        // a: 0–1 s, callback at 1 s, b: 1–2 s, c joined with b: 1–1.5 s, callback at 2 s.
        Sequence sequence = Tweens.Sequence()
            .Append(To(() => a, x => a = x, "a"))
            .AppendCallback(() => calls.Add("cb1"))
            .Append(To(() => b, x => b = x, "b"))
            .Join(To(() => c, x => c = x, "c", 0.5f))
            .AppendCallback(() => calls.Add("cb2"))
            .OnComplete(() => calls.Add("sequence complete"))
            .OnKill(() => calls.Add("sequence kill"));
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, a, 1e-5f);

        sequence.Kill(complete);

        if (complete)
        {
            // Completion follows end times, not the order of adding: c ends at 1.5 s, before b at
            // 2 s. Kill callbacks come after the whole timeline has completed, children first and
            // the sequence last.
            Assert.Equal(["a complete", "cb1", "c complete", "b complete", "cb2", "sequence complete",
                "a kill", "b kill", "c kill", "sequence kill"], calls);
            Assert.Equal((1f, 1f, 1f), (a, b, c));
        }
        else
        {
            // A plain kill fires no completion and no timeline callback, and leaves a at its
            // halfway value.
            Assert.Equal(["a kill", "b kill", "c kill", "sequence kill"], calls);
            Assert.Equal((0.5f, 0f, 0f), (a, b, c), new FloatTripleComparer());
        }
        Assert.False(sequence.IsActive);
        // A further update must not move a killed sequence's values.
        Tweens.Update(5f, 5f);
        Assert.Equal(complete ? 1f : 0f, b);
    }

    [Fact]
    public void One_long_update_fires_everything_in_time_order()
    {
        // Items are added out of time order. a runs two loops of 0.25 s and completes once, at 0.5
        // s, not after its first loop; b runs from 0.5 to 1 s. The single 10 s update must still
        // sort these events by time.
        Tweens.Sequence()
            .InsertCallback(0.75f, () => calls.Add("at 0.75"))
            .Insert(0.5f, To(() => b, x => b = x, "b", 0.5f))
            .InsertCallback(0.25f, () => calls.Add("at 0.25"))
            .Insert(0f, To(() => a, x => a = x, "a", 0.25f).SetLoops(2))
            .OnStepComplete(() => calls.Add("sequence step"));

        Tweens.Update(10f, 10f);

        Assert.Equal(["at 0.25", "a complete", "at 0.75", "b complete", "sequence step", "a kill", "b kill"], calls);
    }

    [Theory]
    [InlineData(0.5f, 5f, 0f, 0)]
    [InlineData(1.5f, 10f, 2f, 0)]
    [InlineData(2f, 10f, 4f, 1)]
    [InlineData(2.5f, 10f, 2f, 1)] // on the way back b rewinds first
    [InlineData(3.5f, 5f, 0f, 1)]
    [InlineData(4.5f, 5f, 0f, 1)] // third loop, forward again: 0.5 s in
    [InlineData(5.5f, 10f, 2f, 1)]
    [InlineData(7f, 10f, 4f, 2)]
    public void A_yoyo_sequence_rewinds_its_values_and_fires_callbacks_going_forwards(float time, float expectedA, float expectedB, int callbackCount)
    {
        int endCallbacks = 0;
        // One pass lasts 2 s, and odd passes run forwards. At 3.5 s the second pass is at position
        // 4 - 3.5 = 0.5, so a is 5 and b is back at 0. The callback at the end fires on forward
        // passes, which gives 2 by the finish at 6 s.
        Tweens.Sequence()
            .Append(Tween.To(() => a, x => a = x, 10f, 1f).SetEase(Ease.Linear))
            .Append(Tween.To(() => b, x => b = x, 4f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => endCallbacks++)
            .SetLoops(3, LoopType.Yoyo);

        // Steps of 0.25 s are exact in floating point, so the loop stops precisely at the
        // requested time.
        for (float t = 0f; t < time; t += 0.25f)
            Tweens.Update(0.25f, 0.25f);

        Assert.Equal(expectedA, a, 1e-4f);
        Assert.Equal(expectedB, b, 1e-4f);
        Assert.Equal(callbackCount, endCallbacks);
    }

    [Theory]
    [InlineData(1.5f, 15f)]
    [InlineData(2.5f, 15f)]
    [InlineData(3.5f, 5f)]
    [InlineData(4f, 0f)]
    public void Two_steps_of_one_value_rewind_through_both_on_a_yoyo(float time, float expected)
    {
        // The second tween must start from the 10 the first one leaves, even when a single update
        // crosses both. At 2.5 s the position is 4 - 2.5 = 1.5, so a is 15; at 3.5 s it is 0.5, so
        // the first tween must have the last word and give 5.
        Tweens.Sequence()
            .Append(Tween.To(() => a, x => a = x, 10f, 1f).SetEase(Ease.Linear))
            .Append(Tween.To(() => a, x => a = x, 20f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        Tweens.Update(time, time); // one jump: the way back moves both tweens in one go

        Assert.Equal(expected, a, 1e-4f);
    }

    [Fact]
    public void Restart_loops_put_nested_start_values_back_and_fire_callbacks_every_loop()
    {
        int starts = 0;
        a = 1f;
        Tweens.Sequence()
            .AppendCallback(() => calls.Add($"start a={a}"))
            .Append(Tween.To(() => a, x => a = x, 3f, 1f).SetEase(Ease.Linear).OnStart(() => starts++))
            .SetLoops(2);

        // Ends 0.5 s into the second loop, where a is 1 + 2 · 0.5 = 2. The callback at time 0 sees
        // a=1 in both loops, so the start value is put back before that loop's callbacks run.
        Tweens.Update(1.5f, 1.5f);

        Assert.Equal(2f, a, 1e-5f);
        Assert.Equal(["start a=1", "start a=1"], calls);
        Assert.Equal(1, starts); // OnStart fires once; the start value is kept
    }

    [Fact]
    public void Intervals_and_prepends_move_the_timeline()
    {
        Sequence sequence = Tweens.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Join(Tween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear)) // joins the interval: 1–2 s
            .PrependInterval(1f)
            .Prepend(Tween.To(() => c, x => c = x, 1f, 0.5f).SetEase(Ease.Linear)); // everything else moves on 0.5 s

        // Before the prepends a covers 0–1 s and b 1–2 s. The 1 s interval and the 0.5 s tween
        // shift both by 1.5 s, so a covers 1.5–2.5 s, b 2.5–3.5 s, and c the first 0.5 s.
        Assert.Equal(3.5f, sequence.Duration);
        Tweens.Update(0.25f, 0.25f);
        Assert.Equal((0.5f, 0f, 0f), (c, a, b), new FloatTripleComparer());
        Tweens.Update(1.75f, 1.75f); // 2 s: a is half way, b not started
        Assert.Equal((1f, 0.5f, 0f), (c, a, b), new FloatTripleComparer());
        Tweens.Update(1f, 1f); // 3 s
        Assert.Equal((1f, 1f, 0.5f), (c, a, b), new FloatTripleComparer());
    }

    [Fact]
    public void Nested_tweens_belong_to_the_sequence()
    {
        Tweener<float> inner = Tween.To(() => a, x => a = x, 1f, 1f).SetId("inner");
        Sequence outer = Tweens.Sequence().AppendInterval(1f).Append(inner).SetId("outer");

        Tweens.Update(0.5f, 0.5f);

        Assert.Equal(0f, a); // not advanced on its own
        // Appending hands the inner tween over to the sequence: just the outer one is counted as
        // active, and lookups or kills by the inner id find nothing.
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.False(Tweens.IsTweening("inner"));
        Assert.Equal(0, Tweens.Kill("inner"));
        Assert.True(outer.IsPlaying);
        // Two refusals: adding to a sequence that has already been playing, and nesting a tween
        // set to SetLoops(-1).
        Assert.Throws<InvalidOperationException>(() => outer.Append(Tween.To(() => b, x => b = x, 1f, 1f)));
        Assert.Throws<InvalidOperationException>(() =>
            Tweens.Sequence().Append(Tween.To(() => b, x => b = x, 1f, 1f).SetLoops(-1)));
    }

    [Fact]
    public void A_sequence_inside_a_sequence_plays_on_its_timeline()
    {
        // Two passes of 1 s make the inner sequence 2 s long, so one outer loop is 0.5 + 2 + 1 =
        // 3.5 s. The last update reaches 5.5 s, which is 2 s into the second loop.
        Sequence inner = Tweens.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("inner end"))
            .SetLoops(2, LoopType.Yoyo);
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .Append(Tween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2);

        Tweens.Update(2f, 2f); // inner is 1.5 s in: on its way back
        Assert.Equal(0.5f, a, 1e-5f);
        Tweens.Update(1f, 1f); // outer at 3 s: b half way
        Assert.Equal((0f, 0.5f), (a, b));
        Tweens.Update(2.5f, 2.5f); // second outer loop, 2 s in: inner forward again, then 0.5 s on its way back
        Assert.Equal(0.5f, a, 1e-5f);
        Assert.Equal(0f, b); // rewound when the outer loop restarted
        // One entry per outer loop: the inner callback fires on the way forward and stays silent
        // on the way back.
        Assert.Equal(["inner end", "inner end"], calls);
    }

    [Fact]
    public void A_callback_that_kills_its_sequence_stops_it_at_once()
    {
        // Declared before it is assigned so that the callback lambda can capture the variable.
        Sequence? sequence = null;
        sequence = Tweens.Sequence()
            .AppendCallback(() => calls.Add("first"))
            .AppendCallback(() => sequence!.Kill())
            .AppendCallback(() => calls.Add("never"))
            .Append(Tween.To(() => a, x => a = x, 1f, 1f));

        // The three callbacks all sit at time 0 and fall into this one update. The kill in the
        // second must end the walk through the timeline at once, so neither the third callback nor
        // the tween runs.
        Tweens.Update(2f, 2f);

        Assert.Equal(["first"], calls);
        Assert.Equal(0f, a);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_nested_on_complete_that_kills_with_completion_finishes_the_rest_in_order()
    {
        Sequence? sequence = null;
        // This OnComplete replaces the one set by To, which is why "a complete" is expected once
        // and not twice. It kills the sequence from inside its own update, so completion must
        // carry on after a without completing it again.
        sequence = Tweens.Sequence()
            .Append(To(() => a, x => a = x, "a", 0.5f).OnComplete(() =>
            {
                calls.Add("a complete");
                sequence!.Kill(complete: true);
            }))
            .AppendCallback(() => calls.Add("cb"))
            .Append(To(() => b, x => b = x, "b"))
            .OnComplete(() => calls.Add("sequence complete"));

        Tweens.Update(0.5f, 0.5f);

        Assert.Equal(["a complete", "cb", "b complete", "sequence complete", "a kill", "b kill"], calls);
        Assert.Equal((1f, 1f), (a, b));
    }

    /// <summary>
    /// Tweens to 1 at linear ease, so a value starting at 0 equals the elapsed share of the
    /// duration.
    /// </summary>
    private Tweener<float> To(Func<float> getter, Action<float> setter, string name, float duration = 1f) =>
        Tween.To(getter, setter, 1f, duration).SetEase(Ease.Linear)
            .OnComplete(() => calls.Add($"{name} complete"))
            .OnKill(() => calls.Add($"{name} kill"));

    /// <summary>
    /// Compares each component within 1e-4, since interpolated values can carry rounding errors.
    /// </summary>
    private sealed class FloatTripleComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f && MathF.Abs(x.Item3 - y.Item3) < 1e-4f;

        /// <summary>
        /// Values equal within a tolerance must share a hash code, and a constant is a simple way
        /// to keep that rule.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
