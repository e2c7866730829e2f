/*
 * Plays one continuous run of course 1 and takes four screenshots: ready screen, ramp, crash and
 * evaluation. At each stop the test runs frames until a condition holds, draws one frame to a
 * file, and at once records where the car and the UI parts are on screen. These records, the shot
 * structs, are needed because the game moves on and is stopped before the pictures are examined.
 * The check methods then count pixels by colour inside the recorded places. The stages depend on
 * each other: the press made on the ready screen is held through the later ones.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;
using Color = CrashCourse.Engine.Core.Color;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>
/// The real start in a hidden window on a fresh data folder: course 1's ready screen after its fly-through, then the
/// car held up the ramp, each screenshot checked region by region.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class GameScreensTests : IDisposable
{
    private readonly VirtualDisplay display;
    private readonly GameWindow game = new("screens");

    public GameScreensTests(VirtualDisplay display)
    {
        this.display = display;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// One test covers the four screens because each is reached from the one before; a stage that
    /// is not reached within its frame budget fails with its own message.
    /// </summary>
    [Fact]
    public void The_ready_screen_the_ramp_the_crash_and_the_evaluation_each_show_what_the_player_needs()
    {
        display.Require();
        string readyPath = GameWindow.ScreenshotPath("game-ready.png");
        string rampPath = GameWindow.ScreenshotPath("game-ramp.png");
        string crashPath = GameWindow.ScreenshotPath("game-crash.png");
        string evaluationPath = GameWindow.ScreenshotPath("game-evaluation.png");
        ReadyShot ready;
        RampShot ramp;
        CrashShot crash;
        EvaluationShot evaluation;
        bool dented;
        Boot();
        Camera camera = GameMainCamera.Current?.Camera ?? throw new Xunit.Sdk.XunitException("course 1 has no main camera");
        Camera? ui = UIUtility.UICamera;

        MainForm main = UIUtility.GetForm<MainForm>(FormType.MainForm)!;
        // Shoot runs exactly one frame, so the positions read just after it belong to the frame in
        // the picture.
        game.Shoot(readyPath);
        ready = new ReadyShot(
            camera.WorldToScreenPoint(CarCentre()),
            UiClipping.ScreenBounds(GameWindow.FindGraphic(main, "Hint Text").RectTransform, ui),
            UiClipping.ScreenBounds(GameWindow.FindGraphic(main, "Settings Gear").RectTransform, ui));

        (float nitrogenZ, float launchZ) = TriggerDepths();
        // Half way between the two triggers: depths of 40 and 60 would give 50. The car is then on
        // the ramp with some distance left before the launch.
        float midRamp = (nitrogenZ + launchZ) * 0.5f;
        // The press must land where the control form is the topmost target, or another form would
        // receive it.
        Vector2 press = PointOwnedBy(FormType.ControlForm);
        // There is a Down entry and no Up, so the press stays held for the rest of the run. The
        // position is given as a fraction of the screen, and the time lies 0.01 s ahead so that it
        // falls in a coming frame.
        game.Play(ScriptedInput.Down(Time.UnscaledTime + 0.01, press.X / Screen.Width, press.Y / Screen.Height));
        game.RunUntil(() => game.Status == GameStatus.CarEngineStarted, 120, "the press on the control form did not start the engine");
        game.RunUntil(() => CarCentre().Z >= midRamp, 3000, $"holding the press never brought the car to z {midRamp:F1} m, half way up the ramp");
        // Frames follow real time, so one long frame could carry the car from before the middle to
        // past the launch; that is caught here, before the picture is taken.
        Assert.True(CarCentre().Z < launchZ, $"the car passed the launch trigger (z {launchZ:F1} m) before the frame was drawn");
        InGameForm inGame = UIUtility.GetForm<InGameForm>(FormType.InGameForm)
            ?? throw new Xunit.Sdk.XunitException("the in-run form is not open on the ramp");
        game.Shoot(rampPath);
        ramp = new RampShot(
            camera.WorldToScreenPoint(CarCentre()),
            UiClipping.ScreenBounds(GameWindow.FindGraphic(inGame, "SpeedDial").RectTransform, ui),
            UiClipping.ScreenBounds(inGame.SpeedMeterPointer!, ui));

        // Still holding: the car flies, hits the course and sheds a part; the next frame draws the crash.
        List<Vector3[]> undented = MeshVertices();
        // Filled by the event handler during RunFrame. The handler stays subscribed, but the crash
        // record copies the parts' positions right after its frame, so parts dropped later do not
        // change it.
        var dropped = new List<GameObject>();
        FrameworkEntry.Event!.Subscribe(GameEventID.OnCarPartDropped, (_, e) => dropped.Add(((OnCarPartDroppedEventArgs)e).droppedGameObject!));
        game.RunUntil(() => dropped.Count > 0, 6000, "the run never broke a part off the car");
        game.Shoot(crashPath);
        // Fetched again so that the points are projected with the camera that is current at the
        // crash, not the one held since the ready screen.
        camera = GameMainCamera.Current!.Camera!;
        Camera crashCamera = camera;
        crash = new CrashShot(
            camera.WorldToScreenPoint(CarCentre()),
            dropped.ConvertAll(part => crashCamera.WorldToScreenPoint(part.Transform.Position)));

        EvaluationForm? form = null;
        // The condition also stores the form for the lines below. A form that is not open gives
        // null and fails the pattern, so the wait goes on. The scale must pass 0.99 so that the
        // button is measured at nearly its full size.
        game.RunUntil(
            () => (form = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)) is { GainCoinButton: { } claim }
                && claim.GameObject.ActiveInHierarchy && claim.Transform.LocalScale.X > 0.99f,
            6000,
            "the run never came to the evaluation's claim button");
        game.Shoot(evaluationPath);
        evaluation = new EvaluationShot(
            UiClipping.ScreenBounds(form!.WindowRoot!, ui),
            UiClipping.ScreenBounds(form.GainCoinButton!.GetComponent<RectTransform>()!, ui),
            form.RewardCoinCountText!.Content,
            form.CurrentOpenParameter!.coinGainCount);
        // The dents stay until the car is hidden at the restart.
        dented = Dented(undented);
        // The dents had to be compared before this, while the car still exists. Error lines logged
        // during the stop are still recorded, so the empty check below covers the shut-down too.
        game.Stop();

        Assert.Empty(game.Errors);
        CheckReady(ScreenImage.Load(readyPath), readyPath, ready);
        CheckRamp(ScreenImage.Load(rampPath), rampPath, ramp);
        CheckCrash(ScreenImage.Load(crashPath), crashPath, crash);
        CheckEvaluation(ScreenImage.Load(evaluationPath), evaluationPath, evaluation);
        Assert.True(dented, "no deformable mesh of the car was dented in the run");
    }

    private static void CheckCrash(ScreenImage image, string path, CrashShot shot)
    {
        Assert.True(OnScreen(shot.Car), $"the crashed car at {shot.Car} is off screen in {path}");
        // One visible part is enough, as others may have flown out of the picture.
        Assert.True(shot.Parts.Exists(OnScreen), $"every broken-off part ({string.Join(", ", shot.Parts)}) is off screen in {path}");
        int car = image.Count(ScreenImage.Around(shot.Car, 120f), IsCarOrange);
        Assert.True(car > 150, $"only {car} car-orange pixels around the crashed car at {shot.Car} in {path}");
    }

    private static void CheckEvaluation(ScreenImage image, string path, EvaluationShot shot)
    {
        // The label must show the plain digits of the coins gained: 1500 has to read "1500",
        // without a group separator.
        Assert.Equal(shot.Coins.ToString(CultureInfo.CurrentCulture), shot.RewardText);
        Assert.True(image.Distinct(shot.Window) > 200, $"the evaluation window at {shot.Window} is flat in {path}");
        int white = image.Count(shot.Window, IsWhite);
        // White must fill more than a fifth of the window's area: a window of 400 by 500 pixels
        // needs over 40,000 white ones.
        Assert.True(white > shot.Window.Width * shot.Window.Height * 0.2f, $"only {white} white pixels in the evaluation window at {shot.Window} in {path}");
        Assert.True(image.Distinct(shot.Claim) > 40, $"the claim button at {shot.Claim} is flat in {path}");
    }

    /// <summary>
    /// A positive Z means in front of the camera; a point behind it could still project to an X and
    /// Y inside the 540 by 960 picture.
    /// </summary>
    private static bool OnScreen(Vector3 p) => p.Z > 0 && p.X is > 0 and < 540 && p.Y is > 0 and < 960;

    // Copies of the vertices of the car's deformable meshes, in the car's order.
    private static List<Vector3[]> MeshVertices()
    {
        // The arrays are cloned because a reference to the live array would show later changes in
        // the "before" copy as well. A filter without a mesh or vertices gives an empty array,
        // which keeps the indices aligned.
        CarEntity car = CommonUtility.GetCarEntity() ?? throw new Xunit.Sdk.XunitException("no car entity is shown");
        return car.DeformablePartsMeshFilters.ConvertAll(f => (Vector3[])(f.SharedMesh?.Vertices ?? []).Clone());
    }

    // Whether any deformable mesh of the car differs from its copy taken before the launch.
    private static bool Dented(List<Vector3[]> before)
    {
        // Meshes are paired by index, so the car must list the same meshes in the same order as
        // when the copies were made. The comparison is exact: one moved vertex, or a different
        // vertex count, makes a dent.
        List<Vector3[]> now = MeshVertices();
        for (int i = 0; i < now.Count; i++)
        {
            if (!now[i].AsSpan().SequenceEqual(before[i]))
                return true;
        }
        return false;
    }

    private static void CheckReady(ScreenImage image, string path, ReadyShot shot)
    {
        Assert.Equal((540, 960), (image.Width, image.Height));
        ScreenColor top = image.At(270, 5);
        Assert.True(IsSky(top), $"the top of {path} is not sky: {top}");
        // The band runs from y 200 to 760, leaving 200 rows free above and below, so it is the
        // same whether y is counted from the top or the bottom.
        int ramp = image.Count(new Rect(0, 200, 540, 560), IsRampBlue);
        Assert.True(ramp > 4000, $"only {ramp} ramp-blue pixels in the middle of {path}");
        int car = image.Count(ScreenImage.Around(shot.Car, 90f), IsCarOrange);
        Assert.True(car > 400, $"only {car} car-orange pixels around the car's screen point {shot.Car} in {path}");
        int hint = image.Count(shot.Hint, IsWhite);
        Assert.True(hint > 300, $"only {hint} white text pixels in the \"HOLD TO DRIVE!\" hint at {shot.Hint} in {path}");
        // A white gear on a blue disc: the sky behind it has no white.
        int gear = image.Count(shot.Gear, IsWhite);
        Assert.True(gear > 200, $"only {gear} white pixels in the settings gear at {shot.Gear} in {path}");
    }

    private static void CheckRamp(ScreenImage image, string path, RampShot shot)
    {
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(shot.Car.X is > 0 and < 540 && shot.Car.Y is > 0 and < 960 && shot.Car.Z > 0, $"the car at {shot.Car} is off screen in {path}");
        int car = image.Count(ScreenImage.Around(shot.Car, 90f), IsCarOrange);
        Assert.True(car > 300, $"only {car} car-orange pixels around the car's screen point {shot.Car} in {path}");
        Assert.True(image.Distinct(shot.Dial) > 40, $"the speed dial at {shot.Dial} is flat in {path}");
        // Counts what is not sky, so the check does not depend on the needle's own colour.
        int needle = image.Count(shot.Needle, c => !IsSky(c));
        Assert.True(needle > 50, $"the speed needle at {shot.Needle} is not drawn in {path}");
    }

    /// <summary>Boots the game and runs to course 1's ready screen after its fly-through, the main form still.</summary>
    private void Boot()
    {
        // The waits run in this order because the ready status alone does not mean a clear
        // picture: the fade mask may still cover it and the main form may still be sliding.
        game.Boot();
        game.RunUntil(() => game.Status == GameStatus.Ready, 6000, "the game never reached the ready screen");
        Assert.True(game.FlyThroughs > 0, "the first visit of course 1 played no fly-through");
        // A black form that is missing, or has no image, does not match the pattern; the wait ends
        // once its image exists and is disabled.
        game.RunUntil(() => UIUtility.GetForm<BlackForm>(FormType.BlackForm)?.BlackImage is { Enabled: false }, 600, "the fade mask did not clear");
        game.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm), 600, "the main form did not open");
        // The hint and the gear are measured later from their rects, so the form has to be at rest
        // first.
        game.RunUntilStill(UIUtility.GetForm(FormType.MainForm)!.GameObject, "the main form's slide-in did not end");
    }

    private static Vector3 CarCentre() =>
        (CommonUtility.GetCarEntity() ?? throw new Xunit.Sdk.XunitException("no car entity is shown")).Rigidbody.Transform.Position;

    /// <summary>The depths (world z, metres) of course 1's nitrogen and launch triggers.</summary>
    private static (float Nitrogen, float Launch) TriggerDepths()
    {
        Map map = Map.Current ?? throw new Xunit.Sdk.XunitException("no course is loaded");
        var roots = new List<GameObject>();
        map.GameObject.Scene.GetRootGameObjects(roots);
        // Gathered from all root objects of the course's scene, since a trigger may sit under any
        // of them. If several share a type, Find takes the first in root order.
        var triggers = new List<GameTrigger>();
        foreach (GameObject root in roots)
        {
            var found = new List<GameTrigger>();
            root.GetComponentsInChildren(found);
            triggers.AddRange(found);
        }
        GameTrigger nitrogen = triggers.Find(t => t.TriggerType == GameTriggerType.EnableNitrogen) ?? throw new Xunit.Sdk.XunitException("course 1 has no nitrogen trigger");
        GameTrigger launch = triggers.Find(t => t.TriggerType == GameTriggerType.StartAcceleration) ?? throw new Xunit.Sdk.XunitException("course 1 has no launch trigger");
        return (nitrogen.Transform.Position.Z, launch.Transform.Position.Z);
    }

    /// <summary>A screen point (pixels, origin bottom-left) whose topmost UI target belongs to the form of <paramref name="formType"/>.</summary>
    private static Vector2 PointOwnedBy(int formType)
    {
        // Checked before the search: with the form closed, OwnedBy would compare null with null
        // and accept a target that lies under no form.
        UIFormLogic form = UIUtility.GetForm(formType) ?? throw new Xunit.Sdk.XunitException($"form type {formType} is not open");
        // Tenths of the width, tried from the middle outwards, for rows from 20% to 80% of the
        // height. On a 540 by 960 screen the first point is (270, 192), and at most 49 are tried.
        int[] columns = [5, 4, 6, 3, 7, 2, 8];
        for (int y = 2; y <= 8; y++)
        {
            foreach (int x in columns)
            {
                var point = new Vector2(x / 10f * Screen.Width, y / 10f * Screen.Height);
                if (GameWindow.OwnedBy(point, formType))
                    return point;
            }
        }
        throw new Xunit.Sdk.XunitException($"no point of the screen belongs to {form.GetType().Name}");
    }

    /// <summary>
    /// Blue must be strong and lead red by more than 30: (170, 215, 245) passes, while white and
    /// grey have no such lead.
    /// </summary>
    private static bool IsSky(ScreenColor c) => c.B > 200 && c.B > c.R + 30;

    private static bool IsWhite(ScreenColor c) => c.R > 235 && c.G > 235 && c.B > 235;

    /// <summary>
    /// A larger lead of blue separates the ramp from pale sky: (40, 110, 200) passes, but (170,
    /// 215, 245) fails, as 245 is not above 170 + 80.
    /// </summary>
    private static bool IsRampBlue(ScreenColor c) => c.B > 150 && c.B > c.R + 80 && c.B > c.G + 40;

    /// <summary>
    /// The green range keeps out pure red and yellow, and the low blue keeps out white: (230, 130,
    /// 40) passes.
    /// </summary>
    private static bool IsCarOrange(ScreenColor c) => c.R > 180 && c.G is > 70 and < 190 && c.B < 90;

    /// <summary>
    /// Car is the projected point with its depth in Z; the rects are the screen bounds in which
    /// white pixels are counted.
    /// </summary>
    private readonly record struct ReadyShot(Vector3 Car, Rect Hint, Rect Gear);

    private readonly record struct RampShot(Vector3 Car, Rect Dial, Rect Needle);

    private readonly record struct CrashShot(Vector3 Car, List<Vector3> Parts);

    /// <summary>
    /// RewardText is what the label shows and Coins what the form was opened with, kept apart so
    /// that the check can compare them.
    /// </summary>
    private readonly record struct EvaluationShot(Rect Window, Rect Claim, string RewardText, int Coins);

}
