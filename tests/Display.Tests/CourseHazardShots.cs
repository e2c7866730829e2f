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
/// A hazard kind in action on its course, in a hidden window: the course loaded as "--scene" opens it, the run's
/// start events fired as a launch fires them, and a camera standing beside the part the hazard moves takes two
/// shots 0.2 s of game time apart. The hazard must show its colour around where that part projects in both, and
/// the picture must change between them.
/// </summary>
internal static class CourseHazardShots
{
    /// <summary>
    /// Takes and checks the two shots, <c>{prefix}-{kind}.png</c> and <c>{prefix}-{kind}-later.png</c>.
    /// <paramref name="afterLaunch"/> runs after the jump-out, before the <paramref name="seconds"/> wait (a hazard on
    /// its own clock waits there for its moment).
    /// </summary>
    public static void AssertInAction(
        string course,
        string prefix,
        string kind,
        string hazardName,
        string movedName,
        float seconds,
        Vector3 offset,
        float lead,
        string colour,
        Func<ScreenColor, bool> match,
        Action<WindowHost, Transform>? afterLaunch = null)
    {
        string first = GameWindow.ScreenshotPath($"{prefix}-{kind}.png");
        string second = GameWindow.ScreenshotPath($"{prefix}-{kind}-later.png");
        Vector3 projectedFirst;
        Vector3 projectedSecond;
        using (var host = new WindowHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"), LogToFile = false, Seed = 3 }, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            // The framework (its event hub) in the launch scene, then the course, as "--scene" opens it.
            new GameObject("GameFramework", SceneManager.LaunchScene).AddComponent<FrameworkEntry>();
            DeveloperScene.Load(course);
            host.RunFrame();
            Transform hazard = Find(course, hazardName);
            Transform moved = Find(hazard, movedName);
            Camera camera = MapCamera.Current!.MainCamera!;
            MapCamera.Current.MainCameraBrain!.Enabled = false;

            // A launch's events in order: ready, engine start, jump-out; the hazards start from them.
            EventHub events = FrameworkEntry.Event!;
            events.Fire(host, OnGameStatusChangedEventArgs.Create(GameStatus.Ready));
            events.Fire(host, OnGameStatusChangedEventArgs.Create(GameStatus.CarEngineStarted));
            host.RunFrame();
            events.Fire(host, OnCarJumpOutEventArgs.Create(new Vector3(0f, 23f, 48f)));
            host.RunFrame();
            afterLaunch?.Invoke(host, hazard);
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
        int shown = image.CountAround(projectedFirst, 170, match);
        Assert.True(shown > 300, $"only {shown} {colour} pixels around the {kind} at {projectedFirst} in {first}");
        int shownLater = later.CountAround(projectedSecond, 170, match);
        Assert.True(shownLater > 300, $"only {shownLater} {colour} pixels around the {kind} at {projectedSecond} in {second}");
        int changed = image.Differing(later, threshold: 30);
        Assert.True(changed > 300, $"only {changed} pixels changed in 0.2 s ({first} against {second})");
    }

    private static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        Vector3 d = Vector3.Normalize(to - from);
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(d.Y);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private static Transform Find(string course, string name)
    {
        var all = new List<Transform>();
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName(course)!.GetRootGameObjects(roots);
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
}
