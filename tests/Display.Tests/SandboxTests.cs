/*
 * Runs the Sandbox developer scene in a hidden window, once with the car parked and once with the
 * pointer held by an input script. Each test creates the host, calls Boot to load the scene and
 * register the blur feature, then runs frames and saves pictures. The parked test shoots before
 * and after the blur fades in; the flight test watches the car's position and wheels and shoots
 * when it is airborne. After the host is disposed, Count tallies pixels that match the car's or
 * the ramp's colour.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Game;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>The developer scene drawn in a hidden window: car, ramp and sky on screen, and the radial blur when on.</summary>
[Collection(HostCollection.Name)]
public sealed class SandboxTests
{
    private readonly VirtualDisplay display;

    public SandboxTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    [Fact]
    public void The_parked_car_the_ramp_and_the_sky_are_on_screen_and_the_blur_changes_the_picture()
    {
        display.Require();
        string plainPath = GameWindow.ScreenshotPath("sandbox.png");
        string blurredPath = GameWindow.ScreenshotPath("sandbox-blur.png");
        using (var host = new WindowHost(Options(), hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            CameraBlurEffect blur = Boot();

            // Let the car settle on its springs and the follow camera catch up.
            RunFrames(host, 90);
            shots.Pending = plainPath;
            host.RunFrame();

            blur.BlurFadeIn();
            RunFrames(host, 40);
            // The fade must have reached its full width after these 40 frames, so the second
            // picture shows the blur at full strength.
            Assert.Equal(blur.blurWidth, blur.CurrentBlurWidth);
            shots.Pending = blurredPath;
            host.RunFrame();
        }

        ScreenImage plain = ScreenImage.Load(plainPath);
        Assert.Equal((540, 960), (plain.Width, plain.Height));
        // The camera looks down the track from behind the car: car low in the middle, ramp ahead, sky above.
        int car = Count(plain, 0, 480, 540, 960, IsCarRed);
        // The ramp is searched in rows 250 to 599 and the car in rows 480 to 959. The regions
        // overlap but the colours cannot: the car's red needs green below 70, the ramp's orange
        // above 100.
        int ramp = Count(plain, 0, 250, 540, 600, IsRampOrange);
        Assert.True(car > 5000, $"only {car} car-red pixels in the lower half of {plainPath}");
        Assert.True(ramp > 3000, $"only {ramp} ramp-orange pixels ahead in {plainPath}");
        ScreenColor top = plain.At(270, 5), horizon = plain.At(270, 280);
        Assert.True(top.B > 200 && top.B > top.R + 40, $"the top of {plainPath} is not sky blue: {top}");
        // The sky pales towards the horizon, so red has to rise from row 5 to row 280.
        Assert.True(horizon.R > top.R + 20, $"no sky gradient: top {top}, near the horizon {horizon}");

        ScreenImage blurred = ScreenImage.Load(blurredPath);
        int changed = plain.Differing(blurred, threshold: 24);
        // One pixel in fifty has to change, which is 10,368 of the 518,400 in a 540 by 960
        // picture.
        Assert.True(changed > plain.Width * plain.Height / 50, $"the blur changed only {changed} pixels ({blurredPath})");
        // The limit is lower than the 5000 of the plain picture, because blurring mixes the car's
        // edges with its surroundings.
        Assert.True(Count(blurred, 0, 480, 540, 960, IsCarRed) > 2000, "the blurred picture lost the car");
    }

    [Fact]
    public void Holding_the_pointer_the_car_flies_off_the_ramp_in_view_of_the_follow_camera()
    {
        display.Require();
        string path = GameWindow.ScreenshotPath("sandbox-flight.png");
        string script = Path.Combine(Path.GetTempPath(), $"crash-course-hold-{Guid.NewGuid():N}.json");
        // One press at time 0 with no release after it, so the pointer stays down for the whole
        // run.
        File.WriteAllText(script, """[{"time": 0, "action": "down", "x": 0.5, "y": 0.5}]""");
        bool captured = false;
        using (var host = new WindowHost(Options() with { InputFile = script }, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            Boot();
            Rigidbody car = FindCar();
            var wheels = new List<WheelCollider>();
            car.GameObject.GetComponentsInChildren(wheels);
            // Frames are real time here; stop at the first frame well past the ramp's top with every wheel off the ground.
            for (int frame = 0; frame < 3000 && !captured; frame++)
            {
                // Height alone could be met on the ramp itself, so the car must also be beyond Z
                // 44 with no wheel touching the ground.
                bool flying = car.Transform.Position.Z > 44f && car.Transform.Position.Y > 3f && wheels.TrueForAll(w => !w.IsGrounded);
                if (flying)
                {
                    // The path is set before this pass's RunFrame, so the coming frame is the one
                    // captured; the loop then ends on the captured flag.
                    shots.Pending = path;
                    captured = true;
                }
                host.RunFrame();
                // A second limit beside the 3000 frames: the wait also ends once the engine's
                // unscaled clock passes 30 s.
                if (Time.UnscaledTime > 30.0)
                    break;
            }
        }
        // Deleted once the host is disposed and before the assertions, so a failed check does not
        // leave the script behind.
        File.Delete(script);

        Assert.True(captured, "the car never flew off the ramp");
        ScreenImage image = ScreenImage.Load(path);
        // The whole picture is searched, because in flight the car may appear anywhere in view.
        int red = Count(image, 0, 0, image.Width, image.Height, IsCarRed);
        Assert.True(red > 1500, $"only {red} car-red pixels in {path}: the camera lost the car");
    }

    private static HostOptions Options() => new()
    {
        DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"),
        LogToFile = false,
    };

    /// <summary>What the program does for "--scene Sandbox": the scene over the launch scene, the blur feature added.</summary>
    private static CameraBlurEffect Boot()
    {
        DeveloperScene.Load("Sandbox");
        RenderPipeline.AddFeature(new CameraBlurRenderFeature { blurMaterial = AssetDatabase.Load<Material>("Shader/RadialBlur.mat") });
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName("Sandbox")!.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
        {
            // Looks at root objects and not at their children, so the blur effect has to sit on a
            // root of the scene.
            if (root.GetComponent<CameraBlurEffect>() is { } effect)
                return effect;
        }
        throw new InvalidOperationException("The Sandbox scene has no blur effect.");
    }

    /// <summary>
    /// The car is found by name among the scene's roots. A missing object and one without a
    /// Rigidbody end in the same exception.
    /// </summary>
    private static Rigidbody FindCar()
    {
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName("Sandbox")!.GetRootGameObjects(roots);
        return roots.Find(r => r.Name == "SandboxCar")?.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException("The Sandbox scene has no SandboxCar.");
    }

    private static void RunFrames(GameHost host, int count)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    private static bool IsCarRed(ScreenColor c) => c.R > 150 && c.G < 70 && c.B < 70;

    private static bool IsRampOrange(ScreenColor c) => c.R > 200 && c.G is > 100 and < 180 && c.B < 70;

    /// <summary>
    /// Counts matching pixels from (x0, y0) up to but not including (x1, y1), so 0 to 540 covers
    /// columns 0 to 539. The corners are not clamped, so the rectangle must lie within the picture.
    /// </summary>
    private static int Count(ScreenImage image, int x0, int y0, int x1, int y1, Func<ScreenColor, bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (match(image.At(x, y)))
                    count++;
            }
        }
        return count;
    }
}
