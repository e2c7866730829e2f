/*
 * Checks GarageValidator against the shipped templates and against damaged copies of them. The
 * theories share one pattern: build a template, assert that it passes, apply the change named by
 * the test data, then compare the complete list of messages. The change names link the data tables
 * to the switch statements, so both must be edited together. The constructor resets static state
 * and parses the part table that Parts reads, and xUnit makes a new instance, and so a new host
 * and scene, for each case.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using GameMap = CrashCourse.Game.Map;
using MergeBoard = CrashCourse.Game.Merge;

namespace CrashCourse.Game.Tests.Merge;

/// <summary>The shipped garage board, part templates and cars pass the garage checks; a broken one is named rule by rule.</summary>
[Collection(HostCollection.Name)]
public sealed class GarageValidatorTests : IDisposable
{
    /// <summary>
    /// The order matters: the shipped car table must list its cars in this order, and the car
    /// theory takes entry 0, whose name Car_1 appears in its expected messages.
    /// </summary>
    private static readonly string[] CarTemplates = ["Entity/Cars/Car_1.prefab.json", "Entity/Cars/Car_2.prefab.json", "Entity/Cars/Car_3.prefab.json"];

    private readonly HeadlessHost host;
    private readonly LogCapture log = new();

    public GarageValidatorTests()
    {
        // The reset comes before the parse, as the table is held in static state and a later reset
        // could empty it again.
        StaticResets.ResetAll();
        host = new HeadlessHost(new HostOptions { LogToFile = false });
        PartTable.Parse(ShippedTables.Bytes("Part"));
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Reads the static table on each use and relies on the constructor having parsed it.
    /// </summary>
    private static IReadOnlyList<PartTable.Value> Parts => PartTable.values!;

    [Fact]
    public void The_shipped_board_template_every_part_template_and_every_car_pass()
    {
        // The car table is parsed just for this test. Comparing it with CarTemplates makes a car
        // added to the table fail here until it is listed above, so it cannot go unchecked.
        CarTable.Parse(ShippedTables.Bytes("Car"));
        Assert.Equal(CarTemplates, CarTable.valueList.Select(c => "Entity/Cars/" + c.Entity + AssetDatabase.TemplateExtension));

        Assert.Empty(GarageValidator.ValidateBoardTemplate());
        Assert.Empty(GarageValidator.ValidatePartTemplates(Parts));
        foreach (string car in CarTemplates)
            Assert.Empty(GarageValidator.ValidateCarTemplate(car, Parts));
        // A template can satisfy the rules and still log a warning while it loads, so the log is
        // checked as well.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_garage_developer_scene_places_a_sound_board_at_its_start_point()
    {
        Scene scene = DeveloperScene.Load("Garage");
        // A frame runs before the checks, so warnings from the scene's first update count too.
        host.RunFrame();

        Assert.Empty(GarageValidator.Validate(scene));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Pairs the name of a change with the messages it must cause, in the order they are reported.
    /// One change may break two rules: a slot dropped from the list lowers the count to 11, and its
    /// collider, still in the scene, then belongs to no slot.
    /// </summary>
    public static TheoryData<string, string[]> BoardBreaks => new()
    {
        { "partController unset", ["Merge 'GarageBoard': partController is not set"] },
        { "moveDuration zero", ["Merge 'GarageBoard': moveDuration must be above 0 seconds, not 0"] },
        { "mergeCamera unset", ["Merge 'GarageBoard': mergeCamera is not set"] },
        { "highlight material unset", ["Merge 'GarageBoard': part_hightlight_material is not set"] },
        { "slot 2 given slot 1's id", ["MergeStage 'GarageBoard/Stages/Stage02': id 1 is also used by 'GarageBoard/Stages/Stage01'"] },
        { "slot 12 dropped from the list",
            ["MergeStageController 'GarageBoard/Stages': expected 12 slots, found 11", "Collider 'GarageBoard/Stages/Stage12': on layer MergeStage (19) but no slot's collider"] },
        { "slot 5 on layer Default", ["MergeStage 'GarageBoard/Stages/Stage05': its collider is on layer 0, not MergeStage (19)"] },
        { "slot 3's collider disabled", ["MergeStage 'GarageBoard/Stages/Stage03': its collider is disabled"] },
        { "a pad given a collider", ["Collider 'GarageBoard/Stages/Stage01/Pad': on layer MergeStage (19) but no slot's collider"] },
        { "slot 12 moved off the floor", ["MergeStage 'GarageBoard/Stages/Stage12': no Default ground under the slot at (7.6, -8.4)"] },
        { "the Star template dropped", ["MergeFXController 'GarageBoard/Effects': no effect template of kind Star"] },
        { "the default overlay drawing every layer",
            ["Merge 'GarageBoard': defaultOverlayCamera 'GarageBoard/Cameras/DefaultOverlayCamera' draws layers all, not 19, 20"] },
        { "the default overlay a base camera", ["Merge 'GarageBoard': defaultOverlayCamera 'GarageBoard/Cameras/DefaultOverlayCamera' renders as Base, not Overlay"] },
        { "the using overlay clearing to the sky", ["Merge 'GarageBoard': usingOverlayCamera 'GarageBoard/Cameras/UsingOverlayCamera' clears Skybox, not Depth only"] },
    };

    [Theory]
    [MemberData(nameof(BoardBreaks))]
    public void A_board_broken_in_one_rule_is_reported_by_that_rule_alone(string change, string[] expected)
    {
        MergeBoard board = Build<MergeBoard>(GarageValidator.BoardTemplatePath);
        // The undamaged board has to pass first; otherwise the messages compared at the end could
        // come from something other than the change.
        Assert.Empty(GarageValidator.Validate(board.GameObject.Scene));

        // This is the board's own list, so removing an entry changes the board. Slot n is at index
        // n - 1.
        List<MergeStage> slots = board.stageController!.mergeStages;
        switch (change)
        {
            case "partController unset":
                board.partController = null;
                break;
            case "moveDuration zero":
                board.moveDuration = 0f;
                break;
            case "mergeCamera unset":
                board.mergeCamera = null;
                break;
            case "highlight material unset":
                board.part_hightlight_material = null;
                break;
            case "slot 2 given slot 1's id":
                // The first slot keeps its id, so the duplicate is reported on the second one and
                // names the first as the earlier user.
                slots[1].id = 1;
                break;
            case "slot 12 dropped from the list":
                // Takes out slot 12 but leaves its object in the scene, which is what produces the
                // second expected message.
                slots.RemoveAt(11);
                break;
            case "slot 5 on layer Default":
                // The validator's message speaks of the collider's layer; the collider sits on the
                // slot's own object, so changing that object is enough.
                slots[4].GameObject.Layer = GameLayer.Default;
                break;
            case "slot 3's collider disabled":
                slots[2].collider!.Enabled = false;
                break;
            case "a pad given a collider":
                // The pad is already on the MergeStage layer, so adding a collider is all it takes
                // to make one that a slot ray could hit without finding a slot.
                slots[0].Transform.Find("Pad")!.GameObject.AddComponent<BoxCollider>();
                break;
            case "slot 12 moved off the floor":
                // The expected message puts the slot at x 7.6 after a 6 m move, so it stood at 1.6
                // before. The move takes it past the edge of the ground that the board brings
                // along.
                slots[11].Transform.Position += new Vector3(6f, 0f, 0f);
                break;
            case "the Star template dropped":
                board.fxController!.effectTemplateList.RemoveAll(fx => fx.FxType == FxType.Star);
                break;
            case "the default overlay drawing every layer":
                // A mask of -1 has every bit set, so the camera draws all layers instead of 19 and
                // 20.
                board.defaultOverlayCamera!.CullingMask = -1;
                break;
            case "the default overlay a base camera":
                board.defaultOverlayCamera!.RenderType = CameraRenderType.Base;
                break;
            case "the using overlay clearing to the sky":
                board.usingOverlayCamera!.ClearFlags = CameraClearFlags.Skybox;
                break;
            default:
                // A name in the data without a case here stops with that name, instead of
                // comparing messages for a board that was not changed.
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }

        // Compares the whole list, order included, so an additional message from an unrelated rule
        // fails the case just as a missing one does.
        Assert.Equal(expected, GarageValidator.Validate(board.GameObject.Scene));
    }

    [Fact]
    public void A_board_under_an_inactive_object_never_wakes_and_is_named()
    {
        var holder = new GameObject("Holder");
        // The holder is switched off before the board is created under it, so the board is
        // inactive in the hierarchy from the start and does not wake, although its own flag is on.
        holder.SetActive(false);
        AssetDatabase.Load<ObjectTemplate>(GarageValidator.BoardTemplatePath).Instantiate(holder.Scene, holder.Transform);

        Assert.Equal(
            ["Merge 'Holder/GarageBoard': never woke, so it is not Merge.Current; author the board and its parents active"],
            GarageValidator.Validate(holder.Scene));
    }

    [Fact]
    public void A_course_that_places_its_board_off_the_start_is_named_rule_by_rule()
    {
        Scene scene = SceneManager.ActiveScene;
        var course = new GameObject("Course");
        // Inactive until startPoint is assigned, so the map wakes with it. The start point stays
        // at the origin, the place the board is compared with.
        course.SetActive(false);
        GameMap map = course.AddComponent<GameMap>();
        var start = new GameObject("StartPoint");
        start.Transform.SetParent(course.Transform, false);
        map.startPoint = start.Transform;
        course.SetActive(true);
        MergeBoard board = Build<MergeBoard>(GarageValidator.BoardTemplatePath);
        // Puts the board 3 m behind the start point for the first message. No ground is added to
        // this scene, and what the board brings does not lie under the start point, which gives
        // the second.
        board.Transform.Position = new Vector3(0f, 0f, -3f);
        var main = new GameObject("Main Camera");
        main.AddComponent<Camera>();
        // The camera's culling mask is left as created, and it includes the overlay layers 19, 20
        // and 21; that is the third message.
        main.AddComponent<GameMainCamera>();
        var directorObject = new GameObject("Director");
        directorObject.SetActive(false);
        MapCamera director = directorObject.AddComponent<MapCamera>();
        // The config sets a camera and nothing else, so its blend keeps the default the fourth
        // message reports: EaseInOut over 2 s, where the rule wants a cut or less than 0.5 s.
        director.cameraSwitchTriggerConfigs.Add(new CameraSwitchConfig { virtualCamera = new GameObject("Ramp").AddComponent<VirtualCamera>() });
        directorObject.SetActive(true);

        Assert.Equal(
        [
            "Merge 'GarageBoard': stands at (0, 0, -3), not at the start point 'Course/StartPoint' (0, 0, 0)",
            $"scene '{scene.Name}': no Default ground under the car at the start point (0, 0)",
            "GameMainCamera 'Main Camera': draws layers 19, 20, 21, which only the garage overlay cameras draw",
            "MapCamera 'Director': cameraSwitchTriggerConfigs[0] blends EaseInOut over 2 s; the course camera must take over from the garage camera by a cut or a blend under 0.5 s",
        ], GarageValidator.Validate(scene));
    }

    /// <summary>
    /// Holds the template name, the change and the single message it must cause. The template name
    /// also selects the table row, so it has to equal that row's Path.
    /// </summary>
    public static TheoryData<string, string, string> PartBreaks => new()
    {
        { "Wheel_3", "a collider on the tyre", "Collider 'Wheel_3/Model/Tyre': a BoxCollider on a part; parts carry none, or the garage's rays hit the held part" },
        { "Engine_2", "info says level 3", "MergePart 'Engine_2': info is engine 3, but Part table row 11 says engine 2" },
        { "Turbo_5", "render unset", "MergePart 'Turbo_5': render is not set" },
        { "Wheel_4", "a material of render unset", "MergePart 'Wheel_4': render 'Wheel_4/Model/Tyre' material 1 is not set" },
        { "Wheel_1", "outlineGreen unset", "MergePart 'Wheel_1': outlineGreen is not set" },
        { "Wheel_1", "the level labels cleared", "MergePart 'Wheel_1': levelTextList is empty" },
        { "Engine_0", "the outline preparation removed", "MergePart 'Engine_0': no OutlineDefine on the part's root" },
        { "Turbo_1", "the housing on layer Default", "Renderer 'Turbo_1/Model/Housing': on layer 0, not MergeStage (19), so the garage overlay camera leaves it out" },
    };

    [Theory]
    [MemberData(nameof(PartBreaks))]
    public void A_part_template_broken_in_one_rule_is_reported_by_that_rule_alone(string name, string change, string expected)
    {
        MergePart part = Build<MergePart>("Merge/" + name + AssetDatabase.TemplateExtension);
        // Single throws when no row, or more than one, has this path, so a misspelt name in the
        // data cannot pass unnoticed.
        PartTable.Value row = Parts.Single(r => r.Path == name);
        Assert.Empty(GarageValidator.ValidatePart(part, row));
        // Taken before the switch, because one case clears part.render while others need the
        // renderer's object to work on.
        MeshRenderer render = part.render!;

        switch (change)
        {
            case "a collider on the tyre":
                render.GameObject.AddComponent<BoxCollider>();
                break;
            case "info says level 3":
                // The table row still says engine 2, so the part now disagrees with its row and
                // not with itself.
                part.info = new PartInfo(PartType.engine, 3);
                break;
            case "render unset":
                part.render = null;
                break;
            case "a material of render unset":
                // The first material is kept and an empty second one is added, so the message must
                // name index 1.
                render.SharedMaterials = [render.SharedMaterial, null];
                break;
            case "outlineGreen unset":
                part.outlineGreen = null;
                break;
            case "the level labels cleared":
                part.levelTextList.Clear();
                break;
            case "the outline preparation removed":
                // Destroyed at once because no frame runs before the check below; a delayed
                // destroy would leave the component there to be found.
                EngineObject.DestroyImmediate(part.GetComponent<OutlineDefine>());
                break;
            case "the housing on layer Default":
                render.GameObject.Layer = GameLayer.Default;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }

        Assert.Equal([expected], GarageValidator.ValidatePart(part, row));
    }

    [Fact]
    public void A_table_row_without_its_template_is_named()
    {
        // The row is made in memory and the shipped table is left alone. Its Path of Wheel_9
        // becomes 'Merge/Wheel_9.prefab.json', a template that does not exist, so the missing file
        // must be reported by row id rather than thrown.
        var row = new PartTable.Value { Id = 99, PartType = "wheel", Level = 9, Path = "Wheel_9" };

        Assert.Equal(["Part table row 99: no template 'Merge/Wheel_9.prefab.json'"], GarageValidator.ValidatePartTemplates([row]));
    }

    /// <summary>
    /// The cases work on Car_1, so the expected paths start with that name. The level-5 engine
    /// gives two messages: its object is still on the car but outside the dictionary, and the
    /// dictionary has nothing left to show for level 5.
    /// </summary>
    public static TheoryData<string, string[]> CarBreaks => new()
    {
        { "the wheel stage dropped from the list", ["CarEntity 'Car_1': no equip stage for wheel"] },
        { "the engine stage moved off the stage root", ["MergeEquipStage 'Car_1/StageEngine': not under stageRoot 'Car_1/StageRoot'"] },
        { "the engine label on layer Default",
            ["MergeEquipStage 'Car_1/StageRoot/StageEngine': levelText 'Car_1/StageRoot/StageEngine/LevelText' is on layer 0, not MergeUseStage (21)"] },
        { "the turbo drop points cleared", ["MergeEquipStage 'Car_1/StageRoot/StageTurbo': no drop points"] },
        { "a wheel drop point lifted onto the car",
            ["MergeEquipStage 'Car_1/StageRoot/StageWheel': drop point 'Car_1/StageRoot/StageWheel/DropPoint0' stands 1.45 m off the car's ground, where the drag ray lands"] },
        { "the level-5 engine left out of the dictionary",
            ["'Car_1/Parts/Hood/Engine_5' (engine 5) is not in carPartDctionaryList", "CarEntity 'Car_1': no engine variant shows level 5"] },
        { "the stock turbo hidden", ["'Car_1/Parts/Chassis/Turbo_0' (stock turbo): the stock variant is inactive; the stock variants show"] },
        { "a level-3 wheel shown", ["'Car_1/Parts/WheelFL/Wheel_3' (wheel 3): active in the asset; only the stock variants show"] },
        { "a collider on a variant",
            ["Collider 'Car_1/Parts/Hood/Engine_4': a BoxCollider on the variant 'Car_1/Parts/Hood/Engine_4' (engine 4); variants carry none"] },
        { "a variant moved off the car's parts", ["'Car_1/Engine_2' (engine 2) is not under any of partsGameObjects"] },
        { "the rear right wheel's level-6 variant retagged", ["CarEntity 'Car_1': wheel 'Car_1/Parts/WheelRR' has no variant of level 6"] },
    };

    [Theory]
    [MemberData(nameof(CarBreaks))]
    public void A_car_broken_in_one_rule_is_reported_by_that_rule_alone(string change, string[] expected)
    {
        CarEntity car = Build<CarEntity>(CarTemplates[0]);
        Assert.Empty(GarageValidator.ValidateCar(car, Parts));

        // Throws unless the car has exactly one stage of the type. It looks the stage up at the
        // time of the call, so a case must fetch it before removing it.
        MergeEquipStage Stage(PartType type) => car.mergeUseStages.Single(s => s.type == type);
        // The exact type comparison leaves out DefaultCarPartInfo, the stock variant, which a
        // plain type test would let through. Wheels have a variant of the same level under each
        // wheel, so those cases pass the parent's name; without it the first match is taken.
        CarPartInfo Variant(PartType type, int level, string? under = null) =>
            car.GetPartDictionaryList(type)!.carPartInfos.First(t => t.GetType() == typeof(CarPartInfo) && t.level == level
                && (under is null || t.Transform.Parent!.GameObject.Name == under));
        switch (change)
        {
            case "the wheel stage dropped from the list":
                car.mergeUseStages.Remove(Stage(PartType.wheel));
                break;
            case "the engine stage moved off the stage root":
                // Passing true keeps the world pose, so the drop points stay where they were and
                // just the parent rule is broken.
                Stage(PartType.engine).Transform.SetParent(car.Transform, true);
                break;
            case "the engine label on layer Default":
                Stage(PartType.engine).levelText!.GameObject.Layer = GameLayer.Default;
                break;
            case "the turbo drop points cleared":
                Stage(PartType.turbo).detectList.Clear();
                break;
            case "a wheel drop point lifted onto the car":
                // The point is lifted by 1.5 m and reported at 1.45 m, so it starts about 0.05 m
                // below the height the rule measures from.
                Stage(PartType.wheel).detectList[0].Position += new Vector3(0f, 1.5f, 0f);
                break;
            case "the level-5 engine left out of the dictionary":
                // Removes the dictionary entry and leaves the object on the car, so both the
                // orphaned variant and the missing level are reported.
                car.GetPartDictionaryList(PartType.engine)!.carPartInfos.Remove(Variant(PartType.engine, 5));
                break;
            case "the stock turbo hidden":
                car.GetPartDictionaryList(PartType.turbo)!.carPartInfos.OfType<DefaultCarPartInfo>().Single().GameObject.SetActive(false);
                break;
            case "a level-3 wheel shown":
                // The stock wheel stays shown as well; the case is about a second variant being
                // active in the asset.
                Variant(PartType.wheel, 3, "WheelFL").GameObject.SetActive(true);
                break;
            case "a collider on a variant":
                Variant(PartType.engine, 4).GameObject.AddComponent<BoxCollider>();
                break;
            case "a variant moved off the car's parts":
                // The engine stays in the dictionary and keeps its world pose, but its new parent
                // is the car's root, which lies outside the objects in partsGameObjects.
                Variant(PartType.engine, 2).Transform.SetParent(car.Transform, true);
                break;
            case "the rear right wheel's level-6 variant retagged":
                // The rear right wheel now has two variants of level 5 and none of level 6. The
                // expected list has a message for the missing level and none for the doubled one.
                Variant(PartType.wheel, 6, "WheelRR").level = 5;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }

        Assert.Equal(expected, GarageValidator.ValidateCar(car, Parts));
    }

    // The template built into the active scene, at its own pose; T is on its root.
    private static T Build<T>(string path)
        where T : Component =>
        AssetDatabase.Load<ObjectTemplate>(path).Instantiate(SceneManager.ActiveScene).GetComponent<T>()
            ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name} on its root.");
}
