/*
 * Gathers the components of a course scene by type and runs them through a chain of checks that
 * append to one shared problem list, so a single pass reports several problems at once. Validate
 * drives the chain and hands over two intermediate results: the End ground boxes from
 * CheckEndGround go on to CheckEndMarkers, and the camera set that CheckDirector builds goes on to
 * CheckPanorama. The checks on positions reduce colliders to world boxes through WorldBounds and
 * compare those, so they work on extents rather than exact shapes. No mutable state is kept
 * between calls.
 */
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// Checks a built course scene for what the game needs of it: the root with its start point and complete reset
/// list, the launch, nitrogen and destroy triggers, Default and End ground, the camera director with distinct cameras
/// and box switch volumes on layer 8, a sound fly-through, and the main camera with its brain and light. For the run
/// itself: a destroyer zone (a trigger on layer CarDestroyer), at least one solid obstacle tagged GainCoinObstacle,
/// no Default solid under the End ground (the end flag's ray sees Default only), the end arrow and the end-stage
/// effects trigger over End ground, and a kill zone. The kill zone is a Destroy game trigger whose world box lies
/// wholly below the lowest solid collider and spans the footprint of all of them, so a car that leaves the course
/// ends its run in any state (a destroyer zone acts only after the launch). Extents are world bounding boxes. Each
/// problem is one line naming the object.
/// </summary>
public static class CourseValidator
{
    // Metres: touching faces and flush edges do not count as overlaps.
    private const float Tolerance = 0.01f;

    /// <summary>The problems of the course built into <paramref name="scene"/>; empty when it is sound.</summary>
    public static List<string> Validate(Scene scene)
    {
        var problems = new List<string>();
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);

        List<Map> maps = All<Map>(roots);
        if (maps.Count != 1)
            problems.Add($"scene '{scene.Name}': expected one Map, found {maps.Count}");
        // Runs for whatever number of maps was found, so a wrong count does not hide faults within
        // a map. With two maps, both are held to the full set of resettable objects in the scene.
        foreach (Map map in maps)
            CheckMap(map, All<MapResettableObject>(roots), problems);

        List<GameTrigger> triggers = All<GameTrigger>(roots);
        List<Collider> colliders = All<Collider>(roots);
        CheckTriggers(triggers, problems);
        CheckGround(colliders, scene.Name, problems);
        CheckDestroyerZones(colliders, scene.Name, problems);
        CheckCoinObstacles(All<Transform>(roots), scene.Name, problems);
        // Must come before CheckEndMarkers, which needs the returned boxes to tell whether the
        // arrow and the effects trigger stand over End ground.
        List<Bounds> endGround = CheckEndGround(colliders, problems);
        CheckEndMarkers(All<EndStageArrow>(roots), All<EndStageFxTrigger>(roots), endGround, scene.Name, problems);
        CheckKillZone(triggers, colliders, scene.Name, problems);

        List<MapCamera> directors = All<MapCamera>(roots);
        if (directors.Count != 1)
            problems.Add($"scene '{scene.Name}': expected one MapCamera, found {directors.Count}");
        foreach (MapCamera director in directors)
            CheckDirector(director, problems);

        if (All<GameMainCamera>(roots).Count != 1)
            problems.Add($"scene '{scene.Name}': expected one GameMainCamera");
        if (All<Light>(roots).Count == 0)
            problems.Add($"scene '{scene.Name}': no light");
        HazardValidator.Validate(scene, roots, problems);
        return problems;
    }

    /// <summary>
    /// The list is checked from both directions: the index loops look for empty slots in what the
    /// map holds, while the loop over the scene's own objects looks for those the map leaves out.
    /// The scene side includes inactive objects, so a hidden resettable object must be listed too.
    /// </summary>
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

    /// <summary>
    /// Faults of a single trigger are reported per object, while the three flags gather over the
    /// whole loop and are judged after it. A trigger on the wrong layer still sets its flag, so it
    /// gives the layer problem but not a missing-type problem as well.
    /// </summary>
    private static void CheckTriggers(List<GameTrigger> triggers, List<string> problems)
    {
        bool nitrogen = false;
        bool launch = false;
        bool destroy = false;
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
            // Only shows that a Destroy trigger is present somewhere; CheckKillZone decides on its
            // own whether one of them lies low enough and reaches far enough.
            destroy |= trigger.TriggerType == GameTriggerType.Destroy;
        }
        if (!nitrogen)
            problems.Add("no EnableNitrogen game trigger");
        if (!launch)
            problems.Add("no StartAcceleration game trigger");
        if (!destroy)
            problems.Add("no Destroy game trigger");
    }

    /// <summary>
    /// Asks only whether the two ground layers are represented, reading nothing but the trigger
    /// flag and the layer. Positions are left to CheckEndGround, which uses the narrower IsSolid
    /// test.
    /// </summary>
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

    /// <summary>
    /// A solid collider on this layer is reported by name and does not count as a zone, so a scene
    /// whose only such collider is solid gives two problems: one for the object and one for the
    /// missing zone.
    /// </summary>
    private static void CheckDestroyerZones(List<Collider> colliders, string sceneName, List<string> problems)
    {
        bool zone = false;
        foreach (Collider collider in colliders)
        {
            if (collider.Layer != GameLayer.CarDestroyer)
                continue;
            if (collider.IsTrigger)
                zone = true;
            else
                problems.Add($"Collider '{collider.GameObject.Path}': on layer CarDestroyer ({GameLayer.CarDestroyer}) but not a trigger");
        }
        if (!zone)
            problems.Add($"scene '{sceneName}': no trigger collider on layer CarDestroyer ({GameLayer.CarDestroyer}) (destroyer zone)");
    }

    /// <summary>
    /// Searches by transform because the tag belongs to the object, and a tagged object without a
    /// collider would not turn up in a collider list. One good obstacle satisfies the scene, but a
    /// tagged object lacking a solid collider is reported even then.
    /// </summary>
    private static void CheckCoinObstacles(List<Transform> transforms, string sceneName, List<string> problems)
    {
        var colliders = new List<Collider>();
        bool any = false;
        foreach (Transform transform in transforms)
        {
            GameObject item = transform.GameObject;
            if (item.Tag != GameTag.GainCoinObstacle)
                continue;
            // The list is reused between objects, so it is emptied first; a collider left from the
            // previous object could otherwise make this one pass.
            colliders.Clear();
            item.GetComponents(colliders);
            bool solid = false;
            // One solid collider among several is enough, so a trigger may sit beside it on the
            // same object. Colliders on child objects do not count.
            foreach (Collider collider in colliders)
                solid |= IsSolid(collider);
            if (solid)
                any = true;
            else
                problems.Add($"'{item.Path}': tagged {GameTag.GainCoinObstacle} but has no solid collider");
        }
        if (!any)
            problems.Add($"scene '{sceneName}': no solid collider tagged {GameTag.GainCoinObstacle} (coin obstacle)");
    }

    // The end flag's ray looks for Default ground only, so nothing on Default may lie under the End slabs.
    private static List<Bounds> CheckEndGround(List<Collider> colliders, List<string> problems)
    {
        // The End boxes are collected in full before the second loop, since a Default collider may
        // come earlier in the list than the End slab it lies under. The collider is kept with its
        // box so that the problem can name both objects.
        var ends = new List<(Collider Collider, Bounds Bounds)>();
        foreach (Collider collider in colliders)
        {
            if (IsSolid(collider) && collider.Layer == GameLayer.End)
                ends.Add((collider, WorldBounds(collider)));
        }
        foreach (Collider collider in colliders)
        {
            if (!IsSolid(collider) || collider.Layer != GameLayer.Default)
                continue;
            Bounds box = WorldBounds(collider);
            foreach ((Collider end, Bounds endBox) in ends)
            {
                // Compares the bottom of the Default box with the top of the End box. With an End
                // top at y 0, a Default box from 0 to 1 rests on the slab and passes, one from -2
                // to -1 is reported, and so is one from -2 to 3 that passes through it.
                if (OverlapsInPlan(box, endBox) && box.Min.Y < endBox.Max.Y - Tolerance)
                    problems.Add($"Collider '{collider.GameObject.Path}' on layer Default lies under the End ground '{end.GameObject.Path}'");
            }
        }
        // Only the boxes are handed back. The list is empty when there is no active, enabled End
        // solid, and CheckEndMarkers relies on that to skip its position tests.
        var footprints = new List<Bounds>(ends.Count);
        foreach ((_, Bounds endBox) in ends)
            footprints.Add(endBox);
        return footprints;
    }

    /// <summary>
    /// Position is tested only when End boxes exist; against an empty list all markers would fail,
    /// burying the real cause under follow-on problems.
    /// </summary>
    private static void CheckEndMarkers(List<EndStageArrow> arrows, List<EndStageFxTrigger> fxTriggers, List<Bounds> endGround, string sceneName, List<string> problems)
    {
        if (arrows.Count == 0)
            problems.Add($"scene '{sceneName}': no EndStageArrow");
        foreach (EndStageArrow arrow in arrows)
        {
            if (endGround.Count > 0 && !OverGround(arrow.Transform.Position, endGround))
                problems.Add($"EndStageArrow '{arrow.GameObject.Path}': does not stand over End ground");
        }
        if (fxTriggers.Count == 0)
            problems.Add($"scene '{sceneName}': no EndStageFxTrigger");
        foreach (EndStageFxTrigger fx in fxTriggers)
        {
            string at = $"EndStageFxTrigger '{fx.GameObject.Path}'";
            BoxCollider? box = fx.checkBoxCollider;
            // The box centre is local to its object, so it goes through the transform before the
            // comparison. Only that centre has to be over End ground; the rest of the box may
            // reach past the edge.
            if (!box.Exists())
                problems.Add($"{at}: checkBoxCollider is not set");
            else if (endGround.Count > 0 && !OverGround(box!.Transform.TransformPoint(box.Center), endGround))
                problems.Add($"{at}: its box is not over End ground");
        }
    }

    private static void CheckKillZone(List<GameTrigger> triggers, List<Collider> colliders, string sceneName, List<string> problems)
    {
        // Null stands for no solid found yet, so the first box is taken as it is. Starting from a
        // default box instead would draw the origin into the footprint of a course built away from
        // it.
        Bounds? solids = null;
        foreach (Collider collider in colliders)
        {
            if (!IsSolid(collider))
                continue;
            Bounds box = WorldBounds(collider);
            solids = solids is { } all ? all.Encapsulate(box) : box;
        }
        // Without a solid collider there is no lowest point or footprint to compare with, so the
        // check ends without adding a problem.
        if (solids is not { } course)
            return;
        foreach (GameTrigger trigger in triggers)
        {
            // Destroy triggers placed higher up in the course are legitimate; they simply fail the
            // box test below and the search goes on. One on another layer is passed over here,
            // having been reported by CheckTriggers.
            if (trigger.TriggerType != GameTriggerType.Destroy || trigger.GameObject.Layer != GameLayer.GameTrigger)
                continue;
            Collider? volume = trigger.GetComponent<Collider>();
            if (volume is null || !volume.IsTrigger || !volume.Enabled || !volume.GameObject.ActiveInHierarchy)
                continue;
            Bounds zone = WorldBounds(volume);
            // A single trigger must meet the whole condition; two that cover half the course each
            // do not add up. The tolerance applies to height alone: with the lowest solid at y -1,
            // a zone top at -1 passes and one at -0.9 fails. Sideways the zone must reach at least
            // as far as the solids on all four sides.
            if (zone.Max.Y <= course.Min.Y + Tolerance && zone.Min.X <= course.Min.X && zone.Max.X >= course.Max.X
                && zone.Min.Z <= course.Min.Z && zone.Max.Z >= course.Max.Z)
                return;
        }
        problems.Add($"scene '{sceneName}': no kill zone: no Destroy game trigger lies below all solid ground (lowest y {course.Min.Y:0.##}) "
            + $"and spans it (x {course.Min.X:0.##}..{course.Max.X:0.##}, z {course.Min.Z:0.##}..{course.Max.Z:0.##})");
    }

    /// <summary>
    /// Solid means able to be hit as the scene stands: disabled colliders and those on inactive
    /// objects are left out. This matters because the collider lists come from All, which collects
    /// inactive objects as well.
    /// </summary>
    private static bool IsSolid(Collider collider) => !collider.IsTrigger && collider.Enabled && collider.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Height is ignored, and both axes must overlap by more than the tolerance. A slab spanning x
    /// 0 to 10 beside one spanning 10 to 20 does not overlap it, since 10 is not greater than
    /// 10.01; if the first reached 10.02, it would.
    /// </summary>
    private static bool OverlapsInPlan(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X - Tolerance && a.Max.X > b.Min.X + Tolerance && a.Min.Z < b.Max.Z - Tolerance && a.Max.Z > b.Min.Z + Tolerance;

    /// <summary>
    /// Tests the point against one box at a time, edges included and height ignored, so a point in
    /// a gap between two slabs is not over ground.
    /// </summary>
    private static bool OverGround(Vector3 point, List<Bounds> ground)
    {
        foreach (Bounds box in ground)
        {
            if (point.X >= box.Min.X && point.X <= box.Max.X && point.Z >= box.Min.Z && point.Z <= box.Max.Z)
                return true;
        }
        return false;
    }

    /// <summary>The collider's shape as a world axis-aligned box (a renderer's bounds, or its position, for shapes without extents here).</summary>
    private static Bounds WorldBounds(Collider collider)
    {
        Bounds local;
        switch (collider)
        {
            // The cases build a box in the collider's local space from centre and full size, hence
            // the doubled radii: a sphere of radius 0.5 gives a box 1 wide.
            case BoxCollider box:
                local = new Bounds(box.Center, box.Size);
                break;
            case SphereCollider sphere:
                local = new Bounds(sphere.Center, new Vector3(sphere.Radius * 2f));
                break;
            // The height runs along the local y axis, with the diameter across x and z.
            case AxialCollider axial:
                local = new Bounds(axial.Center, new Vector3(axial.Radius * 2f, axial.Height, axial.Radius * 2f));
                break;
            // The box starts at the first point, not at the local origin, so it encloses only real
            // points. The hull's centre is added afterwards as an offset: points from x 2 to 4
            // with a centre x of 1 give a box from 3 to 5. A hull without points has nothing to
            // start from and drops to the default case.
            case ConvexHullCollider hull when hull.Points.Length > 0:
                Vector3[] points = hull.Points;
                local = new Bounds(points[0], Vector3.Zero);
                foreach (Vector3 point in points)
                    local = local.Encapsulate(point);
                local = new Bounds(local.Center + hull.Center, local.Size);
                break;
            default:
                // Returns directly, because these bounds are already in world space and must not
                // go through the matrix below.
                Renderer? renderer = collider.GetComponent<Renderer>();
                return renderer is not null ? renderer.Bounds : new Bounds(collider.Transform.Position, Vector3.Zero);
        }
        // The result encloses the turned shape, so it can be larger than the collider: a 10 by 10
        // slab turned 45 degrees about y measures about 14.1 by 14.1 in plan.
        return local.Transform(collider.Transform.LocalToWorldMatrix);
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
        // Serves twice: a failed Add reveals a camera shared by two configs, and the finished set
        // tells CheckPanorama which cameras belong to the course. If configs 0 and 2 share a
        // camera, the problem names config 2.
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
        // The fly-through is optional here; a director without a controller adds no problem. The
        // call has to follow the loop, when the camera set is complete.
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
        // Starts below any real position so that the first camera has nothing to beat.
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
                // Skipping leaves the previous position as it was, so the next camera is compared
                // with the last one that had a dolly body.
                problems.Add($"{item} '{camera.GameObject.Path}' has no tracked dolly body");
                continue;
            }
            if (dolly.Path != path)
                problems.Add($"{item} '{camera.GameObject.Path}' does not ride virtualCameraSmoothPath");
            // Equal positions fail too: 0, 40, 40 reports the third camera. Written as a negated
            // comparison, it also catches a position that is not a number.
            if (!(dolly.PathPosition > previous))
                problems.Add($"{item} '{camera.GameObject.Path}': path positions must ascend ({dolly.PathPosition} after {previous})");
            // Updated even after a failure, so each camera is measured against its direct
            // forerunner: in 0, 40, 20, 30 only the 20 is reported.
            previous = dolly.PathPosition;
        }
        // The last camera must still be live when the ride reaches the end of the track.
        if (path.Exists() && panorama.panoramaVirtualCameras.Count > 0 && previous < path!.PathLength - 0.01f)
            problems.Add($"{at}: the last camera's path position {previous} is short of the track length {path.PathLength:0.##} m");
    }

    /// <summary>
    /// Hands the same list to the search of each root, relying on that call to add to the list
    /// rather than replace its contents. Inactive objects are included, so checks that care about
    /// activity must filter for themselves.
    /// </summary>
    private static List<T> All<T>(List<GameObject> roots)
        where T : class
    {
        var all = new List<T>();
        foreach (GameObject root in roots)
            root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }
}
