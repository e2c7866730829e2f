/*
 * Plays the form gallery in a hidden window and checks parts of three reward forms by their
 * colours in saved screenshots. ShowTurn speeds the gallery on to a form and holds it there, Shoot
 * captures a frame and notes the UI camera, and Check records a graphic's screen rectangle with a
 * colour test. The recorded tests run against the files after the host is disposed. Each Check has
 * to follow the Shoot of its picture before more frames run, or its rectangle may no longer match.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Game;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>
/// The reward pop-ups in the form gallery, in a hidden window: the offline earnings, the new-car banner once it has
/// slid in, and the lucky box with its marquee running and then with its prize shown.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class RewardFormsDisplayTests
{
    private readonly VirtualDisplay display;

    public RewardFormsDisplayTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    [Fact]
    public void The_reward_forms_show_their_buttons_banner_lit_cell_and_prize_in_their_colours()
    {
        display.Require();
        const int Width = 540, Height = 960;
        var checks = new List<(string What, string Path, Rect Bounds, Func<ScreenColor, bool> Looks)>();
        int litCells;
        using (var host = new WindowHost(new HostOptions { Width = Width, Height = Height, DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"), LogToFile = false }, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            FormGallery gallery = CanvasTests.LoadGallery();
            // Shared by the two local functions: Shoot fills it and Check projects with it, so it
            // stays null until the first shot.
            Camera? ui = null;
            string Shoot(string name)
            {
                string path = Path.Combine(RepositoryPaths.Screens, $"gallery-reward-{name}-{Width}x{Height}.png");
                File.Delete(path);
                shots.Pending = path;
                host.RunFrame();
                ui = UIUtility.UICamera;
                return path;
            }
            void Check(string what, string path, Graphic? graphic, Func<ScreenColor, bool> looks)
            {
                // A missing graphic stops the test here, whereas a wrong colour is reported in the
                // loop at the end.
                Assert.True(graphic is not null, $"no {what}");
                checks.Add((what, path, UiClipping.ScreenBounds(graphic.RectTransform, ui), looks));
            }

            ShowTurn(host, gallery, FormType.OfflineEarningForm, 0.6f);
            OfflineEarningForm offline = UIUtility.GetForm<OfflineEarningForm>(FormType.OfflineEarningForm)!;
            string path = Shoot("OfflineEarningForm");
            Check("green collect button", path, offline.NormalGainButton!.TargetGraphic, c => c.G > c.R + 30 && c.G > c.B + 30);
            Check("yellow ad button", path, offline.WatchAdButton!.TargetGraphic, c => c.R > 200 && c.G > 150 && c.B < 120);
            Assert.Equal("1280", offline.NormalGainCoinCountText!.Content);

            ShowTurn(host, gallery, FormType.NewCarUnlockedForm, 1.5f);
            NewCarUnlockForm banner = UIUtility.GetForm<NewCarUnlockForm>(FormType.NewCarUnlockedForm)!;
            path = Shoot("NewCarUnlockedForm");
            // The panel's image is found by position, as the first child of PanelRoot, so
            // reordering those children changes what is tested.
            Check("navy banner panel", path, banner.PanelRoot!.Transform.GetChild(0).GameObject.GetComponent<Image>(), c => c.B > c.R + 50 && c.B > 120);

            ShowTurn(host, gallery, FormType.LuckyBoxForm, 1.0f);
            LuckyBoxForm luckyBox = UIUtility.GetForm<LuckyBoxForm>(FormType.LuckyBoxForm)!;
            // The marquee picture needs a draw in progress, so this is settled before the
            // highlighted cell is read.
            Assert.True(luckyBox.IsDrawing, "the gallery's lucky box runs no draw");
            path = Shoot("LuckyBoxForm-marquee");
            // Counted with no frame run since the shot, so the colours and the highlight index
            // belong to the cell seen in the picture.
            litCells = luckyBox.Boxes.Count(b => b.bgImage!.Color == b.highlightBgColor);
            LuckyBoxForm.Box lit = luckyBox.Boxes[luckyBox.CurrentHighlightBoxIndex];
            Check("lit cell", path, lit.bgImage, c => c.R > 200 && c.G > 160 && c.B < 130);
            // Four cells on from the lit one, wrapping at nine: index 7 leads to 2. The offset
            // cannot land on the lit cell itself.
            Check("unlit cell", path, luckyBox.Boxes[(luckyBox.CurrentHighlightBoxIndex + 4) % 9].bgImage, c => c.R > 190 && c.G > 190 && c.B > 200);
            Check("green draw button", path, luckyBox.DrawOnceButton!.TargetGraphic, c => c.G > c.R + 30 && c.G > c.B + 30);

            // Waits until the prize group is fully opaque; at a lower alpha, what lies behind it
            // would mix into the colour of the rays.
            for (int frame = 0; frame < 600 && !(luckyBox.RewardCanvasGroup!.Alpha >= 1f); frame++)
                host.RunFrame();
            path = Shoot("LuckyBoxForm-prize");
            Check("prize rays", path, luckyBox.RewardCanvasGroup!.Transform.GetChild(0).GameObject.GetComponent<Image>(), c => c.R > 200 && c.G > 180);
        }

        Assert.Equal(1, litCells);
        foreach ((string what, string path, Rect r, Func<ScreenColor, bool> looks) in checks)
        {
            ScreenImage image = ScreenImage.Load(path);
            // The bounds count Y from the bottom and the picture from the top: a centre at Y 100
            // is read from row 859 of 960.
            ScreenColor centre = image.At((int)(r.X + r.Width * 0.5f), Height - 1 - (int)(r.Y + r.Height * 0.5f));
            // A label may sit on the centre: a point an eighth in from the left edge, half way up, is checked too.
            ScreenColor side = image.At((int)(r.X + r.Width * 0.12f), Height - 1 - (int)(r.Y + r.Height * 0.5f));
            Assert.True(looks(centre) || looks(side), $"{what}: {centre} / {side} in {r} of {path}");
        }
    }

    /// <summary>Runs the gallery quickly to <paramref name="formType"/>'s turn, then <paramref name="seconds"/> into it.</summary>
    private static void ShowTurn(WindowHost host, FormGallery gallery, int formType, float seconds)
    {
        // Short turns make the gallery run through its forms quickly until the wanted one comes
        // up.
        gallery.SecondsPerForm = 0.1f;
        // The form must be both the gallery's current one and open, because callers fetch it with
        // GetForm straight afterwards.
        for (int frame = 0; frame < 1200 && !(gallery.CurrentFormType == formType && UIUtility.IsFormOpened(formType)); frame++)
            host.RunFrame();
        Assert.True(gallery.CurrentFormType == formType && UIUtility.IsFormOpened(formType), $"form {formType} never came round");
        // A long turn keeps the form up during the wait below and the caller's shots. The longest
        // wait, 600 frames for the prize, is ten seconds at 60 frames per second.
        gallery.SecondsPerForm = 60f;
        // Seconds become frames at 60 per second: 1.5 gives 90 and 0.6 gives 36.
        for (int frame = 0; frame < (int)(seconds * 60f); frame++)
            host.RunFrame();
    }
}
