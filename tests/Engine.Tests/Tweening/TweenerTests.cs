/*
 * Pins down how a single tween behaves over time: easing, loops, delay, relative and from modes,
 * callbacks, awaiting, pausing, error handling and allocation. Most tests build a tween on the
 * value field through ValueTo, push time forward with Tweens.Update(scaled, unscaled), and compare
 * the field with a value worked out by hand. The steps are mostly fractions such as 0.25 and 0.5
 * that floats hold exactly, so a loop or delay ends just where the test expects it. The
 * constructor resets the static tween state first, since tweens of an earlier test would otherwise
 * be updated too.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tweening;
using Xunit;

namespace CrashCourse.Engine.Tests.Tweening;

[Collection(HostCollection.Name)]
public sealed class TweenerTests
{
    private float value;

    public TweenerTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_the_start_is_read_when_the_tween_starts()
    {
        Tweener<float> tween = ValueTo(10f, 1f);
        value = 2f; // changed after creation, before the first update
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        Assert.Equal(2f, tween.StartValue);
        // The start is 2, so the distance is 8; OutQuad at half time is 1 - 0.5² = 0.75, which
        // gives 2 + 6 = 8.
        Assert.Equal(2f + 8f * 0.75f, value, 1e-5f);
    }

    [Fact]
    public void A_custom_curve_replaces_the_ease()
    {
        // The later SetEase wins: 0.5³ = 0.125 of the way to 8 is 1, while InBack would give
        // another value.
        ValueTo(8f, 1f).SetEase(Ease.InBack).SetEase(t => t * t * t);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(1f, value, 1e-5f);
    }

    /// <summary>
    /// Three one-second loops run forward, back and forward, so the tween rests at 10 from 3
    /// seconds on. A time exactly on a boundary counts the loop as finished: at 2 the value is 0
    /// and two steps are reported.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f, 0)]
    [InlineData(Ease.Linear, 1f, 10f, 1)]
    [InlineData(Ease.Linear, 1.25f, 7.5f, 1)]
    [InlineData(Ease.Linear, 2f, 0f, 2)]
    [InlineData(Ease.Linear, 2.5f, 5f, 2)]
    [InlineData(Ease.Linear, 3f, 10f, 3)]
    [InlineData(Ease.Linear, 7f, 10f, 3)]
    [InlineData(Ease.OutQuad, 1.25f, 9.375f, 1)] // the way back is the forward curve mirrored in time
    public void Yoyo_loops_go_there_and_back(Ease ease, float time, float expected, int stepsCompleted)
    {
        // Once in one long update, once in small steps: both must land on the same value.
        for (int run = 0; run < 2; run++)
        {
            // The second run must start without the tween of the first, which is still active for
            // times below 3 and would write to the same field.
            StaticResets.ResetAll();
            value = 0f;
            int steps = 0;
            Tweener<float> tween = ValueTo(10f, 1f).SetEase(ease).SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++);
            if (run == 0)
                Tweens.Update(time, time);
            else
            {
                // All the times are multiples of 0.125, which a float holds exactly, so the small
                // steps add up to precisely the same time as the long one: 1.25 takes ten steps.
                for (float t = 0f; t < time; t += 0.125f)
                    Tweens.Update(0.125f, 0.125f);
            }
            Assert.Equal(expected, value, 1e-4f);
            Assert.Equal(stepsCompleted, steps);
            // After the third loop the tween kills itself, hence inactive at 3 and 7.
            Assert.Equal(stepsCompleted < 3, tween.IsActive);
        }
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Restart, 2f, 10f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 2f, 20f)]
    public void Restart_and_incremental_loops(LoopType type, float time, float expected)
    {
        // Incremental starts the second loop where the first ended, so 1.5 seconds gives 10 + 5 =
        // 15; Restart begins again at 0 and gives 5.
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(2, type);
        Tweens.Update(time, time);
        Assert.Equal(expected, value, 1e-4f);
    }

    [Fact]
    public void An_unscaled_tween_runs_at_time_scale_zero_and_a_scaled_one_does_not()
    {
        float scaled = 0f;
        Time.TimeScale = 0f;
        Tween.To(() => scaled, x => scaled = x, 10f, 1f).SetEase(Ease.Linear);
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetUpdate(true);

        // The first argument is the scaled delta and the second the unscaled one. Only the tween
        // with SetUpdate(true) follows the second, so two steps of 0.25 take it to 5.
        Tweens.Update(0f, 0.25f);
        Tweens.Update(0f, 0.25f);

        Assert.Equal(0f, scaled);
        Assert.Equal(5f, value, 1e-5f);
    }

    [Fact]
    public void A_delay_holds_the_start_and_start_callback_back()
    {
        int starts = 0;
        value = 1f;
        ValueTo(11f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);

        Tweens.Update(0.25f, 0.25f);
        value = 3f; // still in the delay: the start value is read later
        Assert.Equal(0, starts);

        // Total time is now 1. The delay uses up 0.5 of it and the rest goes into the tween within
        // this same update, so it stands halfway from 3 to 11.
        Tweens.Update(0.75f, 0.75f);
        Assert.Equal(1, starts);
        Assert.Equal(3f + 8f * 0.5f, value, 1e-5f);
    }

    [Fact]
    public void Relative_and_from_tweens()
    {
        value = 2f;
        // Relative adds the end value to the start: 2 + 5 = 7.
        ValueTo(5f, 1f).SetRelative();
        Tweens.Update(1f, 1f);
        Assert.Equal(7f, value);

        // From turns the direction round: the tween runs from the given 0 to the value the field
        // held, 7, so half time gives 3.5.
        ValueTo(0f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(0f, value); // From sets the from-value at once
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(3.5f, value, 1e-5f);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(7f, value);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_value_at_the_first_update()
    {
        bool completed = false;
        ValueTo(4f, 0f).OnComplete(() => completed = true);
        // Even a zero delta is enough to finish it, and no progress may be computed by dividing by
        // the zero duration.
        Tweens.Update(0f, 0f);
        Assert.Equal(4f, value);
        Assert.True(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Rotations_slerp_the_shorter_way()
    {
        Quaternion rotation = Quaternion.Identity;
        // 270 degrees about Y is the same orientation as -90, so the short way passes -45 at half
        // time; the long way would pass +135.
        Quaternion end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 270f * MathUtility.Deg2Rad);
        Tween.To(() => rotation, q => rotation = q, end, 1f).SetEase(Ease.Linear);

        Tweens.Update(0.5f, 0.5f);

        Quaternion minus45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -45f * MathUtility.Deg2Rad);
        Assert.True(MathUtility.Angle(minus45, rotation) < 0.01f, $"got {rotation}");
    }

    [Fact]
    public void A_colour_tween_lerps_every_channel()
    {
        Vector4 colour = new(1f, 1f, 1f, 1f);
        Tween.To(() => colour, c => colour = c, new Vector4(0f, 0f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Tweens.Update(0.25f, 0.25f);
        // Alpha moves along with the colour channels: each has gone a quarter of the way from 1 to
        // 0.
        Assert.Equal(new Vector4(0.75f), colour);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_kills_only_its_tween()
    {
        var lines = new List<string>();
        // The log event is static, so the finally block has to unsubscribe or later tests would
        // keep writing into this list.
        Log.LineWritten += OnLine;
        try
        {
            float other = 0f;
            Tweener<float> bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f).SetId("bad");
            Tween.To(() => other, x => other = x, 1f, 1f);

            Tweens.Update(0.5f, 0.5f);
            // The second update shows that the failed tween is not called again, as Assert.Single
            // allows one matching line, while the other tween still reaches its end.
            Tweens.Update(0.5f, 0.5f);

            Assert.False(bad.IsActive);
            Assert.Equal(1f, other);
            Assert.Single(lines, l => l.Contains("'bad'") && l.Contains("setter broke"));
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }

        void OnLine(LogLevel level, string line) => lines.Add(line);
    }

    [Fact]
    public void A_tween_created_during_the_update_starts_at_the_next_update()
    {
        Tweener<float>? second = null;
        bool secondStarted = false;
        float first = 0f;
        // This tween ends exactly at the first update, so its callback creates the second tween
        // while that update is still running.
        Tween.To(() => first, x => first = x, 1f, 0.5f).OnComplete(() =>
            second = ValueTo(10f, 1f).SetEase(Ease.Linear).OnStart(() => secondStarted = true));

        Tweens.Update(0.5f, 0.5f);
        Assert.NotNull(second);
        Assert.False(secondStarted);
        Assert.Equal(0f, value);
        // The new tween already counts as active although it has not started; the first is gone.
        Assert.Equal(1, Tweens.ActiveCount);

        Tweens.Update(0.25f, 0.25f);
        Assert.True(secondStarted);
        Assert.Equal(2.5f, value, 1e-5f);
    }

    [Fact]
    public void Tweens_killed_from_callbacks_get_no_further_updates()
    {
        float a = 0f, b = 0f, c = 0f;
        Tweener<float>? tweenB = null;
        Tweener<float> tweenA = Tween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear);
        // Creation order matters here: the callback of the first tween must run before this one
        // gets its turn, or b would already have moved from 0.
        tweenB = Tween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => c, x => c = x, 1f, 1f).SetEase(Ease.Linear);
        tweenA.OnUpdate(() =>
        {
            tweenB.Kill();
            tweenA.Kill();
        });

        Tweens.Update(0.25f, 0.25f);
        Tweens.Update(0.25f, 0.25f);

        Assert.Equal(0.25f, a, 1e-5f); // applied, then killed from its own OnUpdate
        Assert.Equal(0f, b);
        // The third tween got both steps, so removing the two before it in mid-update did not make
        // the update skip it.
        Assert.Equal(0.5f, c, 1e-5f);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_loop()
    {
        var calls = new List<string>();
        Tweener<float> tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        Tweens.Update(1.5f, 1.5f); // in the second loop, on the way back
        Assert.Equal(5f, value, 1e-5f);

        // Completing an endless tween can only mean finishing the loop it is in, as there is no
        // last loop to jump to.
        tween.Kill(complete: true);

        Assert.Equal(0f, value); // the end of a backward loop is the start value
        // The first step comes from the loop that ended at 1 second, the second from the forced
        // completion; complete precedes kill.
        Assert.Equal(["step", "step", "complete", "kill"], calls);
        Assert.Equal(2, tween.CompletedLoops);
    }

    [Fact]
    public void Kill_with_completion_from_the_tweens_own_step_callback()
    {
        var calls = new List<string>();
        Tweener<float>? tween = null;
        // The callback captures the variable, not its value, and first runs in Tweens.Update, when
        // the assignment is done; hence the null-forgiving operator inside.
        tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(-1)
            .OnStepComplete(() =>
            {
                calls.Add("step");
                tween!.Kill(complete: true);
            })
            .OnComplete(() => calls.Add("complete"));

        // The first loop ends at 1 second and its callback kills with completion. That raises the
        // second step, whose callback calls Kill again, and this nested call must add neither a
        // third step nor a second complete.
        Tweens.Update(1.25f, 1.25f);
        Tweens.Update(1f, 1f);

        // The kill completes the loop that had just begun, then the tween is gone.
        Assert.Equal(["step", "step", "complete"], calls);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("kill")]
    [InlineData("complete-kept")]
    [InlineData("run-out")]
    public void Awaiting_completes_on_completion_and_on_kill(string how)
    {
        var order = new List<string>();
        // With auto-kill off, Complete ends the tween but does not kill it, so OnKill stays silent
        // and only the await is logged.
        Tweener<float> tween = ValueTo(1f, 1f).SetAutoKill(how != "complete-kept").OnKill(() => order.Add("kill"));
        // An async method runs synchronously up to its first pending await, so the awaiter is
        // already waiting when this returns.
        Task task = Awaiter(tween, order);
        Assert.False(task.IsCompleted);

        switch (how)
        {
            case "complete":
            case "complete-kept":
                tween.Complete();
                break;
            case "kill":
                tween.Kill();
                break;
            default:
                Tweens.Update(2f, 2f);
                break;
        }

        Assert.True(task.IsCompletedSuccessfully);
        // The kill callback runs before the awaiting code goes on.
        string[] expected = how == "complete-kept" ? ["awaited"] : ["kill", "awaited"];
        Assert.Equal(expected, order);
        // Awaiting a tween that has already ended must not hang, so a finished task is returned.
        Assert.True(tween.AwaitCompletion().IsCompleted);

        static async Task Awaiter(Tween tween, List<string> order)
        {
            // No captured context: the continuation runs inline, inside the call that ended the tween.
            await tween.AwaitCompletion().ConfigureAwait(false);
            order.Add("awaited");
        }
    }

    [Fact]
    public void Restart_puts_the_start_value_back_and_plays_again()
    {
        // Auto-kill would remove the tween at its end; switched off, it stays available for
        // Restart. IsTweening still reports false once it is complete.
        Tweener<float> tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).SetId("x");
        Tweens.Update(1f, 1f);
        Assert.True(tween.IsComplete);
        Assert.False(Tweens.IsTweening("x"));

        tween.Restart();
        Assert.Equal(0f, value);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(5f, value, 1e-5f);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Pause_stops_the_clock_until_play()
    {
        Tweener<float> tween = ValueTo(10f, 1f).SetEase(Ease.Linear);
        Tweens.Update(0.25f, 0.25f);
        tween.Pause();
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(2.5f, value, 1e-5f);
        Assert.False(tween.IsPlaying);
        tween.Play();
        Tweens.Update(0.25f, 0.25f);
        Assert.Equal(5f, value, 1e-5f);
        // The 0.5 seconds spent paused are not counted: 0.25 + 0.25.
        Assert.Equal(0.5f, tween.Elapsed, 1e-5f);
    }

    [Fact]
    public void Bad_settings_are_refused_with_the_value_named()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, -1f));
        Assert.Equal("duration", ex.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, 1f).SetLoops(0));
        // Assert.Throws matches the exact type: a zero duration and endless loops are each
        // accepted alone, so only the combination is refused, with a plain ArgumentException.
        Assert.Throws<ArgumentException>(() => ValueTo(1f, 0f).SetLoops(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, 1f).SetDelay(float.NaN));
    }

    [Fact]
    public void The_steady_state_update_allocates_nothing()
    {
        Vector3 v = Vector3.Zero;
        Quaternion q = Quaternion.Identity;
        // Tweens and delegates are created before counting begins, so only the work of the updates
        // themselves is measured, over loops, punch, path and sequence.
        ValueTo(1f, 1f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => { });
        Tween.To(() => v, x => v = x, Vector3.One, 0.7f).SetLoops(-1, LoopType.Incremental);
        Tween.To(() => q, x => q = x, Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), 0.3f).SetLoops(-1);
        Tween.Punch(() => v, x => v = x, Vector3.One, 0.5f).SetLoops(-1);
        Tween.Path(() => v, x => v = x, [Vector3.One, Vector3.UnitX], 0.5f, PathType.CatmullRom).SetLoops(-1);
        Tweens.Sequence()
            .Append(Tween.To(() => value, x => value = x, 2f, 0.25f))
            .AppendCallback(() => { })
            .Join(Tween.To(() => v, x => v = x, Vector3.UnitY, 0.5f))
            .SetLoops(-1, LoopType.Yoyo);
        // About one second of warm-up gets the tweens started, so one-time allocations fall
        // outside the measurement.
        for (int i = 0; i < 10; i++)
            Tweens.Update(0.1f, 0.1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 200 steps of 1/60 make about 3.3 seconds, so every tween here also passes loop ends
        // while being measured.
        for (int i = 0; i < 200; i++)
            Tweens.Update(1f / 60f, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Getter and setter both work on the value field, so a test can change the field before the
    /// tween reads its start.
    /// </summary>
    private Tweener<float> ValueTo(float end, float duration) => Tween.To(() => value, x => value = x, end, duration);
}
