/*
 * Photographs one hazard per theory case and judges the two pictures by pixel counts. The test
 * fires the run events, then Frame waits for the hazard's moment, places the camera rig through
 * Look and hands back a delegate that gives the point to project. Game time advances only through
 * host.RunFrame, so a shot is requested by setting Pending before the frame that is to be saved.
 * The checks run after the host is disposed, on the saved files and on the projected point kept
 * from the first shot.
 */
using System.Numerics;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;
using CrashCourse.Game;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>
/// Course 2's hazards in action on the course itself, in a hidden window: the run events a run fires start them, the
/// camera looks at each from close by, and each shows its colours where it projects and moves between two frames
/// 0.2 s of game time apart; the last wagon bursting too.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class Course2HazardTests
{
    private readonly VirtualDisplay display;

    public Course2HazardTests(VirtualDisplay display)
    {
        this.display = display;
        // xUnit builds a new instance for each case, so static state is reset before each hazard
        // and one run does not carry over into the next.
        StaticResets.ResetAll();
    }

    /// <summary>
    /// Each name needs a case in Frame and each colour an arm in Matcher; a row without them ends
    /// in an ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, string> Hazards() => new()
    {
        // the hazard, the colour it shows
        { "train", "red" },
        { "balloon", "red" },
        { "crop-duster", "yellow" },
        { "windmill", "red" },
        { "wagon-burst", "yellow" },
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void Each_hazard_of_course_2_is_drawn_in_its_colours_and_moves(string name, string colour)
    {
        display.Require();
        string first = GameWindow.ScreenshotPath($"course2-{name}.png");
        string second = GameWindow.ScreenshotPath($"course2-{name}-later.png");
        Vector3 centre;
        // The block closes the host before the pictures are loaded. The GUID gives each run a data
        // folder of its own, and the seed is the same for all cases.
        using (var host = new WindowHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"), LogToFile = false, Seed = 7 }, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            // What the program does for "--scene Map_02": the framework (its event hub) in the launch scene, then the course.
            new GameObject("GameFramework", SceneManager.LaunchScene).AddComponent<FrameworkEntry>();
            Scene course = DeveloperScene.Load("Map_02");
            host.RunFrame();
            CameraBrain brain = Find<CameraBrain>(course);
            // An enabled brain could move the rig again and undo the pose that Frame sets on this
            // same transform.
            brain.Enabled = false;

            // The run's start events: every hazard draws at the ready screen and starts at the jump-out at the latest.
            FrameworkEntry.Event!.Fire(this, OnGameStatusChangedEventArgs.Create(GameStatus.Ready));
            host.RunFrame();
            FrameworkEntry.Event!.Fire(this, OnCarJumpOutEventArgs.Create(Vector3.UnitZ * 37f));
            host.RunFrame();

            Func<Vector3> target = Frame(name, course, host, brain.Transform);
            Camera camera = Find<GameMainCamera>(course).Camera!;
            shots.Pending = first;
            host.RunFrame();
            // Read after the first shot's frame and before the wait, so a moving hazard is
            // projected where that picture shows it.
            centre = camera.WorldToScreenPoint(target());
            double taken = Time.TimeSinceStart;
            RunUntil(host, () => Time.TimeSinceStart >= taken + 0.2, 200);
            shots.Pending = second;
            host.RunFrame();
        }

        ScreenImage image = ScreenImage.Load(first);
        ScreenImage later = ScreenImage.Load(second);
        // Counts over the whole picture, not just near the projected point; the check on centre
        // separately ties the hazard to the view.
        int shown = image.Count(Matcher(colour));
        Assert.True(shown > 400, $"only {shown} {colour} pixels in {first}");
        Assert.True(centre.Z > 0f && centre.X is > 0f and < 540f && centre.Y is > 0f and < 960f, $"the hazard projects off the picture, at {centre}");
        int changed = image.Differing(later, threshold: 30);
        Assert.True(changed > 300, $"only {changed} pixels changed in 0.2 s ({first} against {second})");
    }

    /// <summary>Runs until the hazard is under way and points the camera rig at it; returns where it is.</summary>
    private static Func<Vector3> Frame(string name, Scene course, GameHost host, Transform rig)
    {
        switch (name)
        {
            case "train":
                {
                    Transform consist = Named(course, "Consist");
                    RunUntil(host, () => consist.Position.X > -10f, 1200);
                    // With the consist at x = -10 the camera stands at x = -6 and looks at x =
                    // -18, the point the delegate goes on tracking.
                    Look(rig, consist.Position + new Vector3(4f, 7f, -22f), consist.Position + new Vector3(-8f, 2f, 0f));
                    return () => consist.Position + new Vector3(-8f, 2f, 0f);
                }
            case "balloon":
                {
                    Transform balloon = Named(course, "HotAirBalloonRed");
                    // Kept before the wait, so the shot is taken only once the balloon has moved
                    // more than 1 unit from here.
                    Vector3 start = balloon.Position;
                    RunUntil(host, () => Vector3.Distance(start, balloon.Position) > 1f, 1200);
                    Look(rig, balloon.Position + new Vector3(0f, -3f, -20f), balloon.Position + new Vector3(0f, -2.5f, 0f));
                    return () => balloon.Position;
                }
            case "crop-duster":
                {
                    Transform airframe = Named(course, "CropDuster");
                    RunUntil(host, () => airframe.Position.X > -30f, 1200);
                    // Aiming 4 units ahead leaves the plane room to fly on between the shots: from
                    // x = -30 the camera looks at x = -26.
                    Vector3 ahead = airframe.Position + new Vector3(4f, 0f, 0f);
                    Look(rig, ahead + new Vector3(-2f, 1.5f, -12f), ahead);
                    return () => airframe.Position;
                }
            case "windmill":
                {
                    Transform hub = Named(course, "Windmill").Find("Sails")!;
                    // There is no wait: the camera is set on the hub where it stands, and the
                    // sails only have to differ between the two shots.
                    Look(rig, hub.Position + new Vector3(-6f, -4f, -30f), hub.Position + new Vector3(0f, -2f, 0f));
                    return () => hub.Position;
                }
            case "wagon-burst":
                {
                    Transform consist = Named(course, "Consist");
                    RunUntil(host, () => consist.Position.X > 20f, 1200);
                    DynamicBreakableObjectRoot wagon = Find<DynamicBreakableObjectRoot>(course, "LogWagon");
                    // Taken before Break, so the camera and the delegate keep to the place of the
                    // burst whatever becomes of the wagon.
                    Vector3 at = wagon.Transform.Position + new Vector3(0f, 2.5f, 0f);
                    wagon.Break();
                    host.RunFrame();
                    Look(rig, at + new Vector3(6f, 4f, -16f), at);
                    return () => at;
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "no such hazard on course 2");
        }
    }

    private static void Look(Transform rig, Vector3 from, Vector3 at)
    {
        // The position goes first, since the direction to look in depends on where the rig stands.
        rig.Position = from;
        rig.LookAt(at);
    }

    /// <summary>
    /// Green separates the two colours: (200, 80, 50) is red, (200, 140, 50) is yellow and (200,
    /// 110, 50) is neither.
    /// </summary>
    private static Func<ScreenColor, bool> Matcher(string colour) => colour switch
    {
        "red" => c => c.R > 150 && c.G < 90 && c.B < 90,
        "yellow" => c => c.R > 180 && c.G > 130 && c.B < 90,
        _ => throw new ArgumentOutOfRangeException(nameof(colour), colour, "no such colour"),
    };

    /// <summary>
    /// Gathers the components under the scene's roots, inactive ones included, and returns the
    /// first whose object has the name, or simply the first when no name is given. It throws when
    /// nothing matches.
    /// </summary>
    private static T Find<T>(Scene scene, string? objectName = null)
        where T : Component
    {
        var all = new List<T>();
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
            root.GetComponentsInChildren(all, includeInactive: true);
        return all.First(c => objectName is null || c.GameObject.Name == objectName);
    }

    private static Transform Named(Scene scene, string objectName) => Find<Transform>(scene, objectName);

    private static void RunUntil(GameHost host, Func<bool> done, int maxFrames)
    {
        // The condition is tested before each frame, so one that already holds costs no frame, and
        // again after the loop, so one met on the last allowed frame still passes.
        for (int i = 0; i < maxFrames && !done(); i++)
            host.RunFrame();
        Assert.True(done(), "the condition never held");
    }
}
