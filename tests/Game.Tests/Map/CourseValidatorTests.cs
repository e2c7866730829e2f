using CrashCourse.Engine.Assets;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using GameMap = CrashCourse.Game.Map;

namespace CrashCourse.Game.Tests.Map;

/// <summary>The shipped first course has everything the game and its cameras need; a broken one is named line by line.</summary>
[Collection(HostCollection.Name)]
public sealed class CourseValidatorTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly LogCapture log = new();

    public CourseValidatorTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost(new HostOptions { LogToFile = false });
        LoadLevelTable("Level_01");
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    public static TheoryData<string, int> BuiltCourses()
    {
        var courses = new TheoryData<string, int>();
        foreach ((string table, int level) in BuiltCourseRows())
            courses.Add(table, level);
        return courses;
    }

    // Every row of both level tables whose course scene exists.
    private static List<(string Table, int Level)> BuiltCourseRows()
    {
        var rows = new List<(string, int)>();
        foreach (string table in new[] { "Level_01", "Level_02" })
        {
            LoadLevelTable(table);
            foreach (LevelTable.Value row in LevelTable.values!)
            {
                if (File.Exists(AssetDatabase.GetFullPath("Scene/" + row.Scene + ".scene.json")))
                    rows.Add((table, row.Id));
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(BuiltCourses))]
    public void Every_built_course_of_each_level_table_validates_against_its_row(string table, int level)
    {
        LoadLevelTable(table);
        LevelTable.Value row = LevelTable.valueDic[level];

        Scene scene = DeveloperScene.Load(row.Scene);
        host.RunFrame();

        Assert.Empty(CourseValidator.Validate(scene));
        Assert.Empty(CourseValidator.Validate(scene, row));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(row.Scene, GameMap.Current!.GameObject.Name);
        Assert.Same(MapCamera.Current!.MainCameraBrain!.ActiveVirtualCamera, MapCamera.Current.CameraSwitchTriggerConfigs[0].VirtualCamera);
    }

    [Fact]
    public void Both_tables_have_courses_1_and_2_built()
    {
        List<(string Table, int Level)> built = BuiltCourseRows();
        Assert.Superset(new HashSet<(string, int)> { ("Level_01", 1), ("Level_01", 2), ("Level_02", 1), ("Level_02", 2) }, built.ToHashSet());
    }

    [Fact]
    public void Every_hazard_kind_appears_at_least_twice_over_the_hazard_courses()
    {
        var counts = new Dictionary<string, int>();
        foreach (string name in new[] { "Map_02", "Map_03", "Map_04", "Map_05", "Map_06" })
        {
            if (!DeveloperScene.Exists(name))
                continue;
            Scene scene = DeveloperScene.Load(name);
            var roots = new List<GameObject>();
            scene.GetRootGameObjects(roots);
            var movers = new List<DynamicObject>();
            var lasers = new List<LaserStation>();
            foreach (GameObject root in roots)
            {
                root.GetComponentsInChildren(movers, includeInactive: true);
                root.GetComponentsInChildren(lasers, includeInactive: true);
            }
            foreach (Behaviour hazard in movers.Concat<Behaviour>(lasers))
                counts[hazard.GetType().Name] = counts.GetValueOrDefault(hazard.GetType().Name) + 1;
        }

        string[] kinds = [nameof(Train), nameof(Rocket), nameof(Meteorite), nameof(Balloon), nameof(Vantor.Plane), nameof(AirPlane), nameof(RotateObject), nameof(RandomRotateObject), nameof(LaserStation)];
        Assert.All(kinds, kind => Assert.True(counts.GetValueOrDefault(kind) >= 2, $"{kind}: {counts.GetValueOrDefault(kind)} over courses 2-6"));
    }

    [Fact]
    public void The_first_course_fly_through_goes_through_its_cameras_in_track_order_and_ends_after_10_s()
    {
        DeveloperScene.Load("Map_01");
        host.RunFrame();
        PanoramaCameraController panorama = MapCamera.Current!.PanoramaCameraController!;
        CameraBrain brain = MapCamera.Current.MainCameraBrain!;

        MapCamera.Current.ActiveCameraConfig(null); // as the start does before a fly-through
        Task play = panorama.PlayAsync();
        var shown = new List<string>();
        int frames = 0;
        // The cap of 700 frames keeps a fly-through that never ends from hanging the run; the
        // completion check below then fails instead.
        while (!play.IsCompleted && frames++ < 700)
        {
            host.RunFrame();
            string live = brain.ActiveVirtualCamera!.GameObject.Name;
            // Adds a name only when the live camera changes, so frames showing 0, 0, 1, 1, 2 give
            // three entries. A cut back to an earlier camera would add its name again and break
            // the comparison.
            if (shown.Count == 0 || shown[^1] != live)
                shown.Add(live);
        }

        Assert.True(play.IsCompletedSuccessfully);
        // The fly-through ends on a frame boundary, so the elapsed time may overshoot 10 s by up
        // to a thirtieth of a second.
        Assert.InRange(panorama.ElapsedTime, 10f, 10f + 1f / 30f);
        Assert.Equal(["PanoramaCamera0", "PanoramaCamera1", "PanoramaCamera2"], shown);
    }

    [Fact]
    public void The_first_course_ramp_climbs_along_z_without_a_gap_from_the_start_past_the_nitrogen_and_launch_triggers()
    {
        DeveloperScene.Load("Map_01");
        host.RunFrame();
        Vector3 start = GameMap.Current!.StartPoint!.Position;
        // An unturned start point lets the walk below follow the course by changing world z alone.
        Assert.Equal(Quaternion.Identity, GameMap.Current.StartPoint.Rotation);
        var triggers = new List<GameTrigger>();
        GameMap.Current.GetComponentsInChildren(triggers, includeInactive: true);
        // Single throws unless the course holds exactly one trigger of the type, so a second
        // nitrogen or launch trigger fails here as well.
        float nitrogenZ = triggers.Single(t => t.TriggerType == GameTriggerType.EnableNitrogen).Transform.Position.Z;
        float launchZ = triggers.Single(t => t.TriggerType == GameTriggerType.StartAcceleration).Transform.Position.Z;
        Assert.InRange(nitrogenZ, start.Z + 10f, launchZ - 30f);

        // Down the centre line every metre: solid Default-layer deck, flat at the start, never dropping on the way up.
        float previous = float.NegativeInfinity;
        // The walk begins 5 m behind the start and ends within 3 m past the launch trigger, so a
        // gap at either end is found too. Starting previous at negative infinity lets the first
        // sample pass the climb check.
        for (float z = start.Z - 5f; z <= launchZ + 3f; z += 1f)
        {
            // Each ray starts at y 60 and reaches down to y -40. The mask holds the Default layer
            // alone and triggers are ignored, so a trigger box over the track cannot pass for
            // deck.
            Assert.True(Physics.Raycast(new Vector3(0f, 60f, z), -Vector3.UnitY, out RaycastHit hit, 100f, 1 << GameLayer.Default, QueryTriggers.Ignore), $"no deck at z {z}");
            Assert.Equal(GameLayer.Default, hit.Collider.Layer);
            // One millimetre of slack absorbs rounding in the hit points on flat stretches.
            Assert.True(hit.Point.Y >= previous - 1e-3f, $"the deck drops at z {z}");
            if (z <= start.Z + 5f)
                Assert.Equal(start.Y, hit.Point.Y, 0.1f);
            previous = hit.Point.Y;
        }
        Assert.True(previous > start.Y + 10f, "the ramp climbs the hill");
    }

    /// <summary>
    /// The extents are those of the solid ground: 500 m in x and 760 m in z, the same size as the
    /// box that "the whole ground collider put back" adds. Changing the course's ground changes
    /// this text.
    /// </summary>
    private const string KillZoneLine = "scene 'Map_01': no kill zone: no Destroy game trigger lies below all solid ground (lowest y -1) and spans it (x -250..250, z -220..540)";
    /// <summary>
    /// The common tail of the message; each use puts the offending collider's path in front.
    /// </summary>
    private const string UnderEndLine = "on layer Default lies under the End ground 'Map_01/MapGameObjects/EndGround'";

    [Theory]
    [InlineData("kill zone raised to the ground", KillZoneLine, null)]
    [InlineData("kill zone shrunk to the landing area", KillZoneLine, null)]
    [InlineData("kill zone turned into a nitrogen trigger", KillZoneLine, null)]
    [InlineData("every destroy trigger retyped", "no Destroy game trigger", KillZoneLine)]
    [InlineData("destroyer zone made solid", "Collider 'Map_01/MapFunctions/LavaPitZone': on layer CarDestroyer (17) but not a trigger", "scene 'Map_01': no trigger collider on layer CarDestroyer (17) (destroyer zone)")]
    [InlineData("coin tags taken off", "scene 'Map_01': no solid collider tagged GainCoinObstacle (coin obstacle)", null)]
    [InlineData("a balloon tagged as a coin obstacle", "'Map_01/MapGameObjects/Balloon0': tagged GainCoinObstacle but has no solid collider", null)]
    [InlineData("the whole ground collider put back", "Collider 'Map_01/MapGameObjects/Ground' " + UnderEndLine, null)]
    [InlineData("the end arrow removed", "scene 'Map_01': no EndStageArrow", null)]
    [InlineData("the end arrow moved to the landing area", "EndStageArrow 'Map_01/MapGameObjects/EndStageArrow': does not stand over End ground", null)]
    [InlineData("the end effects box unset", "EndStageFxTrigger 'Map_01/MapFunctions/EndStageFxTrigger': checkBoxCollider is not set", null)]
    [InlineData("the end ground cut to 80 m at its far edge", "End ground 'Map_01/MapGameObjects/EndGround': 80 m long (z 260..340); it must be 90 to 120 m", null)]
    [InlineData("a second end slab off the course's side", "End ground 'Map_01/MapGameObjects/EndGround': 128.5 m long (z 211.5..340); it must be 90 to 120 m", null)]
    [InlineData("the level's course length set to 300 m", "End ground 'Map_01/MapGameObjects/EndGround': ends 241.52 m past the launch trigger 'Map_01/MapFunctions/StartAccelerationTrigger', not level 1's MapLength 300 m ± 10 m", null)]
    [InlineData("course 1 played as level 2 with a camera drawing every layer", "Camera 'GameMainCameraRig/Main Camera': the main camera of level 2 renders the garage layers 19, 20 and 21; leave them out of its culling mask", null)]
    public void A_course_broken_in_one_run_rule_is_reported_by_that_rule_alone(string change, string expected, string? alsoExpected)
    {
        Scene scene = DeveloperScene.Load("Map_01");
        host.RunFrame();
        LevelTable.Value level = Break(change);

        List<string> problems = CourseValidator.Validate(scene, level);

        Assert.Equal(alsoExpected is null ? [expected] : [expected, alsoExpected], problems);
    }

    [Fact]
    public void An_end_slab_moved_off_its_hole_names_the_ground_under_it_and_both_end_markers()
    {
        Scene scene = DeveloperScene.Load("Map_01");
        host.RunFrame();
        Named("EndGround").Transform.Position = new Vector3(100f, 0.05f, 285f);

        Assert.Equal(
        [
            "Collider 'Map_01/MapGameObjects/Ground/GroundBesideEndR' " + UnderEndLine,
            "EndStageArrow 'Map_01/MapGameObjects/EndStageArrow': does not stand over End ground",
            "EndStageFxTrigger 'Map_01/MapFunctions/EndStageFxTrigger': its box is not over End ground",
        ], CourseValidator.Validate(scene));
    }

    // Returns the level row to validate against: course 1's, unless the change is to the row.
    private static LevelTable.Value Break(string change)
    {
        GameObject killZone = Named("KillZone");
        LevelTable.Value level = LevelTable.valueDic[1];
        BoxCollider endBox = Named("EndGround").GetComponent<BoxCollider>()!;
        switch (change)
        {
            case "the end ground cut to 80 m at its far edge":
                endBox.Size = endBox.Size with { Z = 80f };
                endBox.Center = endBox.Center with { Z = 15f };
                break;
            case "a second end slab off the course's side":
                // Beyond the ground's side, so no Default ground lies under it; the End ground now starts at its z.
                var slab = new GameObject("StraySlab") { Layer = GameLayer.End };
                slab.Transform.SetParent(endBox.Transform.Parent, worldPositionStays: false);
                slab.Transform.Position = new Vector3(300f, 0f, 212f);
                slab.AddComponent<BoxCollider>();
                break;
            case "the level's course length set to 300 m":
                level = CopyOf(level);
                level.MapLength = 300f;
                break;
            case "course 1 played as level 2 with a camera drawing every layer":
                level = CopyOf(level);
                level.Id = 2;
                break;
            case "kill zone raised to the ground":
                killZone.Transform.Position = new Vector3(0f, 0f, 500f);
                break;
            case "kill zone shrunk to the landing area":
                killZone.GetComponent<BoxCollider>()!.Size = new Vector3(100f, 40f, 100f);
                break;
            case "kill zone turned into a nitrogen trigger":
                killZone.GetComponent<GameTrigger>()!.triggerType = GameTriggerType.EnableNitrogen;
                break;
            case "every destroy trigger retyped":
                foreach (GameTrigger trigger in All<GameTrigger>())
                {
                    if (trigger.TriggerType == GameTriggerType.Destroy)
                        trigger.triggerType = GameTriggerType.EnableNitrogen;
                }
                break;
            case "destroyer zone made solid":
                Named("LavaPitZone").GetComponent<BoxCollider>()!.IsTrigger = false;
                break;
            case "coin tags taken off":
                foreach (Transform transform in All<Transform>())
                {
                    if (transform.GameObject.Tag == GameTag.GainCoinObstacle)
                        transform.GameObject.Tag = "";
                }
                break;
            case "a balloon tagged as a coin obstacle":
                Named("Balloon0").Tag = GameTag.GainCoinObstacle;
                break;
            case "the whole ground collider put back":
                BoxCollider whole = Named("Ground").AddComponent<BoxCollider>();
                whole.Size = new Vector3(500f, 1f, 760f);
                whole.Center = new Vector3(0f, -0.5f, 0f);
                break;
            case "the end arrow removed":
                EngineObject.DestroyImmediate(Named("EndStageArrow"));
                break;
            case "the end arrow moved to the landing area":
                Named("EndStageArrow").Transform.Position = new Vector3(0f, 0.1f, 200f);
                break;
            case "the end effects box unset":
                Named("EndStageFxTrigger").GetComponent<EndStageFxTrigger>()!.checkBoxCollider = null;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }
        return level;
    }

    private static LevelTable.Value CopyOf(LevelTable.Value row) => new()
    {
        Id = row.Id,
        Scene = row.Scene,
        MapLength = row.MapLength,
    };

    private static void LoadLevelTable(string table) =>
        LevelTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/" + table + ".bytes")));

    /// <summary>
    /// Single throws when the name is missing or used twice below the map, so an object that a case
    /// refers to must keep a unique name.
    /// </summary>
    private static GameObject Named(string name) =>
        All<Transform>().Single(t => t.GameObject.Name == name).GameObject;

    /// <summary>
    /// Collects from the current map's children, inactive ones included; objects elsewhere in the
    /// scene are not found.
    /// </summary>
    private static List<T> All<T>()
        where T : class
    {
        var all = new List<T>();
        GameMap.Current!.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    [Fact]
    public void A_broken_course_is_reported_by_object_and_field()
    {
        Scene scene = SceneManager.ActiveScene;
        var mapObject = new GameObject("Course");
        mapObject.SetActive(false);
        GameMap map = mapObject.AddComponent<GameMap>();
        new GameObject("Stray").AddComponent<EndStageFxTrigger>();
        var trigger = new GameObject("Launch").AddComponent<GameTrigger>();
        var directorObject = new GameObject("Director");
        directorObject.SetActive(false);
        MapCamera director = directorObject.AddComponent<MapCamera>();
        VirtualCamera shared = new GameObject("Shared").AddComponent<VirtualCamera>();
        var wrongVolume = new GameObject("Volume").AddComponent<SphereCollider>();
        var first = new CameraSwitchConfig { virtualCamera = shared };
        var second = new CameraSwitchConfig { virtualCamera = shared, cutInByTrigger = true };
        second.cutInTriggers.AddRange([null!, wrongVolume]);
        director.cameraSwitchTriggerConfigs.AddRange([first, second]);
        mapObject.SetActive(true);
        directorObject.SetActive(true);

        List<string> problems = CourseValidator.Validate(scene);

        Assert.Equal(
        [
            "Map 'Course': startPoint is not set",
            "Map 'Course': 'Stray' (EndStageFxTrigger) is not in resettableObjects",
            "GameTrigger 'Launch': on layer 0, not GameTrigger (14)",
            "GameTrigger 'Launch': has no trigger collider",
            "no EnableNitrogen game trigger",
            "no Destroy game trigger",
            $"scene '{scene.Name}': no solid collider on layer End (end ground)",
            $"scene '{scene.Name}': no trigger collider on layer CarDestroyer (17) (destroyer zone)",
            $"scene '{scene.Name}': no solid collider tagged GainCoinObstacle (coin obstacle)",
            $"scene '{scene.Name}': no EndStageArrow",
            "EndStageFxTrigger 'Stray': checkBoxCollider is not set",
            $"scene '{scene.Name}': no kill zone: no Destroy game trigger lies below all solid ground (lowest y -0.5) and spans it (x -0.5..0.5, z -0.5..0.5)",
            $"scene '{scene.Name}': no row of the loaded level table names it, so its End ground length and main camera layers are unchecked",
            "MapCamera 'Director': mainCamera is not set",
            "MapCamera 'Director': mainCameraBrain is not set",
            "MapCamera 'Director': cameraSwitchTriggerConfigs[1]: virtualCamera 'Shared' is used by an earlier config",
            "MapCamera 'Director': cameraSwitchTriggerConfigs[1]: cutInTriggers[0] is null",
            "MapCamera 'Director': cameraSwitchTriggerConfigs[1]: cutInTriggers[1] 'Volume' is not a trigger box on layer CameraSwitchTrigger (8)",
            $"scene '{scene.Name}': expected one GameMainCamera",
            $"scene '{scene.Name}': no light",
        ], problems);
    }
}
