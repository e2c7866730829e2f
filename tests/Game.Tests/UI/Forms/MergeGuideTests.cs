/*
 * Drives the garage form's guides, which point a hand at a button or at two board points. A forced
 * guide returns a task that the tests hold without awaiting, since they themselves run the frames
 * that let it finish: true when the expected action came, false when the form closed or was not
 * open. Its button is moved under the guide point and must return to the button panel afterwards.
 * Touches are checked by raycasting screen points, so masks and lifted buttons are judged by what
 * a finger would hit.
 */
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The garage form's guides from its shipped asset: forced waits, the lifted buttons, the pulse, the close and what takes a touch.</summary>
[Collection(HostCollection.Name)]
public sealed class MergeGuideTests : IDisposable
{
    private static readonly Vector3 SlotPoint = new(-1.5f, 0f, 2f);
    private static readonly Vector3 CarPoint = new(1.5f, 0f, 4f);

    private readonly MergeFormTestHost host = new();
    private readonly Camera garageCamera;

    /// <summary>
    /// The two-point guide projects board points through this camera, so it has a fixed place and
    /// view and is registered before a test opens the form. The 1000 coins cover the first price of
    /// 150.
    /// </summary>
    public MergeGuideTests()
    {
        garageCamera = new GameObject("Garage Overlay Camera").AddComponent<Camera>();
        garageCamera.Transform.Position = new Vector3(0f, 8f, -6f);
        garageCamera.Transform.LookAt(new Vector3(0f, 0f, 3f));
        UIUtility.GarageOverlayCamera = garageCamera;
        host.SetCoins(1000);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_forced_purchase_guide_lifts_the_coin_button_over_the_backdrop_and_ends_at_any_coin_change()
    {
        MergeForm form = host.OpenMergeForm();
        MergeGuidePanel guide = form.GuidePanel!;
        Button coin = form.ButtonPanel!.coinButton!;

        Task<bool> done = form.ShowPurchaseGuideForce();
        host.Run(2);
        // Drawing order follows the hierarchy, so the button is moved under the guide point to lie
        // above the full backdrop and still take touches.
        Assert.Same(guide.guidePoint!.Transform, coin.Transform.Parent);
        Assert.Equal((true, false), (guide.fullBgMask!.Enabled, guide.bottomBgMask!.Enabled));
        Assert.Equal(MergeForm.PurchaseGuideText, guide.guideText!.Content);
        Assert.True(guide.handImage!.GameObject.ActiveInHierarchy);
        Assert.Same(guide.fullBgMask.GameObject, HitAt(ScreenCentre()));
        Assert.Same(coin.GameObject, HitAt(host.ScreenPoint(coin)));
        // A board change must not end this guide; it waits for coins.
        MergeFormTestHost.FireBoardChange();
        host.Run(3);
        Assert.False(done.IsCompleted);

        // Adding 7 coins is no purchase, yet it ends the guide, because the coin event counts
        // whichever way the amount moves.
        host.Data.IncreaseCoin(7);
        host.Run(2);

        Assert.True(Outcome(done));
        Assert.False(guide.GameObject.ActiveSelf);
        AssertBackInPanel(form, coin);
        Assert.False(form.IsForcedGuidePending);
    }

    [Fact]
    public void The_forced_two_point_guide_slides_the_hand_between_the_points_seen_when_it_started_and_ends_at_any_board_change()
    {
        MergeForm form = host.OpenMergeForm();
        MergeGuidePanel guide = form.GuidePanel!;
        // Both canvas points are computed before the camera is moved below, so they are what the
        // guide should have stored when it started.
        Vector2 from = UIUtility.WorldPositionToCanvasPosition(SlotPoint, guide.handRect!);
        Vector2 to = UIUtility.WorldPositionToCanvasPosition(CarPoint, guide.handRect!);
        // Guards the test itself: if the points lay close together, the tolerances of 20 and 5
        // units could not tell start from end.
        Assert.True(Vector2.Distance(from, to) > 200f);

        Task<bool> done = form.ShowTwoPartGuideUIForce(SlotPoint, CarPoint, "Drag & Drop");
        host.Run(1);
        Assert.True(Vector2.Distance(from, guide.handImage!.AnchoredPosition) < 20f);
        Assert.Equal((false, true), (guide.fullBgMask!.Enabled, guide.bottomBgMask!.Enabled));
        Assert.Equal("Drag & Drop", guide.guideText!.Content);
        // This guide masks just the bottom, because the player has to drag on the board and the
        // screen centre must let the touch through.
        Assert.Null(HitAt(ScreenCentre()));
        Assert.Same(guide.bottomBgMask.GameObject, HitAt(host.ScreenPoint(form.ButtonPanel!.startButton!)));
        // If the guide projected the points anew each frame, this shift would move the hand's goal
        // away from the stored one.
        garageCamera.Transform.Position += new Vector3(3f, 0f, 0f);
        // With the frame already run this makes 60, one second, when the hand reaches the second
        // point.
        host.Run(59);
        Assert.True(Vector2.Distance(to, guide.handImage.AnchoredPosition) < 5f, $"hand at {guide.handImage.AnchoredPosition}, not {to}");
        // The mirror of the purchase guide: a coin change leaves this one waiting, and the board
        // event below ends it.
        host.Data.IncreaseCoin(-5);
        host.Run(3);
        Assert.False(done.IsCompleted);

        MergeFormTestHost.FireBoardChange();
        host.Run(2);

        Assert.True(Outcome(done));
        Assert.False(guide.GameObject.ActiveSelf || guide.handImage.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, guide.handImage.AnchoredPosition);
    }

    [Fact]
    public void The_start_guide_click_only_sets_first_guided_and_leaves_the_start_button_without_a_listener()
    {
        MergeForm form = host.OpenMergeForm();
        Button start = form.ButtonPanel!.startButton!;

        Task<bool> done = form.ShowStartGameGuideUIForce();
        host.Run(2);
        Assert.Same(form.GuidePanel!.guidePoint!.Transform, start.Transform.Parent);
        Assert.Equal(MergeForm.StartGameGuideText, form.GuidePanel.guideText!.Content);
        Assert.Equal(1, start.OnClick.ListenerCount);
        // A tap where the coin button lies must leave the guide waiting; it answers to the start
        // button alone.
        host.Tap(host.ScreenPoint(form.ButtonPanel.coinButton!));
        Assert.False(done.IsCompleted);

        host.Tap(host.ScreenPoint(start));
        host.Run(1);

        Assert.True(Outcome(done));
        Assert.True(host.Data.FirstGuided);
        Assert.Equal(0, start.OnClick.ListenerCount);
        AssertBackInPanel(form, start);
    }

    [Fact]
    public void A_guide_pulses_to_1_2_over_a_second_and_back_and_hiding_it_stops_every_guide_tween_where_it_is()
    {
        MergeForm form = host.OpenMergeForm();
        MergeGuidePanel guide = form.GuidePanel!;
        Transform hand = guide.handImage!.Transform;

        form.ShowPurchaseGuide();
        // The unforced guide has no backdrop and leaves the coin button in its panel, so nothing
        // is locked.
        Assert.False(guide.fullBgMask!.Enabled);
        Assert.Same(form.ButtonPanel!.Transform, form.ButtonPanel.coinButton!.Transform.Parent);
        float[] seen = new float[3];
        int[] at = [30, 60, 120];
        // Frames count from 1, and i moves on just when a sample is taken, so the loop ends with
        // the third sample at frame 120.
        for (int frame = 1, i = 0; i < at.Length; frame++)
        {
            host.Run(1);
            if (frame == at[i])
                seen[i++] = hand.LocalScale.X;
        }
        // The scale slows towards its peak: halfway up it is 1 + 0.2 * 0.75 = 1.15 and not 1.1, at
        // frame 60 it is 1.2, and at frame 120 it is back at 1.
        Assert.Equal([1.15f, 1.2f, 1f], seen.Select(s => MathF.Round(s, 3)));
        Assert.Equal(hand.LocalScale.X, guide.guideText!.Transform.LocalScale.X, 3);
        // Ten more frames take the scale off its resting value, so the comparison after hiding can
        // tell a stopped tween from one that was reset.
        host.Run(10);
        Assert.True(Tweens.IsTweening(MergeGuidePanel.TweenId));
        float scale = hand.LocalScale.X;

        form.HideGuide();
        host.Run(20);

        Assert.False(Tweens.IsTweening(MergeGuidePanel.TweenId));
        Assert.Equal(scale, hand.LocalScale.X);
        Assert.False(guide.GameObject.ActiveSelf || hand.GameObject.ActiveSelf || guide.guideText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The row with 0 frames closes the form before any frame has run, when the waiting task exists
    /// but the guide need not be on screen yet.
    /// </summary>
    [Theory]
    [InlineData("purchase", 2)]
    [InlineData("start", 2)]
    [InlineData("two points", 2)]
    [InlineData("purchase", 0)]
    public void Closing_the_form_ends_a_waiting_forced_guide_as_not_done_and_puts_the_lifted_button_back(string which, int framesBeforeClose)
    {
        MergeForm form = host.OpenMergeForm();
        MergeButtonPanel buttons = form.ButtonPanel!;
        EventHub hub = FrameworkEntry.Event!;
        // Counted with the form open and before the guide subscribes. After the close the coin
        // count must match, while the board count is one lower, since the form's own listener goes
        // too.
        int coinListeners = hub.Count(GameEventID.OnCoinCountChanged), boardListeners = hub.Count(GameEventID.OnMergeStageRefresh);
        Task<bool> done = which switch
        {
            "purchase" => form.ShowPurchaseGuideForce(),
            "start" => form.ShowStartGameGuideUIForce(),
            _ => form.ShowTwoPartGuideUIForce(SlotPoint, CarPoint, "Drag & Merge"),
        };
        host.Run(framesBeforeClose);

        UIUtility.CloseForm(FormType.MergeForm);
        host.Run(2);

        Assert.False(Outcome(done));
        Assert.False(form.IsForcedGuidePending);
        Button guided = which == "start" ? buttons.startButton! : buttons.coinButton!;
        // A lifted button returns as the panel's last child. Without a lift it keeps its old place
        // among the children, so just the parent is compared.
        if (which != "two points" && framesBeforeClose > 0)
            AssertBackInPanel(form, guided);
        else
            Assert.Same(buttons.Transform, guided.Transform.Parent);
        Assert.Equal(coinListeners, hub.Count(GameEventID.OnCoinCountChanged));
        Assert.Equal(boardListeners - 1, hub.Count(GameEventID.OnMergeStageRefresh));
        Assert.False(host.Data.FirstGuided);

        Assert.Same(form, host.OpenMergeForm());
        // Both kinds of event that end a forced guide are sent to the reopened form; a leftover
        // wait would show up here.
        host.Data.IncreaseCoin(5);
        MergeFormTestHost.FireBoardChange();
        host.Run(2);
        Assert.False(form.GuidePanel!.GameObject.ActiveSelf);
        Assert.Equal(1, buttons.startButton!.OnClick.ListenerCount);
        Assert.Same(buttons.coinButton!.GameObject, HitAt(host.ScreenPoint(buttons.coinButton)));
    }

    [Fact]
    public void A_forced_guide_on_a_closed_form_is_not_shown_and_reports_not_done()
    {
        MergeForm form = host.OpenMergeForm();
        UIUtility.CloseForm(FormType.MergeForm);
        host.Run(1);

        // The closed form's object is still at hand, so the call is possible. It must complete at
        // once with false, as no later event would end the wait.
        Task<bool> done = form.ShowPurchaseGuideForce();

        Assert.False(Outcome(done));
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("not open", StringComparison.Ordinal));
    }

    [Fact]
    public void Over_the_board_nothing_of_the_garage_form_takes_a_touch_even_with_a_weak_guide_and_floating_texts()
    {
        MergeForm form = host.OpenMergeForm();

        form.ShowTwoPartGuideUI(SlotPoint, CarPoint, "Drag & Merge");
        form.ShowText("No Space");
        form.ShowText("Level Max");
        host.Run(10);

        Assert.True(form.GuidePanel!.handImage!.GameObject.ActiveInHierarchy);
        Vector2 centre = ScreenCentre();
        // Nine points down the middle of the screen, from y 360 to 1560 in steps of 150, cover the
        // board area where hand and texts are drawn.
        for (float dy = -600f; dy <= 600f; dy += 150f)
            Assert.Null(HitAt(centre + new Vector2(0f, dy)));
        // The counter-check: the raycast does find the form's buttons, so the nulls above are not
        // due to a broken hit test.
        Assert.Same(form.ButtonPanel!.startButton!.GameObject, HitAt(host.ScreenPoint(form.ButtonPanel.startButton)));
    }

    // The guide's result once it completed; none while it waits.
    private static bool? Outcome(Task<bool> guide) => guide.IsCompletedSuccessfully ? guide.Result : null;

    /// <summary>
    /// Half of a 1080 by 1920 screen.
    /// </summary>
    private static Vector2 ScreenCentre() => new(540f, 960f);

    /// <summary>
    /// Takes the first hit as the topmost object, and null when nothing at that point accepts a
    /// touch.
    /// </summary>
    private static GameObject? HitAt(Vector2 screenPoint)
    {
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    /// <summary>
    /// Moving a button back appends it to the panel's children, so besides the parent its index
    /// must be the last one, ChildCount - 1.
    /// </summary>
    private static void AssertBackInPanel(MergeForm form, Button button)
    {
        Transform panel = form.ButtonPanel!.Transform;
        Assert.Same(panel, button.Transform.Parent);
        Assert.Equal(panel.ChildCount - 1, button.Transform.GetSiblingIndex());
    }
}
