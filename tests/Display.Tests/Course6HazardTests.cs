using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>
/// Course 6's nine hazard kinds in a hidden window, on the neon city itself: the run's start events are fired as a
/// launch fires them, and a camera standing beside each kind watches it in action. Each shot shows the hazard's
/// colours where it projects, and the picture changes between two frames 0.2 s of game time apart.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class Course6HazardTests
{
    private const string Course = "Map_06";

    /// <summary>Stands for "when the laser's beam is on" in place of a time after the launch.</summary>
    private const float WhenTheBeamIsOn = -1f;

    private readonly VirtualDisplay display;

    public Course6HazardTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    public static TheoryData<string, string, string, float, Vector3, float, string> Kinds() => new()
    {
        // kind, object, the part it moves, game seconds after the launch (or when the beam is on), camera offset from
        // that part, how far ahead of it (along x) the camera looks, its colour
        { "balloon", "NeonBalloon", "NeonBalloon", 3.0f, new Vector3(6f, 2f, -48f), 0f, "pink" },
        { "stunt-plane", "StuntPlane", "StuntPlane", 5.5f, new Vector3(-8f, 6f, -30f), 4f, "yellow" },
        { "jet", "StreetJet", "Airframe", 6.0f, new Vector3(8f, 12f, -70f), -7f, "blue" },
        { "rocket", "FireworkRocket", "Vehicle", 7.6f, new Vector3(-24f, 4f, -22f), 0f, "red" },
        { "meteorite", "MeteoriteStrike", "Rock", 7.0f, new Vector3(-36f, 10f, -32f), 0f, "orange" },
        { "windmill", "NeonWindmill", "Sails", 1.0f, new Vector3(-8f, -4f, -34f), 0f, "pink" },
        { "hammer", "WreckingHammer", "Head", 1.0f, new Vector3(-26f, 4f, -22f), 0f, "red" },
        { "train", "FreightTrain", "Consist", 6.0f, new Vector3(4f, 8f, -32f), 14f, "red" },
        { "laser", "LaserGate", "Emitter", WhenTheBeamIsOn, new Vector3(4f, 9f, -40f), 6f, "pink" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_hazard_kind_of_the_neon_city_is_drawn_in_its_colours_in_action(string kind, string hazardName, string movedName, float seconds, Vector3 offset, float lead, string colour)
    {
        display.Require();
        string first = Screenshot($"course6-{kind}.png");
        string second = Screenshot($"course6-{kind}-later.png");
        Vector3 projectedFirst;
        Vector3 projectedSecond;
        using (var host = new WindowHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"), LogToFile = false, Seed = 3 }, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            // The framework (its event hub) in the launch scene, then the course, as "--scene Map_06" opens it.
            new GameObject("GameFramework", SceneManager.LaunchScene).AddComponent<FrameworkEntry>();
            DeveloperScene.Load(Course);
            host.RunFrame();
            Transform hazard = Find(hazardName);
            Transform moved = Find(hazard, movedName);
            Camera camera = MapCamera.Current!.MainCamera!;
            MapCamera.Current.MainCameraBrain!.Enabled = false;

            // A launch's events in order: ready, engine start, jump-out; the hazards start from them.
            EventHub events = FrameworkEntry.Event!;
            events.Fire(this, OnGameStatusChangedEventArgs.Create(GameStatus.Ready));
            events.Fire(this, OnGameStatusChangedEventArgs.Create(GameStatus.CarEngineStarted));
            host.RunFrame();
            events.Fire(this, OnCarJumpOutEventArgs.Create(new Vector3(0f, 30f, 60f)));
            host.RunFrame();
            if (seconds == WhenTheBeamIsOn)
            {
                // The laser runs on its own clock: wait for its beam.
                LaserStation laser = hazard.GameObject.GetComponent<LaserStation>()!;
                for (int frame = 0; frame < 600 && !laser.IsShooting; frame++)
                    host.RunFrame();
                Assert.True(laser.IsShooting, "the laser's beam never came on");
                seconds = 0.3f;
            }
            double launch = Time.TimeSinceStart;
            while (Time.TimeSinceStart - launch < seconds)
                host.RunFrame();

            // Stand beside the hazard, looking at it, and keep still for both shots.
            Transform eye = camera.Transform.Parent ?? camera.Transform;
            eye.Position = moved.Position + offset;
            eye.Rotation = LookAt(eye.Position, moved.Position + new Vector3(lead, 0f, 0f));
            host.RunFrame();
            projectedFirst = camera.WorldToScreenPoint(moved.Position);
            shots.Pending = first;
            host.RunFrame();
            double taken = Time.TimeSinceStart;
            while (Time.TimeSinceStart - taken < 0.2)
                host.RunFrame();
            projectedSecond = camera.WorldToScreenPoint(moved.Position);
            shots.Pending = second;
            host.RunFrame();
        }

        ScreenImage image = ScreenImage.Load(first);
        ScreenImage later = ScreenImage.Load(second);
        int shown = Count(image, projectedFirst, 170, Matcher(colour));
        Assert.True(shown > 300, $"only {shown} {colour} pixels around the {kind} at {projectedFirst} in {first}");
        int shownLater = Count(later, projectedSecond, 170, Matcher(colour));
        Assert.True(shownLater > 300, $"only {shownLater} {colour} pixels around the {kind} at {projectedSecond} in {second}");
        int changed = Differing(image, later, threshold: 30);
        Assert.True(changed > 300, $"only {changed} pixels changed in 0.2 s ({first} against {second})");
    }

    private static Func<ScreenColor, bool> Matcher(string colour) => colour switch
    {
        "red" => c => c.R > 150 && c.G < 90 && c.B < 100,
        "orange" => c => c.R > 190 && c.G is > 60 and < 190 && c.B < 90,
        "yellow" => c => c.R > 180 && c.G > 140 && c.B < 110,
        "pink" => c => c.R > 170 && c.G < 140 && c.B > 90 && c.B > c.G,
        "blue" => c => c.B > 150 && c.R < 90 && c.G < 150,
        _ => throw new ArgumentOutOfRangeException(nameof(colour), colour, "no such colour"),
    };

    private static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        Vector3 d = Vector3.Normalize(to - from);
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(d.Y);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private static Transform Find(string name)
    {
        var all = new List<Transform>();
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName(Course)!.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
            root.GetComponentsInChildren(all, includeInactive: true);
        return all.Single(t => t.GameObject.Name == name);
    }

    private static Transform Find(Transform under, string name)
    {
        if (under.GameObject.Name == name)
            return under;
        var all = new List<Transform>();
        under.GetComponentsInChildren(all, includeInactive: true);
        return all.First(t => t.GameObject.Name == name);
    }

    private static string Screenshot(string name)
    {
        string path = Path.Combine(RepositoryPaths.Screens, name);
        File.Delete(path);
        return path;
    }

    // Pixels of the colour within a square of half-size `reach` around the projected point (screen y up).
    private static int Count(ScreenImage image, Vector3 projected, int reach, Func<ScreenColor, bool> match)
    {
        if (projected.Z <= 0f)
            return 0;
        int cx = (int)projected.X;
        int cy = image.Height - 1 - (int)projected.Y;
        int count = 0;
        for (int y = Math.Max(0, cy - reach); y < Math.Min(image.Height, cy + reach); y++)
        {
            for (int x = Math.Max(0, cx - reach); x < Math.Min(image.Width, cx + reach); x++)
            {
                if (match(image.At(x, y)))
                    count++;
            }
        }
        return count;
    }

    private static int Differing(ScreenImage a, ScreenImage b, int threshold)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                ScreenColor p = a.At(x, y), q = b.At(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > threshold)
                    count++;
            }
        }
        return count;
    }
}
