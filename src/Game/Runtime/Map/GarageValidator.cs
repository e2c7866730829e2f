/*
 * Inspects built objects and reports what is wrong with them as lines of text; an empty list means
 * nothing was found. Validate takes a scene that is already built, while the template methods load
 * a template, build it into a temporary scene through Build and run the rules on the result. Each
 * public method makes its own problem list and hands it to private checks, which append to it and
 * carry on, so that one call reports many problems. A missing reference ends only the checks that
 * depend on it. Validate also compares boards with Merge.Current, so call it after the boards have
 * woken and before another board takes that place.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using static System.FormattableString;

namespace CrashCourse.Game;

/// <summary>
/// Checks the garage's content. The board (its template, and the board a course scene places): every reference
/// set and part of the board, twelve slots with unique ids and their colliders on their own objects on layer
/// MergeStage, the only colliders on that layer, Default ground under every slot, one effect template of each board
/// kind, the overlay cameras (Overlay, clearing depth only, drawing MergeStage and MergePart, or MergeUseStage) and
/// the garage camera. In a course scene also: the board woke (so it is <see cref="Merge.Current"/>), stands at the
/// start point with Default ground under the car, the main camera leaves the garage layers to the overlays, and the
/// course camera takes over from the garage camera by a cut or a short blend. The part templates: one per Part
/// table row with that row's type and level, no colliders, the renderer, outline materials, level labels and
/// badge set, the outline preparation on the root and every renderer on layer MergeStage. Each car: one equip stage
/// per part type under the stage root with its part root, a level label on layer MergeUseStage and drop points on
/// the ground; a variant of every table level per type (on every wheel), the stock ones shown and all others hidden,
/// none with a collider, each under a car part and listed in the part dictionary. Extents are world boxes, so
/// inactive objects are checked too. Each problem is one line naming the object.
/// </summary>
public static class GarageValidator
{
    /// <summary>The board template a garage course places at its start point.</summary>
    public const string BoardTemplatePath = "Merge/GarageBoard.prefab.json";

    /// <summary>The board's slots; their ids are the keys of the saved slot map.</summary>
    public const int SlotCount = 12;

    /// <summary>The longest blend, in seconds, from the garage camera to the course camera (guides place points once).</summary>
    public const float LongestCameraBlend = 0.5f;

    /// <summary>
    /// CheckOverlay compares a camera's culling mask with this for equality, so an extra layer is
    /// as much a problem as a lacking one.
    /// </summary>
    private const int DefaultOverlayMask = GameLayerMask.MergeStage | GameLayerMask.MergePart;
    private const int UsingOverlayMask = GameLayerMask.MergeUseStage;
    /// <summary>
    /// Validate ANDs this with the main camera's mask, so a single shared bit is enough for a
    /// problem, and the message lists only the shared layers.
    /// </summary>
    private const int GarageLayerMask = DefaultOverlayMask | UsingOverlayMask;

    // Metres: how far under a slot's part root, or under the start point, the ground may lie, and how far off the
    // car's ground a drop point may stand.
    private const float GroundReach = 0.5f;
    /// <summary>
    /// Applies above and below the ground: a point 0.2 m under it passes like one 0.2 m over it,
    /// and 0.31 m either way is reported.
    /// </summary>
    private const float DropPointHeight = 0.3f;
    /// <summary>
    /// One centimetre, in metres. It is the distance a board may stand from the start point, and it
    /// widens each ground box on all sides so that rounding at the edge between two boxes opens no
    /// gap.
    /// </summary>
    private const float Tolerance = 0.01f;

    // The car's footprint around the start point (metres, start point's space): drop points and wheels stand here.
    private static readonly Vector3[] CarFootprint =
    [
        new(0f, 0f, 0f), new(-1.3f, 0f, -2.6f), new(1.3f, 0f, -2.6f), new(-1.3f, 0f, 3.0f), new(1.3f, 0f, 3.0f),
    ];

    /// <summary>
    /// The types a car needs an equip stage and variants for. CheckEquipStages and CheckVariants
    /// both loop over this array and use it to tell a known type from a stray value, so adding a
    /// type here makes both demand it of each car.
    /// </summary>
    private static readonly PartType[] PartTypes = [PartType.wheel, PartType.engine, PartType.turbo];

    /// <summary>
    /// CheckEffects wants at least one template of each of these kinds; further templates, of these
    /// or other kinds, raise no problem.
    /// </summary>
    private static readonly FxType[] BoardEffects = [FxType.Purchase, FxType.OnSpace, FxType.Merge, FxType.Star, FxType.CarTip, FxType.CarMerge];

    /// <summary>The problems of the garage board built into <paramref name="scene"/>; empty when the scene has no board or a sound one.</summary>
    public static List<string> Validate(Scene scene)
    {
        var problems = new List<string>();
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        List<Merge> boards = All<Merge>(roots);
        // A scene without a board is no garage, so the layer, camera and ground rules must not be
        // applied to it.
        if (boards.Count == 0)
            return problems;
        // No return here: every board is still checked, so the list also shows what is wrong with
        // each.
        if (boards.Count > 1)
            problems.Add($"scene '{scene.Name}': expected one garage board, found {boards.Count}");

        List<Collider> colliders = All<Collider>(roots);
        List<Map> maps = All<Map>(roots);
        // The start point is known only when there is exactly one map and its StartPoint exists.
        // Otherwise this stays null, and the placement check and the ground check under the car
        // are left out.
        Transform? start = maps.Count == 1 && maps[0].StartPoint.Exists() ? maps[0].StartPoint : null;
        foreach (Merge board in boards)
        {
            // Merge.Current refers to one board at a time, so with two boards in the scene at
            // least one of them is reported here as well.
            if (Merge.Current != board)
                problems.Add($"Merge '{board.GameObject.Path}': never woke, so it is not Merge.Current; author the board and its parents active");
            CheckBoard(board, problems);
            CheckBoardGround(board, colliders, problems);
            if (start is not null)
                CheckAtStart(board, start, problems);
        }
        // Runs once for all boards together. Called for one board at a time, it would report the
        // slot colliders of the other boards as strays.
        CheckStageLayer(colliders, boards, problems);
        // The search ends at the first bare point, so a scene gets one line here even when several
        // points have no ground. The out value is meaningful only when the method returns false.
        if (start is not null && !HasGroundUnderCar(start, colliders, out Vector3 bare))
            problems.Add(Invariant($"scene '{scene.Name}': no Default ground under the car at the start point ({bare.X:0.##}, {bare.Z:0.##})"));
        foreach (GameMainCamera main in All<GameMainCamera>(roots))
        {
            Camera? camera = main.GetComponent<Camera>();
            if (camera is not null && (camera.CullingMask & GarageLayerMask) != 0)
                problems.Add($"GameMainCamera '{main.GameObject.Path}': draws layers {Layers(camera.CullingMask & GarageLayerMask)}, which only the garage overlay cameras draw");
        }
        foreach (MapCamera director in All<MapCamera>(roots))
            CheckLeavingBlend(director, problems);
        return problems;
    }

    /// <summary>
    /// The problems of the board template: authored active, and sound when built on its own (it must bring its own
    /// ground). Builds it into a scene of its own, so it becomes <see cref="Merge.Current"/> until the next board wakes:
    /// a content check for tests and tools, not for a running garage.
    /// </summary>
    public static List<string> ValidateBoardTemplate()
    {
        var problems = new List<string>();
        ObjectTemplate? template = LoadTemplate(BoardTemplatePath, problems);
        if (template is null)
            return problems;
        ObjectEntry? rootEntry = template.File.Objects.Find(static o => o.Parent is null);
        // Read from the template's file entry, not from the built object. When no entry without a
        // parent is found, the comparison is null with false, which does not match, so this line
        // stays silent.
        if (rootEntry?.Active == false)
            problems.Add($"'{BoardTemplatePath}': the board's root is authored inactive, so it never wakes to become Merge.Current");
        // Build runs this lambda before it unloads the scene, so all checks have to finish inside
        // it; afterwards only the text in the problem list is left to use.
        Build(template, problems, root =>
        {
            Merge? board = root.GetComponent<Merge>();
            if (board is null)
            {
                problems.Add($"'{BoardTemplatePath}': its root has no Merge");
                return;
            }
            var colliders = new List<Collider>();
            root.GetComponentsInChildren(colliders, includeInactive: true);
            problems.AddRange(ValidateBoard(board));
            CheckBoardGround(board, colliders, problems);
            // The slot colliders come from this one board, so any other MergeStage collider in the
            // template counts as a stray.
            CheckStageLayer(colliders, [board], problems);
        });
        return problems;
    }

    /// <summary>The board's own rules: references, slots, effects and cameras.</summary>
    public static List<string> ValidateBoard(Merge board)
    {
        // CheckBoard needs nothing but the board and what it refers to. Rules that need the
        // surroundings, such as ground, stray colliders, the start point and Merge.Current, are
        // left to the callers that have them.
        var problems = new List<string>();
        CheckBoard(board, problems);
        return problems;
    }

    /// <summary>The problems of the part template of every row of the Part table, "Merge/" + row Path, in row order.</summary>
    public static List<string> ValidatePartTemplates(IReadOnlyList<PartTable.Value> rows)
    {
        var problems = new List<string>();
        foreach (PartTable.Value row in rows)
        {
            string path = "Merge/" + row.Path + AssetDatabase.TemplateExtension;
            // Tested before loading so that the problem can name the table row; the message
            // LoadTemplate adds on a failure knows only the path.
            if (!AssetDatabase.Exists(path))
            {
                problems.Add(Invariant($"Part table row {row.Id}: no template '{path}'"));
                continue;
            }
            ObjectTemplate? template = LoadTemplate(path, problems);
            // Null means LoadTemplate has already added the reason, so the loop just goes on to
            // the next row.
            if (template is null)
                continue;
            Build(template, problems, root =>
            {
                MergePart? part = root.GetComponent<MergePart>();
                if (part is null)
                    problems.Add($"'{path}': its root has no MergePart");
                else
                    problems.AddRange(ValidatePart(part, row));
            });
        }
        return problems;
    }

    /// <summary>The problems of one part template (or copy) for its Part table row.</summary>
    public static List<string> ValidatePart(MergePart part, PartTable.Value row)
    {
        var problems = new List<string>();
        string at = $"MergePart '{part.GameObject.Path}'";
        // The parse is case-sensitive, and when it fails the right side is not evaluated, so a row
        // with an unknown type is reported without a comparison. With a good type, both type and
        // level must agree: a part of level 2 on a row of level 3 is a problem.
        if (!Enum.TryParse(row.PartType, ignoreCase: false, out PartType type) || part.info != new PartInfo(type, row.Level))
            problems.Add(Invariant($"{at}: info is {part.info}, but Part table row {row.Id} says {row.PartType} {row.Level}"));

        var colliders = new List<Collider>();
        part.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (Collider collider in colliders)
            problems.Add($"Collider '{collider.GameObject.Path}': a {collider.GetType().Name} on a part; parts carry none, or the garage's rays hit the held part");

        // Three cases: not set, set to something outside the part, or sound. Materials are looked
        // at only in the last, because those of a foreign renderer say nothing about this part.
        MeshRenderer? render = part.render;
        if (!render.Exists())
        {
            problems.Add($"{at}: render is not set");
        }
        else if (!render!.Transform.IsChildOf(part.Transform))
        {
            problems.Add($"{at}: render '{render.GameObject.Path}' is not part of the part");
        }
        else
        {
            Material?[] materials = render.SharedMaterials;
            if (materials.Length == 0)
                problems.Add($"{at}: render '{render.GameObject.Path}' has no materials");
            // An empty array is reported above and skips this loop; otherwise each unset entry
            // gets its own line with its index.
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] is null)
                    problems.Add(Invariant($"{at}: render '{render.GameObject.Path}' material {i} is not set"));
            }
        }
        if (part.outlineGreen is null)
            problems.Add($"{at}: outlineGreen is not set");
        if (part.outlineWhite is null)
            problems.Add($"{at}: outlineWhite is not set");
        if (part.outlineColorMask is null)
            problems.Add($"{at}: outlineColorMask is not set");
        RequirePartOf(part.normalLevel?.Transform, part.Transform, at, "normalLevel", problems);
        if (part.levelTextList.Count == 0)
            problems.Add($"{at}: levelTextList is empty");
        // Existence is tested before Transform is read, so a missing label reaches RequirePartOf
        // as null and is reported as not set under its index.
        for (int i = 0; i < part.levelTextList.Count; i++)
            RequirePartOf(part.levelTextList[i].Exists() ? part.levelTextList[i].Transform : null, part.Transform, at, Invariant($"levelTextList[{i}]"), problems);
        if (part.GetComponent<OutlineDefine>() is null)
            problems.Add($"{at}: no OutlineDefine on the part's root");

        var renderers = new List<Renderer>();
        part.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (Renderer renderer in renderers)
        {
            // The layer is read from each renderer's own object, so putting only the part's root
            // on the right layer does not satisfy this.
            if (renderer.GameObject.Layer != GameLayer.MergeStage)
                problems.Add(Invariant($"Renderer '{renderer.GameObject.Path}': on layer {renderer.GameObject.Layer}, not MergeStage ({GameLayer.MergeStage}), so the garage overlay camera leaves it out"));
        }
        return problems;
    }

    /// <summary>The problems of the car template at <paramref name="path"/> ("Entity/Cars/Car_1.prefab.json"), built on its own.</summary>
    public static List<string> ValidateCarTemplate(string path, IReadOnlyList<PartTable.Value> parts)
    {
        var problems = new List<string>();
        ObjectTemplate? template = LoadTemplate(path, problems);
        if (template is null)
            return problems;
        Build(template, problems, root =>
        {
            CarEntity? car = root.GetComponent<CarEntity>();
            if (car is null)
                problems.Add($"'{path}': its root has no CarEntity");
            else
                problems.AddRange(ValidateCar(car, parts));
        });
        return problems;
    }

    /// <summary>The garage problems of one car: its equip stages and its part variants for the levels of <paramref name="parts"/>.</summary>
    public static List<string> ValidateCar(CarEntity car, IReadOnlyList<PartTable.Value> parts)
    {
        var problems = new List<string>();
        // The two checks do not depend on each other: a car without equip stages still has its
        // variants checked, and the stage problems come first in the list.
        CheckEquipStages(car, problems);
        CheckVariants(car, parts, problems);
        return problems;
    }

    /// <summary>
    /// Each reference is tested by itself, so several missing ones are all named in one run. Slots
    /// and effects are checked whenever their controller exists, even if it was just reported as
    /// lying outside the board.
    /// </summary>
    private static void CheckBoard(Merge board, List<string> problems)
    {
        string at = $"Merge '{board.GameObject.Path}'";
        Transform self = board.Transform;
        RequirePartOf(board.partController?.Transform, self, at, "partController", problems);
        RequirePartOf(board.stageController?.Transform, self, at, "stageController", problems);
        RequirePartOf(board.fxController?.Transform, self, at, "fxController", problems);
        RequirePartOf(board.mergeCamera?.Transform, self, at, "mergeCamera", problems);
        if (board.part_hightlight_material is null)
            problems.Add($"{at}: part_hightlight_material is not set");
        // Written as a negated "above 0" so that NaN is reported too; NaN compares false with
        // everything, and a test for "0 or less" would let it pass.
        if (!(board.moveDuration > 0f))
            problems.Add(Invariant($"{at}: moveDuration must be above 0 seconds, not {board.moveDuration}"));
        if (!(board.tipDuration > 0f))
            problems.Add(Invariant($"{at}: tipDuration must be above 0 seconds, not {board.tipDuration}"));
        CheckOverlay(board, board.defaultOverlayCamera, "defaultOverlayCamera", DefaultOverlayMask, at, problems);
        CheckOverlay(board, board.usingOverlayCamera, "usingOverlayCamera", UsingOverlayMask, at, problems);
        if (board.stageController.Exists())
            CheckStages(board, board.stageController!, problems);
        if (board.fxController.Exists())
            CheckEffects(board.fxController!, problems);
    }

    /// <summary>
    /// RequirePartOf returns false only for a missing camera. One that is set but lies outside the
    /// board is reported there and still has its type, clearing and layers checked here.
    /// </summary>
    private static void CheckOverlay(Merge board, Camera? camera, string field, int mask, string at, List<string> problems)
    {
        if (!RequirePartOf(camera?.Transform, board.Transform, at, field, problems))
            return;
        string item = $"{at}: {field} '{camera!.GameObject.Path}'";
        if (camera.RenderType != CameraRenderType.Overlay)
            problems.Add($"{item} renders as {camera.RenderType}, not Overlay");
        if (camera.ClearFlags != CameraClearFlags.Depth)
            problems.Add($"{item} clears {camera.ClearFlags}, not Depth only");
        if (camera.CullingMask != mask)
            problems.Add($"{item} draws layers {Layers(camera.CullingMask)}, not {Layers(mask)}");
    }

    /// <summary>
    /// The count and the entries are judged separately. A list of 12 with one missing entry has the
    /// right count and gets one line for that entry; a list of 11 sound slots gets only the line
    /// about the count.
    /// </summary>
    private static void CheckStages(Merge board, MergeStageController controller, List<string> problems)
    {
        List<MergeStage> stages = controller.mergeStages;
        if (stages.Count != SlotCount)
            problems.Add(Invariant($"MergeStageController '{controller.GameObject.Path}': expected {SlotCount} slots, found {stages.Count}"));
        // Holds the first slot found with each id, so later slots with the same id are all
        // reported against that first one.
        var ids = new Dictionary<int, MergeStage>();
        for (int i = 0; i < stages.Count; i++)
        {
            MergeStage stage = stages[i];
            if (!stage.Exists())
            {
                problems.Add(Invariant($"MergeStageController '{controller.GameObject.Path}': mergeStages[{i}] is missing"));
                continue;
            }
            string at = $"MergeStage '{stage.GameObject.Path}'";
            if (!stage.Transform.IsChildOf(board.Transform))
                problems.Add($"{at}: not part of the board '{board.GameObject.Path}'");
            // Ids of 0 or less never enter the dictionary: two slots with id 0 give two lines
            // about the value and none about sharing. When the id is already held, the same slot
            // means it was listed twice, and a different slot means two slots would share one key.
            if (stage.id <= 0)
                problems.Add(Invariant($"{at}: id {stage.id} is not above 0"));
            else if (ids.TryGetValue(stage.id, out MergeStage? other))
                problems.Add(other == stage ? $"{at}: listed twice" : Invariant($"{at}: id {stage.id} is also used by '{other.GameObject.Path}'"));
            else
                ids.Add(stage.id, stage);
            if (!stage.root.Exists())
                problems.Add($"{at}: root is not set");
            Collider? collider = stage.collider;
            // The remaining rules all read the collider, so a slot without one ends here. The root
            // is checked before this point because it does not depend on the collider.
            if (!collider.Exists())
            {
                problems.Add($"{at}: collider is not set");
                continue;
            }
            if (collider!.GameObject != stage.GameObject)
                problems.Add($"{at}: its collider '{collider.GameObject.Path}' is not on the slot's own object, so a pick that hits it finds no slot");
            if (collider.Layer != GameLayer.MergeStage)
                problems.Add(Invariant($"{at}: its collider is on layer {collider.Layer}, not MergeStage ({GameLayer.MergeStage})"));
            if (!collider.Enabled)
                problems.Add($"{at}: its collider is disabled");
        }
    }

    private static void CheckEffects(MergeFXController controller, List<string> problems)
    {
        string at = $"MergeFXController '{controller.GameObject.Path}'";
        var kinds = new HashSet<FxType>();
        for (int i = 0; i < controller.effectTemplateList.Count; i++)
        {
            MergeFx fx = controller.effectTemplateList[i];
            if (!fx.Exists())
            {
                problems.Add(Invariant($"{at}: effectTemplateList[{i}] is missing"));
                continue;
            }
            RequirePartOf(fx.effect?.Transform, fx.Transform, $"MergeFx '{fx.GameObject.Path}'", "effect", problems);
            // Counted even when its effect reference was just reported, so a broken template gives
            // one problem and not a second one saying that its kind is missing.
            kinds.Add(fx.type);
        }
        foreach (FxType kind in BoardEffects)
        {
            if (!kinds.Contains(kind))
                problems.Add($"{at}: no effect template of kind {kind}");
        }
    }

    // Between and under the slots the drag ray must land on Default ground, at the slots' height.
    private static void CheckBoardGround(Merge board, List<Collider> colliders, List<string> problems)
    {
        // Silent, because both callers run CheckBoard first and it has already reported the
        // missing controller. The skip of incomplete slots below relies on CheckStages in the same
        // way.
        if (!board.stageController.Exists())
            return;
        foreach (MergeStage stage in board.stageController!.mergeStages)
        {
            if (!stage.Exists() || !stage.collider.Exists() || !stage.root.Exists())
                continue;
            Bounds cell = ColliderBounds.World(stage.collider!);
            float height = stage.root!.Position.Y;
            Vector3 min = cell.Min, max = cell.Max, centre = cell.Center;
            // The centre and the four corners of the collider's world box. Only X and Z of these
            // points are used, since the height comes from the slot's root, so the 0 for Y in the
            // corners has no effect.
            Vector3[] points = [centre, new(min.X, 0f, min.Z), new(max.X, 0f, min.Z), new(min.X, 0f, max.Z), new(max.X, 0f, max.Z)];
            foreach (Vector3 point in points)
            {
                if (HasGround(colliders, point.X, point.Z, height))
                    continue;
                problems.Add(Invariant($"MergeStage '{stage.GameObject.Path}': no Default ground under the slot at ({point.X:0.##}, {point.Z:0.##})"));
                // One line per slot is enough; a slot entirely off the ground would otherwise be
                // reported five times.
                break;
            }
        }
    }

    /// <summary>
    /// First gathers the colliders that the slots of all given boards refer to, then goes through
    /// the full collider list. Boards without a controller and incomplete slots add nothing, and
    /// CheckBoard reports those.
    /// </summary>
    private static void CheckStageLayer(List<Collider> colliders, List<Merge> boards, List<string> problems)
    {
        var slots = new HashSet<Collider>();
        foreach (Merge board in boards)
        {
            if (!board.stageController.Exists())
                continue;
            foreach (MergeStage stage in board.stageController!.mergeStages)
            {
                if (stage.Exists() && stage.collider.Exists())
                    slots.Add(stage.collider!);
            }
        }
        foreach (Collider collider in colliders)
        {
            // Only the layer counts here, so triggers and disabled colliders on MergeStage are
            // reported as well.
            if (collider.Layer == GameLayer.MergeStage && !slots.Contains(collider))
                problems.Add(Invariant($"Collider '{collider.GameObject.Path}': on layer MergeStage ({GameLayer.MergeStage}) but no slot's collider"));
        }
    }

    private static void CheckAtStart(Merge board, Transform start, List<string> problems)
    {
        Vector3 at = board.Transform.Position, wanted = start.Position;
        if (Vector3.Distance(at, wanted) > Tolerance)
            problems.Add(Invariant($"Merge '{board.GameObject.Path}': stands at ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##}), not at the start point '{start.GameObject.Path}' ({wanted.X:0.##}, {wanted.Y:0.##}, {wanted.Z:0.##})"));
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        // Rounding can lift the dot product of unit quaternions slightly above 1, where Acos
        // returns NaN, hence the cap at 1.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(board.Transform.Rotation), Quaternion.Normalize(start.Rotation))));
        // The dot product is the cosine of half the angle between the rotations, so the result is
        // doubled. A board turned by 90 degrees gives 0.7071, Acos gives 0.7854 radians, and twice
        // that is 90 degrees.
        float degrees = 2f * MathF.Acos(dot) * MathUtility.Rad2Deg;
        // Half a degree leaves room for rounding: the nearest float below 1 already comes out as
        // about 0.04 degrees.
        if (degrees > 0.5f)
            problems.Add(Invariant($"Merge '{board.GameObject.Path}': turned {degrees:0.#}° away from the start point '{start.GameObject.Path}'"));
    }

    private static bool HasGroundUnderCar(Transform start, List<Collider> colliders, out Vector3 bare)
    {
        foreach (Vector3 offset in CarFootprint)
        {
            // The offset is turned with the start point and then moved to it. With the start at
            // (10, 0, 5) facing backwards, a half turn about Y, the offset (1.3, 0, 3) becomes
            // (-1.3, 0, -3) and the point (8.7, 0, 2). The height asked for is the start point's
            // own, whatever the point's Y.
            Vector3 point = start.Position + Vector3.Transform(offset, start.Rotation);
            if (!HasGround(colliders, point.X, point.Z, start.Position.Y))
            {
                bare = point;
                return false;
            }
        }
        bare = default;
        return true;
    }

    // The garage camera gives way to the course camera with the start camera's blend.
    private static void CheckLeavingBlend(MapCamera director, List<string> problems)
    {
        IReadOnlyList<CameraSwitchConfig> configs = director.CameraSwitchTriggerConfigs;
        // Only the first config matters for leaving the garage camera; without one there is
        // nothing to judge.
        if (configs.Count == 0 || configs[0] is not { } first)
            return;
        // A cut passes whatever its time says. For other styles the limit itself is too long: 0.49
        // s passes and 0.5 s is reported, as is NaN because the comparison is negated.
        if (first.BlendStyle != BlendStyle.Cut && !(first.BlendTime < LongestCameraBlend))
            problems.Add(Invariant($"MapCamera '{director.GameObject.Path}': cameraSwitchTriggerConfigs[0] blends {first.BlendStyle} over {first.BlendTime} s; the course camera must take over from the garage camera by a cut or a blend under {LongestCameraBlend} s"));
    }

    private static void CheckEquipStages(CarEntity car, List<string> problems)
    {
        string at = $"CarEntity '{car.GameObject.Path}'";
        Transform? stageRoot = car.stageRoot;
        if (!stageRoot.Exists())
            problems.Add($"{at}: stageRoot is not set");
        // Holds the first stage of each part type. It serves to spot a second stage for the same
        // type, and after the loop to find the types that have none.
        var byType = new Dictionary<PartType, MergeEquipStage>();
        for (int i = 0; i < car.mergeUseStages.Count; i++)
        {
            MergeEquipStage stage = car.mergeUseStages[i];
            if (!stage.Exists())
            {
                problems.Add(Invariant($"{at}: mergeUseStages[{i}] is missing"));
                continue;
            }
            string item = $"MergeEquipStage '{stage.GameObject.Path}'";
            // A stage with a stray or repeated type is not stored, but the rest of its setup is
            // still checked below.
            if (Array.IndexOf(PartTypes, stage.type) < 0)
                problems.Add($"{item}: type {stage.type} is no part type");
            else if (byType.TryGetValue(stage.type, out MergeEquipStage? other))
                problems.Add($"{item}: takes {stage.type} like '{other.GameObject.Path}'");
            else
                byType.Add(stage.type, stage);
            // Skipped when stageRoot is missing; that was reported once above and would otherwise
            // be repeated for each stage.
            if (stageRoot.Exists() && !stage.Transform.IsChildOf(stageRoot!))
                problems.Add($"{item}: not under stageRoot '{stageRoot!.GameObject.Path}'");
            if (!stage.root.Exists())
                problems.Add($"{item}: root is not set");
            if (!stage.levelText.Exists())
                problems.Add($"{item}: levelText is not set");
            else if (stage.levelText!.GameObject.Layer != GameLayer.MergeUseStage)
                problems.Add(Invariant($"{item}: levelText '{stage.levelText.GameObject.Path}' is on layer {stage.levelText.GameObject.Layer}, not MergeUseStage ({GameLayer.MergeUseStage})"));
            if (stage.detectList.Count == 0)
                problems.Add($"{item}: no drop points");
            for (int j = 0; j < stage.detectList.Count; j++)
            {
                Transform point = stage.detectList[j];
                if (!point.Exists())
                {
                    problems.Add(Invariant($"{item}: detectList[{j}] is missing"));
                    continue;
                }
                // Measured in the car's own space, so the place where the car stands does not
                // matter: for an upright, unscaled car at height 5, a drop point at 5.2 is 0.2 m
                // off its ground and passes.
                float height = car.Transform.InverseTransformPoint(point.Position).Y;
                if (MathF.Abs(height) > DropPointHeight)
                    problems.Add(Invariant($"{item}: drop point '{point.GameObject.Path}' stands {height:0.##} m off the car's ground, where the drag ray lands"));
            }
        }
        foreach (PartType type in PartTypes)
        {
            if (!byType.ContainsKey(type))
                problems.Add($"{at}: no equip stage for {type}");
        }
    }

    /// <summary>
    /// Works in three passes: from the dictionary to the tags it lists, from the tags found on the
    /// car back to the dictionary, and from the table rows to the listed tags. The second finds
    /// variants nobody listed, the third finds levels nobody shows.
    /// </summary>
    private static void CheckVariants(CarEntity car, IReadOnlyList<PartTable.Value> parts, List<string> problems)
    {
        string at = $"CarEntity '{car.GameObject.Path}'";
        // Takes only tags that exist and stand in the entry of their own type. A tag found solely
        // in a wrong entry is therefore reported there and again below as not listed.
        var listed = new HashSet<CarPartInfo>();
        foreach (PartType type in PartTypes)
        {
            CarEntity.CarPartDictionary? entry = car.GetPartDictionaryList(type);
            if (entry is null)
            {
                problems.Add($"{at}: carPartDctionaryList has no {type} entry");
                // With the entry missing, no tag of this type gets listed, so its variants and its
                // table levels are reported further down as well.
                continue;
            }
            for (int i = 0; i < entry.carPartInfos.Count; i++)
            {
                CarPartInfo tag = entry.carPartInfos[i];
                if (!tag.Exists())
                    problems.Add(Invariant($"{at}: carPartDctionaryList's {type} entry {i} is missing"));
                else if (tag.type != type)
                    problems.Add($"{at}: '{tag.GameObject.Path}' is a {tag.type} variant in the {type} entry");
                else
                    listed.Add(tag);
            }
        }

        var tags = new List<CarPartInfo>();
        car.GameObject.GetComponentsInChildren(tags, includeInactive: true);
        var colliders = new List<Collider>();
        foreach (CarPartInfo tag in tags)
        {
            string item = $"'{tag.GameObject.Path}' ({Describe(tag)})";
            if (!listed.Contains(tag))
                problems.Add($"{item} is not in carPartDctionaryList");
            if (!UnderAPart(car, tag.Transform))
                problems.Add($"{item} is not under any of partsGameObjects");
            // GetComponentsInChildren adds to the list it is given, which All depends on. Without
            // clearing, the colliders of one variant would be reported again for each variant
            // after it.
            colliders.Clear();
            tag.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (Collider collider in colliders)
                problems.Add($"Collider '{collider.GameObject.Path}': a {collider.GetType().Name} on the variant {item}; variants carry none");
            // The two kinds have opposite rules: a stock variant must be active and accept level
            // 0, any other variant must be inactive in the asset.
            if (tag is DefaultCarPartInfo stock)
            {
                if (!stock.EqualPart(0))
                    problems.Add($"{item}: a stock variant that does not list level 0");
                if (!tag.GameObject.ActiveSelf)
                    problems.Add($"{item}: the stock variant is inactive; the stock variants show");
            }
            else if (tag.GameObject.ActiveSelf)
            {
                problems.Add($"{item}: active in the asset; only the stock variants show");
            }
        }

        foreach (PartTable.Value row in parts)
        {
            // Enum.TryParse also accepts numbers as text, so the search in PartTypes is needed to
            // hold the row to the known types. Other rows are passed over here; ValidatePart
            // reports a type that does not parse.
            if (!Enum.TryParse(row.PartType, ignoreCase: false, out PartType type) || Array.IndexOf(PartTypes, type) < 0)
                continue;
            // Null for the last argument accepts a variant anywhere on the car. Wheels need the
            // stricter test below as well, because a variant on one wheel would satisfy this one
            // while the other wheels show nothing for that level.
            if (!Shows(listed, type, row.Level, null))
                problems.Add(Invariant($"{at}: no {type} variant shows level {row.Level}"));
            if (type != PartType.wheel)
                continue;
            CheckEveryWheel(car.frontWheelTransforms, listed, row.Level, at, problems);
            CheckEveryWheel(car.rearWheelTransforms, listed, row.Level, at, problems);
        }
    }

    /// <summary>
    /// Wheel entries that do not exist are passed over. A level without any wheel variant gives one
    /// line for the car from the caller and one more here for each wheel.
    /// </summary>
    private static void CheckEveryWheel(Transform[] wheels, HashSet<CarPartInfo> listed, int level, string at, List<string> problems)
    {
        foreach (Transform wheel in wheels)
        {
            if (wheel.Exists() && !Shows(listed, PartType.wheel, level, wheel))
                problems.Add(Invariant($"{at}: wheel '{wheel.GameObject.Path}' has no variant of level {level}"));
        }
    }

    /// <summary>
    /// Asks the tag through EqualPart instead of comparing its level field, so the tag itself
    /// decides which levels it stands for. The set holds only tags that exist, so no test for
    /// missing ones is needed.
    /// </summary>
    private static bool Shows(HashSet<CarPartInfo> tags, PartType type, int level, Transform? under)
    {
        foreach (CarPartInfo tag in tags)
        {
            if (tag.type == type && tag.EqualPart(level) && (under is null || tag.Transform.IsChildOf(under)))
                return true;
        }
        return false;
    }

    private static bool UnderAPart(CarEntity car, Transform transform)
    {
        foreach (GameObject part in car.partsGameObjects)
        {
            if (part.Exists() && transform.IsChildOf(part.Transform))
                return true;
        }
        return false;
    }

    private static string Describe(CarPartInfo tag) =>
        tag is DefaultCarPartInfo ? $"stock {tag.type}" : Invariant($"{tag.type} {tag.level}");

    /// <summary>
    /// Ground counts when the top of a box lies between 0.5 m below the given height and 1 cm above
    /// it. For height 0, a top at -0.3 passes, while tops at -0.6 and 0.2 do not. The upper limit
    /// keeps raised things such as walls from passing as floor.
    /// </summary>
    private static bool HasGround(List<Collider> colliders, float x, float z, float height)
    {
        foreach (Collider collider in colliders)
        {
            // Only enabled, solid colliders on the Default layer can be ground; whether their
            // object is active is not asked.
            if (collider.IsTrigger || !collider.Enabled || collider.Layer != GameLayer.Default)
                continue;
            Bounds box = ColliderBounds.World(collider);
            Vector3 min = box.Min, max = box.Max;
            if (x >= min.X - Tolerance && x <= max.X + Tolerance && z >= min.Z - Tolerance && z <= max.Z + Tolerance
                && max.Y <= height + Tolerance && max.Y >= height - GroundReach)
                return true;
        }
        return false;
    }

    // True when set; a set object outside the owner is named too.
    private static bool RequirePartOf(Transform? transform, Transform owner, string at, string field, List<string> problems)
    {
        if (!transform.Exists())
        {
            problems.Add($"{at}: {field} is not set");
            return false;
        }
        if (!transform!.IsChildOf(owner))
            problems.Add($"{at}: {field} '{transform.GameObject.Path}' is not part of '{owner.GameObject.Path}'");
        return true;
    }

    private static string Layers(int mask)
    {
        // All 32 bits set, which would otherwise be written out as the numbers 0 to 31.
        if (mask == -1)
            return "all";
        if (mask == 0)
            return "none";
        var layers = new List<string>();
        for (int layer = 0; layer < 32; layer++)
        {
            // A mask of 40 has bits 3 and 5 set and gives "3, 5". The test must be "not 0" and not
            // "above 0", because bit 31 alone is a negative int.
            if ((mask & (1 << layer)) != 0)
                layers.Add(layer.ToString(CultureInfo.InvariantCulture));
        }
        return string.Join(", ", layers);
    }

    /// <summary>
    /// Turns the failures expected of bad content into a problem line and null, so that callers can
    /// go on with the next template. Any other exception is passed on to the caller.
    /// </summary>
    private static ObjectTemplate? LoadTemplate(string path, List<string> problems)
    {
        try
        {
            return AssetDatabase.Load<ObjectTemplate>(path);
        }
        catch (Exception e) when (e is AssetLoadException or ObjectFileException or AssetPathException)
        {
            problems.Add($"'{path}': {e.Message}");
            return null;
        }
    }

    // Builds the template into a scene of its own, runs the check and unloads the scene again.
    private static void Build(ObjectTemplate template, List<string> problems, Action<GameObject> check)
    {
        // The first scene made is the launch scene, which never unloads: make sure this is not it.
        _ = SceneManager.LaunchScene;
        Scene scene = SceneManager.CreateScene("GarageValidator " + template.Path);
        try
        {
            // Instantiate and the check share this try: an ObjectFileException from either becomes
            // a problem line, and problems added before it stay in the list. Other exceptions
            // leave the method, but only after the scene is unloaded.
            check(template.Instantiate(scene));
        }
        catch (ObjectFileException e)
        {
            problems.Add($"'{template.Path}': {e.Message}");
        }
        finally
        {
            SceneManager.UnloadScene(scene);
        }
    }

    /// <summary>
    /// Gathers from all roots into one list, in root order. Inactive objects are included, so a
    /// board that was authored inactive is still found and can be reported as never having woken.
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
