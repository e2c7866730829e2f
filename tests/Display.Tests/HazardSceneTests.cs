/*
 * Boots the Hazards developer scene for each theory row and judges two saved screenshots by
 * counting pixels. A case opens a hidden host, switches the showcase to a station, runs frames
 * until the station clock reaches the row's time, shoots, waits 0.2 s more and shoots again. The
 * pictures are loaded after the host is disposed, so the pixel checks depend on the files alone.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Framework;
using CrashCourse.Game;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>
/// The hazards developer scene in a hidden window: each station's hazard in action, on screen in its colours and
/// moving (the picture changes between two frames 0.2 s of game time apart).
/// </summary>
[Collection(HostCollection.Name)]
public sealed class HazardSceneTests
{
    private readonly VirtualDisplay display;

    public HazardSceneTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    /// <summary>
    /// Rows 5 and 6 both use station 5, shot at 2.2 s and at 3.45 s, so later rows are one ahead of
    /// their station. A negative time means that the moment is found at run time from the laser's
    /// beam.
    /// </summary>
    public static TheoryData<int, string, float, string> Stations() => new()
    {
        // station, name, game seconds into it, the colour the hazard shows
        { 0, "train", 3.9f, "red" },
        { 1, "balloon", 2.5f, "red" },
        { 2, "jet", 3.0f, "white" },
        { 3, "crop-duster", 2.4f, "yellow" },
        { 4, "rockets", 1.6f, "white" },
        { 5, "meteorite", 2.2f, "orange" },
        { 6, "meteorite-landed", 3.45f, "orange" },
        { 7, "rotators", 2.0f, "red" },
        { 8, "laser", -1f, "orange" },
        { 9, "stack", 2.2f, "yellow" },
    };

    [Theory]
    [MemberData(nameof(Stations))]
    public void Each_hazard_is_drawn_in_its_colours_and_moves(int row, string name, float at, string colour)
    {
        display.Require();
        // Row 5 gives station 5, row 6 gives 5 again and row 9 gives 8.
        int station = row <= 5 ? row : row - 1;
        string first = GameWindow.ScreenshotPath($"hazards-{name}.png");
        string second = GameWindow.ScreenshotPath($"hazards-{name}-later.png");
        using (var host = new WindowHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"), LogToFile = false }, hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            // What the program does for "--scene Hazards": the framework (its event hub) in the launch scene, then the scene.
            new GameObject("GameFramework", SceneManager.LaunchScene).AddComponent<FrameworkEntry>();
            DeveloperScene.Load("Hazards");
            HazardShowcase showcase = Find<HazardShowcase>();
            showcase.ShowStation(station);
            host.RunFrame();
            Assert.Equal(station, showcase.Station);
            if (at < 0f)
            {
                // The laser runs on its own clock: wait for its beam, then a little more.
                LaserStation laser = Find<LaserStation>();
                RunUntil(host, () => laser.IsShooting, 600);
                at = showcase.StationTime + 0.3f;
            }
            RunUntil(host, () => showcase.StationTime >= at, 1200);
            shots.Pending = first;
            host.RunFrame();
            // The gap is measured from the time really reached, since a frame can overshoot the
            // target: a first shot at 2.53 s makes the second due at 2.73 s.
            float taken = showcase.StationTime;
            RunUntil(host, () => showcase.StationTime >= taken + 0.2f, 200);
            shots.Pending = second;
            host.RunFrame();
        }

        ScreenImage image = ScreenImage.Load(first);
        ScreenImage later = ScreenImage.Load(second);
        int shown = image.Count(Matcher(colour));
        Assert.True(shown > 400, $"only {shown} {colour} pixels in {first}");
        int changed = image.Differing(later, threshold: 30);
        Assert.True(changed > 300, $"only {changed} pixels changed in 0.2 s ({first} against {second})");
    }

    /// <summary>
    /// The bands overlap: (230, 150, 40) passes as both orange and yellow, while (230, 40, 40)
    /// passes as red alone.
    /// </summary>
    private static Func<ScreenColor, bool> Matcher(string colour) => colour switch
    {
        "red" => c => c.R > 150 && c.G < 90 && c.B < 90,
        "white" => c => c.R > 190 && c.G > 190 && c.B > 190,
        "yellow" => c => c.R > 180 && c.G > 130 && c.B < 90,
        "orange" => c => c.R > 200 && c.G is > 60 and < 170 && c.B < 80,
        _ => throw new ArgumentOutOfRangeException(nameof(colour), colour, "no such colour"),
    };

    /// <summary>
    /// Inactive children are included in the search, and Assert.Single fails the test unless the
    /// list ends up with exactly one component.
    /// </summary>
    private static T Find<T>()
        where T : Component
    {
        var all = new List<T>();
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName("Hazards")!.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
            root.GetComponentsInChildren(all, includeInactive: true);
        return Assert.Single(all);
    }

    /// <summary>
    /// The condition is tested before each frame, so no frame runs if it already holds, and once
    /// more after the loop, so success on the last allowed frame still counts.
    /// </summary>
    private static void RunUntil(GameHost host, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
            host.RunFrame();
        Assert.True(done(), "the condition never held");
    }
}
