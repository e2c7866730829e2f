/*
 * Drives the shipped offline-earnings form by simulated taps and checks its texts, its payout and
 * when it closes. Open requests the form through UIUtility, runs frames until its window has
 * popped in and hands it to the test. The multiplier is drawn during opening from the scripted
 * random source set in the constructor, so a test queues its integers before calling Open. The
 * theory covers collecting and watching an ad, with and without a coin counter; the others cover
 * reopening, the default draw and refused parameters.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The shipped offline-earnings form, over the shipped coin counter or without one.</summary>
[Collection(HostCollection.Name)]
public sealed class OfflineEarningFormTests : IDisposable
{
    private readonly RewardTestHost host = new("offline-form");
    private readonly ScriptedRandom random = new();

    public OfflineEarningFormTests()
    {
        UniformRandom.UseSource(random);
    }

    public void Dispose() => host.Dispose();

    private static OfflineEarningForm? Form => RewardTestHost.OpenForm<OfflineEarningForm>(FormType.OfflineEarningForm);

    public static TheoryData<string, bool, int, bool> Taps() => new()
    {
        // tapped (collect, or the ad that can show and pays, fails, or cannot show), coin counter open, coins paid, form still open
        { "collect", true, 100, false },
        { "collect", false, 100, false },
        { "ad pays", true, 400, false },
        { "ad pays", false, 400, false },
        { "ad fails", true, 0, true },
        { "no ad", true, 0, true },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void The_form_shows_the_coins_and_their_multiple_and_pays_what_the_tap_earns(string tapped, bool counter, int paid, bool staysOpen)
    {
        // Both "collect" and "no ad" fall to the null source, so in the "no ad" row the ad button
        // is tapped with nothing to show.
        RewardTestHost.UseRewardAds(tapped switch
        {
            "ad pays" => new RewardTestHost.RewardAds(true, true),
            "ad fails" => new RewardTestHost.RewardAds(true, false),
            _ => null,
        });
        if (counter)
            host.Open<CoinCountForm>(FormType.CoinCountForm);
        // Queued before Open because opening draws the multiplier: 100 coins with a 4 give "400"
        // and "x4".
        random.EnqueueIntegers(4);
        OfflineEarningForm form = Open(100);
        Assert.Equal(("100", "400", "x4"), (form.NormalGainCoinCountText!.Content, form.WatchAdCoinCountText!.Content, form.WatchAdMultiplierLabelText!.Content));

        Button button = tapped == "collect" ? form.NormalGainButton! : form.WatchAdButton!;
        host.Tap(host.ScreenPoint(button));
        // With the counter open the balance is still 0 straight after the tap and reaches the paid
        // sum within 1.5 s. Without it the sum must be there at once, so that case does not wait.
        if (counter && paid > 0)
        {
            Assert.Equal(0, host.Data.CoinCount);
            host.RunSeconds(1.5f);
        }

        Assert.Equal((paid, staysOpen), (host.Data.CoinCount, Form is not null));
        Assert.Equal(staysOpen, form.NormalGainButton!.Interactable && form.WatchAdButton!.Interactable);
        // The warning is tied to the missing counter alone; a failed ad with the counter open must
        // not log it.
        Assert.Equal(!counter, host.Log.Lines.Exists(l => l.Level == LogLevel.Warning && l.Message.Contains("coin counter is not open", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_multiplier_is_drawn_from_three_to_five_at_each_opening_with_the_buttons_on_again()
    {
        host.Open<CoinCountForm>(FormType.CoinCountForm);
        // One integer is used per opening: 100 x 3 = 300 first, then 7 x 5 = 35.
        random.EnqueueIntegers(3, 5);
        OfflineEarningForm form = Open(100);
        Assert.Equal((3, "300", "x3"), (form.WatchAdEarningMultiplier, form.WatchAdCoinCountText!.Content, form.WatchAdMultiplierLabelText!.Content));
        host.Tap(host.ScreenPoint(form.NormalGainButton!));
        Assert.Null(Form);

        form = Open(7);
        Assert.Equal((5, "35", "x5"), (form.WatchAdEarningMultiplier, form.WatchAdCoinCountText!.Content, form.WatchAdMultiplierLabelText!.Content));
        Assert.True(form.NormalGainButton!.Interactable && form.WatchAdButton!.Interactable);
        Assert.Equal((Vector3.Zero, Vector3.One), (scaleAtOpen, form.WindowRoot!.Transform.LocalScale));

        // The default draw stays within the settings' bounds.
        UniformRandom.UseSource(null);
        var drawn = new HashSet<int>();
        // The form is closed before each draw because only a new opening draws again. A subset
        // check is used since 40 random draws need not hit all three values.
        for (int i = 0; i < 40; i++)
        {
            UIUtility.CloseForm(FormType.OfflineEarningForm);
            drawn.Add(Open(1).WatchAdEarningMultiplier);
        }
        Assert.Subset(new HashSet<int> { 3, 4, 5 }, drawn);
    }

    [Theory]
    [InlineData(null, "OfflineEarningForm open parameter type error: null")]
    [InlineData(12, "OfflineEarningForm open parameter type error: System.Int32")]
    public void A_wrong_parameter_is_refused_with_its_type(object? userData, string message)
    {
        UIUtility.OpenForm(FormType.OfflineEarningForm, userData);
        // The refusal is reported through the log, not thrown, so a few frames run before the log
        // is searched.
        host.Run(5);

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(message, StringComparison.Ordinal));
    }

    private Vector3 scaleAtOpen;

    /// <summary>Opens the form with <paramref name="coins"/> and runs until its window has popped in.</summary>
    private OfflineEarningForm Open(int coins)
    {
        // The callback reads the scale before the pop-in has grown the window, which is how the
        // reopening test can see zero.
        UIUtility.OpenForm(FormType.OfflineEarningForm, logic => scaleAtOpen = ((OfflineEarningForm)logic).WindowRoot!.Transform.LocalScale,
            new OfflineEarningForm.OpenParameter { earningCoinCount = coins });
        host.RunUntil(() => Form is not null);
        host.RunSeconds(OfflineEarningForm.WindowPopDuration + 0.05f);
        return Form!;
    }
}
