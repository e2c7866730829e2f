/*
 * Stages one scripted moment per theory case and checks it in two saved pictures. The test fixes
 * the random draws before the course loads, fires the start events and resets a GameClock at the
 * jump-out. Frame then runs that clock to the shot's moment, aims the camera and returns a world
 * point, which Project turns into the screen point for the colour count. The clock counts only
 * frames run through its own RunUntil, so frames run directly on the host, such as those that save
 * the shots, are missing from its seconds.
 */
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;
using CrashCourse.Game;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>
/// Course 3's hazards at work on the course itself, in a hidden window: the course scene on its own, its hazards
/// started as a run starts them (the ready status, then the jump-out) with scripted draws, the course camera held on
/// each kind in turn. Each shot shows the hazard's colours around the point it projects to, and the picture changes
/// between two frames 0.2 s of game time apart.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class CourseThreeHazardTests
{
    private readonly VirtualDisplay display;

    public CourseThreeHazardTests(VirtualDisplay display)
    {
        this.display = display;
        // xUnit builds a new instance for each case, so the reset also clears the way for the next
        // case's own random source and settings.
        StaticResets.ResetAll();
    }

    /// <summary>
    /// Each shot name must have a case in both Frame and Colour. The time for barrels-tumbling is
    /// counted from the throw of the ball rather than from the jump-out, and the laser's -1 is
    /// never read, because its case waits for the beam itself.
    /// </summary>
    public static TheoryData<string, float, float> Shots() => new()
    {
        // shot, where in each random range the draws land, game seconds after the jump-out (−1: when the beam is on)
        { "rocket-climbing", 0.9f, 2.55f },
        { "rocket-failing", 0.1f, 2.62f },
        { "meteorite-landed", 0.5f, 4.9f },
        { "laser-beam", 0.8f, -1f },
        { "barrels-tumbling", 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void Each_hazard_of_the_desert_course_is_drawn_in_its_colours_and_moves(string shot, float draws, float at)
    {
        display.Require();
        string first = GameWindow.ScreenshotPath($"course3-{shot}.png");
        string second = GameWindow.ScreenshotPath($"course3-{shot}-later.png");
        Vector2 projected;
        using (var host = new WindowHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"), LogToFile = false }, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            new GameObject("GameFramework", SceneManager.LaunchScene).AddComponent<FrameworkEntry>();
            // Installed before the course loads, so draws made while loading are scripted too. The
            // value picks the outcome: the red rocket must climb with 0.9 and the blue one must
            // fail with 0.1, as Frame asserts.
            UniformRandom.UseSource(new ScriptedRandom { Fallback = draws });
            // The game loads its settings at start-up; the course on its own needs them for the stacks.
            SettingUtility.GameSetting = AssetDatabase.Load<GameSetting>("Setting/GameSetting.asset");
            Scene course = DeveloperScene.Load("Map_03");
            host.RunFrame();
            // With the brains off, nothing of theirs drives the camera away from the pose Aim
            // gives it.
            foreach (CameraBrain brain in All<CameraBrain>(course))
                brain.Enabled = false;
            Camera camera = GameMainCamera.Current!.Camera!;
            var clock = new GameClock(host);

            FrameworkEntry.Event!.Fire(this, OnGameStatusChangedEventArgs.Create(GameStatus.Ready));
            host.RunFrame();
            FrameworkEntry.Event!.Fire(this, OnCarJumpOutEventArgs.Create(Vector3.UnitZ * 40f));
            // No frame runs between the jump-out and this reset, so the first frame the clock
            // counts is the first one after the event.
            clock.Reset();

            Vector3 subject = Frame(shot, course, camera, clock, at);
            // Projected before the shot's frame is run, so a climbing rocket is up to one frame
            // further on in the picture; the counted area around the point has to absorb that.
            projected = Project(camera, subject);
            shots.Pending = first;
            host.RunFrame();
            float taken = clock.Seconds;
            // The shot's own frame is not on the clock, so the 0.2 s starts after it; the frame
            // that saves the second picture comes on top.
            clock.RunUntil(() => clock.Seconds >= taken + 0.2f, 300);
            shots.Pending = second;
            host.RunFrame();
        }

        ScreenImage image = ScreenImage.Load(first);
        ScreenImage later = ScreenImage.Load(second);
        (string colour, Func<ScreenColor, bool> match) = Colour(shot);
        // Project has already asserted that the point is in front of the camera, so any positive
        // depth serves here.
        int shown = image.CountAround(new Vector3(projected, 1f), 150, match);
        Assert.True(shown > 300, $"only {shown} {colour} pixels around the hazard's screen point {projected} in {first}");
        int changed = image.Differing(later, threshold: 30);
        Assert.True(changed > 300, $"only {changed} pixels changed in 0.2 s ({first} against {second})");
    }

    /// <summary>Runs to the shot's moment, places the camera on it and returns the world point the hazard shows at.</summary>
    private static Vector3 Frame(string shot, Scene course, Camera camera, GameClock clock, float at)
    {
        switch (shot)
        {
            case "rocket-climbing":
                {
                    Rocket rocket = Named<Rocket>(course, "RocketRed");
                    // The rocket is run to its moment before aiming, because the camera looks at
                    // the vehicle's height at that time; the camera's own place is measured from
                    // the pad.
                    clock.RunUntil(() => clock.Seconds >= at, 600);
                    Transform vehicle = Vehicle(rocket);
                    Aim(camera, rocket.Transform.Position + new Vector3(30f, 22f, -24f), vehicle.Position + new Vector3(0f, 8f, 0f));
                    // Guards against a picture that has the right colours but shows a rocket still
                    // standing on its pad.
                    Assert.True(vehicle.Position.Y > rocket.Transform.Position.Y + 10f, "the red rocket has not climbed");
                    return vehicle.Position + new Vector3(0f, 6.5f, 0f);
                }
            case "rocket-failing":
                {
                    Rocket rocket = Named<Rocket>(course, "RocketBlue");
                    // The target is a fixed point 8 units above the pad, so the camera can be
                    // placed before the launch is run.
                    Aim(camera, rocket.Transform.Position + new Vector3(-22f, 9f, -16f), rocket.Transform.Position + new Vector3(0f, 8f, 0f));
                    clock.RunUntil(() => clock.Seconds >= at, 600);
                    // The rocket component being disabled is what the test takes as the sign of a
                    // failed launch.
                    Assert.False(rocket.Enabled, "the blue rocket did not fail its launch");
                    return rocket.Transform.Position + new Vector3(0f, 8f, 0f);
                }
            case "meteorite-landed":
                {
                    Meteorite meteorite = Named<Meteorite>(course, "Meteorite");
                    Transform marker = Named<Transform>(course, "MeteoriteMarker");
                    Aim(camera, marker.Position + new Vector3(13f, 8f, -15f), marker.Position + new Vector3(0f, 1f, 0f));
                    clock.RunUntil(() => clock.Seconds >= at, 900);
                    // It stops within one frame's step of the ground, and window frames take real time.
                    float off = Vector3.Distance(meteorite.Transform.Position, marker.Position);
                    // The longest frame gives the largest step the meteorite could have taken: at
                    // 40 units per second and a 0.05 s frame the step is 2, so it may be up to 3
                    // units from the marker.
                    float step = meteorite.CurrentVelocity.Length() * clock.LongestFrame;
                    Assert.True(off < 1f + step, $"the meteorite is {off:F2} m from its marker at {clock.Seconds:F2} s, its step {step:F2} m ({meteorite.Transform.Position} vs {marker.Position})");
                    return marker.Position + new Vector3(0f, 1f, 0f);
                }
            case "laser-beam":
                {
                    LaserStation laser = Named<LaserStation>(course, "LaserGateHigh");
                    Aim(camera, laser.Transform.Position + new Vector3(-4f, 8f, -26f), laser.Transform.Position + new Vector3(0f, 9.8f, 0f));
                    // The wait is for the beam's state instead of a time, with 900 frames as the
                    // limit.
                    clock.RunUntil(() => laser.IsShooting, 900);
                    return laser.Transform.Position + new Vector3(0f, 9.8f, 0f);
                }
            case "barrels-tumbling":
                {
                    BreakableItemGroup stack = Named<BreakableItemGroup>(course, "BarrelStackA");
                    Vector3 at0 = stack.Transform.Position;
                    Aim(camera, at0 + new Vector3(13f, 4f, -4f), at0 + new Vector3(0f, 1.5f, 1f));
                    // The ball starts 7 units before the stack and flies at 24 units per second,
                    // so it covers that distance in about 0.3 s. The 0.5 s wait counted from the
                    // throw leaves some 0.2 s for the barrels to tumble.
                    Throw(course, at0 + new Vector3(0f, 1.5f, -7f), new Vector3(0f, 0f, 24f));
                    float thrown = clock.Seconds;
                    clock.RunUntil(() => clock.Seconds >= thrown + at, 300);
                    return at0 + new Vector3(0f, 1.2f, 0f);
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(shot), shot, "no such shot");
        }
    }

    /// <summary>
    /// The name serves only the failure message; the match decides. A failed rocket may show either
    /// of two colours, so (230, 120, 40) counts as blast and (40, 80, 200) as rocket.
    /// </summary>
    private static (string Name, Func<ScreenColor, bool> Match) Colour(string shot) => shot switch
    {
        "rocket-climbing" => ("rocket red", c => c.R > 170 && c.G < 90 && c.B < 100),
        "rocket-failing" => ("blast orange or rocket blue", c => (c.R > 200 && c.G is > 60 and < 190 && c.B < 90) || (c.B > 170 && c.R < 90)),
        "meteorite-landed" => ("marker red or meteor orange", c => c.R > 200 && c.G < 140 && c.B < 90),
        "laser-beam" => ("beam pink", c => c.R > 200 && c.G < 150 && c.B > 90),
        "barrels-tumbling" => ("barrel red", c => c.R > 150 && c.G < 70 && c.B < 70),
        _ => throw new ArgumentOutOfRangeException(nameof(shot), shot, "no such shot"),
    };

    private static Transform Vehicle(Rocket rocket) => rocket.Transform.Find("Vehicle") ?? throw new Xunit.Sdk.XunitException("the rocket has no vehicle");

    private static void Aim(Camera camera, Vector3 position, Vector3 target)
    {
        // The shake root under the rig is reset every frame; the rig itself is the course camera's pose.
        Transform rig = camera.Transform.Parent ?? camera.Transform;
        // The position and target must differ, since normalising a zero vector gives NaN.
        rig.SetPositionAndRotation(position, MathUtility.LookRotation(Vector3.Normalize(target - position), Vector3.UnitY));
    }

    /// <summary>A heavy ball on the car's layer thrown into a stack's trigger, as a car would come in.</summary>
    private static void Throw(Scene course, Vector3 from, Vector3 velocity)
    {
        // The layer is set as the object is created, before it has a collider or a body, so the
        // ball is never in the physics on another layer.
        var ball = new GameObject("WreckingBall", course) { Layer = GameLayer.Car };
        ball.Transform.Position = from;
        PrimitiveMesh shape = ball.AddComponent<PrimitiveMesh>();
        shape.Shape = "Sphere";
        shape.Size = new Vector3(1.8f);
        // Comes after shape and size are set, so that the mesh is built from them.
        shape.Rebuild();
        ball.AddComponent<MeshRenderer>().SharedMaterial = AssetDatabase.Load<Material>("Material/Hazard/WreckingBall.mat");
        // Half of the 1.8 given as the mesh size, which keeps the collider in step with the ball
        // that is drawn; change the two together.
        ball.AddComponent<SphereCollider>().Radius = 0.9f;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        body.Mass = 600f;
        body.Velocity = velocity;
    }

    /// <summary>
    /// A point behind the camera can still give plausible X and Y values, so the depth is asserted
    /// before it is dropped.
    /// </summary>
    private static Vector2 Project(Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, $"{world} is behind the camera");
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Takes the first component whose object has the name, so further objects of that name are
    /// ignored; a missing one fails the test with its type and name.
    /// </summary>
    private static T Named<T>(Scene course, string name)
        where T : Component =>
        All<T>(course).FirstOrDefault(c => c.GameObject.Name == name) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} named '{name}' in the course");

    /// <summary>
    /// Collects from the scene's roots downwards, with inactive objects included, so a hazard is
    /// found whether or not it is active yet.
    /// </summary>
    private static List<T> All<T>(Scene course)
        where T : class
    {
        var all = new List<T>();
        var roots = new List<GameObject>();
        course.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
            root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    /// <summary>Game seconds since a reset, summed frame by frame (window frames take real time).</summary>
    private sealed class GameClock(GameHost host)
    {
        public float Seconds { get; private set; }

        /// <summary>
        /// Reset leaves this alone, so it covers all frames the clock has run; the meteorite's
        /// tolerance is built on it.
        /// </summary>
        public float LongestFrame { get; private set; }

        public void Reset() => Seconds = 0f;

        /// <summary>
        /// Tests the condition before each frame and adds that frame's DeltaTime afterwards, so the
        /// condition sees the time including the frame just run. Running out of frames fails the
        /// test unless the last one met the condition.
        /// </summary>
        public void RunUntil(Func<bool> done, int maxFrames)
        {
            for (int i = 0; i < maxFrames && !done(); i++)
            {
                host.RunFrame();
                Seconds += Time.DeltaTime;
                LongestFrame = MathF.Max(LongestFrame, Time.DeltaTime);
            }
            Assert.True(done(), "the moment of the shot never came");
        }
    }
}
