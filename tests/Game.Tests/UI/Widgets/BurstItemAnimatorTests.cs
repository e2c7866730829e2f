/*
 * Plays bursts of copies of a coin template and counts landings and completions through the
 * callbacks that Play passes in. A test starts a burst, runs a chosen number of frames, and then
 * inspects the animator, the counters and the children of the coins rectangle. That rectangle
 * holds the template as well as its copies. The last tests check the curve class CubicBezierPath
 * on its own.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Widgets;

/// <summary>Bursts of a coin template on an overlay canvas, 60 frames a second of scaled time.</summary>
[Collection(HostCollection.Name)]
public sealed class BurstItemAnimatorTests : IDisposable
{
    private static readonly Vector3 start = new(100f, 100f, 0f);
    private static readonly Vector3 end = new(800f, 900f, 0f);

    private readonly WidgetHost host = new();
    private readonly RectTransform coins;
    private readonly RectTransform template;
    private int arrivals;
    private int completions;
    /// <summary>
    /// Starts at -1 so that an empty burst, which completes with 0 arrivals, differs from one that
    /// never completed.
    /// </summary>
    private int arrivalsAtCompletion = -1;

    public BurstItemAnimatorTests()
    {
        // Fixes the random sequence, so a run can be repeated with the same draws.
        UniformRandom.Seed(7);
        Canvas canvas = WidgetHost.Canvas();
        coins = WidgetHost.Rect(canvas, "Coins", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1000f, 1000f));
        template = WidgetHost.Rect(coins, "Coin", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(64f, 64f));
        template.GameObject.AddComponent<Image>();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(3, 0.1f, 0.5f)]
    [InlineData(1, 0.1f, 0.5f)]
    [InlineData(10, 0.05f, 0.3f)]
    [InlineData(0, 0.1f, 0.5f)]
    public void Every_item_lands_then_the_burst_completes_one_flight_after_the_last_spawn(int count, float interval, float flight)
    {
        var animator = new BurstItemAnimator(template);
        // Items spawn one interval apart, the first at time 0: 3 items at 0.1 s with a 0.5 s
        // flight are due at 2 * 0.1 + 0.5 = 0.7 s, or 42 frames. Math.Max keeps an empty burst at
        // one flight instead of less.
        float due = Math.Max(count - 1, 0) * interval + flight;

        Play(animator, count, interval, flight);
        // Checks two frames before the due time and two after it, which leaves room for rounding
        // to whole frames.
        host.Run((int)MathF.Round(due * 60f) - 2);
        Assert.False(animator.IsAnimationComplete);
        Assert.Equal(0, completions);
        host.Run(4);

        Assert.True(animator.IsAnimationComplete);
        // The third value shows that the last landing was reported before the completion.
        Assert.Equal((count, 1, count), (arrivals, completions, arrivalsAtCompletion));
        Assert.Equal(0, animator.ItemsInFlight);
    }

    [Fact]
    public void Items_land_within_the_end_spread_and_rest_hidden_in_the_pool()
    {
        var animator = new BurstItemAnimator(template);
        animator.PlayAnimation(5, start, 50f, 200f, end, 20f, 200f, 0.5f, 0.05f, null, null);
        // The fifth coin spawns at 4 * 0.05 = 0.2 s, frame 12, and the first lands at 0.5 s, frame
        // 30. At frame 14 all five are therefore in the air and can be collected.
        host.Run(14);
        var flying = new List<GameObject>();
        for (int i = 0; i < coins.Transform.ChildCount; i++)
        {
            GameObject child = coins.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf)
                flying.Add(child);
        }

        host.Run(60);

        Assert.Equal(5, flying.Count);
        foreach (GameObject coin in flying)
        {
            Assert.False(coin.ActiveSelf);
            // A hidden coin keeps its landing position, so the spread of 20 around the end point
            // can still be measured; the extra 0.01 absorbs float error.
            Assert.InRange(Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(coin.Transform.Position.X, coin.Transform.Position.Y)), 0f, 20.01f);
        }
        Assert.False(template.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Complete_hides_the_items_in_flight_without_their_landings_and_calls_back_only_when_asked(bool callCompleteCallback, int expectedCompletions)
    {
        var animator = new BurstItemAnimator(template);
        Play(animator, 5, 0.1f, 0.5f);
        // About 0.17 s in, some coins are flying, none has landed and others have yet to spawn.
        host.Run(10);

        animator.Complete(callCompleteCallback);
        // Runs well past the natural end at 0.9 s, so leftover spawns or landings would show up.
        host.Run(120);

        Assert.True(animator.IsAnimationComplete);
        Assert.Equal((0, expectedCompletions), (arrivals, completions));
        Assert.Equal(0, animator.ItemsInFlight);
        Assert.Equal(0, ActiveCoins());
    }

    [Fact]
    public void Completing_after_the_burst_ended_does_not_call_back_twice()
    {
        var animator = new BurstItemAnimator(template);
        Play(animator, 2, 0.1f, 0.2f);
        // The burst ends by itself after 0.3 s, 18 frames, and has already called back once.
        host.Run(60);

        animator.Complete(true);

        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_second_play_ends_the_first_without_its_completion_or_its_landings()
    {
        var animator = new BurstItemAnimator(template);
        int firstCompletions = 0;
        int firstArrivals = 0;
        // Uses counters of its own, so callbacks of the interrupted burst cannot be mistaken for
        // those of the second.
        animator.PlayAnimation(5, start, 10f, 100f, end, 10f, 100f, 0.5f, 0.1f, () => firstCompletions++, () => firstArrivals++);
        host.Run(10);

        Play(animator, 2, 0.1f, 0.5f);
        host.Run(120);

        Assert.Equal((0, 0), (firstCompletions, firstArrivals));
        Assert.Equal((2, 1), (arrivals, completions));
    }

    [Fact]
    public void Dispose_stops_the_burst_and_destroys_every_copy_but_not_the_template()
    {
        var animator = new BurstItemAnimator(template);
        Play(animator, 5, 0.05f, 0.5f);
        host.Run(10);
        Assert.True(coins.Transform.ChildCount > 1);

        animator.Dispose();
        host.Run(120);

        Assert.Equal((0, 0), (arrivals, completions));
        // The one child left is the template, which stays with the caller after Dispose.
        Assert.Equal(1, coins.Transform.ChildCount);
        Assert.Same(template.Transform, coins.Transform.GetChild(0));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 700f, 800f)]
    public void A_bezier_path_runs_from_its_start_to_its_end(float progress, float x, float y)
    {
        var path = new CubicBezierPath(start, start + new Vector3(0f, 300f, 0f), end + new Vector3(300f, 0f, 0f), end, 10);

        Vector3 point = path.Evaluate(progress);

        // At progress 1 the offset is end minus start, (700, 800). The comparison is exact, with
        // no tolerance.
        Assert.Equal(new Vector3(start.X + x, start.Y + y, 0f), point);
    }

    [Fact]
    public void A_bezier_path_is_walked_at_an_even_speed()
    {
        // Both controls near the start: by parameter the point would rush over the first half.
        var path = new CubicBezierPath(Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(100f, 0f, 0f), 10);

        // Evaluate goes by distance, so half way is near X = 50. PointAt goes by the raw curve
        // parameter: 0.375 * 1 + 0.375 * 2 + 0.125 * 100 = 13.625.
        Assert.InRange(path.Evaluate(0.5f).X, 48f, 52f);
        Assert.InRange(path.PointAt(0.5f).X, 13f, 14f);
    }

    /// <summary>
    /// Shared burst whose callbacks feed the counters; the completion also stores how many coins
    /// had landed by then.
    /// </summary>
    private void Play(BurstItemAnimator animator, int count, float interval, float flight) =>
        animator.PlayAnimation(count, start, 30f, 150f, end, 10f, 150f, flight, interval, () =>
        {
            completions++;
            arrivalsAtCompletion = arrivals;
        }, () => arrivals++);

    /// <summary>
    /// Counts the template too, so a result of 0 also means that the template is hidden.
    /// </summary>
    private int ActiveCoins()
    {
        int active = 0;
        for (int i = 0; i < coins.Transform.ChildCount; i++)
        {
            if (coins.Transform.GetChild(i).GameObject.ActiveSelf)
                active++;
        }
        return active;
    }
}
