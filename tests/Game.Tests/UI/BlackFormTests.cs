/*
 * Drives the full-screen fade mask through UIUtility and checks its image after a counted number
 * of frames. The host is created by the field initializer, then the constructor sets the time
 * scale to 0, so a fade that used scaled time would never move. Most tests open the form with
 * OpenMask first; one leaves it closed to see what the operations do without it.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI;

/// <summary>The fade mask from its shipped asset, with the game clock stopped: fades and their awaits run on real time.</summary>
[Collection(HostCollection.Name)]
public sealed class BlackFormTests : IDisposable
{
    private const int FramesPerSecond = 60;

    private readonly UIHost host = new(realAssets: true);

    public BlackFormTests() => Time.TimeScale = 0f;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Opening_the_mask_form_switches_its_input_block_off_and_leaves_the_mask_clear()
    {
        BlackForm form = OpenMask();

        Assert.False(form.BlockGameObject!.ActiveSelf);
        Assert.False(form.BlackImage!.Enabled);
        Assert.Equal(10100, form.SortingOrder);
    }

    /// <summary>
    /// Hiding at once disables the image but leaves its alpha at 1. The next fade-in starts from
    /// that alpha, so it shows full black immediately instead of ramping up.
    /// </summary>
    [Fact]
    public void A_hide_at_once_keeps_the_colour_so_a_following_fade_in_is_opaque_from_its_first_frame()
    {
        Image mask = OpenMask().BlackImage!;
        UIUtility.ShowBlackMask(0f);
        UIUtility.HideBlackMask(0f);
        Assert.Equal((false, 1f), (mask.Enabled, mask.Color.A));

        UIUtility.ShowBlackMask(0.3f);
        host.RunFrames();

        Assert.Equal((true, Color.Black), (mask.Enabled, mask.Color));
    }

    /// <summary>
    /// The immediate show sets the mask opaque, but the running fade-out keeps writing to it. Half
    /// a second later the 0.3 s fade has ended, leaving the mask disabled and clear.
    /// </summary>
    [Fact]
    public void A_show_at_once_during_a_fade_out_does_not_stop_it()
    {
        Image mask = OpenMask().BlackImage!;
        UIUtility.ShowBlackMask(0f);
        UIUtility.HideBlackMask(0.3f);
        host.RunFrames(6);
        Assert.InRange(mask.Color.A, 0.01f, 0.99f);

        UIUtility.ShowBlackMask(0f);
        Assert.Equal((true, 1f), (mask.Enabled, mask.Color.A));
        host.RunFrames(FramesPerSecond / 2);

        Assert.Equal((false, Color.Clear), (mask.Enabled, mask.Color));
    }

    /// <summary>
    /// At 60 frames a second 0.3 s is 18 frames, so the checks fall at 9 (half way), 15 (still
    /// pending) and 21 (done).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_awaited_fade_completes_after_its_duration_of_real_time_with_the_mask_at_its_end(bool show)
    {
        Image mask = OpenMask().BlackImage!;
        if (!show)
            UIUtility.ShowBlackMask(0f);

        Task fade = show ? UIUtility.ShowBlackMaskAsync(0.3f) : UIUtility.HideBlackMaskAsync(0.3f);
        host.RunFrames(9);
        Assert.InRange(mask.Color.A, 0.01f, 0.99f);
        host.RunFrames(6);
        Assert.False(fade.IsCompleted);
        host.RunFrames(6);

        Assert.True(fade.IsCompletedSuccessfully);
        Assert.Equal((show, show ? 1f : 0f), (mask.Enabled, mask.Color.A));
    }

    /// <summary>
    /// Callers can await a fade without knowing whether the form is open: 0.2 s is 12 frames,
    /// checked at 9 and 15, while a zero duration gives a task that is already complete.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Before_the_mask_form_opens_the_operations_do_nothing_but_the_awaits_still_wait(bool show)
    {
        UIUtility.ShowBlackMask(0f);
        UIUtility.HideBlackMask(0f);
        Task wait = show ? UIUtility.ShowBlackMaskAsync(0.2f) : UIUtility.HideBlackMaskAsync(0.2f);
        Task atOnce = show ? UIUtility.ShowBlackMaskAsync(0f) : UIUtility.HideBlackMaskAsync(0f);

        Assert.True(atOnce.IsCompletedSuccessfully);
        host.RunFrames(9);
        Assert.False(wait.IsCompleted);
        host.RunFrames(6);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.BlackForm));
    }

    /// <summary>
    /// The frames must finish the task before Result is read, since reading it earlier would block
    /// the thread that runs them.
    /// </summary>
    private BlackForm OpenMask()
    {
        Task<BlackForm?> open = UIUtility.OpenFormAsync<BlackForm>(FormType.BlackForm);
        host.RunUntil(() => open.IsCompleted, maxFrames: 10);
        return open.Result!;
    }
}
