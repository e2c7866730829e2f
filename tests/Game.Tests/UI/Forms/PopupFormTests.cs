/*
 * Checks three small forms from their shipped assets: the rating form, the sheep-coin banner and
 * the scrolling list test form. The constructor swaps the URL opener and the Android bridge for
 * recorders, so a store visit shows up as a list entry. Taps go to screen points taken from the
 * live layout, and frames are run by hand to step through animations. The banner tests fire the
 * pick event through Pick and compare the panel's world position with its inside and outside
 * points through Near.
 */
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The rating form, the sheep-coin banner and the list test form from their shipped assets.</summary>
[Collection(HostCollection.Name)]
public sealed class PopupFormTests : IDisposable
{
    private readonly FormTestHost host = new("popups");
    private readonly RecordingUrlOpener opener = new();
    private readonly RecordingAndroidBridge android = new();

    public PopupFormTests()
    {
        ServiceRegistry.UrlOpener = opener;
        ServiceRegistry.AndroidBridge = android;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Submit_opens_the_store_only_above_three_stars_and_always_closes(int stars, bool store)
    {
        Application.SimulatePlatform(RuntimePlatform.Android);
        AppEvaluationForm form = host.Open<AppEvaluationForm>(FormType.AppEvaluationForm);
        // The window starts below half size, so it is left to finish its pop-in before tap points
        // are taken from its parts.
        host.RunSeconds(0.4f);

        // The zero row taps no star and so submits an untouched rating.
        if (stars > 0)
            host.Tap(host.ScreenPoint(form.StarImages[stars - 1]));
        Assert.Equal(stars, form.CurrentActiveStarCount);
        // Tapping a star lights it and those before it: with 3, indexes 0 to 2 are active and 3
        // and 4 are not.
        for (int i = 0; i < 5; i++)
            Assert.Equal(i < stars ? form.ActiveStarColor : form.DeActiveStarColor, form.StarImages[i].Color);
        host.Tap(host.ScreenPoint(form.SubmitText!));
        host.Run(2);

        Assert.Equal(store ? [StoreLink.AndroidStoreUri] : Array.Empty<string>(), android.ViewIntents);
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.AppEvaluationForm));
    }

    [Fact]
    public void Opening_clears_the_stars_pops_the_window_in_and_records_the_showing_and_cancel_only_closes()
    {
        Application.SimulatePlatform(RuntimePlatform.IPhonePlayer);
        AppEvaluationForm form = host.Open<AppEvaluationForm>(FormType.AppEvaluationForm);
        host.RunSeconds(0.4f);
        host.Tap(host.ScreenPoint(form.StarImages[4]));
        host.Tap(host.ScreenPoint(form.CancelText!));
        host.RunUntil(() => !UIUtility.IsFormOpened(FormType.AppEvaluationForm));
        Assert.Empty(opener.Opened);

        // Cleared by hand so that the later check proves the second opening sets it again.
        host.Data.IsAppEvaluationFormOpened = false;
        UIUtility.OpenForm(FormType.AppEvaluationForm);
        // The condition is tested before each frame, so the loop stops as soon as the form is
        // open, while the window is still small enough for the scale check below.
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.AppEvaluationForm));
        Transform window = form.WindowRoot!.Transform;
        Assert.Equal(0, form.CurrentActiveStarCount);
        Assert.True(host.Data.IsAppEvaluationFormOpened);
        Assert.True(window.LocalScale.X < 0.5f, $"the window starts small: {window.LocalScale.X}");
        float widest = 0f;
        // The peak is kept over the frames because the overshoot above 1 is brief; by the last
        // frame the scale must be back at 1.
        for (int frame = 0; frame < 18; frame++)
        {
            host.Run(1);
            widest = MathF.Max(widest, window.LocalScale.X);
        }
        Assert.True(widest > 1.02f, "the out-back ease overshoots");
        Assert.Equal(1f, window.LocalScale.X, 3);

        // Five stars on iOS open the review address of the asset.
        host.Tap(host.ScreenPoint(form.StarImages[4]));
        host.Tap(host.ScreenPoint(form.SubmitText!));
        Assert.Equal([form.IosStoreReviewUrl], opener.Opened);
        Assert.StartsWith("https://", form.IosStoreReviewUrl, StringComparison.Ordinal);
    }

    [Fact]
    public void A_rating_form_without_five_stars_fails_at_initialisation()
    {
        // The class host goes first because UIHost resets the static state and sets up its own
        // framework. The class's Dispose later calls host.Dispose a second time, so that call must
        // stay repeatable.
        host.Dispose();
        using var ui = new UIHost();
        ui.AddForm<AppEvaluationForm>(FormType.AppEvaluationForm, form =>
        {
            var stars = new List<Image>();
            for (int i = 0; i < 4; i++)
                stars.Add(new GameObject("Star").AddComponent<Image>());
            // The field is private, so it is set by reflection under its literal name; renaming it
            // makes GetField return null and the test throw here.
            typeof(AppEvaluationForm).GetField("starImages", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(form, stars);
        });

        UIUtility.OpenForm(FormType.AppEvaluationForm);
        ui.RunFrames(5);

        // The message says the rating window has a wrong number of stars and ends with the count
        // found, here 4.
        Assert.Contains(ui.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("评价窗口的星星数量不正确： 4", StringComparison.Ordinal));
    }

    [Fact]
    public void The_banner_slides_in_holds_and_slides_out_at_each_pick_and_stays_open()
    {
        SheepCoinGetForm form = host.Open<SheepCoinGetForm>(FormType.SheepCoinGetForm);
        Vector3 outside = UIPoint.WorldPosition(form.PanelOutsidePoint!), inside = UIPoint.WorldPosition(form.PanelInsidePoint!);
        Assert.True(Near(outside, form.PanelRoot!.Transform.Position), "opened at its outside point");

        Pick();
        // The waits add up from the pick: move + 0.05 s is just after arrival, move + show - 0.15
        // s is still inside the hold, and two moves + show + 0.15 s is after the return.
        host.RunSeconds(form.PanelMoveTime + 0.05f);
        Assert.True(Near(inside, form.PanelRoot.Transform.Position), "in after the move");
        host.RunSeconds(form.PanelShowTime - 0.2f);
        Assert.True(Near(inside, form.PanelRoot.Transform.Position), "held for the show time");
        host.RunSeconds(0.2f + form.PanelMoveTime + 0.1f);
        Assert.True(Near(outside, form.PanelRoot.Transform.Position), "back out after the show");
        Assert.True(UIUtility.IsFormOpened(FormType.SheepCoinGetForm));
        Assert.False(form.IsShowing);
    }

    [Fact]
    public void A_second_pick_during_a_show_starts_it_again_and_a_close_ends_it()
    {
        SheepCoinGetForm form = host.Open<SheepCoinGetForm>(FormType.SheepCoinGetForm);
        Vector3 outside = UIPoint.WorldPosition(form.PanelOutsidePoint!), inside = UIPoint.WorldPosition(form.PanelInsidePoint!);

        Pick();
        host.RunSeconds(2f);
        Pick();
        host.Run(1);
        // One frame after the second pick the panel must have left the inside point, where the
        // first show was holding it.
        Assert.False(Near(inside, form.PanelRoot!.Transform.Position), "the second show starts from outside");
        // This moment is about 0.3 s before the second show's hold ends but some 1.7 s after the
        // first one's would have, so a leftover first timer would be caught.
        host.RunSeconds(form.PanelMoveTime + form.PanelShowTime - 0.3f);
        Assert.True(Near(inside, form.PanelRoot.Transform.Position), "held for a full show after the second pick");

        UIUtility.CloseForm(FormType.SheepCoinGetForm);
        host.Run(2);
        Pick();
        host.RunSeconds(1f);
        Assert.False(form.IsShowing, "no pick is heard after the close");
        // The old form reference is read after reopening, so this check relies on the same
        // instance being used again.
        host.Open<SheepCoinGetForm>(FormType.SheepCoinGetForm);
        Assert.True(Near(outside, form.PanelRoot.Transform.Position));
    }

    [Fact]
    public void The_list_test_form_gets_thirty_rows_numbered_from_zero()
    {
        ScrollListTestForm form = host.Open<ScrollListTestForm>(FormType.ScrollListTestForm);
        ScrollListEnhancement list = form.ListEnhancement!;
        host.Run(1);

        Assert.Equal(ScrollListTestForm.RowCount, list.ItemCount);
        var shown = list.AllItems.Select(item => ((TestItem)item).Text!.Content).ToList();
        // The list reports the full row count but holds only 5 to 12 items, so the texts are
        // compared with 0 up to the number of items held.
        Assert.Equal(Enumerable.Range(0, shown.Count).Select(i => i.ToString(CultureInfo.InvariantCulture)), shown);
        Assert.InRange(shown.Count, 5, 12);
    }

    private static void Pick() => FrameworkEntry.Event!.Fire(null, OnSheepCoinPickedEventArgs.Create());

    /// <summary>
    /// World positions are compared within 0.02 units, since the animated panel need not land on
    /// exactly equal floats.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.02f;
}
