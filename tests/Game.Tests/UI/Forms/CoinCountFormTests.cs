/*
 * Exercises the coin counter form: coin bursts that credit the save, the sheep coin panel that
 * follows the game status, and the count texts. The constructor registers a GameDataSystem holding
 * 500 coins and only then opens the form, so the form finds its data at opening. Tests then change
 * the data or fire status events, run a counted number of frames, and compare the texts, positions
 * and balance.
 */
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The shipped coin counter on a throw-away save, 60 frames a second of scaled time.</summary>
[Collection(HostCollection.Name)]
public sealed class CoinCountFormTests : IDisposable
{
    private readonly UIHost host = new(realAssets: true);
    private readonly GameDataSystem data;
    private readonly CoinCountForm form;

    /// <summary>
    /// The folder is the same on every run, so the save file is deleted first; otherwise coins from
    /// an earlier run would add to the 500.
    /// </summary>
    public CoinCountFormTests()
    {
        string folder = Path.Combine(Path.GetTempPath(), "coin-count-form-tests");
        Directory.CreateDirectory(folder);
        File.Delete(Path.Combine(folder, "save.config"));
        data = new GameDataSystem("coin-count-tests", folder, scramble: false);
        SystemEntry.AddSystem(data);
        data.IncreaseCoin(500);
        host.RunFrames();
        form = host.Open<CoinCountForm>(FormType.CoinCountForm);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Up to one frame before the last landing nothing is credited. The callback reads the balance
    /// itself, and its 620 proves that the credit comes before the call. The 30 extra frames would
    /// reveal a second credit or callback.
    /// </summary>
    [Fact]
    public void A_burst_credits_its_coins_once_after_the_last_coin_landed_then_calls_back()
    {
        Assert.Equal("500", form.CoinCountText!.Content);
        int creditedAtCallback = -1;
        int callbacks = 0;

        form.BurstCoinAndGain(120, form.Transform.Position, () =>
        {
            callbacks++;
            creditedAtCallback = data.CoinCount;
        });
        // Nine waits of 0.01 s (each at least a frame), then the 0.7 s flight.
        host.RunFrames(9 + FormOpener.Frames(0.7) - 1);
        Assert.Equal((500, 0), (data.CoinCount, callbacks));
        host.RunUntil(() => callbacks > 0, maxFrames: 10);
        host.RunFrames(30);

        Assert.Equal((620, 1, 620), (data.CoinCount, callbacks, creditedAtCallback));
        Assert.Equal("620", form.CoinCountText.Content);
        Assert.True(form.IsBurstComplete);
    }

    /// <summary>
    /// The second burst starts 20 frames in, before the first has credited anything, and replaces
    /// it along with its callback. The balance is therefore 500 + 7 = 507, not 607.
    /// </summary>
    [Fact]
    public void A_second_burst_ends_the_first_whose_coins_are_never_credited()
    {
        var done = new List<int>();
        form.BurstCoinAndGain(100, form.Transform.Position, () => done.Add(100));
        host.RunFrames(20);

        form.BurstCoinAndGain(7, form.Transform.Position, () => done.Add(7));
        host.RunFrames(FormOpener.Frames(1.5));

        Assert.Equal([7], done);
        Assert.Equal(507, data.CoinCount);
    }

    /// <summary>
    /// The extra frame delivers the queued event, and 0.25 s is then half of the slide. The outside
    /// point lies to the left, hence the range's order. Evaluating leaves the panel outside; Ready
    /// puts it back without a slide.
    /// </summary>
    [Fact]
    public void The_sheep_coin_panel_is_inside_at_ready_and_leaves_over_half_a_second_when_the_engine_starts()
    {
        RectTransform panel = form.SheepCoinPanelRoot!;
        Vector3 inside = form.SheepCoinPanelInsidePoint!.Transform.Position;
        Vector3 outside = form.SheepCoinPanelOutsidePoint!.Transform.Position;
        Assert.Equal(inside, panel.Transform.Position);

        Fire(GameStatus.CarEngineStarted);
        host.RunFrames(1 + FormOpener.Frames(0.25));
        Assert.InRange(panel.Transform.Position.X, outside.X + 0.01f, inside.X - 0.01f);
        host.RunFrames(FormOpener.Frames(0.3));
        Assert.Equal(outside.X, panel.Transform.Position.X, 3);

        Fire(GameStatus.Evaluating);
        host.RunFrames(2);
        Assert.Equal(outside.X, panel.Transform.Position.X, 3);
        Fire(GameStatus.Ready);
        host.RunFrames(1);
        Assert.Equal(inside.X, panel.Transform.Position.X, 3);
    }

    /// <summary>
    /// The punch first shrinks the text below 0.9 of its size and has settled at 1 within half a
    /// second. Both taps come without a frame between them, so they count as quick.
    /// </summary>
    [Fact]
    public void Coin_changes_rewrite_the_counts_with_a_punch_and_the_hidden_spot_needs_two_quick_taps()
    {
        data.IncreaseSheepCoin(2);
        data.IncreaseCoin(-200);
        host.RunFrames();
        Assert.Equal(("300", "2"), (form.CoinCountText!.Content, form.SheepCoinCountText!.Content));
        Assert.True(form.CoinCountText.Transform.LocalScale.X < 0.9f);
        host.RunFrames(FormOpener.Frames(0.5));
        Assert.Equal(1f, form.CoinCountText.Transform.LocalScale.X, 3);

        var pointer = new PointerEventData();
        form.AdSdkDebugButton!.OnPointerClick(pointer);
        Assert.DoesNotContain(host.Log.Lines, line => line.Message.Contains("show mediation debugger", StringComparison.Ordinal));
        form.AdSdkDebugButton.OnPointerClick(pointer);
        Assert.Contains(host.Log.Lines, line => line.Message.Contains("show mediation debugger", StringComparison.Ordinal));
    }

    /// <summary>
    /// The event is queued, not handled inside the call, so a caller must run a frame before it
    /// checks the effect.
    /// </summary>
    private static void Fire(GameStatus status) => FrameworkEntry.Event!.Fire(null, OnGameStatusChangedEventArgs.Create(status));
}
