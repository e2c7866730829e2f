/*
 * Takes the HazardShowcase scene through its whole station list in one window and compares two
 * screenshots per station. The test looks up a shot time by station name, shows the station, lets
 * Shoot run frames until CycleTime gets there, and hands both files to Check. Check adds its
 * findings to a shared list instead of asserting, so one bad station does not hide the others; the
 * list must be empty once the host is disposed. A station without a shot time fails the test at
 * once.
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
/// The hazard showcase drawn in a hidden window: each station's hazards in action (a train pushed, rockets
/// climbing and failing, meteorites on their markers, balloons, planes, rotators, a laser beam on, bodies bursting,
/// stacks tumbling), each shot colourful and changing between frames 0.2 s apart.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class HazardShowcaseTests
{
    // Station name → seconds into its cycle at which it is shot (the second shot comes 0.2 s later).
    private static readonly Dictionary<string, float> ShotTimes = new()
    {
        ["Freight train"] = 5.6f,
        ["Rocket climbing"] = 3.2f,
        ["Rocket failing"] = 2.7f,
        ["Meteorite falling"] = 2.4f,
        ["Meteorite on its marker"] = 4.0f,
        ["Meteorite breaking"] = 3.8f,
        ["Hot-air balloons"] = 4.3f,
        ["Blimp"] = 3.0f,
        ["Jet"] = 3.0f,
        ["Jet breaking"] = 3.7f,
        ["Crop duster"] = 3.2f,
        ["Windmill"] = 2.0f,
        ["Hammers"] = 5.2f,
        ["Stone wheel"] = 2.0f,
        ["Radar arm"] = 2.5f,
        ["Laser gate"] = 1.0f,
        ["Crates and barrels"] = 3.6f,
        ["Hay, luggage and stones"] = 6.6f,
    };

    private readonly VirtualDisplay display;

    public HazardShowcaseTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    [Fact]
    public void Every_station_shows_its_hazards_in_colour_and_in_motion()
    {
        display.Require();
        var problems = new List<string>();
        using (var host = new WindowHost(Options(), hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            // What the program's launch scene gives a developer scene: the framework with its event hub.
            new GameObject("GameFramework", SceneManager.LaunchScene).AddComponent<FrameworkEntry>();
            DeveloperScene.Load("HazardShowcase");
            host.RunFrame();
            HazardTemplateShowcase showcase = FindShowcase();
            // Together with the lookup in the loop this keeps the table and the scene in step: a
            // station added to the scene needs an entry in ShotTimes.
            Assert.Equal(ShotTimes.Count, showcase.stations.Count);
            for (int i = 0; i < showcase.stations.Count; i++)
            {
                string name = showcase.stations[i].name;
                Assert.True(ShotTimes.TryGetValue(name, out float at), $"no shot time for station '{name}'");
                showcase.ShowStation(i);
                // For the laser the table's 1.0 s is just the earliest moment; the shot time
                // becomes the cycle time at which the beam was seen on.
                if (name == "Laser gate")
                    at = BeamOnAfter(host, showcase, at);
                string first = Shoot(host, shots, showcase, at, $"hazard-{i:00}-a.png");
                // The second time counts from the requested first one: the freight train is shot
                // at 5.6 s and then at 5.8 s of the same cycle.
                string second = Shoot(host, shots, showcase, at + 0.2f, $"hazard-{i:00}-b.png");
                Check(name, first, second, problems);
            }
        }
        Assert.Empty(problems);
    }

    // The laser's bursts are random: the first moment after <paramref name="at"/> with its beam on for 0.4 s more.
    private static float BeamOnAfter(WindowHost host, HazardTemplateShowcase showcase, float at)
    {
        LaserStation laser = FindAll<LaserStation>().Single();
        float onSince = -1f;
        for (int frame = 0; frame < 2000; frame++)
        {
            host.RunFrame();
            // Frames before the wanted time still advance the laser, but its beam is not looked at
            // yet.
            if (showcase.CycleTime < at)
                continue;
            if (!laser.IsShooting)
                onSince = -1f;
            else if (onSince < 0f)
                onSince = showcase.CycleTime;
            // onSince is set in the same pass that finds the beam on, so the method returns at the
            // first lit frame it looks at.
            if (onSince >= 0f)
                return showcase.CycleTime;
        }
        throw new InvalidOperationException("The laser gate never switched its beam on.");
    }

    private static string Shoot(WindowHost host, ScreenshotStage shots, HazardTemplateShowcase showcase, float at, string file)
    {
        string path = Path.Combine(RepositoryPaths.Screens, file);
        // A picture from an earlier run is removed first, so a failed capture cannot be judged by
        // the old file. Deleting a file that does not exist does nothing.
        File.Delete(path);
        // If CycleTime is already at or past the wanted time, no extra frame runs and the next
        // frame is the one shot.
        for (int frame = 0; frame < 2000 && showcase.CycleTime < at; frame++)
            host.RunFrame();
        shots.Pending = path;
        host.RunFrame();
        return path;
    }

    // Shown: enough pixels that are neither sky nor grass; colourful: some of them strongly saturated; in motion: the
    // two shots differ.
    private static void Check(string name, string firstPath, string secondPath, List<string> problems)
    {
        ScreenImage first = ScreenImage.Load(firstPath), second = ScreenImage.Load(secondPath);
        int shown = 0, colourful = 0, changed = 0;
        for (int y = 0; y < first.Height; y++)
        {
            for (int x = 0; x < first.Width; x++)
            {
                // Both pictures are read at the same coordinates within the first one's bounds, so
                // the two shots must have the same size.
                ScreenColor p = first.At(x, y), q = second.At(x, y);
                if (!IsBackground(p))
                {
                    shown++;
                    // The spread between the strongest and weakest channel stands for saturation:
                    // (200, 60, 50) has 150 and counts as colourful, a grey (200, 200, 200) has 0
                    // and does not.
                    int max = Math.Max(p.R, Math.Max(p.G, p.B)), min = Math.Min(p.R, Math.Min(p.G, p.B));
                    if (max > 140 && max - min > 100)
                        colourful++;
                }
                // The three channel differences are summed, so a change of 10 in each makes 30 and
                // still counts as unchanged.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                    changed++;
            }
        }
        int pixels = first.Width * first.Height;
        // The limits grow with the picture: at 540 by 960, which is 518,400 pixels, they are 5184
        // shown, 518 colourful and 259 changed.
        if (shown < pixels / 100)
            problems.Add($"{name}: only {shown} pixels of hazards in {firstPath}");
        if (colourful < pixels / 1000)
            problems.Add($"{name}: only {colourful} colourful pixels in {firstPath}");
        if (changed < pixels / 2000)
            problems.Add($"{name}: only {changed} pixels changed between {firstPath} and {secondPath}");
    }

    private static bool IsBackground(ScreenColor c)
    {
        // (100, 180, 240) is sky, as 240 is above 140 and not below 180; (126, 217, 87) is grass,
        // as 217 is above both 141 and 127. Hazard pixels within these ranges count as background
        // as well.
        bool sky = c.B > c.R + 40 && c.B >= c.G;
        bool grass = c.G > c.R + 15 && c.G > c.B + 40;
        return sky || grass;
    }

    /// <summary>
    /// Each root is searched into a list of its own and then added to the result, so it does not
    /// matter whether GetComponentsInChildren clears the list it is given. No match gives an empty
    /// list, on which the callers' Single throws.
    /// </summary>
    private static List<T> FindAll<T>()
        where T : Component
    {
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName("HazardShowcase")!.GetRootGameObjects(roots);
        var found = new List<T>();
        foreach (GameObject root in roots)
        {
            var some = new List<T>();
            root.GetComponentsInChildren(some, includeInactive: true);
            found.AddRange(some);
        }
        return found;
    }

    private static HazardTemplateShowcase FindShowcase() => FindAll<HazardTemplateShowcase>().Single();

    /// <summary>
    /// A new GUID in the folder name gives each host its own data folder, so nothing saved by one
    /// run is read by the next.
    /// </summary>
    private static HostOptions Options() => new()
    {
        DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"),
        LogToFile = false,
    };
}
