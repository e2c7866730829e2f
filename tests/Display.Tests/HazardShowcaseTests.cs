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
        ["Freight train"] = 5.5f,
        ["Rocket climbing"] = 3.2f,
        ["Rocket failing"] = 2.25f,
        ["Meteorites"] = 2.8f,
        ["Meteorite on its marker"] = 3.75f,
        ["Hot-air balloons"] = 4.3f,
        ["Blimp"] = 3.0f,
        ["Jet"] = 3.0f,
        ["Jet breaking"] = 3.75f,
        ["Crop duster"] = 3.2f,
        ["Windmill"] = 2.0f,
        ["Hammers"] = 4.7f,
        ["Stone wheel"] = 2.0f,
        ["Radar arm"] = 2.5f,
        ["Laser gate"] = 3.0f,
        ["Item stacks"] = 5.6f,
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
            Assert.Equal(ShotTimes.Count, showcase.stations.Count);
            for (int i = 0; i < showcase.stations.Count; i++)
            {
                string name = showcase.stations[i].name;
                Assert.True(ShotTimes.TryGetValue(name, out float at), $"no shot time for station '{name}'");
                showcase.ShowStation(i);
                string first = Shoot(host, shots, showcase, at, $"hazard-{i:00}-a.png");
                string second = Shoot(host, shots, showcase, at + 0.2f, $"hazard-{i:00}-b.png");
                Check(name, first, second, problems);
            }
        }
        Assert.Empty(problems);
    }

    private static string Shoot(WindowHost host, ScreenshotStage shots, HazardTemplateShowcase showcase, float at, string file)
    {
        string path = Path.Combine(RepositoryPaths.Screens, file);
        File.Delete(path);
        for (int frame = 0; frame < 2000 && showcase.CycleTime < at; frame++)
            host.RunFrame();
        shots.Pending = path;
        host.RunFrame();
        return path;
    }

    // Colourful: enough strongly saturated pixels that are neither sky nor grass; in motion: the two shots differ.
    private static void Check(string name, string firstPath, string secondPath, List<string> problems)
    {
        ScreenImage first = ScreenImage.Load(firstPath), second = ScreenImage.Load(secondPath);
        int colourful = 0, changed = 0;
        for (int y = 0; y < first.Height; y++)
        {
            for (int x = 0; x < first.Width; x++)
            {
                ScreenColor p = first.At(x, y), q = second.At(x, y);
                if (IsHazardColour(p))
                    colourful++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                    changed++;
            }
        }
        int pixels = first.Width * first.Height;
        if (colourful < pixels / 200)
            problems.Add($"{name}: only {colourful} hazard-coloured pixels in {firstPath}");
        if (changed < pixels / 2000)
            problems.Add($"{name}: only {changed} pixels changed between {firstPath} and {secondPath}");
    }

    private static bool IsHazardColour(ScreenColor c)
    {
        int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
        bool saturated = max > 120 && max - min > 90;
        bool sky = c.B >= c.R && c.B >= c.G && c.G > c.R;
        bool grass = c.G > c.R && c.G > c.B && c.R < 160 && c.B < 110;
        return saturated && !sky && !grass;
    }

    private static HazardTemplateShowcase FindShowcase()
    {
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName("HazardShowcase")!.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
        {
            if (root.GetComponent<HazardTemplateShowcase>() is { } showcase)
                return showcase;
        }
        throw new InvalidOperationException("The HazardTemplateShowcase scene has no HazardTemplateShowcase.");
    }

    private static HostOptions Options() => new()
    {
        DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"),
        LogToFile = false,
    };
}
