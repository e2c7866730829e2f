/*
 * Drives the settings form by taps, then stops the game and boots it again to see that the
 * switches stayed off. The first half checks each change in three places: the saved data, the
 * settings form and the switches on the main form. The second half checks the saved data and main
 * form again, then the effect itself: a muted audio source and no vibration pulse. Both starts use
 * the same GameSession, and whatever was fetched from the first is fetched anew after the second.
 */
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.UI;
using CrashCourse.Game;
using CrashCourse.Services;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>The settings form from course 1's ready screen, and what a second start remembers of it.</summary>
[Collection(HostCollection.Name)]
public sealed class SettingsPlaytests : IDisposable
{
    private const int FramesPerSecond = GameSession.FramesPerSecond;

    private readonly GameSession session = new("settings");

    public void Dispose() => session.Dispose();

    [Fact]
    public void Sound_and_vibration_switched_off_in_the_settings_stay_off_after_a_restart_of_the_game()
    {
        session.BootToReady();
        Assert.Equal(1, GameDataSystem.Get()!.CurrentMapLevel);
        MainForm main = UIUtility.GetForm<MainForm>(FormType.MainForm)!;
        // A tap goes to where the button is at that moment, so the form has to stop moving first.
        session.RunUntil(() => !main.IsSlidingIn, 3 * FramesPerSecond, "the ready screen never slid in");
        SettingButton mainSwitches = Panel<SettingButton>(main);
        SettingBtn opener = Panel<SettingBtn>(main);

        session.Tap(GameSession.PointOn(opener.GameObject));
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.SettingForm), FramesPerSecond, "the settings button did not open the settings");
        SettingForm settings = UIUtility.GetForm<SettingForm>(FormType.SettingForm)!;
        session.Tap(GameSession.PointOn(settings.SoundButton!.GameObject));
        session.Tap(GameSession.PointOn(settings.VibrateButton!.GameObject));
        session.Tap(GameSession.PointOn(settings.PrivacyButton!.GameObject));
        // A touch beside the panel lands on its backdrop: no run starts.
        session.Tap(new Vector2(0.5f, 0.04f));
        // Gives a run wrongly started by the last tap a few frames to show up in the status check
        // below.
        session.RunFrames(3);

        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal((false, false), (data.IsSoundEnabled, data.IsVibrationEnabled));
        Assert.Equal((false, false), (settings.SoundButton.ActiveImage!.Enabled, settings.VibrateButton.ActiveImage!.Enabled));
        // The main form has its own pair of switches, which must follow a change made in the
        // settings form.
        Assert.Equal((false, false), (mainSwitches.SoundButton!.ActiveImage!.Enabled, mainSwitches.VibrateButton!.ActiveImage!.Enabled));
        // The cast relies on the session having a recording opener registered, which keeps the
        // addresses it is given in Opened.
        var recorded = (RecordingUrlOpener)ServiceRegistry.UrlOpener;
        // Comparing the whole list also proves that the privacy button opened exactly one page,
        // the local document as a file address.
        Assert.Equal([new Uri(AssetDatabase.GetFullPath("Docs/privacy.html")).AbsoluteUri], recorded.Opened);
        Assert.Equal(GameStatus.Ready, session.Status);
        Assert.Empty(session.Errors);

        session.Tap(GameSession.PointOn(settings.BackButton!.GameObject));
        session.RunUntil(() => !UIUtility.IsFormOpened(FormType.SettingForm), FramesPerSecond, "back did not close the settings");
        Assert.Equal(GameStatus.Ready, session.Status);
        session.Stop();

        session.BootToReady();
        // The earlier references belong to the stopped game, so the data, form and switches are
        // looked up again.
        data = GameDataSystem.Get()!;
        Assert.Equal((false, false), (data.IsSoundEnabled, data.IsVibrationEnabled));
        main = UIUtility.GetForm<MainForm>(FormType.MainForm)!;
        mainSwitches = Panel<SettingButton>(main);
        // The two images are opposites: with sound off, the active one is hidden and the inactive
        // one shown.
        Assert.Equal((false, true), (mainSwitches.SoundButton!.ActiveImage!.Enabled, mainSwitches.SoundButton.DeactiveImage!.Enabled));
        Assert.False(mainSwitches.VibrateButton!.ActiveImage!.Enabled);
        GameAudioSource sound = SoundSystem.Get()!.ObtainAudioSource();
        Assert.True(sound.Mute, "a sound started after the restart is muted");
        var vibrator = new LocalVibrator();
        // A new vibrator is put in after the boot, so its count covers only the call below.
        ServiceRegistry.Vibrator = vibrator;
        VibrationSystem.Get()!.StrongVibrate();
        Assert.Equal(0, vibrator.PulseCount);
        Assert.Empty(session.Errors);
    }

    /// <summary>
    /// Finds the form's first static element of the wanted type and fails with the type's name if
    /// there is none, which reads better than a later null error.
    /// </summary>
    private static T Panel<T>(MainForm form)
        where T : StaticUIElement =>
        form.AllStaticElements.OfType<T>().FirstOrDefault() ?? throw new Xunit.Sdk.XunitException($"the main form has no {typeof(T).Name}");
}
