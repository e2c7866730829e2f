/*
 * Checks how the in-run form's GainCoinInfoShowController announces coin gains: stunts in a normal
 * lane, drifts in their own lane, and numbers that float up and fade. The constructor opens the
 * form through FormOpener, then a test calls the controller directly and runs host frames to move
 * the animations on. Waits are written in seconds and turned into whole frames by
 * FormOpener.Frames, so 0.5 becomes 30 frames. Between waits the tests read texts, positions and
 * the EntriesOut and FloatTextsOut counts, which must return to zero once an announcement is over.
 */
namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The coin-gain announcements of the shipped in-run form, 60 frames a second of scaled time.</summary>
[Collection(HostCollection.Name)]
public sealed class InGameAnnouncementTests : IDisposable
{
    private readonly UIHost host = new(realAssets: true);
    private readonly InGameForm form;
    private readonly GainCoinInfoShowController gains;

    public InGameAnnouncementTests()
    {
        form = host.Open<InGameForm>(FormType.InGameForm);
        gains = form.GainCoinInfoShowController!;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_same_stunt_again_counts_up_on_the_entry_shown_and_restarts_its_stay()
    {
        gains.ShowNormalGainCoinEvent(GainCoinEvent.FrontFlip, 150);
        GainCoinText entry = gains.CurrentNormalGainCoinText!;
        Assert.Equal(("FRONT FLIP", "150"), (entry.TitleText!.Content, entry.CoinCountText!.Content));
        host.RunFrames(FormOpener.Frames(1.0));
        // After 60 frames the entry rests in its lane, so this X is the reference for "still
        // staying" and "already leaving".
        float centre = entry.Transform.LocalPosition.X;

        gains.ShowNormalGainCoinEvent(GainCoinEvent.FrontFlip, 150);
        Assert.Same(entry, gains.CurrentNormalGainCoinText);
        Assert.Equal(("150 X2", 2, 1), (entry.CoinCountText.Content, entry.CurrentMultiple, gains.EntriesOut));
        // 111 frames after the second flip are 171 after the first. An entry whose stay had not
        // been restarted would have left by now.
        host.RunFrames(FormOpener.Frames(1.85));
        Assert.Equal(centre, entry.Transform.LocalPosition.X, 1);

        // 12 more frames make 123, or 2.05 s since the second flip, which is past the 1.9 s at
        // which the entry starts to leave.
        host.RunFrames(FormOpener.Frames(0.2));
        Assert.True(entry.Transform.LocalPosition.X > centre + 1f, "the entry leaves 1.9 s after the second flip");
        host.RunFrames(FormOpener.Frames(0.4));
        Assert.Equal((null, 0), (gains.CurrentNormalGainCoinText, gains.EntriesOut));
        Assert.False(entry.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_different_stunt_sends_the_entry_shown_out_at_once_while_the_new_one_enters()
    {
        gains.ShowNormalGainCoinEvent(GainCoinEvent.FrontFlip, 150);
        GainCoinText flip = gains.CurrentNormalGainCoinText!;
        host.RunFrames(FormOpener.Frames(0.6));
        float centre = flip.Transform.LocalPosition.X;

        gains.ShowNormalGainCoinEvent(GainCoinEvent.BarrelRoll, 200);
        GainCoinText roll = gains.CurrentNormalGainCoinText!;
        // After 12 frames both entries are still moving: the old one is right of the centre and
        // the new one left of it, so two are out at once.
        host.RunFrames(FormOpener.Frames(0.2));

        Assert.NotSame(flip, roll);
        Assert.Equal(("BARREL ROLL", "200", 2), (roll.TitleText!.Content, roll.CoinCountText!.Content, gains.EntriesOut));
        Assert.True(flip.Transform.LocalPosition.X > centre + 1f);
        Assert.True(roll.Transform.LocalPosition.X < centre - 1f);
        // 30 frames after the switch the old entry has finished leaving and is inactive, which
        // brings the count back to one.
        host.RunFrames(FormOpener.Frames(0.3));
        Assert.Equal(1, gains.EntriesOut);
        Assert.False(flip.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_drift_keeps_one_entry_in_the_bottom_lane_while_updates_come_and_leaves_after_its_stay()
    {
        // The fraction is cut off, not rounded: 12.9 shows as 12.
        gains.ShowDriftGainCoinEventText(12.9f);
        GainCoinText drift = gains.CurrentDriftGainCoinText!;
        Assert.Equal(("DRIFT", "12"), (drift.TitleText!.Content, drift.CoinCountText!.Content));
        // Six updates half a second apart span 3 s, longer than one stay, so the entry survives
        // only if an update restarts its stay. The last value is 12.9 + 18 = 30.9, shown as 30.
        for (int i = 1; i <= 6; i++)
        {
            host.RunFrames(FormOpener.Frames(0.5));
            gains.ShowDriftGainCoinEventText(12.9f + i * 3f);
        }
        Assert.Equal(("30", 1), (drift.CoinCountText.Content, gains.EntriesOut));
        Assert.Same(drift, gains.CurrentDriftGainCoinText);

        // 84 frames after the last update the drift is still current; 12 frames later it is not.
        // The entry itself counts as out until its exit ends, hence the further 30 frames before
        // the zero check.
        host.RunFrames(FormOpener.Frames(1.4));
        Assert.Same(drift, gains.CurrentDriftGainCoinText);
        host.RunFrames(FormOpener.Frames(0.2));
        Assert.Null(gains.CurrentDriftGainCoinText);
        host.RunFrames(FormOpener.Frames(0.5));
        Assert.Equal(0, gains.EntriesOut);
    }

    [Fact]
    public void Setup_errors_name_what_is_wrong()
    {
        // Drift gains have a method of their own, so the normal one rejects this event.
        var drift = Assert.Throws<GameLogicException>(() => gains.ShowNormalGainCoinEvent(GainCoinEvent.Drift, 10));
        Assert.Equal("该方法不支持漂移金币获得显示", drift.Message);
        // Removing the event's info entry leaves the title lookup with nothing to find.
        gains.GainCoinEvenInfoList.RemoveAll(info => info.gainCoinEvent == GainCoinEvent.JumpSpeed);
        var title = Assert.Throws<GameLogicException>(() => gains.ShowNormalGainCoinEvent(GainCoinEvent.JumpSpeed, 10));
        Assert.Equal("没有设置事件 JumpSpeed 的显示名称", title.Message);
        // No MapCamera has been created in this test, so the world position cannot be projected.
        var camera = Assert.Throws<GameLogicException>(() => gains.ShowFloatGainCoinText(5, Vector3.Zero));
        Assert.Equal("无法获取到当前场景摄像机", camera.Message);
        // The failed calls must not leave an entry counted as out.
        Assert.Equal(0, gains.EntriesOut);
    }

    [Fact]
    public void Closing_mid_show_empties_both_lanes_so_the_next_run_announces_afresh()
    {
        gains.ShowNormalGainCoinEvent(GainCoinEvent.BackFlip, 80);
        gains.ShowDriftGainCoinEventText(4f);
        host.RunFrames(FormOpener.Frames(0.3));

        UIUtility.CloseForm(FormType.InGameForm);
        host.RunFrames(2);
        Assert.Equal((null, null, 0), (gains.CurrentNormalGainCoinText, gains.CurrentDriftGainCoinText, gains.EntriesOut));

        // Reopening returns the same form instance, so empty lanes come from the close and not
        // from a new object, and the gains field stays usable.
        Assert.Same(form, host.Open<InGameForm>(FormType.InGameForm));
        gains.ShowNormalGainCoinEvent(GainCoinEvent.BackFlip, 80);
        gains.ShowDriftGainCoinEventText(9f);
        host.RunFrames(FormOpener.Frames(0.5));

        Assert.Equal("80", gains.CurrentNormalGainCoinText!.CoinCountText!.Content);
        Assert.Equal("9", gains.CurrentDriftGainCoinText!.CoinCountText!.Content);
        Assert.True(gains.CurrentNormalGainCoinText.GameObject.ActiveInHierarchy && gains.CurrentDriftGainCoinText.GameObject.ActiveInHierarchy);
    }

    // The texts are pooled: the one shown again must rise and fade afresh, and go back again.
    [Fact]
    public void A_floating_number_rises_fades_and_goes_back_and_a_reused_one_does_it_again()
    {
        var director = new GameObject("MapCamera");
        // The object stays inactive until mainCamera is assigned, so the component becomes active
        // with its camera in place.
        director.SetActive(false);
        director.AddComponent<MapCamera>().mainCamera = new GameObject("Main Camera").AddComponent<Camera>();
        director.SetActive(true);
        FloatGainCoinText? first = null;
        // The first pass remembers the text, and the second must get the same object back from the
        // pool with its height and alpha reset.
        foreach (int coins in new[] { 5, 7 })
        {
            gains.ShowFloatGainCoinText(coins, new Vector3(0f, 0f, 10f));
            var shown = new List<FloatGainCoinText>();
            form.GameObject.GetComponentsInChildren(shown);
            FloatGainCoinText text = Assert.Single(shown, t => t.IsFloating);
            if (first is null)
                first = text;
            else
                Assert.Same(first, text);
            float startY = text.RectTransform.AnchoredPosition.Y;
            Assert.Equal((coins.ToString(CultureInfo.InvariantCulture), 1f, 1), (text.GainCoinCountText!.Content, text.CanvasGroup!.Alpha, gains.FloatTextsOut));

            host.RunFrames(FormOpener.Frames(0.5));
            Assert.True(text.RectTransform.AnchoredPosition.Y > startY + 10f, $"risen to {text.RectTransform.AnchoredPosition.Y} from {startY}");
            Assert.InRange(text.CanvasGroup.Alpha, 0.01f, 0.99f);

            // 66 frames in total are enough for the text to finish, turn inactive and leave the
            // count.
            host.RunFrames(FormOpener.Frames(0.6));
            Assert.Equal((false, false, 0), (text.IsFloating, text.GameObject.ActiveSelf, gains.FloatTextsOut));
        }
    }
}
