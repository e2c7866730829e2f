/*
 * Checks the garage form on MergeFormTestHost, whose board has slots that are just empty or not,
 * so each state can be set directly. A typical test sets coins, opens the form, changes the state,
 * queues a board change event and runs a frame before it reads the button panel. Coin changes
 * alone do not refresh the buttons, so the order of coins, trigger and frames is what these tests
 * depend on. The rest steps frames to sample the floating texts and the slide-in at known moments.
 */
using CrashCourse.Engine.UI;
using CrashCourse.Game.Tests.Save;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The garage form from its shipped asset: the buy buttons, the floating texts, the level row and the slides.</summary>
[Collection(HostCollection.Name)]
public sealed class MergeFormTests : IDisposable
{
    private readonly MergeFormTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(120, false)]
    [InlineData(149, false)]
    [InlineData(150, true)]
    [InlineData(4000, true)]
    public void With_a_free_slot_the_coin_button_shows_the_price_and_glows_only_when_the_coins_cover_it(int coins, bool enough)
    {
        host.SetCoins(coins);
        MergeButtonPanel buttons = host.OpenMergeForm().ButtonPanel!;

        // The tuple is coin, ad, full, so a free slot means that just the coin button is active,
        // whether or not the coins suffice.
        Assert.Equal((true, false, false), Shown(buttons));
        Assert.Equal("150", buttons.coin_text!.Content);
        Assert.Equal(enough, buttons.HaveEnoughMoney);
        Assert.Equal(enough ? buttons.flowUIMaterial : null, buttons.coinButton!.TargetGraphic!.Material);
        Assert.NotNull(buttons.flowUIMaterial);
        Assert.True(buttons.flowUILight!.Enabled);
    }

    [Fact]
    public void A_full_board_shows_only_the_full_button_and_keeps_the_last_verdict_until_a_slot_frees()
    {
        host.SetCoins(MergeFormTestHost.FirstPrice);
        MergeButtonPanel buttons = host.OpenMergeForm().ButtonPanel!;

        host.FillSlots();
        // 10 coins are far below the price of 150, so a verdict that is still true afterwards
        // proves that a full board skips the price check.
        host.SetCoins(10);
        MergeFormTestHost.FireBoardChange();
        // The event is queued and not delivered at once, so a frame has to run before the form
        // reacts.
        host.Run(1);
        Assert.Equal((false, false, true), Shown(buttons));
        Assert.True(buttons.HaveEnoughMoney);

        host.FillSlots(leaveOneFree: true);
        // Frames alone must not bring the coin button back; the freed slot is noticed with the
        // next board change event.
        host.Run(3);
        Assert.Equal((false, false, true), Shown(buttons));
        MergeFormTestHost.FireBoardChange();
        host.Run(1);
        Assert.Equal((true, false, false), Shown(buttons));
        // The check runs again now that a slot is free, and 10 coins against 150 give false.
        Assert.False(buttons.HaveEnoughMoney);
    }

    [Fact]
    public void When_the_coins_drop_below_the_price_the_glow_stays_and_a_click_only_says_no_money()
    {
        host.SetCoins(MergeFormTestHost.FirstPrice);
        MergeButtonPanel buttons = host.OpenMergeForm().ButtonPanel!;
        host.SetCoins(100);
        MergeFormTestHost.FireBoardChange();
        host.Run(1);

        Assert.False(buttons.HaveEnoughMoney);
        // The glow was set while 150 coins covered the price. The refresh at 100 coins changes the
        // verdict but leaves the material, so the verdict and not the glow decides what a click
        // does.
        Assert.Same(buttons.flowUIMaterial, buttons.coinButton!.TargetGraphic!.Material);
        host.Tap(host.ScreenPoint(buttons.coinButton));

        Assert.Equal(100, host.Data.CoinCount);
        Assert.Contains(host.Log.Lines, l => l.Message == MergeButtonPanel.CoinClickLogText);
        MergeTextPanel texts = UIUtility.GetForm<MergeForm>(FormType.MergeForm)!.TextPanel!;
        // Pooled texts may exist while inactive, so the active one is picked; Single also fails if
        // the click showed two messages.
        DynamicText shown = Assert.Single(texts.TextList, t => t.GameObject.ActiveSelf);
        Assert.Equal("No Money!!!", shown.text!.Content);
    }

    [Theory]
    [InlineData("board change")]
    [InlineData("focus lost")]
    [InlineData("focus regained")]
    public void The_buttons_follow_the_coins_only_after_a_board_change_or_a_focus_change(string trigger)
    {
        host.SetCoins(100);
        MergeButtonPanel buttons = host.OpenMergeForm().ButtonPanel!;
        // The focus has to be lost before the coins rise. Losing it later would itself refresh the
        // buttons, and the regained focus would prove nothing.
        if (trigger == "focus regained")
            host.Focus(false);

        host.SetCoins(500);
        // Three frames deliver the coin change event, and the verdict from 100 coins must survive
        // it.
        host.Run(3);
        Assert.False(buttons.HaveEnoughMoney);
        switch (trigger)
        {
            case "board change":
                MergeFormTestHost.FireBoardChange();
                host.Run(1);
                break;
            case "focus lost":
                // A focus change reaches the form within the call, so unlike the board event it
                // needs no frame before the asserts.
                host.Focus(false);
                break;
            default:
                host.Focus(true);
                break;
        }

        Assert.True(buttons.HaveEnoughMoney);
        Assert.Same(buttons.flowUIMaterial, buttons.coinButton!.TargetGraphic!.Material);
    }

    [Fact]
    public void Closing_drops_the_listeners_and_the_glow_and_reopening_brings_them_back()
    {
        host.SetCoins(MergeFormTestHost.FirstPrice);
        MergeForm form = host.OpenMergeForm();
        MergeButtonPanel buttons = form.ButtonPanel!;

        UIUtility.CloseForm(FormType.MergeForm);
        host.Run(2);
        // The panel object is still readable after the close because the form is kept for reuse,
        // which the reopening below confirms.
        Assert.Equal((0, 0, 0), (buttons.coinButton!.OnClick.ListenerCount, buttons.startButton!.OnClick.ListenerCount, buttons.adButton!.OnClick.ListenerCount));
        Assert.Null(buttons.coinButton.TargetGraphic!.Material);
        Assert.False(buttons.flowUILight!.Enabled);

        Assert.Same(form, host.OpenMergeForm());
        // Exactly one listener each: 0 would mean that reopening did not subscribe again, 2 that
        // the close left an old one behind.
        Assert.Equal((1, 1, 1), (buttons.coinButton.OnClick.ListenerCount, buttons.startButton.OnClick.ListenerCount, buttons.adButton.OnClick.ListenerCount));
        Assert.Same(buttons.flowUIMaterial, buttons.coinButton.TargetGraphic.Material);
    }

    [Fact]
    public void Three_messages_within_half_a_second_rise_on_three_texts_and_later_messages_reuse_them()
    {
        MergeForm form = host.OpenMergeForm();
        string[] messages = ["No Space", "Level Max", "Can't Merge"];

        foreach (string message in messages)
        {
            form.ShowText(message);
            // Eight frames apart, the three messages span 24 frames, less than the 45 a text
            // lives, so none is free for reuse yet and the pool must grow to three.
            host.Run(8);
        }

        IReadOnlyList<DynamicText> pool = form.TextPanel!.TextList;
        Assert.Equal(3, pool.Count);
        Assert.All(pool, t => Assert.True(t.GameObject.ActiveSelf && t.IsShowing));
        Assert.Equal(messages, pool.Select(t => t.text!.Content));
        // The first text has risen for 24 frames and the last for 8, so they do not cover each
        // other.
        Assert.True(pool[0].rect!.Transform.LocalPosition.Y > pool[2].rect!.Transform.LocalPosition.Y, "the first message rises ahead of the last");
        host.RunSeconds(1f);
        Assert.All(pool, t => Assert.False(t.GameObject.ActiveSelf));

        // All three hidden texts are needed in the same frame here; a pool that still counts 3
        // shows that they were reused.
        foreach (string message in messages)
            form.ShowText(message);
        host.Run(1);
        Assert.Equal(3, pool.Count);
        Assert.All(pool, t => Assert.True(t.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The first 30 frames rise to 0.25 * 800 = 200 and slow down towards the end, hence 150 and
    /// not 100 at frame 15. The next 15 frames add 100 evenly while the alpha falls from 1 to 0:
    /// frame 38 is 8/15 of the way, so 200 + 53.33 and 1 - 0.5333 = 0.4667; frame 44 is 14/15 of
    /// the way, so 293.33 and 0.0667.
    /// </summary>
    [Theory]
    // Frames after the text appeared, its height (0.25 then 0.375 of the 800-unit panel) and its alpha.
    [InlineData(15, 150f, 1f)]
    [InlineData(30, 200f, 1f)]
    [InlineData(38, 253.33f, 0.4667f)]
    [InlineData(44, 293.33f, 0.0667f)]
    public void A_floating_text_rises_a_quarter_of_the_panel_then_an_eighth_more_while_it_fades(int frames, float height, float alpha)
    {
        MergeForm form = host.OpenMergeForm();
        Assert.Equal(800f, form.TextPanel!.rectTransform!.Rect.Height);

        form.ShowText("Level Max");
        host.Run(frames);

        DynamicText text = form.TextPanel.TextList[0];
        Assert.Equal(height, text.rect!.Transform.LocalPosition.Y, 0.5f);
        Assert.Equal(alpha, text.text!.Color.A, 3);
        var outlines = new List<Text>();
        text.GetComponentsInChildren(outlines);
        Assert.Equal(6, outlines.Count);
        // The copies must carry the same message and fade along, or an outline would remain
        // visible around a vanished text. The 0.001 allows for rounding.
        foreach (Text outline in outlines)
        {
            Assert.Equal("Level Max", outline.Content);
            Assert.True(outline.Color.A <= alpha + 1e-3f);
        }
        // Brings the total to 45 frames whatever the row, which is when the text must be hidden
        // and free for reuse.
        host.Run(45 - frames);
        Assert.False(text.GameObject.ActiveSelf);
        Assert.False(text.IsShowing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_reads_the_map_level_and_the_course_button_shows_only_under_the_debug_switch(bool levelSelect)
    {
        // The switch has to be set before the form opens, since the button's visibility is read
        // right after opening.
        if (levelSelect)
            DebugSwitch.EnableLevelSelect();

        MergeForm form = host.OpenMergeForm();

        Assert.Equal("Level 4", form.levelText!.Content);
        Assert.Equal(levelSelect, form.changeLevelButton!.GameObject.ActiveInHierarchy);
        // The button can be tapped just when it is shown; without the switch the last assert
        // checks that no course list opened by itself.
        if (levelSelect)
            host.Tap(host.ScreenPoint(form.changeLevelButton));
        host.Run(2);
        Assert.Equal(levelSelect, UIUtility.IsFormOpened(FormType.ChooseLevelForm));
    }

    [Fact]
    public void The_course_button_opens_the_course_list_over_the_garage_form()
    {
        MergeForm form = host.OpenMergeForm();

        form.OpenChooseLevelForm();
        // The list gets at most 10 frames to open, so a call that opens nothing fails here and not
        // at the null-forgiving read below.
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.ChooseLevelForm), maxFrames: 10);

        ChooseLevelForm list = UIUtility.GetForm<ChooseLevelForm>(FormType.ChooseLevelForm)!;
        Assert.True(list.SortingOrder > form.SortingOrder, $"the course list ({list.SortingOrder}) is not above the garage form ({form.SortingOrder})");
    }

    [Fact]
    public void Closing_and_reopening_during_the_slide_in_completes_the_old_slide_and_starts_again_from_outside()
    {
        // Uses Open and not OpenMergeForm, which would wait until the slide-in had ended and leave
        // nothing to interrupt.
        MergeForm form = host.Open<MergeForm>(FormType.MergeForm);
        RectTransform leftTop = form.leftTopPanelTransform!;
        float inside = form.leftTopPanelInsidePoint!.AnchoredPosition.X, outside = form.leftTopPanelOutsidePoint!.AnchoredPosition.X;
        Assert.Equal(0.4f, form.elementsSlideOutDuration);
        // Six frames are about 0.1 s of the 0.4 s slide, so the panel is strictly between its two
        // points. The one-unit margins rule out both ends.
        host.Run(6);
        // The sequence is kept in a local because reopening replaces the field, and the old one
        // still has to be inspected.
        var slide = form.insideSequence!;
        Assert.InRange(leftTop.AnchoredPosition.X, outside + 1f, inside - 1f);
        Assert.True(form.ButtonPanel!.buttomBlockMask!.Enabled);

        UIUtility.CloseForm(FormType.MergeForm);
        host.Run(1);
        host.Open<MergeForm>(FormType.MergeForm);

        Assert.True(slide.IsComplete && !slide.IsActive);
        Assert.NotSame(slide, form.insideSequence);
        // Completing the old slide puts the panel at the inside point, so the new one must first
        // move it back out. With outside at -100 and inside at 0, the accepted range is -100 to
        // -70.
        Assert.InRange(leftTop.AnchoredPosition.X, outside, outside + (inside - outside) * 0.3f);
        Assert.True(form.ButtonPanel.buttomBlockMask.Enabled);
        // Slightly longer than the 0.4 s slide, so the panels have arrived and the mask that
        // blocks the buttons during the slide is off again.
        host.RunSeconds(0.45f);
        Assert.Equal(inside, leftTop.AnchoredPosition.X, 0.01f);
        Assert.Equal(form.bottomPanelInsidePoint!.AnchoredPosition, form.teachingPanelTransform!.AnchoredPosition);
        Assert.False(form.ButtonPanel.buttomBlockMask.Enabled);
    }

    /// <summary>
    /// Reads each button's own active flag and not the state of its parents, so the result does not
    /// depend on whether the form itself is visible.
    /// </summary>
    private static (bool Coin, bool Ad, bool Full) Shown(MergeButtonPanel buttons) =>
        (buttons.coinButton!.GameObject.ActiveSelf, buttons.adButton!.GameObject.ActiveSelf, buttons.fullButton!.GameObject.ActiveSelf);
}
