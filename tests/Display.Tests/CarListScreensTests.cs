/*
 * Plays the real game in a hidden window up to the car list and compares two screenshots, one
 * before the list opens and one after. The save is seeded before the boot, and every later step
 * waits for a game state or the end of an animation before it taps, measures or shoots. The pixel
 * checks then look for each car's paint, green GO buttons and a darker corner.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Game;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>
/// The car list over course 2's ready screen in a hidden window, from a save seeded on course 2 with car 2
/// unlocked: the two rows with their car pictures in the cars' colours and their GO buttons, over a backdrop
/// that dims the ready screen around the window.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class CarListScreensTests : IDisposable
{
    private readonly VirtualDisplay display;
    private readonly GameWindow game = new("car-list");

    public CarListScreensTests(VirtualDisplay display)
    {
        this.display = display;
    }

    /// <summary>
    /// xUnit calls this after the test even when an assertion failed, so the game window is always
    /// closed.
    /// </summary>
    public void Dispose() => game.Dispose();

    [Fact]
    public void The_car_list_pops_in_over_the_ready_screen_with_each_car_in_its_colours()
    {
        display.Require();
        string readyPath = GameWindow.ScreenshotPath("car-list-ready.png");
        string listPath = GameWindow.ScreenshotPath("car-list.png");
        // Must come before Boot, so the game starts from this save: car 2 gives the list its
        // second row.
        game.SeedSave(data =>
        {
            data.UnlockedMaxMapLevel = 2;
            data.CurrentMapLevel = 2;
            data.FirstGuided = true;
            data.SecondGuided = true;
            data.UnlockCar(2);
        });
        game.Boot();
        game.RunUntil(() => game.Status == GameStatus.PartMergeReady, 6000, "the game never reached the garage");
        // The garage status can be reached while the fade mask still covers the screen, so the
        // start waits for the mask too.
        game.RunUntil(() => UIUtility.GetForm<BlackForm>(FormType.BlackForm)?.BlackImage is { Enabled: false }, 600, "the fade mask did not clear");
        CommonUtility.StartGame();
        game.RunUntil(() => game.Status == GameStatus.Ready, 6000, "the start never reached the ready screen");
        MainForm main = UIUtility.GetForm<MainForm>(FormType.MainForm)!;
        game.RunUntil(() => !main.IsSlidingIn, 600, "the ready screen did not slide in");
        // A point 3% in from the screen's edges, outside the list's window, sampled in both
        // pictures.
        Vector2 corner = new(Screen.Width * 0.03f, Screen.Height * 0.03f);
        game.Shoot(readyPath);

        ChangeCarPanel panel = main.AllStaticElements.OfType<ChangeCarPanel>().Single();
        game.Tap(GameWindow.PointOn(panel.ChangeCarButton1!.GameObject));
        game.RunUntil(() => UIUtility.IsFormOpened(FormType.ChooseCarForm), 600, "CARS did not open the car list");
        ChooseCarForm list = UIUtility.GetForm<ChooseCarForm>(FormType.ChooseCarForm)!;
        var shown = new List<CarPanel>();
        list.GameObject.GetComponentsInChildren(shown);
        // Sorted by car id, so index 0 is the pickup and index 1 the bruiser in all the lists
        // below.
        List<CarPanel> rows = shown.OrderBy(r => r.CurrentCarValue!.Id).ToList();
        // Full scale and opaque pictures mark the end of the pop-in; rectangles measured earlier
        // would be too small.
        game.RunUntil(() => list.WindowRoot!.Transform.LocalScale.X >= 1f && rows.All(r => r.CarImage!.Color.A >= 1f), 600, "the list did not pop in with its pictures");
        game.Shoot(listPath);
        Camera? ui = UIUtility.UICamera;
        var pictures = rows.ConvertAll(r => UiClipping.ScreenBounds(r.CarImage!.RectTransform, ui));
        var goButtons = rows.ConvertAll(r => UiClipping.ScreenBounds(r.GoButton!.GetComponent<RectTransform>()!, ui));

        ScreenImage ready = ScreenImage.Load(readyPath);
        ScreenImage shot = ScreenImage.Load(listPath);
        Assert.Equal(["Pickup", "Bruiser"], rows.Select(r => r.CarNameText!.Content));
        // The pickup is orange, the bruiser green: each picture shows plenty of its car's paint.
        float area = pictures[0].Width * pictures[0].Height;
        // Counted over the whole picture, as no single point is sure to be paint; 8% of the area
        // is enough.
        int orange = shot.Count(pictures[0], c => c.R > 200 && c.G is > 90 and < 170 && c.B < 80);
        int green = shot.Count(pictures[1], c => c.G > 130 && c.R < 110 && c.B < 110);
        Assert.True(orange > area * 0.08f, $"only {orange} orange pixels in the pickup's picture {pictures[0]} of {listPath}");
        Assert.True(green > area * 0.08f, $"only {green} green pixels in the bruiser's picture {pictures[1]} of {listPath}");
        foreach (Rect go in goButtons)
        {
            // A fifth of the height rather than the middle of the button.
            ScreenColor centre = shot.AtScreen(new Vector2(go.X + go.Width * 0.5f, go.Y + go.Height * 0.2f));
            Assert.True(centre.G > centre.R + 40 && centre.G > centre.B + 40, $"the GO button at {go} is not green: {centre} in {listPath}");
        }
        // Around the window the backdrop dims the ready screen.
        ScreenColor before = ready.AtScreen(corner), after = shot.AtScreen(corner);
        // The channel sum must drop by over 15%: a corner of 600 has to end below 510.
        Assert.True(after.R + after.G + after.B < (before.R + before.G + before.B) * 0.85f, $"the corner was {before} and is {after} under the list");
        // The pictures can look right although the game logged errors on the way, so these fail
        // the test as well.
        Assert.Empty(game.Errors);
    }
}
