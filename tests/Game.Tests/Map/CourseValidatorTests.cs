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
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Theory]
    [InlineData("Level_01")]
    [InlineData("Level_02")]
    public void The_first_row_of_each_level_table_names_a_course_scene_that_validates(string table)
    {
        LevelTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/" + table + ".bytes")));
        string name = LevelTable.values![0].Scene;

        Scene scene = DeveloperScene.Load(name);
        host.RunFrame();

        Assert.Empty(CourseValidator.Validate(scene));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(name, GameMap.Current!.GameObject.Name);
        Assert.Same(MapCamera.Current!.MainCameraBrain!.ActiveVirtualCamera, MapCamera.Current.CameraSwitchTriggerConfigs[0].VirtualCamera);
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
        while (!play.IsCompleted && frames++ < 700)
        {
            host.RunFrame();
            string live = brain.ActiveVirtualCamera!.GameObject.Name;
            if (shown.Count == 0 || shown[^1] != live)
                shown.Add(live);
        }

        Assert.True(play.IsCompletedSuccessfully);
        Assert.InRange(panorama.ElapsedTime, 10f, 10f + 1f / 30f);
        Assert.Equal(["PanoramaCamera0", "PanoramaCamera1", "PanoramaCamera2"], shown);
    }

    [Fact]
    public void The_first_course_ramp_climbs_along_z_without_a_gap_from_the_start_past_the_nitrogen_and_launch_triggers()
    {
        DeveloperScene.Load("Map_01");
        host.RunFrame();
        Vector3 start = GameMap.Current!.StartPoint!.Position;
        Assert.Equal(Quaternion.Identity, GameMap.Current.StartPoint.Rotation);
        var triggers = new List<GameTrigger>();
        GameMap.Current.GetComponentsInChildren(triggers, includeInactive: true);
        float nitrogenZ = triggers.Single(t => t.TriggerType == GameTriggerType.EnableNitrogen).Transform.Position.Z;
        float launchZ = triggers.Single(t => t.TriggerType == GameTriggerType.StartAcceleration).Transform.Position.Z;
        Assert.InRange(nitrogenZ, start.Z + 10f, launchZ - 30f);

        // Down the centre line every metre: solid Default-layer deck, flat at the start, never dropping on the way up.
        float previous = float.NegativeInfinity;
        for (float z = start.Z - 5f; z <= launchZ + 3f; z += 1f)
        {
            Assert.True(Physics.Raycast(new Vector3(0f, 60f, z), -Vector3.UnitY, out RaycastHit hit, 100f, 1 << GameLayer.Default, QueryTriggers.Ignore), $"no deck at z {z}");
            Assert.Equal(GameLayer.Default, hit.Collider.Layer);
            Assert.True(hit.Point.Y >= previous - 1e-3f, $"the deck drops at z {z}");
            if (z <= start.Z + 5f)
                Assert.Equal(start.Y, hit.Point.Y, 0.1f);
            previous = hit.Point.Y;
        }
        Assert.True(previous > start.Y + 10f, "the ramp climbs the hill");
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
            $"scene '{scene.Name}': no solid collider on layer End (end ground)",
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
