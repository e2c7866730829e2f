using System.Numerics;
using CrashCourse.Engine.Core;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>
/// Course 4's hazards in a hidden window, on the course itself: the run's start events are fired as a launch fires
/// them, and a camera standing beside each kind watches it cross the flight. Each shot shows the hazard's colours
/// where it projects, and the picture changes between two frames 0.2 s of game time apart.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class Course4HazardTests
{
    private readonly VirtualDisplay display;

    public Course4HazardTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    public static TheoryData<string, string, string, float, Vector3, float, string> Kinds() => new()
    {
        // kind, object, the part it moves, game seconds after the launch, camera offset from that part, how far ahead
        // of it (along x) the camera looks, its colour
        { "jet", "AirshowJet", "Airframe", 2.4f, new Vector3(-6f, 14f, -70f), 7f, "blue" },
        { "cargo-plane", "CargoPlane", "CargoPlane", 5.9f, new Vector3(-10f, 8f, -40f), 0f, "blue" },
        { "blimp", "Blimp", "Blimp", 3.0f, new Vector3(20f, 4f, -46f), 0f, "red" },
        { "shuttle-train", "ApronShuttle", "Consist", 6.0f, new Vector3(-10f, 9f, -34f), 0f, "teal" },
        { "radar-arm", "RadarArm", "Head", 1.0f, new Vector3(-22f, 8f, -26f), 0f, "red" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_hazard_kind_of_the_airfield_crosses_the_flight_in_its_colours(string kind, string hazardName, string movedName, float seconds, Vector3 offset, float lead, string colour)
    {
        display.Require();
        CourseHazardShots.AssertInAction("Map_04", "course4", kind, hazardName, movedName, seconds, offset, lead, colour, Matcher(colour));
    }

    private static Func<ScreenColor, bool> Matcher(string colour) => colour switch
    {
        "red" => c => c.R > 170 && c.G < 90 && c.B < 100,
        "gold" => c => c.R > 190 && c.G > 140 && c.B < 90,
        "blue" => c => c.B > 160 && c.R < 90 && c.G < 150,
        "teal" => c => c.G > 130 && c.B > 110 && c.R < 90,
        _ => throw new ArgumentOutOfRangeException(nameof(colour), colour, "no such colour"),
    };
}
