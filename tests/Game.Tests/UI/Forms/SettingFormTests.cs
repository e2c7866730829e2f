/*
 * Tests the settings form in two settings: opened from its button on the ready screen, and opened
 * directly to try its switches, links and touch blocking. Taps are sent to screen points of the
 * live controls, then a few frames run so that the form can react. The results are read from the
 * save data, the switch pictures, the log and the recording URL opener that the constructor
 * registers.
 */
using CrashCourse.Engine.UI;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The settings form from its shipped asset, opened from its button on the ready screen.</summary>
[Collection(HostCollection.Name)]
public sealed class SettingFormTests : IDisposable
{
    private readonly MainFormTestHost host = new();
    private readonly RecordingUrlOpener opener = new();

    public SettingFormTests() => ServiceRegistry.UrlOpener = opener;

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_round_button_beside_the_gear_opens_the_form_and_logs_it()
    {
        MainForm main = host.OpenMainForm();
        SettingBtn button = MainFormTestHost.Panel<SettingBtn>(main);
        SettingButton gear = MainFormTestHost.Panel<SettingButton>(main);
        Assert.True(button.Transform.Position.X > gear.Transform.Position.X, "the button sits right of the gear");

        host.Tap(host.ScreenPoint(button.Btn!));
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.SettingForm));

        Assert.Single(host.Log.Lines, l => l.Message == "open_setting_form");
        Assert.False(gear.IsExpand, "the tap reached only the settings button");
    }

    [Fact]
    public void Once_the_ready_screen_slides_out_for_the_run_the_button_opens_nothing()
    {
        MainForm main = host.OpenMainForm();
        SettingBtn button = MainFormTestHost.Panel<SettingBtn>(main);
        // The point is taken before the slide starts, so the tap lands where the button stood and
        // not where it has moved to.
        Vector2 at = host.ScreenPoint(button.Btn!);

        main.CloseWithAnimation();
        host.Tap(at);
        host.Run(3);

        // The check includes a form still being opened, so a late load cannot slip past the three
        // frames.
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.SettingForm));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message == "open_setting_form");
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("vibration")]
    public void Two_taps_on_a_switch_flip_the_save_and_back_and_the_picture_follows_each_time(string which)
    {
        SettingForm form = host.Open<SettingForm>(FormType.SettingForm);
        ToggleButton toggle = which == "sound" ? form.SoundButton! : form.VibrateButton!;
        // A delegate rather than a value, so each call reads the save as it is at that moment.
        Func<bool> saved = which == "sound" ? () => host.Data.IsSoundEnabled : () => host.Data.IsVibrationEnabled;
        // Both switches start on; the two taps then go from on to off and back to on.
        Assert.True(saved() && toggle.ActiveImage!.Enabled && !toggle.DeactiveImage!.Enabled);

        host.Tap(host.ScreenPoint(toggle));
        host.Run(2);
        Assert.False(saved());
        Assert.Equal((false, true), (toggle.ActiveImage!.Enabled, toggle.DeactiveImage!.Enabled));
        Assert.True(which == "sound" ? host.Data.IsVibrationEnabled : host.Data.IsSoundEnabled, "the other switch stays");

        host.Tap(host.ScreenPoint(toggle));
        host.Run(2);
        Assert.True(saved());
        Assert.Equal((true, false), (toggle.ActiveImage.Enabled, toggle.DeactiveImage.Enabled));
    }

    [Fact]
    public void A_change_made_elsewhere_shows_while_open_and_nothing_changes_the_pictures_after_close()
    {
        SettingForm form = host.Open<SettingForm>(FormType.SettingForm);

        // The save is written directly, without touching the switches, so the pictures can change
        // only if the open form follows the data.
        host.Data.IsSoundEnabled = false;
        host.Data.IsVibrationEnabled = false;
        host.Run(2);
        Assert.Equal((false, false), (form.SoundButton!.ActiveImage!.Enabled, form.VibrateButton!.ActiveImage!.Enabled));

        host.Tap(host.ScreenPoint(form.BackButton!));
        host.RunUntil(() => !UIUtility.IsFormOpened(FormType.SettingForm));
        host.Data.IsSoundEnabled = true;
        host.Data.IsVibrationEnabled = true;
        host.Run(2);
        // The save is on again but the pictures stay off: a closed form must no longer react.
        Assert.Equal((false, false), (form.SoundButton.ActiveImage.Enabled, form.VibrateButton.ActiveImage.Enabled));

        // The next open shows the save again.
        host.Open<SettingForm>(FormType.SettingForm);
        // The first form reference is still used here, so the check depends on reopening the same
        // instance.
        Assert.Equal((true, true), (form.SoundButton.ActiveImage.Enabled, form.VibrateButton.ActiveImage.Enabled));
    }

    [Fact]
    public void Privacy_and_terms_open_the_shipped_documents_once_each()
    {
        SettingForm form = host.Open<SettingForm>(FormType.SettingForm);

        host.Tap(host.ScreenPoint(form.PrivacyButton!));
        host.Tap(host.ScreenPoint(form.TermsOfUseButton!));

        // The whole list is compared, so a missing, repeated or swapped document fails. The paths
        // are turned into absolute file URIs, the form in which the opener receives them.
        Assert.Equal(
            [new Uri(Engine.Assets.AssetDatabase.GetFullPath("Docs/privacy.html")).AbsoluteUri, new Uri(Engine.Assets.AssetDatabase.GetFullPath("Docs/terms.html")).AbsoluteUri],
            opener.Opened);
        Assert.True(UIUtility.IsFormOpened(FormType.SettingForm));
    }

    [Fact]
    public void Over_the_ready_screen_the_backdrop_takes_the_touches_the_panel_does_not()
    {
        host.UseLevel(2);
        // Coins are credited so that an unchanged level points to the blocked touch and not to an
        // empty purse.
        host.Data.IncreaseCoin(100_000);
        MainForm main = host.OpenMainForm();
        PropertyUpgradePanel card = MainFormTestHost.Panel<PropertyUpgradePanel>(main);
        host.Open<SettingForm>(FormType.SettingForm);
        // Summing the three levels lets one comparison notice an upgrade of any of them.
        int level = host.Data.EngineLevel + host.Data.BoostLevel + host.Data.BonusLevel;

        // Press and release are sent apart so that the card's pressed state can be read while the
        // finger is down.
        host.Press(host.ScreenPoint(card));
        Assert.False(card.IsPressing);
        host.Release(host.ScreenPoint(card));
        // A second touch, near the screen's edge and off the card, must neither close the settings
        // form nor make the ready screen slide out.
        host.Tap(new Vector2(540f, 60f));
        host.Run(2);

        Assert.Equal(level, host.Data.EngineLevel + host.Data.BoostLevel + host.Data.BonusLevel);
        Assert.True(UIUtility.IsFormOpened(FormType.SettingForm) && UIUtility.IsFormOpened(FormType.MainForm));
        Assert.False(main.IsSlidingOut);
    }
}
