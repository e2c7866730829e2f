using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting.Raylib;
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
        Action<WindowHost, Transform>? afterLaunch = null;
        if (seconds == WhenTheBeamIsOn)
        {
            // The laser runs on its own clock: wait for its beam, then a little more.
            afterLaunch = (host, hazard) =>
            {
                LaserStation laser = hazard.GameObject.GetComponent<LaserStation>()!;
                for (int frame = 0; frame < 600 && !laser.IsShooting; frame++)
                    host.RunFrame();
                Assert.True(laser.IsShooting, "the laser's beam never came on");
            };
            seconds = 0.3f;
        }
        CourseHazardShots.AssertInAction(Course, "course6", kind, hazardName, movedName, seconds, offset, lead, colour, Matcher(colour), afterLaunch);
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
}
