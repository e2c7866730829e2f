/*
 * Exercises the lucky box form from opening to award: the button's conditions, the marquee light,
 * the order of prizes, and what a close or an exception does to a running draw. A test marks drawn
 * cells and sets the coin balance in the save, opens the form through Open, clicks, and runs
 * frames until the draw ends. The marquee's length comes from the scripted random source, so a
 * test that depends on it queues the seconds before clicking. Results are read both from the form
 * and from the save data, since a draw charges coins at the click and records the cell and the car
 * at the award.
 */
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The shipped lucky box (9 cells, a draw costs 4 sheep coins) on a throw-away save, with the marquee's length scripted.</summary>
[Collection(HostCollection.Name)]
public sealed class LuckyBoxFormTests : IDisposable
{
    /// <summary>
    /// Length of one host frame in seconds, used to turn frame counts into marquee time.
    /// </summary>
    private const float Step = 1f / 60f;

    private readonly RewardTestHost host = new("lucky-box");
    private readonly ScriptedRandom random = new() { Fallback = 0f };

    public LuckyBoxFormTests()
    {
        // The source must be in place before a draw asks for its marquee length.
        UniformRandom.UseSource(random);
        Task gray = UIUtility.LoadGrayMaterialAsync();
        // The tests tell drawn cells by comparing with the gray material, so it has to be loaded
        // first; otherwise they would compare with null.
        host.RunUntil(() => gray.IsCompleted);
        Assert.NotNull(UIUtility.GrayMaterial);
    }

    public void Dispose() => host.Dispose();

    private static LuckyBoxForm? Form => RewardTestHost.OpenForm<LuckyBoxForm>(FormType.LuckyBoxForm);

    [Fact]
    public void Opening_shows_the_cost_the_drawn_cells_gray_and_the_button_only_while_a_cell_a_candidate_and_the_coins_remain()
    {
        // Cells are recorded before the form opens, because opening is when it grays them and
        // counts the rest.
        DrawnCells(0, 4);
        LuckyBoxForm form = Open(sheepCoins: 3);
        Assert.Equal("4", form.DrawSheepCoinCostText!.Content);
        Assert.Equal((1f, 0f), (form.BoxesCanvasGroup!.Alpha, form.RewardCanvasGroup!.Alpha));
        for (int i = 0; i < form.Boxes.Count; i++)
        {
            Assert.Equal(i is 0 or 4, form.Boxes[i].iconImage!.Material == UIUtility.GrayMaterial);
            Assert.Equal(form.Boxes[i].normalBgColor, form.Boxes[i].bgImage!.Color);
        }
        // 9 cells minus the 2 drawn.
        Assert.Equal(7, form.NotBeDrewBoxCount);
        Assert.Equal([2, 3], form.SortedCanDrawCarValues.Select(c => c.Id));
        Assert.False(form.DrawOnceButton!.Interactable);

        // The tap checks the balance itself: nothing is charged and nothing starts.
        form.DrawOnceButton.Interactable = true;
        Click(form.DrawOnceButton);
        Assert.Equal((false, 3), (form.IsDrawing, host.Data.SheepCoinCount));

        UIUtility.CloseForm(FormType.LuckyBoxForm);
        // This brings the balance from 3 to 4, exactly the cost, which is enough to enable the
        // button.
        host.Data.IncreaseSheepCoin(1);
        Assert.True(Open(sheepCoins: 4).DrawOnceButton!.Interactable);
    }

    [Fact]
    public void One_undrawn_cell_stays_lit_without_a_marquee_for_half_a_second_before_its_award()
    {
        // Cell 8 is the one left, so the light has nowhere to hop and stands there from the click
        // on.
        DrawnCells(0, 1, 2, 3, 4, 5, 6, 7);
        LuckyBoxForm form = Open(sheepCoins: 4);

        Click(form.DrawOnceButton!);
        Assert.Equal((true, 0, 8), (form.IsDrawing, host.Data.SheepCoinCount, form.CurrentHighlightBoxIndex));
        host.RunSeconds(0.45f);
        Assert.Equal(8, form.CurrentHighlightBoxIndex);
        Assert.Equal(form.Boxes[8].highlightBgColor, form.Boxes[8].bgImage!.Color);
        Assert.False(host.Data.IsLuckyBoxDrew(8));

        // 0.45 s and 0.1 s together pass the half second, so the award falls between the two
        // checks.
        host.RunSeconds(0.1f);
        Assert.True(host.Data.IsLuckyBoxDrew(8));
        Assert.True(host.Data.IsCarUnlocked(2));
        host.RunUntil(() => !form.IsDrawing, maxFrames: 300);
        Assert.False(form.DrawOnceButton!.Interactable);
    }

    [Fact]
    public void The_light_hops_over_undrawn_cells_every_tenth_of_a_second_at_first_and_slows_along_the_curve()
    {
        DrawnCells(1, 5);
        random.Enqueue(2f);
        LuckyBoxForm form = Open(sheepCoins: 4);
        // A straight line makes the curve's value equal to t / T, so the expected waits below can
        // be calculated.
        form.RunningHorseLightAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        Click(form.DrawOnceButton!);
        var hops = new List<(int Frame, int Cell)>();
        int cell = form.CurrentHighlightBoxIndex;
        // 120 frames are the 2 s of the marquee. A hop is noted with the frame at which the
        // highlighted cell changed.
        for (int frame = 1; frame <= 120; frame++)
        {
            host.Run(1);
            if (form.CurrentHighlightBoxIndex != cell)
            {
                cell = form.CurrentHighlightBoxIndex;
                hops.Add((frame, cell));
            }
        }

        // Each wait is the switch interval set at the hop before it: 0.1 s + 0.4 s × t / T, counted in 1/60 s steps.
        int previous = 0;
        float interval = 0.1f;
        foreach ((int frame, int hopCell) in hops)
        {
            int waited = frame - previous;
            // A wait is rounded up to whole frames. The first is 0.1 s, or 6 frames; after a hop
            // on frame 6 it is 0.1 + 0.4 × 0.05 = 0.12 s, or 7.2, so 8. Subtracting 0.01 keeps a
            // float error from turning 6 into 7, and one extra frame is tolerated for accumulated
            // time.
            Assert.InRange(waited, (int)MathF.Ceiling(interval / Step - 0.01f), (int)MathF.Ceiling(interval / Step - 0.01f) + 1);
            Assert.NotEqual(1, hopCell);
            Assert.NotEqual(5, hopCell);
            previous = frame;
            interval = 0.1f + 0.4f * (frame * Step / 2f);
        }
        // The light skips the drawn cells 1 and 5 and wraps from 8 to 0.
        Assert.Equal([2, 3, 4, 6, 7, 8, 0], hops.Take(7).Select(h => h.Cell));
        Assert.True(hops[^1].Frame < 120, "no hop after the marquee's 2 s");
        // With the shortest waits the hops fall on frames 6, 14, 23, 34, 47, 63, 82 and 105. A
        // ninth would be due on frame 132, after the marquee's end.
        Assert.Equal(8, hops.Count);
    }

    [Fact]
    public void The_prize_follows_the_lucky_box_order_whatever_cell_the_light_stops_on_and_ends_the_draws_with_the_last_candidate()
    {
        // The last number of a car is its place in the prize order: 6 comes first, then 7, then 5.
        // Car 1 carries false and is never a prize here.
        RewardTestHost.UseCars((1, false, 0), (5, true, 3), (6, true, 1), (7, true, 2));
        LuckyBoxForm form = Open(sheepCoins: 40);
        var prizes = new List<int>();
        for (int draw = 0; draw < 3; draw++)
        {
            Assert.True(form.DrawOnceButton!.Interactable);
            // Marquees of 2, 3 and 4 s make the light travel differently, while the prizes must
            // keep their order.
            random.Enqueue(2f + draw);
            Click(form.DrawOnceButton);
            host.RunUntil(() => !form.IsDrawing, maxFrames: 600);
            prizes.Add(host.Data.CurrentCarId);
            Assert.Equal(prizes[^1], RewardTestHost.OpenForm<NewCarUnlockForm>(FormType.NewCarUnlockedForm)?.CurrentOpenParameter?.unlockCarId);
            Assert.Equal((1f, 0f), (form.BoxesCanvasGroup!.Alpha, form.RewardCanvasGroup!.Alpha));
        }

        Assert.Equal([6, 7, 5], prizes);
        Assert.Equal(3, host.Data.Data.drewLuckyBoxIds.Count);
        // 9 − 3 cells and 40 − 3 × 4 coins remain, so the button is disabled below for want of a
        // candidate alone.
        Assert.Equal((6, 28), (form.NotBeDrewBoxCount, host.Data.SheepCoinCount));
        Assert.False(form.DrawOnceButton!.Interactable);
    }

    [Fact]
    public void Three_cells_and_one_candidate_disable_the_draw_after_that_car_and_the_buttons_wait_while_a_draw_runs()
    {
        // Cells 6 to 8 stay undrawn, and with car 2 unlocked only car 3 can still be won.
        DrawnCells(0, 1, 2, 3, 4, 5);
        host.Data.UnlockCar(2);
        LuckyBoxForm form = Open(sheepCoins: 12);

        Click(form.DrawOnceButton!);
        host.RunSeconds(0.5f);
        // Neither click may act during the draw: 12 − 4 = 8 shows a single charge, and the form
        // stays open.
        Click(form.DrawOnceButton!);
        Click(form.CloseButton!);
        Assert.Equal((true, 8), (Form is not null, host.Data.SheepCoinCount));

        host.RunUntil(() => !form.IsDrawing, maxFrames: 600);
        Assert.True(host.Data.IsCarUnlocked(3));
        Assert.Equal(1, Enumerable.Range(6, 3).Count(host.Data.IsLuckyBoxDrew));
        Assert.False(form.DrawOnceButton!.Interactable);
        Assert.Equal(UIUtility.GrayMaterial, form.DrawOnceButton.TargetGraphic!.Material);
    }

    /// <summary>
    /// The award comes about 2.5 s after the click, the 2 s marquee plus the half second the light
    /// stands still, so 2.45 and 2.6 lie just either side of it.
    /// </summary>
    public static TheoryData<float, bool> Cuts() => new()
    {
        // seconds after the tap when the form closes, the award stands
        { 1.0f, false },
        { 2.45f, false },
        { 2.6f, true },
        { 4.0f, true },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_close_during_a_draw_refunds_it_before_the_award_keeps_the_award_after_it_and_the_next_opening_is_idle(float closeAfter, bool awarded)
    {
        // One length for the draw that is cut off and one for the draw after reopening.
        random.Enqueue(2f, 2f);
        LuckyBoxForm form = Open(sheepCoins: 8);
        Click(form.DrawOnceButton!);
        host.RunSeconds(closeAfter);
        // Closed through UIUtility because the form's own close button is refused while a draw
        // runs.
        UIUtility.CloseForm(FormType.LuckyBoxForm);
        host.Run(2);

        Assert.Equal((awarded, awarded), (host.Data.IsCarUnlocked(2), host.Data.Data.drewLuckyBoxIds.Count == 1));
        Assert.Equal(awarded ? 4 : 8, host.Data.SheepCoinCount);
        Assert.False(form.IsDrawing);
        Assert.Null(form.LoadedCarSprite);

        // Passing the current balance adds zero coins, so a refund or charge from the first draw
        // carries over.
        form = Open(sheepCoins: host.Data.SheepCoinCount);
        Assert.Equal((false, 1f, 0f), (form.IsDrawing, form.BoxesCanvasGroup!.Alpha, form.RewardCanvasGroup!.Alpha));
        Assert.All(form.Boxes, box => Assert.Equal(box.normalBgColor, box.bgImage!.Color));
        Assert.Equal(awarded ? [3] : new[] { 2, 3 }, form.SortedCanDrawCarValues.Select(c => c.Id));
        Click(form.DrawOnceButton!);
        host.RunUntil(() => !form.IsDrawing, maxFrames: 600);
        Assert.True(host.Data.IsCarUnlocked(awarded ? 3 : 2));
    }

    [Fact]
    public void A_draw_that_throws_is_logged_refunded_and_leaves_the_form_idle()
    {
        random.Enqueue(2f);
        LuckyBoxForm form = Open(sheepCoins: 4);
        Click(form.DrawOnceButton!);
        // Stops before the first hop, which is due 0.1 s after the click.
        host.RunSeconds(0.05f);
        // Every cell drawn behind the form's back: the next hop finds none.
        DrawnCells(Enumerable.Range(0, 9).ToArray());
        host.RunSeconds(0.3f);

        // The message says that no undrawn box can be found.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("无法找到没有被抽取过的box", StringComparison.Ordinal));
        Assert.Equal((false, 4), (form.IsDrawing, host.Data.SheepCoinCount));
        Assert.False(host.Data.IsCarUnlocked(2));
        // The close button works again, which shows that the failed draw no longer blocks it.
        Click(form.CloseButton!);
        Assert.Null(Form);
    }

    /// <summary>
    /// Writes to the save data alone; a form that is already open does not get refreshed by this.
    /// </summary>
    private void DrawnCells(params int[] cells)
    {
        foreach (int cell in cells)
            host.Data.RecordLuckyBoxDrew(cell);
    }

    private LuckyBoxForm Open(int sheepCoins)
    {
        // Adds the difference to the present balance, so the result is exactly sheepCoins whatever
        // was there before.
        host.Data.IncreaseSheepCoin(sheepCoins - host.Data.SheepCoinCount);
        LuckyBoxForm form = host.Open<LuckyBoxForm>(FormType.LuckyBoxForm);
        // Lets the window's pop animation finish, with a small margin, before a test clicks.
        host.RunSeconds(LuckyBoxForm.WindowPopDuration + 0.05f);
        return form;
    }

    /// <summary>
    /// Calls the button's handler directly, with no pointer position, hit test or frame involved.
    /// </summary>
    private static void Click(Button button) => button.OnPointerClick(new PointerEventData());
}
