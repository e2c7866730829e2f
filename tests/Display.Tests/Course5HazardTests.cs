using System.Numerics;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Framework;
using CrashCourse.Game;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>
/// Course 5's hazards in action on the course, in a hidden window: a meteorite streaking down after the launch, a
/// crusher hammer swinging on its stilts, the stone wheel turning on the End terrace and the laser gate's beam. Each
/// shows its colours where it projects and moves (the picture there changes between two frames 0.2 s apart).
/// </summary>
[Collection(HostCollection.Name)]
public sealed class Course5HazardTests
{
    private const string Course = "Map_05";

    private readonly VirtualDisplay display;

    public Course5HazardTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    public static TheoryData<string, string> Hazards() => new()
    {
        // hazard kind, the colour it shows
        { "meteorite", "orange" },
        { "hammer", "red" },
        { "stone-wheel", "orange" },
        { "laser", "pink" },
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void Each_hazard_kind_is_drawn_in_its_colours_where_it_stands_and_moves(string kind, string colour)
    {
        display.Require();
        string first = GameWindow.ScreenshotPath($"course5-{kind}.png");
        string second = GameWindow.ScreenshotPath($"course5-{kind}-later.png");
        Vector3 screenPoint;
        using (var host = new WindowHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"), LogToFile = false }, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            // What the program does for "--scene Map_05": the framework (its event hub) in the launch scene, then the course.
            new GameObject("GameFramework", SceneManager.LaunchScene).AddComponent<FrameworkEntry>();
            DeveloperScene.Load(Course);
            host.RunFrame();
            // The course cameras follow no car here; the test holds the main camera where it looks at the hazard.
            Camera camera = GameMainCamera.Current!.Camera!;
            Find<CameraBrain>().Enabled = false;
            Find<CameraShake>().Enabled = false;
            Transform rig = camera.Transform.Parent!;
            camera.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            Transform subject = Aim(kind, host, rig);
            shots.Pending = first;
            host.RunFrame();
            screenPoint = camera.WorldToScreenPoint(subject.Position);
            RunSeconds(host, 0.2f);
            shots.Pending = second;
            host.RunFrame();
        }

        ScreenImage image = ScreenImage.Load(first);
        ScreenImage later = ScreenImage.Load(second);
        Assert.True(screenPoint.Z > 0f, $"the {kind} is behind the camera in {first}");
        var centre = new Vector3(screenPoint.X * image.Width / Screen.Width, screenPoint.Y * image.Height / Screen.Height, screenPoint.Z);
        Rect around = ScreenImage.Around(centre, 2 * (image.Width / 3));
        int shown = image.Count(around, Matcher(colour));
        Assert.True(shown > 300, $"only {shown} {colour} pixels around the {kind} at {centre} in {first}");
        int changed = image.Differing(later, threshold: 30, around);
        Assert.True(changed > 200, $"only {changed} pixels around the {kind} changed in 0.2 s ({first} against {second})");
    }

    /// <summary>Puts the hazard in action and the camera before it; the transform the camera looks at.</summary>
    private static Transform Aim(string kind, WindowHost host, Transform camera)
    {
        switch (kind)
        {
            case "meteorite":
                {
                    // The launch starts the meteorites; a few seconds on they streak down towards the landing.
                    FrameworkEntry.Event!.Fire(host, OnCarJumpOutEventArgs.Create(new Vector3(0f, 27f, 52f)));
                    RunSeconds(host, 5.6f);
                    Meteorite meteorite = Find<Meteorite>(m => m.GameObject.Name == "MeteoriteB");
                    Transform rock = Child(meteorite.Transform, "Rock");
                    Look(camera, rock.Position + new Vector3(-16f, 4f, -14f), rock.Position);
                    return rock;
                }
            case "hammer":
                {
                    RandomRotateObject hammer = Find<RandomRotateObject>(h => h.GameObject.Name == "CrusherHammerA");
                    RunSeconds(host, 1f);
                    Transform arm = Child(hammer.Transform, "Arm");
                    Look(camera, arm.Position + new Vector3(-20f, -4f, -14f), arm.Position + new Vector3(0f, -6f, 0f));
                    return arm;
                }
            case "stone-wheel":
                {
                    RotateObject wheel = Find<RotateObject>(w => w.GameObject.Name == "StoneWheel");
                    RunSeconds(host, 1f);
                    Transform rotor = Child(wheel.Transform, "Wheel");
                    Look(camera, rotor.Position + new Vector3(-16f, 2f, -8f), rotor.Position);
                    return rotor;
                }
            default:
                {
                    // The laser runs on its own clock: wait for its beam.
                    LaserStation laser = Find<LaserStation>(_ => true);
                    RunUntil(host, () => laser.IsShooting, 600);
                    RunSeconds(host, 0.3f);
                    Transform middle = Child(laser.Transform, "Emitter/Beam/Core");
                    Look(camera, middle.Position + new Vector3(-20f, 9f, -30f), middle.Position);
                    return middle;
                }
        }
    }

    private static Transform Child(Transform root, string path) =>
        root.Find(path) ?? throw new Xunit.Sdk.XunitException($"'{root.GameObject.Name}' has no '{path}'");

    private static void Look(Transform camera, Vector3 from, Vector3 at)
    {
        camera.Position = from;
        camera.LookAt(at);
    }

    private static Func<ScreenColor, bool> Matcher(string colour) => colour switch
    {
        "red" => c => c.R > 150 && c.G < 90 && c.B < 90,
        "orange" => c => c.R > 200 && c.G is > 60 and < 190 && c.B < 90,
        "pink" => c => c.R > 180 && c.G < 140 && c.B > 60 && c.B > c.G,
        _ => throw new ArgumentOutOfRangeException(nameof(colour), colour, "no such colour"),
    };

    private static T Find<T>()
        where T : Component => Find<T>(_ => true);

    private static T Find<T>(Func<T, bool> match)
        where T : Component
    {
        var all = new List<T>();
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName(Course)!.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
            root.GetComponentsInChildren(all, includeInactive: true);
        return Assert.Single(all, t => match(t));
    }

    private static void RunSeconds(GameHost host, float seconds)
    {
        double until = Time.TimeSinceStart + seconds;
        RunUntil(host, () => Time.TimeSinceStart >= until, 2000);
    }

    private static void RunUntil(GameHost host, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
            host.RunFrame();
        Assert.True(done(), "the condition never held");
    }
}
