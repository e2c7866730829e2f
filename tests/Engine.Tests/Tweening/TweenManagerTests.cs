/*
 * Checks that killing tweens by id, by target or all at once hits the right ones, that callbacks
 * may start or kill tweens meanwhile, and that a static reset clears everything. Tweens live in
 * static state, so the constructor, which xUnit runs before each test, resets it first. Time moves
 * only when a test calls Tweens.Update, and the setters write to the instance fields that the
 * assertions then read.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tweening;
using Xunit;

namespace CrashCourse.Engine.Tests.Tweening;

[Collection(HostCollection.Name)]
public sealed class TweenManagerTests
{
    private readonly object targetA = new();
    private readonly object targetB = new();
    private readonly List<string> calls = new();
    private float merge1, merge2, guide;

    public TweenManagerTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Kill_by_id_or_target_kills_only_the_matching_tweens(bool byId, bool complete)
    {
        Tween.To(() => merge1, x => merge1 = x, 1f, 1f).SetId("merge").SetTarget(targetA).OnComplete(() => calls.Add("m1"));
        // The id and target sit on the sequence and not on the tween inside it, so the expected
        // count of 2 is one plain tween plus one sequence.
        Tweens.Sequence().Append(Tween.To(() => merge2, x => merge2 = x, 1f, 1f))
            .SetId("merge").SetTarget(targetA).OnComplete(() => calls.Add("m2"));
        Tween.To(() => guide, x => guide = x, 1f, 1f).SetId("guide").SetTarget(targetB).SetEase(Ease.Linear);
        // Half time under the default OutQuad gives 1 - 0.5² = 0.75, the value the merge tweens
        // keep when killed without completion.
        Tweens.Update(0.5f, 0.5f);
        Assert.True(Tweens.IsTweening("merge"));
        Assert.True(Tweens.IsTweening(targetA));

        int killed = byId ? Tweens.Kill("merge", complete) : Tweens.KillTarget(targetA, complete);

        Assert.Equal(2, killed);
        Assert.False(Tweens.IsTweening("merge"));
        Assert.False(Tweens.IsTweening(targetA));
        Assert.True(Tweens.IsTweening("guide"));
        Assert.Equal(1, Tweens.ActiveCount);
        string[] expectedCalls = complete ? ["m1", "m2"] : [];
        Assert.Equal(expectedCalls, calls);
        Assert.Equal(complete ? 1f : 0.75f, merge1, 1e-5f);
        Assert.Equal(complete ? 1f : 0.75f, merge2, 1e-5f);
        Tweens.Update(0.25f, 0.25f);
        // Linear and untouched by the kill: 0.5 + 0.25 seconds of 1 gives 0.75.
        Assert.Equal(0.75f, guide, 1e-5f);
        Assert.Equal(0, Tweens.Kill("merge"));
    }

    [Fact]
    public void A_completion_callback_may_start_a_new_tween_with_the_same_id_and_it_survives_the_kill()
    {
        Tween.To(() => merge1, x => merge1 = x, 1f, 1f).SetId("merge")
            .OnComplete(() => Tween.To(() => merge2, x => merge2 = x, 1f, 1f).SetId("merge"));

        // Only the tween that matched at the call is counted; the one its callback starts is
        // neither counted nor killed.
        Assert.Equal(1, Tweens.Kill("merge", complete: true));

        Assert.True(Tweens.IsTweening("merge"));
        Tweens.Update(1f, 1f);
        Assert.Equal(1f, merge2);
    }

    [Fact]
    public void Kill_all_from_inside_a_callback_during_the_update_is_safe()
    {
        Tween.To(() => merge1, x => merge1 = x, 1f, 0.25f).OnComplete(() => Tweens.KillAll());
        Tween.To(() => merge2, x => merge2 = x, 1f, 1f).OnKill(() => calls.Add("killed"));

        // The first tween ends at 0.25, inside this step, so KillAll runs before the second has
        // had its turn and merge2 stays 0.
        Tweens.Update(0.5f, 0.5f);

        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0f, merge2);
        Assert.Equal(["killed"], calls);
    }

    [Fact]
    public void A_static_reset_drops_every_tween_without_callbacks()
    {
        Tween tween = Tween.To(() => merge1, x => merge1 = x, 1f, 1f).OnKill(() => calls.Add("kill")).SetId("merge");
        Task done = tween.AwaitCompletion();
        Tweens.DefaultEase = Ease.Linear;

        StaticResets.ResetAll();

        Assert.Empty(calls);
        Assert.False(tween.IsActive);
        // Unlike a kill, a reset leaves the awaiting task pending, so no continuation runs.
        Assert.False(done.IsCompleted);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(Tweens.IsTweening("merge"));
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }
}
