using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// Checks a built course scene for what the game needs of it: the root with its start point and complete reset
/// list, the launch and nitrogen triggers, Default and End ground, the camera director with distinct cameras and box
/// switch volumes on layer 8, a sound fly-through, and the main camera with its brain and light. Each problem is one
/// line naming the object.
/// </summary>
public static class CourseValidator
{
    /// <summary>The problems of the course built into <paramref name="scene"/>; empty when it is sound.</summary>
    public static List<string> Validate(Scene scene)
    {
        var problems = new List<string>();
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);

        List<Map> maps = All<Map>(roots);
        if (maps.Count != 1)
            problems.Add($"scene '{scene.Name}': expected one Map, found {maps.Count}");
        foreach (Map map in maps)
            CheckMap(map, All<MapResettableObject>(roots), problems);

        CheckTriggers(All<GameTrigger>(roots), problems);
        CheckGround(All<Collider>(roots), scene.Name, problems);

        List<MapCamera> directors = All<MapCamera>(roots);
        if (directors.Count != 1)
            problems.Add($"scene '{scene.Name}': expected one MapCamera, found {directors.Count}");
        foreach (MapCamera director in directors)
            CheckDirector(director, problems);

        if (All<GameMainCamera>(roots).Count != 1)
            problems.Add($"scene '{scene.Name}': expected one GameMainCamera");
        if (All<Light>(roots).Count == 0)
            problems.Add($"scene '{scene.Name}': no light");
        return problems;
    }

    private static void CheckMap(Map map, List<MapResettableObject> resettable, List<string> problems)
    {
        string at = $"Map '{map.GameObject.Path}'";
        if (!map.StartPoint.Exists())
            problems.Add($"{at}: startPoint is not set");
        for (int i = 0; i < map.resettableObjects.Count; i++)
        {
            if (map.resettableObjects[i] is null)
                problems.Add($"{at}: resettableObjects[{i}] is null");
        }
        foreach (MapResettableObject item in resettable)
        {
            if (!map.resettableObjects.Contains(item))
                problems.Add($"{at}: '{item.GameObject.Path}' ({item.GetType().Name}) is not in resettableObjects");
        }
        for (int i = 0; i < map.hideInMergeObjects.Count; i++)
        {
            if (map.hideInMergeObjects[i] is null)
                problems.Add($"{at}: hideInMergeObjects[{i}] is null");
        }
    }

    private static void CheckTriggers(List<GameTrigger> triggers, List<string> problems)
    {
        bool nitrogen = false;
        bool launch = false;
        foreach (GameTrigger trigger in triggers)
        {
            string at = $"GameTrigger '{trigger.GameObject.Path}'";
            if (trigger.GameObject.Layer != GameLayer.GameTrigger)
                problems.Add($"{at}: on layer {trigger.GameObject.Layer}, not GameTrigger ({GameLayer.GameTrigger})");
            Collider? volume = trigger.GetComponent<Collider>();
            if (volume is null || !volume.IsTrigger)
                problems.Add($"{at}: has no trigger collider");
            nitrogen |= trigger.TriggerType == GameTriggerType.EnableNitrogen;
            launch |= trigger.TriggerType == GameTriggerType.StartAcceleration;
        }
        if (!nitrogen)
            problems.Add("no EnableNitrogen game trigger");
        if (!launch)
            problems.Add("no StartAcceleration game trigger");
    }

    private static void CheckGround(List<Collider> colliders, string sceneName, List<string> problems)
    {
        bool ground = false;
        bool end = false;
        foreach (Collider collider in colliders)
        {
            if (collider.IsTrigger)
                continue;
            ground |= collider.Layer == GameLayer.Default;
            end |= collider.Layer == GameLayer.End;
        }
        if (!ground)
            problems.Add($"scene '{sceneName}': no solid collider on layer Default (ramp and ground)");
        if (!end)
            problems.Add($"scene '{sceneName}': no solid collider on layer End (end ground)");
    }

    private static void CheckDirector(MapCamera director, List<string> problems)
    {
        string at = $"MapCamera '{director.GameObject.Path}'";
        if (!director.MainCamera.Exists())
            problems.Add($"{at}: mainCamera is not set");
        if (!director.MainCameraBrain.Exists())
            problems.Add($"{at}: mainCameraBrain is not set");
        IReadOnlyList<CameraSwitchConfig> configs = director.CameraSwitchTriggerConfigs;
        if (configs.Count == 0)
            problems.Add($"{at}: no camera configs");
        var cameras = new HashSet<VirtualCamera>();
        for (int i = 0; i < configs.Count; i++)
        {
            CameraSwitchConfig config = configs[i];
            string item = $"{at}: cameraSwitchTriggerConfigs[{i}]";
            if (config is null)
            {
                problems.Add($"{item} is null");
                continue;
            }
            if (!config.VirtualCamera.Exists())
                problems.Add($"{item}: virtualCamera is not set");
            else if (!cameras.Add(config.VirtualCamera!))
                problems.Add($"{item}: virtualCamera '{config.VirtualCamera!.GameObject.Path}' is used by an earlier config");
            for (int j = 0; j < config.CutInTriggers.Count; j++)
            {
                Collider volume = config.CutInTriggers[j];
                if (volume is null)
                    problems.Add($"{item}: cutInTriggers[{j}] is null");
                else if (volume is not BoxCollider || !volume.IsTrigger || volume.Layer != GameLayer.CameraSwitchTrigger)
                    problems.Add($"{item}: cutInTriggers[{j}] '{volume.GameObject.Path}' is not a trigger box on layer CameraSwitchTrigger ({GameLayer.CameraSwitchTrigger})");
            }
            for (int j = 0; j < config.CutInColliders.Count; j++)
            {
                if (config.CutInColliders[j] is null)
                    problems.Add($"{item}: cutInColliders[{j}] is null");
            }
        }
        if (director.PanoramaCameraController.Exists())
            CheckPanorama(director.PanoramaCameraController!, cameras, problems);
    }

    private static void CheckPanorama(PanoramaCameraController panorama, HashSet<VirtualCamera> courseCameras, List<string> problems)
    {
        string at = $"PanoramaCameraController '{panorama.GameObject.Path}'";
        SmoothPath? path = panorama.virtualCameraSmoothPath;
        if (!path.Exists())
            problems.Add($"{at}: virtualCameraSmoothPath is not set");
        if (!panorama.panoramaCameraLookAtPointDollyCart.Exists())
            problems.Add($"{at}: panoramaCameraLookAtPointDollyCart is not set");
        if (panorama.panoramaVirtualCameraMoveAnimationCurve is null || panorama.panoramaCameraTargetMoveAnimationCurve is null)
            problems.Add($"{at}: both move curves must be set");
        if (panorama.panoramaVirtualCameras.Count == 0)
            problems.Add($"{at}: no fly-through cameras");
        float previous = float.NegativeInfinity;
        for (int i = 0; i < panorama.panoramaVirtualCameras.Count; i++)
        {
            VirtualCamera camera = panorama.panoramaVirtualCameras[i];
            string item = $"{at}: panoramaVirtualCameras[{i}]";
            if (camera is null)
            {
                problems.Add($"{item} is null");
                continue;
            }
            if (courseCameras.Contains(camera))
                problems.Add($"{item} '{camera.GameObject.Path}' is also a course camera");
            TrackedDollyBody? dolly = camera.GetBody<TrackedDollyBody>();
            if (dolly is null)
            {
                problems.Add($"{item} '{camera.GameObject.Path}' has no tracked dolly body");
                continue;
            }
            if (dolly.Path != path)
                problems.Add($"{item} '{camera.GameObject.Path}' does not ride virtualCameraSmoothPath");
            if (!(dolly.PathPosition > previous))
                problems.Add($"{item} '{camera.GameObject.Path}': path positions must ascend ({dolly.PathPosition} after {previous})");
            previous = dolly.PathPosition;
        }
        // The last camera must still be live when the ride reaches the end of the track.
        if (path.Exists() && panorama.panoramaVirtualCameras.Count > 0 && previous < path!.PathLength - 0.01f)
            problems.Add($"{at}: the last camera's path position {previous} is short of the track length {path.PathLength:0.##} m");
    }

    private static List<T> All<T>(List<GameObject> roots)
        where T : class
    {
        var all = new List<T>();
        foreach (GameObject root in roots)
            root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }
}
