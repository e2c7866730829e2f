/*
 * Judges a real game run by two screenshots. The one test boots the game, opens the settings from
 * the main form, measures the panel's parts on screen while the form is live, then taps the sound
 * switch and shoots again. Only after the run has stopped are the saved files read back through
 * ScreenImage, which counts the pixels of a given colour inside the measured rectangles.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Game;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>The settings panel over course 1's ready screen in a hidden window, before and after the sound switch is tapped.</summary>
[Collection(HostCollection.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    private readonly VirtualDisplay display;
    private readonly GameWindow game = new("settings-screen");

    public SettingsScreenTests(VirtualDisplay display)
    {
        this.display = display;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_settings_panel_shows_over_the_dimmed_ready_screen_and_its_switch_turns_gray_when_tapped()
    {
        display.Require();
        string openPath = GameWindow.ScreenshotPath("game-settings.png");
        string offPath = GameWindow.ScreenshotPath("game-settings-sound-off.png");
        game.Boot();
        game.RunUntil(() => game.Status == GameStatus.Ready, 6000, "the game never reached the ready screen");
        game.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm), 600, "the main form did not open");
        // The tap further down aims at the settings button's place on screen, so the form has to
        // stop moving first.
        game.RunUntilStill(UIUtility.GetForm(FormType.MainForm)!.GameObject, "the main form's slide-in did not end");
        MainForm main = UIUtility.GetForm<MainForm>(FormType.MainForm)!;
        SettingBtn button = main.AllStaticElements.OfType<SettingBtn>().Single();

        game.Tap(GameWindow.PointOn(button.GameObject));
        game.RunUntil(() => UIUtility.IsFormOpened(FormType.SettingForm), 120, "the settings button did not open the settings");
        SettingForm form = UIUtility.GetForm<SettingForm>(FormType.SettingForm)!;
        game.RunFrames(5);
        game.Shoot(openPath);
        Camera? ui = UIUtility.UICamera;
        // The rectangles are measured once, with the switch still on, and serve both pictures, so
        // the checks rely on the panel staying put after the tap.
        Rect window = UiClipping.ScreenBounds(GameWindow.FindGraphic(form, "Card").RectTransform, ui);
        Rect title = UiClipping.ScreenBounds(GameWindow.FindGraphic(form, "title").RectTransform, ui);
        Rect sound = UiClipping.ScreenBounds(form.SoundButton!.ActiveImage!.RectTransform, ui);
        Rect back = UiClipping.ScreenBounds(form.BackButton!.TargetGraphic!.RectTransform, ui);

        game.Tap(GameWindow.PointOn(form.SoundButton.GameObject));
        game.RunFrames(3);
        game.Shoot(offPath);
        game.Stop();

        Assert.Empty(game.Errors);
        ScreenImage open = ScreenImage.Load(openPath);
        // Inner leaves 0.8 × 0.8 = 64% of the card, while the limit is 30% of the whole card: a
        // little under half of the counted area must be near white.
        int card = open.Count(Inner(window, 0.1f), c => c.R > 220 && c.G > 220 && c.B > 220);
        Assert.True(card > window.Width * window.Height * 0.3f, $"only {card} white card pixels in {window} of {openPath}");
        int titleInk = open.Count(title, c => c.R > 235 && c.G > 235 && c.B > 235);
        Assert.True(titleInk > 150, $"only {titleInk} white title pixels in {title} of {openPath}");
        Assert.True(open.Count(sound, IsGreen) > sound.Width * sound.Height * 0.3f, $"the sound switch is not green in {openPath}");
        Assert.True(open.Count(back, IsGreen) > back.Width * back.Height * 0.3f, $"the back button is not green in {openPath}");
        // The ready screen stays visible, dimmed, beside the panel: the strip left of it is no flat backdrop.
        var strip = new Rect(0, window.Y, Math.Max(8f, window.X - 4f), window.Height);
        // At counts rows from the top and the rectangles from the bottom, hence the flip. This
        // picks the pixel in column 2 at the panel's mid-height as the reference colour.
        ScreenColor first = open.At(2, (int)(open.Height - 1 - window.Y - window.Height * 0.5f));
        int varied = open.Count(strip, c => Math.Abs(c.R - first.R) + Math.Abs(c.G - first.G) + Math.Abs(c.B - first.B) > 40);
        Assert.True(varied > strip.Width * strip.Height * 0.05f, $"only {varied} pixels of the ready screen show left of the panel in {openPath}");

        ScreenImage off = ScreenImage.Load(offPath);
        Assert.True(off.Count(sound, IsGreen) < sound.Width * sound.Height * 0.05f, $"the sound switch is still green in {offPath}");
        Assert.True(off.Count(sound, IsGray) > sound.Width * sound.Height * 0.3f, $"the sound switch is not gray in {offPath}");
    }

    private static Rect Inner(Rect r, float margin) =>
        new(r.X + r.Width * margin, r.Y + r.Height * margin, r.Width * (1f - 2f * margin), r.Height * (1f - 2f * margin));

    /// <summary>
    /// Green must lead both other channels by more than 40, so (60, 200, 80) passes and white
    /// fails, although its green is 255.
    /// </summary>
    private static bool IsGreen(ScreenColor c) => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 40;

    /// <summary>
    /// The bounds on red keep out white and black: (150, 150, 150) passes, (255, 255, 255) does
    /// not.
    /// </summary>
    private static bool IsGray(ScreenColor c) => Math.Abs(c.R - c.B) < 40 && Math.Abs(c.R - c.G) < 30 && c.R is > 110 and < 200;
}
