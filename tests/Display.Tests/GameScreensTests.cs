/*
 * Plays one whole run of the game in a hidden window and photographs four moments of it: the ready
 * screen, the ramp, the crash and the evaluation. For each moment the test sets the screenshot
 * stage's pending path, runs one frame, and projects the car and the UI rectangles to screen
 * pixels while the host is still alive. Once the host is shut down, the check methods load the
 * pictures and count colours inside those recorded regions. The moments follow one another in a
 * single run, so each depends on the state the one before it left. Event and log handlers fill the
 * status and error fields, which the frame-stepping helper reads to decide when to stop and what
 * to report.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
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
    /// <summary>
    /// A new folder name for each instance, so no save from an earlier run is found; the
    /// fly-through that Boot asserts depends on course 1 being a first visit.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), $"crash-course-screens-{Guid.NewGuid():N}");
    private readonly List<string> errors = new();
    /// <summary>
    /// Written by the handler that Boot subscribes; it holds the enum's default until the first
    /// status event arrives.
    /// </summary>
    private GameStatus status;

    public GameScreensTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        Log.LineWritten += OnLogLine;
    }

    public void Dispose()
    {
        // The log event is static, so a handler left attached would keep this instance alive and
        // go on collecting lines from later tests.
        Log.LineWritten -= OnLogLine;
        Log.WriteToStandardError = true;
        // Directory.Delete throws on a missing folder, and the test may have ended before the host
        // made one.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void The_ready_screen_the_ramp_the_crash_and_the_evaluation_each_show_what_the_player_needs()
    {
        display.Require();
        string readyPath = Screenshot("game-ready.png");
        string rampPath = Screenshot("game-ramp.png");
        string crashPath = Screenshot("game-crash.png");
        string evaluationPath = Screenshot("game-evaluation.png");
        // Declared outside the using block because they are filled while the host runs and checked
        // after it is gone.
        ReadyShot ready;
        RampShot ramp;
        CrashShot crash;
        EvaluationShot evaluation;
        bool dented;
        using (var host = new WindowHost(new HostOptions { DataDir = dataDir, LogToFile = false, Seed = 7 }, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            Boot(host);
            Camera camera = GameMainCamera.Current?.Camera ?? throw new Xunit.Sdk.XunitException("course 1 has no main camera");
            Camera? ui = UIUtility.UICamera;

            MainForm main = UIUtility.GetForm<MainForm>(FormType.MainForm)!;
            // The path is set just before a single frame, and the positions are read just after
            // it, so picture and regions describe the same moment. Another frame in between could
            // move the car out of its region.
            shots.Pending = readyPath;
            host.RunFrame();
            ready = new ReadyShot(
                camera.WorldToScreenPoint(CarCentre()),
                UiClipping.ScreenBounds(FindGraphic(main, "Hint Text").RectTransform, ui),
                UiClipping.ScreenBounds(FindGraphic(main, "Settings Gear").RectTransform, ui));

            (float nitrogenZ, float launchZ) = TriggerDepths();
            // Half way between the two triggers: with depths of 40 and 60 the picture is taken
            // once the car reaches 50.
            float midRamp = (nitrogenZ + launchZ) * 0.5f;
            Vector2 press = PointOwnedBy(FormType.ControlForm);
            // The press goes down 0.01 s after the current time and the script has no release, so
            // it stays held through the ramp, the flight and the crash.
            Hold(host, new ScriptedInputSource([ScriptedInput.Down(Time.UnscaledTime + 0.01, press.X, press.Y)], "hold"));
            RunUntil(host, () => status == GameStatus.CarEngineStarted, 120, "the press on the control form did not start the engine");
            RunUntil(host, () => CarCentre().Z >= midRamp, 3000, $"holding the press never brought the car to z {midRamp:F1} m, half way up the ramp");
            // One long frame can carry the car from below the half-way mark to beyond the launch
            // trigger. Stopping here gives a clear message instead of a picture of a car that has
            // left the ramp.
            Assert.True(CarCentre().Z < launchZ, $"the car passed the launch trigger (z {launchZ:F1} m) before the frame was drawn");
            InGameForm inGame = UIUtility.GetForm<InGameForm>(FormType.InGameForm)
                ?? throw new Xunit.Sdk.XunitException("the in-run form is not open on the ramp");
            shots.Pending = rampPath;
            host.RunFrame();
            ramp = new RampShot(
                camera.WorldToScreenPoint(CarCentre()),
                UiClipping.ScreenBounds(FindGraphic(inGame, "SpeedDial").RectTransform, ui),
                UiClipping.ScreenBounds(inGame.SpeedMeterPointer!, ui));

            // Still holding: the car flies, hits the course and sheds a part; the next frame draws the crash.
            List<Vector3[]> undented = MeshVertices();
            var dropped = new List<GameObject>();
            // Subscribed before the frames that can break the car, and every drop is kept, since
            // several parts may come off before the loop next tests its condition.
            FrameworkEntry.Event!.Subscribe(GameEventID.OnCarPartDropped, (_, e) => dropped.Add(((OnCarPartDroppedEventArgs)e).droppedGameObject!));
            RunUntil(host, () => dropped.Count > 0, 6000, "the run never broke a part off the car");
            shots.Pending = crashPath;
            host.RunFrame();
            // Fetched again, so the crash is projected through whichever camera is current now and
            // not the one held since the ready screen.
            camera = GameMainCamera.Current!.Camera!;
            Camera crashCamera = camera;
            crash = new CrashShot(
                camera.WorldToScreenPoint(CarCentre()),
                dropped.ConvertAll(part => crashCamera.WorldToScreenPoint(part.Transform.Position)));

            EvaluationForm? form = null;
            // The condition also assigns the form, so when the loop ends the variable holds the
            // form that passed the test. The scale part keeps waiting while the button is still
            // growing; otherwise its bounds would be recorded too small.
            RunUntil(
                host,
                () => (form = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)) is { GainCoinButton: { } claim }
                    && claim.GameObject.ActiveInHierarchy && claim.Transform.LocalScale.X > 0.99f,
                6000,
                "the run never came to the evaluation's claim button");
            shots.Pending = evaluationPath;
            host.RunFrame();
            // The reward text and the coin count are copied out here because the form cannot be
            // relied on after shutdown.
            evaluation = new EvaluationShot(
                UiClipping.ScreenBounds(form!.WindowRoot!, ui),
                UiClipping.ScreenBounds(form.GainCoinButton!.GetComponent<RectTransform>()!, ui),
                form.RewardCoinCountText!.Content,
                form.CurrentOpenParameter!.coinGainCount);
            // The dents stay until the car is hidden at the restart.
            dented = Dented(undented);
            // Shut down inside the block, so errors logged while closing also reach the empty-list
            // assertion below.
            host.Shutdown();
        }

        // Checked before the pictures, so a logged error is reported rather than the wrong pixels
        // it may have caused.
        Assert.Empty(errors);
        CheckReady(ScreenImage.Load(readyPath), readyPath, ready);
        CheckRamp(ScreenImage.Load(rampPath), rampPath, ramp);
        CheckCrash(ScreenImage.Load(crashPath), crashPath, crash);
        CheckEvaluation(ScreenImage.Load(evaluationPath), evaluationPath, evaluation);
        Assert.True(dented, "no deformable mesh of the car was dented in the run");
    }

    private static void CheckCrash(ScreenImage image, string path, CrashShot shot)
    {
        Assert.True(OnScreen(shot.Car), $"the crashed car at {shot.Car} is off screen in {path}");
        // One visible part is enough, as the others may fly out of view. The list is never empty
        // here, because the run went on until a part had dropped.
        Assert.True(shot.Parts.Exists(OnScreen), $"every broken-off part ({string.Join(", ", shot.Parts)}) is off screen in {path}");
        int car = Count(image, Around(shot.Car, 120f), IsCarOrange);
        // The square holds 120 × 120 = 14,400 pixels, so about one in a hundred must be orange.
        // This is looser than on the ready screen, where 400 of 8,100 are needed.
        Assert.True(car > 150, $"only {car} car-orange pixels around the crashed car at {shot.Car} in {path}");
    }

    private static void CheckEvaluation(ScreenImage image, string path, EvaluationShot shot)
    {
        // The expected text is formatted with the current culture, so the label has to show the
        // number in that same form.
        Assert.Equal(shot.Coins.ToString(CultureInfo.CurrentCulture), shot.RewardText);
        // A plain fill would give a single colour; text, icons and blended edges give many.
        Assert.True(Distinct(image, shot.Window) > 200, $"the evaluation window at {shot.Window} is flat in {path}");
        int white = Count(image, shot.Window, IsWhite);
        // A fifth of the area must be white: a window of 400 × 500 pixels needs more than 40,000.
        Assert.True(white > shot.Window.Width * shot.Window.Height * 0.2f, $"only {white} white pixels in the evaluation window at {shot.Window} in {path}");
        Assert.True(Distinct(image, shot.Claim) > 40, $"the claim button at {shot.Claim} is flat in {path}");
    }

    /// <summary>
    /// A point behind the camera can still project to an X and Y inside the window, so the depth
    /// must be positive too. The limits are exclusive and match the 540 × 960 picture.
    /// </summary>
    private static bool OnScreen(Vector3 p) => p.Z > 0 && p.X is > 0 and < 540 && p.Y is > 0 and < 960;

    // Copies of the vertices of the car's deformable meshes, in the car's order.
    private static List<Vector3[]> MeshVertices()
    {
        CarEntity car = CommonUtility.GetCarEntity() ?? throw new Xunit.Sdk.XunitException("no car entity is shown");
        // Cloned so that a later dent written into the same array cannot change the snapshot. A
        // filter without a mesh gives an empty array, which keeps the indices of two snapshots in
        // step.
        return car.DeformablePartsMeshFilters.ConvertAll(f => (Vector3[])(f.SharedMesh?.Vertices ?? []).Clone());
    }

    // Whether any deformable mesh of the car differs from its copy taken before the launch.
    private static bool Dented(List<Vector3[]> before)
    {
        List<Vector3[]> now = MeshVertices();
        for (int i = 0; i < now.Count; i++)
        {
            // Meshes are paired by index, so the car must list the same filters in the same order
            // both times. The comparison is exact: one moved vertex, or a different vertex count,
            // is a dent.
            if (!now[i].AsSpan().SequenceEqual(before[i]))
                return true;
        }
        return false;
    }

    private static void CheckReady(ScreenImage image, string path, ReadyShot shot)
    {
        // The size comes first because the checks below use fixed pixel positions and pixel counts
        // that hold only for this resolution.
        Assert.Equal((540, 960), (image.Width, image.Height));
        // Image rows count from the top, so this is the middle column, five rows below the upper
        // edge.
        ScreenColor top = image.At(270, 5);
        Assert.True(IsSky(top), $"the top of {path} is not sky: {top}");
        // This rectangle counts from the bottom: full width, from y 200 up to y 760, or 302,400
        // pixels. The ramp must fill a little over one percent of it.
        int ramp = Count(image, new Rect(0, 200, 540, 560), IsRampBlue);
        Assert.True(ramp > 4000, $"only {ramp} ramp-blue pixels in the middle of {path}");
        int car = Count(image, Around(shot.Car, 90f), IsCarOrange);
        Assert.True(car > 400, $"only {car} car-orange pixels around the car's screen point {shot.Car} in {path}");
        int hint = Count(image, shot.Hint, IsWhite);
        Assert.True(hint > 300, $"only {hint} white text pixels in the \"HOLD TO DRIVE!\" hint at {shot.Hint} in {path}");
        // A white gear on a blue disc: the sky behind it has no white.
        int gear = Count(image, shot.Gear, IsWhite);
        Assert.True(gear > 200, $"only {gear} white pixels in the settings gear at {shot.Gear} in {path}");
    }

    private static void CheckRamp(ScreenImage image, string path, RampShot shot)
    {
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(shot.Car.X is > 0 and < 540 && shot.Car.Y is > 0 and < 960 && shot.Car.Z > 0, $"the car at {shot.Car} is off screen in {path}");
        int car = Count(image, Around(shot.Car, 90f), IsCarOrange);
        Assert.True(car > 300, $"only {car} car-orange pixels around the car's screen point {shot.Car} in {path}");
        Assert.True(Distinct(image, shot.Dial) > 40, $"the speed dial at {shot.Dial} is flat in {path}");
        // Counts what is not sky, so the check does not depend on the needle's own colour.
        int needle = Count(image, shot.Needle, c => !IsSky(c));
        Assert.True(needle > 50, $"the speed needle at {shot.Needle} is not drawn in {path}");
    }

    /// <summary>What the program does without "--scene": the launch scene, its start and the game's render features.</summary>
    private void Boot(WindowHost host)
    {
        // The launch scene must exist before the game starts in it. The event handlers below are
        // attached before the first frame, so status changes raised while frames run are seen.
        GameBoot.BuildLaunchScene();
        GameBoot.StartGame();
        GameBoot.AddRenderFeatures(host);
        int flyThroughs = 0;
        EventHub events = FrameworkEntry.Event!;
        events.Subscribe(GameEventID.OnGameStatusChanged, (_, e) => status = ((OnGameStatusChangedEventArgs)e).GameStatus);
        events.Subscribe(GameEventID.OnPanoramaCameraActivity, (_, _) => flyThroughs++);

        // Frames are real time here: a slow machine takes fewer, longer frames (at most a third of a second each).
        RunUntil(host, () => status == GameStatus.Ready, 6000, "the game never reached the ready screen");
        Assert.True(flyThroughs > 0, "the first visit of course 1 played no fly-through");
        // A missing form or image does not match the pattern, so this waits both for the mask to
        // exist and for its image to be disabled.
        RunUntil(host, () => UIUtility.GetForm<BlackForm>(FormType.BlackForm)?.BlackImage is { Enabled: false }, 600, "the fade mask did not clear");
        RunUntil(host, () => UIUtility.IsFormOpened(FormType.MainForm), 600, "the main form did not open");
        // The hint and gear rectangles are recorded after this, so the form has to be at rest or
        // they would not match the picture.
        RunUntilStill(host, UIUtility.GetForm(FormType.MainForm)!.GameObject, "the main form's slide-in did not end");
    }

    /// <summary>
    /// Puts a script in front of the window's own input from now on. The window host makes its source once, from
    /// <see cref="HostOptions.InputFile"/>; a press that must wait for the ready screen is swapped in here.
    /// </summary>
    private static void Hold(WindowHost host, ScriptedInputSource script)
    {
        // The window's own source stays in the chain with pointer and keys switched off, so a real
        // mouse on the machine cannot disturb the scripted press.
        host.InputSource = new CombinedInputSource(new Engine.Input.Raylib.RaylibInputSource { ReadsPointerAndKeys = false }, script);
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds runs no frame. With a limit
    /// of 120, exactly 120 frames run and the next failed test ends the run.
    /// </summary>
    private void RunUntil(WindowHost host, Func<bool> condition, int maxFrames, string failure)
    {
        for (int frame = 0; !condition(); frame++)
        {
            // An error on the overlay ends the wait at once, with its text in the message, instead
            // of using up the remaining frames.
            if (ErrorOverlay.Lines.Count > 0)
                Assert.Fail($"{failure}: the error overlay shows \"{string.Join(" | ", ErrorOverlay.Lines)}\" (state {status})");
            if (frame >= maxFrames)
                Assert.Fail($"{failure} within {maxFrames} frames (state {status}; errors: {string.Join(" | ", errors)})");
            host.RunFrame();
        }
    }

    /// <summary>Runs until no rect under <paramref name="root"/> has moved for 30 frames.</summary>
    private void RunUntilStill(WindowHost host, GameObject root, string failure)
    {
        // The rects are gathered once, so any added under the root later are not watched.
        var rects = new List<RectTransform>();
        root.GetComponentsInChildren(rects);
        var last = new Vector3[rects.Count];
        int stillFrames = 0;
        RunUntil(
            host,
            () =>
            {
                bool moved = false;
                for (int i = 0; i < rects.Count; i++)
                {
                    Vector3 position = rects[i].Transform.Position;
                    // Compared exactly, so even a movement of less than a pixel restarts the
                    // count. The loop has no early exit, because each rect's last position must be
                    // refreshed on every pass.
                    moved |= position != last[i];
                    last[i] = position;
                }
                // The still frames must come in a row: 29 quiet ones followed by a move start
                // again from zero.
                stillFrames = moved ? 0 : stillFrames + 1;
                return stillFrames >= 30;
            },
            1200,
            failure);
    }

    private static Vector3 CarCentre() =>
        (CommonUtility.GetCarEntity() ?? throw new Xunit.Sdk.XunitException("no car entity is shown")).Rigidbody.Transform.Position;

    /// <summary>The depths (world z, metres) of course 1's nitrogen and launch triggers.</summary>
    private static (float Nitrogen, float Launch) TriggerDepths()
    {
        Map map = Map.Current ?? throw new Xunit.Sdk.XunitException("no course is loaded");
        var roots = new List<GameObject>();
        // Searches every root of the map's scene, so a trigger is found even when it is not under
        // the map's own object.
        map.GameObject.Scene.GetRootGameObjects(roots);
        var triggers = new List<GameTrigger>();
        foreach (GameObject root in roots)
        {
            // Each root fills its own list, which is then appended, so earlier finds survive
            // whatever the call does to the list it is given.
            var found = new List<GameTrigger>();
            root.GetComponentsInChildren(found);
            triggers.AddRange(found);
        }
        GameTrigger nitrogen = triggers.Find(t => t.TriggerType == GameTriggerType.EnableNitrogen) ?? throw new Xunit.Sdk.XunitException("course 1 has no nitrogen trigger");
        GameTrigger launch = triggers.Find(t => t.TriggerType == GameTriggerType.StartAcceleration) ?? throw new Xunit.Sdk.XunitException("course 1 has no launch trigger");
        return (nitrogen.Transform.Position.Z, launch.Transform.Position.Z);
    }

    /// <summary>A screen point (as fractions, origin bottom-left) whose topmost UI target belongs to the form of <paramref name="formType"/>.</summary>
    private static Vector2 PointOwnedBy(int formType)
    {
        UIFormLogic form = UIUtility.GetForm(formType) ?? throw new Xunit.Sdk.XunitException($"form type {formType} is not open");
        // Tries the middle column first and then moves outwards, row by row from 20 to 80 percent
        // of the height: (0.5, 0.2), (0.4, 0.2), (0.6, 0.2) and so on, 49 points at most.
        int[] columns = [5, 4, 6, 3, 7, 2, 8];
        for (int y = 2; y <= 8; y++)
        {
            foreach (int x in columns)
            {
                var fraction = new Vector2(x / 10f, y / 10f);
                // The raycast takes pixels while scripted presses take fractions: (0.5, 0.2) on a
                // 540 × 960 screen is tested at (270, 192) but returned as the fraction.
                RaycastResult hit = EventSystem.Current.Raycast(new Vector2(fraction.X * Screen.Width, fraction.Y * Screen.Height));
                // The owner is the nearest form above the object hit, so a point covered by
                // another form's element is passed over.
                if (hit.GameObject.Exists() && hit.GameObject!.GetComponentInParent<UIFormLogic>(includeInactive: true) == form)
                    return fraction;
            }
        }
        throw new Xunit.Sdk.XunitException($"no point of the screen belongs to {form.GetType().Name}");
    }

    private static Graphic FindGraphic(UIFormLogic form, string name)
    {
        var graphics = new List<Graphic>();
        form.GameObject.GetComponentsInChildren(graphics);
        // The name must match exactly, and the first graphic found wins if several share it.
        return graphics.Find(g => g.GameObject.Name == name)
            ?? throw new Xunit.Sdk.XunitException($"{form.GetType().Name} has no graphic named '{name}'");
    }

    private static string Screenshot(string name)
    {
        string path = Path.Combine(RepositoryPaths.Screens, name);
        // Removes the picture of an earlier run, so a screenshot that was not taken cannot pass on
        // an old file. Deleting a file that is not there does nothing.
        File.Delete(path);
        return path;
    }

    /// <summary>A square of <paramref name="size"/> pixels round a screen point (origin bottom-left).</summary>
    private static Rect Around(Vector3 point, float size) => new(point.X - size * 0.5f, point.Y - size * 0.5f, size, size);

    /// <summary>
    /// Blue must be strong and clearly above red, so white fails: 255 is not more than 255 + 30.
    /// </summary>
    private static bool IsSky(ScreenColor c) => c.B > 200 && c.B > c.R + 30;

    private static bool IsWhite(ScreenColor c) => c.R > 235 && c.G > 235 && c.B > 235;

    /// <summary>
    /// The wide gaps keep pale sky out: (150, 210, 250) passes the red test, but 250 is not above
    /// 210 + 40.
    /// </summary>
    private static bool IsRampBlue(ScreenColor c) => c.B > 150 && c.B > c.R + 80 && c.B > c.G + 40;

    /// <summary>
    /// An orange such as (255, 138, 31) passes; white fails on both green and blue.
    /// </summary>
    private static bool IsCarOrange(ScreenColor c) => c.R > 180 && c.G is > 70 and < 190 && c.B < 90;

    /// <summary>Pixels matching in <paramref name="r"/> (screen pixels, origin bottom-left), clipped to the image.</summary>
    private static int Count(ScreenImage image, Rect r, Func<ScreenColor, bool> match)
    {
        int count = 0;
        // The upper bounds are exclusive and cut to the image: a region from x 500 with width 90
        // covers columns 500 to 539. A region wholly outside leaves the loops empty and gives 0.
        int x0 = Math.Max(0, (int)r.X), x1 = Math.Min(image.Width, (int)(r.X + r.Width));
        int y0 = Math.Max(0, (int)r.Y), y1 = Math.Min(image.Height, (int)(r.Y + r.Height));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                // Flips the row, because regions count from the bottom and the image from the top:
                // y 0 reads row 959 of a 960-row picture.
                if (match(image.At(x, image.Height - 1 - y)))
                    count++;
            }
        }
        return count;
    }

    private static int Distinct(ScreenImage image, Rect r)
    {
        var seen = new HashSet<int>();
        // Uses Count only to walk the region, with adding to the set as the match; its total is
        // ignored. Each colour is packed into one integer without alpha, so (255, 138, 31) becomes
        // 0xFF8A1F.
        Count(image, r, c => seen.Add(c.R << 16 | c.G << 8 | c.B));
        return seen.Count;
    }

    private void OnLogLine(LogLevel level, string message)
    {
        // Relies on the log levels being ordered by severity, so anything ranked above Error is
        // collected too.
        if (level >= LogLevel.Error)
            errors.Add(message);
    }

    /// <summary>
    /// The car's Z is its depth from the camera, and the rectangles are screen pixels counted from
    /// the bottom left, as Count expects.
    /// </summary>
    private readonly record struct ReadyShot(Vector3 Car, Rect Hint, Rect Gear);

    private readonly record struct RampShot(Vector3 Car, Rect Dial, Rect Needle);

    private readonly record struct CrashShot(Vector3 Car, List<Vector3> Parts);

    /// <summary>
    /// Holds the text on the label beside the number it should show, so the two can be compared
    /// once the form is gone.
    /// </summary>
    private readonly record struct EvaluationShot(Rect Window, Rect Claim, string RewardText, int Coins);

    /// <summary>Runs the host's pipeline and screenshots the frame when asked.</summary>
    private sealed class ScreenshotStage(WindowHost host) : IFrameStage
    {
        public string? Pending { get; set; }

        public void Run()
        {
            // The pipeline runs first, so the screenshot taken below holds the finished frame.
            host.Pipeline.Run();
            if (Pending is null)
                return;
            host.Window.TakeScreenshot(Pending);
            // Cleared after one shot, so later frames do not overwrite the picture.
            Pending = null;
        }
    }
}
