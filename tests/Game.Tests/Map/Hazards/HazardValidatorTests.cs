/*
 * Runs HazardValidator over a loaded scene and compares its problem lines, text and order
 * included, with the expected ones. For a broken scene, the edit name from Breaks selects a case
 * in Break, which changes live objects found through Named and Get; Validate then collects the
 * roots and returns the lines. The edit is made after the first frame and validated with no frame
 * in between. Two further tests build small courses in code and need the level table parsed first.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using GameMap = CrashCourse.Game.Map;

namespace CrashCourse.Game.Tests.Map.Hazards;

/// <summary>
/// The hazard rules of the course validator on the Hazards developer scene (one of each kind): sound as shipped, and
/// broken one edit at a time, each named by its own line.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class HazardValidatorTests : IDisposable
{
    /// <summary>
    /// These fragments are compared letter for letter with the validator's output, so a new wording
    /// there, or a renamed object in the scene, has to be followed here.
    /// </summary>
    private const string Corridor = "the flight corridor (z -30..360, x -20..20, y up to 41)";
    private const string Train = "Train 'Hazards/FreightTrain'";
    private const string Loco = "DynamicBreakableObjectRoot 'Hazards/FreightTrain/Consist/Locomotive'";
    private const string Stack = "BreakableItemGroup 'Hazards/CrateStack'";
    private const string Meteorite = "Meteorite 'Hazards/Meteorite'";
    private const string Failing = "Rocket 'Hazards/RocketFailing'";

    private readonly HeadlessHost host;
    /// <summary>
    /// A field initialiser runs before the constructor body, so the capture exists before the host
    /// and the scene do.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly Scene scene;

    public HazardValidatorTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost(new HostOptions { LogToFile = false });
        scene = DeveloperScene.Load("Hazards");
    }

    public void Dispose()
    {
        // The host goes first, so the log capture is still there while it shuts down.
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_developer_scene_passes_every_hazard_rule()
    {
        // One frame runs first, so the rules see the scene after an update and the log check below
        // covers that frame too.
        host.RunFrame();

        Assert.Empty(Validate());
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The first value must match a case in Break exactly; the second is the complete list of lines
    /// in the validator's order. An edit that touches two rules or several colliders therefore
    /// lists each line, as the four windmill blades do, and a new row needs both a case and its
    /// full list.
    /// </summary>
    public static TheoryData<string, string[]> Breaks() => new()
    {
        { "train root unset", [$"{Train}: trainRoot is not set"] },
        { "a null explosion", [$"{Meteorite}: explosinFxs[2] is null"] },
        { "a null source", [$"{Loco}: dynamicSourceObjects[1] is null"] },
        { "a part one level down", [$"{Loco}: part 'Hazards/FreightTrain/Consist/Locomotive/Boiler/Chimney' is not a direct child of the body's object"] },
        { "a part with its own body", [$"{Loco}: part 'Hazards/FreightTrain/Consist/Locomotive/Buffer' has a Rigidbody of its own; the break adds one"] },
        { "the body's rigid body removed", [$"{Loco}: no Rigidbody on its own object; it hears the collisions of the body on its own object only", $"{Loco}: rigidbody is not set"] },
        { "a rocket its body does not switch", [$"{Failing}: its body 'Hazards/RocketFailing/Hull' does not list it in disableScriptsWhenBreak; a failed rocket would stay off"] },
        { "an item without its body", [$"{Stack}: 6 breakableGameObjects but 5 breakablePartsRigidbodies; each item has its body"] },
        { "an item collider switched on", [$"{Stack}: item collider 'Hazards/CrateStack/Crate0' is switched on; item colliders are authored off"] },
        { "the top crate raised out of the trigger", [$"{Stack}: item 'Hazards/CrateStack/Crate5' is not inside the trigger by 0.5 m"] },
        { "the stack's trigger removed", [$"{Stack}: no trigger collider on its own object; trigger hooks reach only the trigger's own object"] },
        { "a coin crate", [$"{Stack}: item 'Hazards/CrateStack/Crate0' is tagged GainCoinObstacle; item colliders are off, so tag hazard bodies' parts instead"] },
        { "a wait range upside down", ["AirPlane 'Hazards/Jet': waitingMinTime 5 is above waitingMaxTime 0.3"] },
        { "a negative wait", ["Balloon 'Hazards/HotAirBalloon': waitingMinTime -1 is below 0"] },
        { "a speed of 0", ["Plane 'Hazards/CropDuster': minSpeed 0 must be above 0"] },
        { "a rotator that may stand", ["RotateObject 'Hazards/Windmill': its speed range -10..45 °/s holds 0; a rotator always turns"] },
        { "start weights all 0", ["Balloon 'Hazards/HotAirBalloon': its start weights sum to 0; at least one must be above 0"] },
        { "a negative start weight", ["AirPlane 'Hazards/Jet': startMovementEventProbabilityConfigs[1] has the weight -1, below 0"] },
        { "a zero axis", ["RandomRotateObject 'Hazards/Hammer': rotateAxis is the zero vector"] },
        { "a train end on its start", [$"{Train}: startPoint and endPoint lie within 0.2 units; it would only wait and jump"] },
        { "a launch probability of 1.5", [$"{Failing}: launchSuccessProbability 1.5 is outside 0..1"] },
        { "no Default ground under the meteorite", [$"{Meteorite}: no Default ground along its fall line; it would fall without end"] },
        { "the landing marker moved", [$"{Meteorite}: its landing marker 'Hazards/MeteoriteMarker' is 2 m from where it lands; at most 1 m"] },
        { "the landing marker removed", [$"{Meteorite}: no landing marker 'MeteoriteMarker'"] },
        { "the meteorite spinning itself", [$"{Meteorite}: rotateRoot 'Hazards/Meteorite' must be a descendant of the meteorite, not the meteorite or another object"] },
        { "the train far aside", [$"{Train}: its line from startPoint to endPoint never enters {Corridor}"] },
        { "the jet too slow to arrive", [$"AirPlane 'Hazards/Jet': at minSpeed its first 8 s of motion never enter {Corridor}"] },
        { "the balloon too high", [$"Balloon 'Hazards/HotAirBalloon': at minSpeed its first 8 s of motion never enter {Corridor}", $"Balloon 'Hazards/HotAirBalloon': at maxSpeed its first 8 s of motion never enter {Corridor}"] },
        { "the hammer far aside", [$"RandomRotateObject 'Hazards/Hammer': its arms never reach into {Corridor}"] },
        { "the laser far aside", [$"LaserStation 'Hazards/LaserStation': its beam never reaches into {Corridor}"] },
        { "a balloon not kinematic", ["Collider 'Hazards/HotAirBalloon/Envelope' moves with Balloon 'Hazards/HotAirBalloon' but is not on a kinematic body; it would not push the car", "Collider 'Hazards/HotAirBalloon/Basket' moves with Balloon 'Hazards/HotAirBalloon' but is not on a kinematic body; it would not push the car"] },
        { "the windmill's sails on the tower's body", ["Collider 'Hazards/Windmill/Hub/Blade0' turns with rotateRoot 'Hazards/Windmill/Hub' of RotateObject 'Hazards/Windmill' but belongs to the body on 'Hazards/Windmill'; give rotateRoot its own kinematic Rigidbody, or that body's shapes are rebuilt every frame", "Collider 'Hazards/Windmill/Hub/Blade1' turns with rotateRoot 'Hazards/Windmill/Hub' of RotateObject 'Hazards/Windmill' but belongs to the body on 'Hazards/Windmill'; give rotateRoot its own kinematic Rigidbody, or that body's shapes are rebuilt every frame", "Collider 'Hazards/Windmill/Hub/Blade2' turns with rotateRoot 'Hazards/Windmill/Hub' of RotateObject 'Hazards/Windmill' but belongs to the body on 'Hazards/Windmill'; give rotateRoot its own kinematic Rigidbody, or that body's shapes are rebuilt every frame", "Collider 'Hazards/Windmill/Hub/Blade3' turns with rotateRoot 'Hazards/Windmill/Hub' of RotateObject 'Hazards/Windmill' but belongs to the body on 'Hazards/Windmill'; give rotateRoot its own kinematic Rigidbody, or that body's shapes are rebuilt every frame"] },
        { "a wing on Default", ["Collider 'Hazards/Jet/Wing' moves with AirPlane 'Hazards/Jet' on layer Default; Default rays would hit it (use ObstacleGroup)"] },
        { "a broken rocket's nose on Default", ["Collider 'Hazards/RocketFailing/Hull/Nose' moves with Rocket 'Hazards/RocketFailing' on layer Default; Default rays would hit it (use ObstacleGroup)", "DynamicBreakableObjectRoot 'Hazards/RocketFailing/Hull': part 'Hazards/RocketFailing/Hull/Nose': collider 'Hazards/RocketFailing/Hull/Nose' is on layer Default; Default rays would hit it (use ObstacleGroup)"] },
        { "the stack's trigger on Default", ["Collider 'Hazards/CrateStack': a trigger on layer Default; Default rays (the meteorites', the end flag's) would stop on it"] },
        { "a turned balloon root", ["Balloon 'Hazards/HotAirBalloon': moveRoot 'Hazards/HotAirBalloon' is rotated; a balloon reports its velocity along world x, so its root stands unrotated"] },
        { "a plane turned off its root", ["Plane 'Hazards/CropDuster': its forward and its moveRoot's differ by 10°; it reports its own forward, so it points along its root"] },
        { "a solid beam", ["LaserStation 'Hazards/LaserStation': beam collider 'Hazards/LaserStation/Head/Beam' is not a trigger on layer CarDestroyer (17)"] },
        { "the beam root the station itself", ["LaserStation 'Hazards/LaserStation': laserRoot 'Hazards/LaserStation' must be a descendant of the station; switching it off would stop the station", "LaserStation 'Hazards/LaserStation': beam collider 'Hazards/LaserStation/Tower' is not a trigger on layer CarDestroyer (17)"] },
        { "a 100 m beam", ["LaserStation 'Hazards/LaserStation': beam collider 'Hazards/LaserStation/Head/Beam' is 100 m long; beams are at most 80 m"] },
        { "a balloon hidden with the garage", ["Balloon 'Hazards/HotAirBalloon': lies under hideInMergeObjects entry 'Hazards/HotAirBalloon'; hazards stay out of the garage's hidden objects"] },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_scene_broken_by_one_edit_is_reported_by_that_rule(string edit, string[] expected)
    {
        // xUnit builds a new instance for each row, so the scene is loaded afresh and edits do not
        // add up.
        host.RunFrame();
        Break(edit);

        Assert.Equal(expected, Validate());
    }

    [Fact]
    public void A_course_above_level_1_without_a_garage_board_is_reported_and_level_1_needs_none()
    {
        // The course level and its length come from this table, so it is loaded before the rules
        // run.
        LevelTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/Level_01.bytes")));
        // Both scenes report into one list: the single expected line shows that Map_02 was named
        // and Map_01 added nothing.
        var problems = new List<string>();
        HazardValidator.Validate(SceneManager.CreateScene("Map_02"), [], problems);
        HazardValidator.Validate(SceneManager.CreateScene("Map_01"), [], problems);

        Assert.Equal(["scene 'Map_02': course level 2 has no garage board (Merge)"], problems);
    }

    /// <summary>
    /// The launch stands at z 0, so the far edge is also the distance from it. In the first row the
    /// ground runs from 355 to 455: 100 m long and inside 450..470. The second runs from 325, which
    /// breaks only the length; the third ends at 480, which breaks only the distance.
    /// </summary>
    [Theory]
    [InlineData(100f, 455f, new string[0])]
    [InlineData(130f, 455f, new[] { "scene 'Map_03': the End ground is 130 m long; it must be 90-120 m" })]
    [InlineData(100f, 480f, new[] { "scene 'Map_03': the End ground ends 480 m from the launch, not at MapLength 460 ± 10 m" })]
    public void The_End_ground_is_90_to_120_m_long_and_ends_at_the_course_length_from_the_launch(float length, float farEdge, string[] expected)
    {
        LevelTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/Level_01.bytes")));
        Scene course = SceneManager.CreateScene("Map_03");
        // New objects go into the active scene; without this the launch and the slabs would not be
        // among the roots of the course.
        SceneManager.SetActiveScene(course);
        var launch = new GameObject("Launch") { Layer = GameLayer.GameTrigger };
        launch.AddComponent<BoxCollider>().IsTrigger = true;
        launch.AddComponent<GameTrigger>();
        // Two slabs side by side along z make the End ground together.
        EndSlab(farEdge - length, farEdge - (length / 2f));
        EndSlab(farEdge - (length / 2f), farEdge);
        // The roots are collected only now, after the launch and both slabs exist.
        var roots = new List<GameObject>();
        course.GetRootGameObjects(roots);

        var problems = new List<string>();
        // Calling this one check keeps lines of the other rules, such as the missing garage board,
        // out of the list.
        HazardValidator.CheckEndGround(course, roots, problems);

        Assert.Equal(expected, problems);
    }

    /// <summary>
    /// Centres the box between the two edges, so 355 to 405 gives a centre of 380 and a depth of
    /// 50. The far edge must be the larger value, or the size turns negative.
    /// </summary>
    private static void EndSlab(float nearZ, float farZ)
    {
        var slab = new GameObject("End") { Layer = GameLayer.End };
        slab.Transform.Position = new Vector3(0f, 0f, (nearZ + farZ) / 2f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, farZ - nearZ);
    }

    /// <summary>
    /// Collects the roots again at each call, so the validator gets the scene as it stands after an
    /// edit.
    /// </summary>
    private List<string> Validate()
    {
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        var problems = new List<string>();
        HazardValidator.Validate(scene, roots, problems);
        return problems;
    }

    /// <summary>
    /// Makes one named change to the loaded scene, kept narrow so that unrelated rules stay silent.
    /// Removals use DestroyImmediate because validation follows without a frame in which a delayed
    /// removal could take place.
    /// </summary>
    private void Break(string edit)
    {
        switch (edit)
        {
            case "train root unset":
                Get<Train>("FreightTrain").trainRoot = null;
                break;
            case "a null explosion":
                // Appended after the two explosions already listed, which is why the message names
                // index 2.
                Get<Meteorite>("Meteorite").explosinFxs.Add(null!);
                break;
            case "a null source":
                Get<DynamicBreakableObjectRoot>("Locomotive").dynamicSourceObjects.Add(null!);
                break;
            case "a part one level down":
                // The new parent changes the path of the chimney, so the expected line names it
                // below Boiler.
                Named("Chimney").Transform.SetParent(Named("Boiler").Transform);
                break;
            case "a part with its own body":
                HazardStage.Kinematic(Named("Buffer"));
                break;
            case "the body's rigid body removed":
                // One removal gives two lines: the object has lost its Rigidbody, and the field
                // that referred to it now counts as not set.
                EngineObject.DestroyImmediate(Get<Rigidbody>("Locomotive"));
                break;
            case "a rocket its body does not switch":
                Get<DynamicBreakableObjectRoot>("RocketFailing/Hull").disableScriptsWhenBreak.Clear();
                break;
            case "an item without its body":
                // Takes the last of the six bodies and leaves the six items alone, so the counts
                // differ by one.
                Get<BreakableItemGroup>("CrateStack").breakablePartsRigidbodies.RemoveAt(5);
                break;
            case "an item collider switched on":
                Get<BoxCollider>("Crate0").Enabled = true;
                break;
            case "the top crate raised out of the trigger":
                // Lifts the crate by 3 m, enough to break the rule that an item lies at least 0.5
                // m inside the trigger.
                Named("Crate5").Transform.Position += new Vector3(0f, 3f, 0f);
                break;
            case "the stack's trigger removed":
                EngineObject.DestroyImmediate(Get<BoxCollider>("CrateStack"));
                break;
            case "a coin crate":
                Named("Crate0").Tag = GameTag.GainCoinObstacle;
                break;
            case "a wait range upside down":
                // Only the minimum changes; the jet's maximum of 0.3 then lies below it.
                Get<AirPlane>("Jet").waitingMinTime = 5f;
                break;
            case "a negative wait":
                // The range stays in order, so only the rule against negative waits speaks.
                Get<Balloon>("HotAirBalloon").waitingMinTime = -1f;
                break;
            case "a speed of 0":
                Get<Vantor.Plane>("CropDuster").minSpeed = 0f;
                break;
            case "a rotator that may stand":
                // The maximum stays at 45, so the range now crosses 0 and a draw could leave the
                // windmill standing.
                Get<RotateObject>("Windmill").minRotateSpeed = -10f;
                break;
            case "start weights all 0":
                // Each weight has to go to 0, since one above 0 would keep the sum valid. A weight
                // of 0 is allowed by itself, so no line per entry appears.
                foreach (DynamicObject.StartMovementEventProbabilityConfig config in Get<Balloon>("HotAirBalloon").startMovementEventProbabilityConfigs)
                    config.probability = 0f;
                break;
            case "a negative start weight":
                // The remaining weights keep the sum above 0, so the message is about this entry
                // alone.
                Get<AirPlane>("Jet").startMovementEventProbabilityConfigs[1].probability = -1f;
                break;
            case "a zero axis":
                Get<RandomRotateObject>("Hammer").rotateAxis = Vector3.Zero;
                break;
            case "a train end on its start":
                // A distance of 0.1 is within the 0.2 limit without the two points being equal, so
                // the tolerance itself is tested.
                Named("FreightTrain/End").Transform.Position = Named("FreightTrain/Start").Transform.Position + new Vector3(0.1f, 0f, 0f);
                break;
            case "a launch probability of 1.5":
                Get<Rocket>("RocketFailing").launchSuccessProbability = 1.5f;
                break;
            case "no Default ground under the meteorite":
                // The ground stays where it is and only changes layer, which shows that the rule
                // looks for the Default layer and not for just any collider.
                Named("Ground").Layer = GameLayer.ObstacleGroup;
                break;
            case "the landing marker moved":
                // Moves the marker 2 m sideways, past the 1 m allowed.
                Named("MeteoriteMarker").Transform.Position += new Vector3(2f, 0f, 0f);
                break;
            case "the landing marker removed":
                EngineObject.DestroyImmediate(Named("MeteoriteMarker"));
                break;
            case "the meteorite spinning itself":
                Meteorite meteorite = Get<Meteorite>("Meteorite");
                // Points the field at the meteorite's own transform, the nearest object that is
                // not a descendant.
                meteorite.rotateRoot = meteorite.Transform;
                break;
            case "the train far aside":
                // Start and end are children of the train and move along, so the whole line shifts
                // 200 along x, far outside -20..20.
                Named("FreightTrain").Transform.Position += new Vector3(200f, 0f, 0f);
                break;
            case "the jet too slow to arrive":
                // The corridor begins at x -20, 80 units away, so reaching it in 8 s takes an
                // average of 10 units per second. With maxSpeed 20 the jet can cover 160 and gets
                // there, hence only the minSpeed line is expected.
                Named("Jet").Transform.Position = new Vector3(-100f, 14f, 80f);
                Get<AirPlane>("Jet").maxSpeed = 20f;
                break;
            case "the balloon too high":
                // Raised by 50, the balloon is above the corridor's top of 41 at either speed, so
                // both lines appear.
                Named("HotAirBalloon").Transform.Position += new Vector3(0f, 50f, 0f);
                break;
            case "the hammer far aside":
                // At x 60 the hammer stands 40 units from the corridor's edge at 20, farther than
                // its arms reach.
                Named("Hammer").Transform.Position = new Vector3(60f, 0f, 240f);
                break;
            case "the laser far aside":
                // At x -60 the station stands 40 units from the corridor's edge at -20, and the
                // beam does not span the gap.
                Named("LaserStation").Transform.Position = new Vector3(-60f, 0f, 280f);
                break;
            case "a balloon not kinematic":
                // The envelope and the basket share this body, so one switch gives a line for each
                // collider.
                Get<Rigidbody>("HotAirBalloon").IsKinematic = false;
                break;
            case "the windmill's sails on the tower's body":
                // Without a body on the hub, the blades fall to the next body up the hierarchy,
                // the one added to the tower here. Both steps are needed: with the hub's body
                // still there, the blades would keep belonging to it.
                EngineObject.DestroyImmediate(Get<Rigidbody>("Windmill/Hub"));
                HazardStage.Kinematic(Named("Windmill"));
                break;
            case "a wing on Default":
                Named("Jet/Wing").Layer = GameLayer.Default;
                break;
            case "a broken rocket's nose on Default":
                // The nose is checked twice, as a collider the rocket moves and as a part of the
                // breakable hull, hence two lines.
                Named("RocketFailing/Hull/Nose").Layer = GameLayer.Default;
                break;
            case "the stack's trigger on Default":
                // Only the stack's own object changes layer; the crates are separate objects and
                // keep theirs.
                Named("CrateStack").Layer = GameLayer.Default;
                break;
            case "a turned balloon root":
                Named("HotAirBalloon").Transform.Rotation = MathUtility.Euler(new Vector3(0f, 30f, 0f));
                break;
            case "a plane turned off its root":
                // Turns the moveRoot while the plane's own object keeps its heading, so the two
                // forwards differ by these 10°.
                Named("CropDuster/Airframe").Transform.LocalRotation = MathUtility.Euler(new Vector3(0f, 10f, 0f));
                break;
            case "a solid beam":
                // The beam stays on the CarDestroyer layer; losing the trigger flag is enough for
                // the message that names both conditions.
                Get<CapsuleCollider>("LaserStation/Head/Beam").IsTrigger = false;
                break;
            case "the beam root the station itself":
                // Beam colliders are looked up below laserRoot, so with the station as root the
                // solid tower counts as a beam as well and gives the second line.
                Get<LaserStation>("LaserStation").laserRoot = Named("LaserStation").Transform;
                break;
            case "a 100 m beam":
                Get<CapsuleCollider>("LaserStation/Head/Beam").Height = 100f;
                break;
            case "a balloon hidden with the garage":
                // The balloon itself becomes the entry; an object counts as lying under itself.
                GameMap.Current!.hideInMergeObjects.Add(Named("HotAirBalloon"));
                break;
            default:
                // A row without a matching case fails here with its name, instead of validating an
                // unbroken scene.
                throw new ArgumentOutOfRangeException(nameof(edit), edit, "no such edit");
        }
    }

    // The object at the given path under the scene root "Hazards" (a path's last names are enough when unique).
    private GameObject Named(string path)
    {
        var all = new List<Transform>();
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
            root.GetComponentsInChildren(all, includeInactive: true);
        // The leading slash makes the match begin at a whole name, so "Hull" cannot match an
        // object called "OldHull". No match or more than one fails the test; a name used twice
        // needs its parent in front, as in "Windmill/Hub". Inactive objects are found too.
        return Assert.Single(all, t => t.GameObject.Path.EndsWith("/" + path, StringComparison.Ordinal)).GameObject;
    }

    /// <summary>
    /// Fails with the path and the type when the component is missing, which says more than a null
    /// reference inside an edit would.
    /// </summary>
    private T Get<T>(string path)
        where T : Component => Named(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");
}
