/*
 * Checks the retry timing of AdLoader without any ad service: the delegate that would start a load
 * only adds the number it is given to a list. Failures, successes and load requests set the loader
 * up, then SecondsUntilLoad feeds Update fixed steps until that list grows. The time this takes
 * shows the pause.
 */
namespace CrashCourse.Game.Tests;

public sealed class AdLoaderTests
{
    // A binary fraction, so the count-down lands on 0 exactly.
    private const float step = 0.25f;

    [Theory]
    [InlineData(0, 2f)]
    [InlineData(1, 4f)]
    [InlineData(2, 8f)]
    [InlineData(5, 64f)]
    public void After_n_failures_the_next_load_waits_2_to_the_n_plus_1_seconds(int failures, float pause)
    {
        var loads = new List<int>();
        var loader = new AdLoader(loads.Add);
        for (int i = 0; i < failures; i++)
            loader.OnLoadFailure();

        loader.TryLoad();

        // The load goes out on the first update that finds the count-down at 0.
        Assert.Equal(pause + step, SecondsUntilLoad(loader, loads));
        // The delegate receives the current failure count, so the list also proves that one load
        // went out.
        Assert.Equal(new[] { failures }, loads);
    }

    [Fact]
    public void A_success_resets_the_pause_to_2_seconds()
    {
        var loads = new List<int>();
        var loader = new AdLoader(loads.Add);
        for (int i = 0; i < 5; i++)
            loader.OnLoadFailure();

        loader.OnLoadSuccess();
        loader.TryLoad();

        Assert.Equal(2f + step, SecondsUntilLoad(loader, loads));
        Assert.Equal(new[] { 0 }, loads);
    }

    [Fact]
    public void Asking_again_while_a_load_is_pending_restarts_the_count_down_and_sends_one_load()
    {
        var loads = new List<int>();
        var loader = new AdLoader(loads.Add);
        loader.TryLoad();
        // Four steps use up 1 of the 2 seconds. Without a restart the load would go out after 1.25
        // more seconds, not 2.25.
        for (int i = 0; i < 4; i++)
            loader.Update(step);

        loader.TryLoad();
        loader.TryLoad();

        Assert.Equal(2f + step, SecondsUntilLoad(loader, loads));
        for (int i = 0; i < 40; i++)
            loader.Update(step);
        Assert.Single(loads);
    }

    [Fact]
    public void Many_failures_never_wrap_the_pause_negative()
    {
        var loader = new AdLoader(_ => { });
        for (int i = 0; i < 40; i++)
            loader.OnLoadFailure();

        loader.TryLoad();

        // 2 to the 41st is beyond a 32-bit int but exact as a float.
        Assert.Equal(MathF.Pow(2f, 41f), loader.NextLoadCountDown);
        Assert.True(loader.NeedToLoad);
    }

    private static float SecondsUntilLoad(AdLoader loader, List<int> loads)
    {
        int before = loads.Count;
        float seconds = 0f;
        // For a pause of 2, eight steps reach 0 and the ninth sends the load, giving 2.25.
        while (loads.Count == before)
        {
            Assert.True(seconds < 1000f, "no load went out");
            loader.Update(step);
            seconds += step;
        }
        return seconds;
    }
}
