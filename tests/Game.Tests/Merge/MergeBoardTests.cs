/*
 * Exercises the garage merge board through a GarageStage, which each test builds for one course
 * and reads back through its slots, coins, slot map, refreshes, reports, texts and log. The usual
 * path is to place or equip parts, call one board operation, let frames or time run where the
 * result is animated, then compare the state. The theory draws its buys from a table of named
 * cases. The facts cover the part pool, part views, saving and restoring, equipping, cameras, the
 * finder helpers, template loading and the collision layers. Tests that pass startBoard: false
 * arrange or inspect things before the board starts.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game.Tests.Merge;

/// <summary>
/// xUnit runs classes of one collection one after another. That matters because these tests write
/// static state, such as the purchase order table, the part table, the asset root and the current
/// board, which a parallel test would see change under it.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class MergeBoardTests
{
    /// <summary>A buy: where the record stands before it, and what the board, the coins, the counts and the reports show after.</summary>
    public sealed record BuyCase(
        int MapLevel,
        int TotalBefore,
        int LevelBefore,
        bool ByCoin,
        int[]? OrderRows,
        string[]? OrderTypes,
        bool FullBoard,
        int? Price,
        string? Part,
        string? Warning);

    /// <summary>
    /// Price decides the branch the test takes: a number means the buy goes through, null means it
    /// is refused and Warning says why. Worked prices on course 2: 150 × 0.8 = 120 with nothing
    /// bought, and 165 × 0.8 = 132 with two bought before.
    /// </summary>
    private static readonly Dictionary<string, BuyCase> BuyCases = new()
    {
        // Course 2 of Level_01 (coin weight 0.8): price rows 150 and 165 in single precision.
        ["first buy on course 2"] = new(2, 0, 0, true, null, null, false, 120, "wheel 1", null),
        ["third buy overall"] = new(2, 2, 2, true, null, null, false, 132, "engine 1", null),
        // Course 6 (weight 1.1): 150 × 1.1 is 165 in single precision (a double product gives 166).
        ["150 × 1.1"] = new(6, 0, 0, true, null, null, false, 165, "wheel 1", null),
        ["past the order table it cycles"] = new(2, 6, 6, true, null, null, false, 161, "wheel 1", null),
        ["ad buy"] = new(2, 0, 0, false, null, null, false, 0, "wheel 1", null),
        ["full board"] = new(2, 0, 0, true, null, null, true, null, null, "No Space"),
        ["empty order table"] = new(2, 0, 0, true, [], [], false, null, null, "has no rows"),
        ["none row"] = new(2, 1, 1, true, [1, 2], ["wheel", "none"], false, null, null, "row id 2 (purchase 2)"),
        ["no template"] = new(2, 0, 0, true, [1], ["engine"], false, null, null, "sells engine 6, which has no template (Assets/Game/Merge/Engine_6.prefab.json)"),
    };

    /// <summary>
    /// Only the names travel as theory data. A string is easy for the runner to show and serialize,
    /// and the test looks the full case up again by its key.
    /// </summary>
    public static TheoryData<string> BuyCaseNames => new(BuyCases.Keys);

    /// <summary>
    /// One body serves accepted and refused buys. A paid buy must change coins, both counts, the
    /// first slot, the refreshes and the reports together; a refused one must leave all of them as
    /// they were and only tell the player or the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuyCaseNames))]
    public void A_buy_charges_counts_fills_and_reports_or_changes_nothing(string name)
    {
        BuyCase c = BuyCases[name];
        using var stage = new GarageStage(c.MapLevel);
        // Null keeps the order table the stage came with, while an empty array replaces it with a
        // table of no rows; the two cases are not the same.
        if (c.OrderRows is { } ids)
        {
            // Engine rows sell level 6, for which there is no template, and other rows sell level
            // 1. With ids 1 and 2 and one earlier purchase, the buy lands on the second row, hence
            // the expected text "row id 2 (purchase 2)".
            var rows = ids.Select((id, i) => new PartPurchaseOrderTable.Value { Id = id, Level = 2, PartType = c.OrderTypes![i], PartLevel = c.OrderTypes[i] == "engine" ? 6 : 1 });
            PartPurchaseOrderTable.Parse(TableFiles.Of(rows.ToArray()));
        }
        // The counts are written straight into the record instead of being reached by buying, so
        // the coins still stand at 1000 and the slots stay free when the tested buy starts.
        stage.Data.Data.totalPartPurcahseCount = c.TotalBefore;
        stage.Data.Data.levelPartPurchaseCount[c.MapLevel] = c.LevelBefore;
        if (c.FullBoard)
        {
            // Occupies each slot, so the buy finds no free one.
            for (int i = 0; i < stage.Slots.Count; i++)
                stage.Put(i, PartType.turbo, 2);
        }
        // Taken after the setup, so that a refused buy on the full board is compared with the full
        // map and not with an empty one.
        string slotsBefore = stage.SlotMap;

        stage.Board.PurchasePart(c.ByCoin);
        stage.RunFrames();

        string reports = string.Join(" | ", stage.Reports.Events);
        if (c.Price is { } price)
        {
            // An ad buy has price 0, so the coins stay at 1000 while both counts still go up by
            // one.
            Assert.Equal(1000 - price, stage.Data.CoinCount);
            Assert.Equal((c.TotalBefore + 1, c.LevelBefore + 1), (stage.Data.TotalPurchaseCount, stage.Data.CurrentLevelPurchaseCount()));
            // The slot map is keyed by slot ID, which starts at 1, so the part in Slots[0] appears
            // as "1:wheel 1".
            Assert.Equal("1:" + c.Part, stage.SlotMap);
            MergePart bought = stage.Slots[0].Part!;
            Assert.Equal(c.Part, bought.info.ToString());
            Assert.True(bought.GameObject.ActiveSelf);
            Assert.Equal([false], stage.Refreshes);
            // Only a buy paid in coins is reported, and buy_times is the course count after the
            // buy: two earlier buys at price 132 give buy_times=3 buy_coins=132. An ad buy leaves
            // the reports empty.
            Assert.Equal(price > 0 ? $"zelk_pri_merge_buy buy_times={c.LevelBefore + 1} buy_coins={price}" : "", reports);
            return;
        }
        Assert.Equal(1000, stage.Data.CoinCount);
        Assert.Equal((c.TotalBefore, c.LevelBefore), (stage.Data.TotalPurchaseCount, stage.Data.CurrentLevelPurchaseCount()));
        Assert.Equal(slotsBefore, stage.SlotMap);
        Assert.Empty(stage.Refreshes);
        Assert.Equal("", reports);
        // A full board answers the player with a text; the remaining refusals are data problems
        // and are checked in the log instead.
        if (c.Warning == "No Space")
        {
            Assert.Equal(["No Space"], stage.Texts);
            return;
        }
        // Single also fails on a second warning, so one refused buy must log exactly one.
        var warning = Assert.Single(stage.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("没有零件可以购买: ", warning.Message);
        Assert.Contains("'PartPurchase_02' of map level 2", warning.Message);
        Assert.Contains(c.Warning!, warning.Message);
    }

    /// <summary>
    /// The first checks run before any frame, so they see the starting pose that PurchasePart
    /// itself sets; after 0.3 seconds the pop must have ended at scale one on the slot's root.
    /// </summary>
    [Fact]
    public void A_bought_part_pops_up_with_a_purchase_effect_and_lands_at_full_scale()
    {
        using var stage = new GarageStage(2);

        stage.Board.PurchasePart(true);

        MergePart part = stage.Slots[0].Part!;
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.25f), part.Transform.LocalScale);
        MergeFx fx = Assert.Single(stage.Effects.EffectList);
        Assert.Equal((FxType.Purchase, true), (fx.FxType, fx.IsUsing));
        // The effect sits 0.1 above the part, measured while the part is still in its starting
        // pose.
        Assert.Equal(part.Transform.Position + new Vector3(0f, 0.1f, 0f), fx.Transform.Position);
        stage.RunFor(0.3f);
        Assert.Equal(Vector3.One, part.Transform.LocalScale);
        Assert.Equal(stage.Slots[0].RootTransform.Position, part.Transform.Position);
        Assert.Equal("LV.1", part.levelTextList[0].Text);
    }

    /// <summary>
    /// The pool hands out a free copy of the same type and level before it makes another. Two
    /// wheels of level 3 are taken, one is recycled and asked for again, so the list must still
    /// hold just two of them.
    /// </summary>
    [Fact]
    public void Pool_reuses_a_free_copy_makes_a_new_one_when_all_are_used_and_has_none_without_a_template()
    {
        using var stage = new GarageStage(2);

        MergePart first = stage.Parts.GetAMergePart(new PartInfo(PartType.wheel, 3))!;
        MergePart second = stage.Parts.GetAMergePart(new PartInfo(PartType.wheel, 3))!;
        stage.Parts.RecycleAPart(first);
        MergePart again = stage.Parts.GetAMergePart(new PartInfo(PartType.wheel, 3))!;
        MergePart below = stage.Parts.GetAMergePart(new PartInfo(PartType.wheel, 2))!;

        Assert.NotSame(first, second);
        Assert.Same(first, again);
        // The first part has been handed out again by now and is still inactive: GetAMergePart
        // does not show what it returns, so the caller has to activate it.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(stage.Parts.Transform, first.Transform.Parent);
        Assert.Equal(2, stage.Parts.MergePartList.Count(p => p.info == new PartInfo(PartType.wheel, 3)));
        Assert.Null(stage.Parts.GetAMergePart(new PartInfo(PartType.wheel, 6)));
        // The course maximum (3 on course 2) is fixed when the part is handed out.
        Assert.Equal(("LV.Max", true, "LV.2", false), (again.levelTextList[0].Text, again.IsMaxLevel, below.levelTextList[0].Text, below.IsMaxLevel));
        // Raising the course to 4 lifts the maximum to 5. The part keeps the flag it received at
        // level 3, whereas info.isMaxLevel() compares with the current course and turns false.
        stage.Data.CurrentMapLevel = 4;
        Assert.True(again.IsMaxLevel);
        Assert.False(again.info.isMaxLevel());
    }

    /// <summary>
    /// Follows one part through three looks by its material list: on the board its own material
    /// plus a green outline, in use a white outline and a mask, and by default its own material
    /// alone with the level text faded to 0.2 alpha. The outlines must be swapped, not piled up.
    /// </summary>
    [Fact]
    public void The_board_view_puts_children_on_the_slot_layer_and_appends_the_green_outline()
    {
        using var stage = new GarageStage(2);

        MergePart part = stage.Put(0, PartType.engine, 1);

        Material?[] materials = part.render!.SharedMaterials;
        Assert.Equal(["engine 1", "Outline green"], materials.Select(m => m!.Name));
        Assert.All(Enumerable.Range(0, part.Transform.ChildCount), i => Assert.Equal(GameLayer.MergeStage, part.Transform.GetChild(i).GameObject.Layer));
        part.SetUsingView();
        Assert.Equal(["engine 1", "Outline white", "Colour mask"], part.render.SharedMaterials.Select(m => m!.Name));
        Assert.False(part.normalLevel!.ActiveSelf);
        part.SetDefaultView();
        Assert.Equal(["engine 1"], part.render.SharedMaterials.Select(m => m!.Name));
        Assert.Equal(0.2f, part.levelTextList[0].Color.A);
    }

    /// <summary>
    /// Carries a save file from one stage to another. Parts stand in slots 1 and 3, and slot 4 is
    /// given an engine 6 that has no template, so the restore must fill two slots, warn about the
    /// third entry and drop it from the map.
    /// </summary>
    [Fact]
    public void The_board_comes_back_from_the_save_on_each_slot_id_and_a_part_without_a_template_frees_its_slot()
    {
        byte[] saved;
        using (var stage = new GarageStage(4))
        {
            stage.Put(0, PartType.wheel, 2);
            stage.Put(2, PartType.turbo, 4);
            // Writes the record only, without a part on the board, since no engine 6 could be made
            // to put there.
            stage.Data.AddStageInfo(4, new PartInfo(PartType.engine, 6));
            stage.Data.SaveDataImmediate();
            saved = File.ReadAllBytes(stage.SavePath);
        }
        // The board must not start yet: the saved bytes have to be in place and loaded first,
        // because Start fills the slots from the loaded data.
        using var next = new GarageStage(4, startBoard: false);
        File.WriteAllBytes(next.SavePath, saved);
        next.Data.LoadData();

        next.Start();

        Assert.Equal(["wheel 2", null, "turbo 4", null], next.Slots.Select(s => s.Part?.info.ToString()));
        Assert.True(next.Slots[1].IsEmpty && next.Slots[3].IsEmpty);
        Assert.Equal("1:wheel 2, 3:turbo 4", next.SlotMap);
        Assert.Contains(next.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Garage slot 4: the saved part engine 6 has no template", StringComparison.Ordinal));
        Assert.Equal(next.Slots[2].RootTransform.Position, next.Slots[2].Part!.Transform.Position);
    }

    /// <summary>
    /// Ending and hiding the board must not rebuild its parts at the next start, so the same object
    /// is expected. The map is read without running a frame, which shows that the move from slot 2
    /// to slot 4 writes it directly.
    /// </summary>
    [Fact]
    public void A_board_that_outlived_a_run_keeps_its_parts_and_a_move_rewrites_the_slot_map_at_once()
    {
        using var stage = new GarageStage(4);
        MergePart kept = stage.Put(1, PartType.engine, 3);
        stage.Board.EndMerge();
        stage.Board.EnableSelf(false);

        stage.Start();
        stage.Board.TransferPartToAnotherStage(stage.Slots[1], stage.Slots[3]);

        Assert.Same(kept, stage.Slots[3].Part);
        Assert.Equal("4:engine 3", stage.SlotMap);
    }

    [Fact]
    public void Equipping_writes_the_level_and_recomputes_engine_and_boost()
    {
        using var stage = new GarageStage(2);

        stage.Equip(PartType.engine, 3);
        stage.Equip(PartType.wheel, 2);

        // Course 2: defaults 2 and 2, weight 1; power 4 + 2 = 6 gives 3 and 3 more.
        Assert.Equal((3, 2, 0), (stage.Data.CurrentEnginePartLevel, stage.Data.CurrentWheelPartLevel, stage.Data.CurrentTurboPartLevel));
        Assert.Equal((5, 5), (stage.Data.EngineLevel, stage.Data.BoostLevel));
        // Engine 3 is the maximum on course 2 and so reads LV.Max, while wheel 2 is one below it
        // and shows its number.
        Assert.Equal("LV.Max", stage.Engine.levelText!.Text);
        Assert.Equal("LV.2", stage.Wheel.levelText!.Text);
        // An equipped merge part stays hidden but hangs under the stage's root.
        Assert.False(stage.Engine.Part!.GameObject.ActiveSelf);
        Assert.Equal(stage.Engine.Root, stage.Engine.Part.Transform.Parent);
    }

    /// <summary>
    /// Walks the board through creation, start, end and a second activation. The stack list is
    /// fetched once and read again later, so the checks follow the camera's own list as it changes.
    /// </summary>
    [Fact]
    public void Only_the_first_activation_closes_the_board_and_the_garage_cameras_stack_once_in_front_of_the_ui()
    {
        using var stage = new GarageStage(2, startBoard: false);
        CrashCourse.Game.Merge board = stage.Board;
        List<Camera> stack = stage.MainCamera.Stack;

        Assert.Same(board, CrashCourse.Game.Merge.Current);
        Assert.Same(board.DefaultOverlayCamera, UIUtility.GarageOverlayCamera);
        Assert.False(board.GameObject.ActiveSelf);
        Assert.All(stage.Slots, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Equal(-10, board.MergeCamera!.Priority);

        stage.Start();
        // Start has already switched the merge camera on. Asking again must not add the two
        // overlay cameras a second time, and they must stay ahead of the UI camera.
        board.EnableMergeCamera(true);
        Assert.True(board.GameObject.ActiveSelf);
        Assert.All(stage.Slots, s => Assert.True(s.GameObject.ActiveSelf));
        Assert.False(stage.HiddenInGarage.ActiveSelf);
        Assert.Equal([board.UsingOverlayCamera!, board.DefaultOverlayCamera!, stage.UiCamera], stack);
        Assert.Equal(50, board.MergeCamera.Priority);

        board.EndMerge();
        board.EnableSelf(false);
        // This later activation must leave the board open, unlike the first one, and must not
        // bring the garage cameras back: the stack keeps only the UI camera and the priority stays
        // at -10.
        board.EnableSelf(true);
        Assert.Equal([stage.UiCamera], stack);
        Assert.Equal(-10, board.MergeCamera.Priority);
        Assert.True(stage.HiddenInGarage.ActiveSelf);
        Assert.True(board.GameObject.ActiveSelf);
        Assert.Contains(stage.Log.Lines, l => l.Message == "ADD OverLayCamera");
        Assert.Contains(stage.Log.Lines, l => l.Message == " Remove OverLayCamera");
    }

    /// <summary>
    /// With the main camera inactive there is no stack to join. The board must log a warning and
    /// still raise its own camera to 50 on start and lower it to -10 at the end.
    /// </summary>
    [Fact]
    public void The_garage_cameras_work_without_a_main_camera()
    {
        using var stage = new GarageStage(2, startBoard: false);
        stage.MainCamera.GameObject.SetActive(false);

        stage.Start();

        Assert.Equal(50, stage.Board.MergeCamera!.Priority);
        Assert.Contains(stage.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no main camera", StringComparison.Ordinal));
        stage.Board.EndMerge();
        Assert.Equal(-10, stage.Board.MergeCamera.Priority);
    }

    /// <summary>
    /// The layout holds two candidate pairs, turbo 1 in slots 1 and 3 and wheel 2 in slots 2 and 4,
    /// so each answer shows which match comes first in list order.
    /// </summary>
    [Fact]
    public void Finders_read_the_slots_and_the_car_stages_in_list_order()
    {
        using var stage = new GarageStage(4);
        stage.Put(0, PartType.turbo, 1);
        stage.Put(1, PartType.wheel, 2);
        stage.Put(2, PartType.turbo, 1);
        stage.Put(3, PartType.wheel, 2);
        stage.Equip(PartType.wheel, 2);
        stage.Equip(PartType.engine, 5);

        Assert.True(MergeUtility.HaveTwoPartToMerge(out MergeStage? one, out MergeStage? two));
        Assert.Equal((1, 3), (one!.ID, two!.ID));
        // Slot 2 is the first part equal to an equipped one below the maximum of 5: wheel 2
        // against wheel 2. The turbo in slot 1 has no equal on the car.
        Assert.True(MergeUtility.GetCanReplaceMerge(out MergeStage? slot, out MergeEquipStage? equip));
        Assert.Equal((2, PartType.wheel), (slot!.ID, equip!.type));
        // This finder looks for an improvement instead. No turbo is equipped, so turbo 1 in slot 1
        // qualifies at once, and the equal wheels do not count.
        Assert.True(MergeUtility.GetCanReplaceEquip(out slot, out equip));
        Assert.Equal((1, PartType.turbo), (slot!.ID, equip!.type));
        Assert.True(MergeUtility.GetCanMergePartAndStage(out slot, out equip));
        Assert.Equal((2, PartType.wheel), (slot!.ID, equip!.type));
        Assert.Same(stage.Wheel, MergeUtility.GetCanEquipStageAccordingPart(new PartInfo(PartType.wheel, 2)));
        Assert.Same(stage.Wheel, MergeUtility.GetCanEquipStageAccordingPart(new PartInfo(PartType.wheel, 3)));
        // A stage is offered for an equal or higher level, but wheel 1 is below the equipped wheel
        // 2 and gets null.
        Assert.Null(MergeUtility.GetCanEquipStageAccordingPart(new PartInfo(PartType.wheel, 1)));
        // The slot asked about is left out of its own matches, so only slot 3 remains.
        Assert.Equal([stage.Slots[2]], stage.Board.StageController!.GetCanMergeStages(stage.Slots[0]));
        Assert.Equal((0, 5), (MergeUtility.GetCurrentMapMaxPart(PartType.none), MergeUtility.GetCurrentMapMaxPart(PartType.turbo)));

        // The engine stage is at the maximum, so a level-5 engine on the board pairs with nothing.
        stage.Slots.ForEach(s => { if (s.Part is { } p) stage.Parts.RecycleAPart(p); s.Free(); });
        stage.Put(0, PartType.engine, 5);
        Assert.False(MergeUtility.GetCanReplaceMerge(out slot, out equip));
        // A failed search also has to clear its out values, which still hold the results of the
        // earlier calls.
        Assert.Null(slot);
        Assert.False(MergeUtility.HaveTwoPartToMerge(out one, out _));
        Assert.Null(one);
    }

    [Fact]
    public void An_equip_guide_leaves_only_its_slot_touchable()
    {
        using var stage = new GarageStage(4);

        MergeUtility.InEquipGuide(stage.Slots[2]);
        // ToArray reads the colliders now. A lazy Select would run only in the assertion, after
        // the guide has ended, and find them all enabled again.
        bool[] during = stage.Slots.Select(s => s.collider!.Enabled).ToArray();
        MergeUtility.OutEquipGuide();

        Assert.Equal([false, false, true, false], during);
        Assert.All(stage.Slots, s => Assert.True(s.collider!.Enabled));
    }

    /// <summary>
    /// The controller knows only the engine stage, so its wheel stage counts as empty. Type is
    /// checked as well as level: wheel 4 is refused on the engine stage although its level is
    /// higher.
    /// </summary>
    [Fact]
    public void The_unused_equip_helpers_follow_type_and_level()
    {
        using var stage = new GarageStage(4);
        MergePart engine2 = stage.Equip(PartType.engine, 2);
        var controller = new GameObject("Use").AddComponent<MergeUseController>();
        controller.engineStage = stage.Engine;
        MergePart better = stage.Parts.GetAMergePart(new PartInfo(PartType.engine, 3))!;
        MergePart wheel = stage.Parts.GetAMergePart(new PartInfo(PartType.wheel, 4))!;

        Assert.False(controller.UsePart(null, better));
        Assert.False(controller.UsePart(stage.Engine, wheel));
        // Has to come before the UsePart call that equips this part, because the comparison is
        // with engine 2, which is replaced there. Engine 2 is then refused against engine 3.
        Assert.True(stage.Engine.CanUsePart(better));
        Assert.False(stage.Engine.CanUsePart(wheel));
        Assert.True(controller.UsePart(stage.Engine, better));
        Assert.Same(better, controller.EngineStage!.Part);
        Assert.False(controller.UsePart(stage.Engine, engine2));
        Assert.True(controller.WheelStageEmpty);
        Assert.False(controller.EngineStageEmpty);
    }

    /// <summary>
    /// Points the asset root at a temporary folder with two small templates and loads them through
    /// the part table. A second InitParts must finish at once and add nothing.
    /// </summary>
    [Fact]
    public void The_templates_load_once_per_board_in_part_table_order_from_the_garage_folder()
    {
        using var stage = new GarageStage(2, startBoard: false);
        string root = Directory.CreateTempSubdirectory("crashcourse-merge-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Merge"));
            WritePartTemplate(root, "Engine_2", "engine", 2);
            WritePartTemplate(root, "Wheel_1", "wheel", 1);
            AssetDatabase.SetRoot(root);
            PartTable.Parse(TableFiles.Of(
                new PartTable.Value { Id = 1, PartType = "engine", Level = 2, Path = "Engine_2", Icon = "engine_2" },
                new PartTable.Value { Id = 2, PartType = "wheel", Level = 1, Path = "Wheel_1", Icon = "wheel_1" }));
            // Drops the templates the stage already has, so that InitParts really loads instead of
            // finding a filled list.
            stage.Parts.MergePartTemplateList.Clear();

            Task load = stage.Parts.InitParts();
            // Loading needs frames to progress; the limit of 20 turns a stuck load into a failed
            // assertion instead of an endless loop.
            for (int frame = 0; frame < 20 && !load.IsCompleted; frame++)
                stage.RunFrames();
            Assert.True(load.IsCompletedSuccessfully, string.Join("\n", stage.Log.Lines));
            // Copied into a new list, because comparing the live list with itself would hide
            // templates added by the second call.
            List<MergePart> loaded = [.. stage.Parts.MergePartTemplateList];
            Task again = stage.Parts.InitParts();

            Assert.True(again.IsCompletedSuccessfully);
            Assert.Equal(["engine 2", "wheel 1"], loaded.Select(t => t.info.ToString()));
            Assert.Equal(loaded, stage.Parts.MergePartTemplateList);
            Assert.All(loaded, t => Assert.False(t.GameObject.ActiveInHierarchy));
            MergePart copy = stage.Parts.GetAMergePart(new PartInfo(PartType.wheel, 1))!;
            Assert.NotSame(loaded[1], copy);
            Assert.Equal(stage.Parts.Transform, copy.Transform.Parent);
            // Only a wheel was requested, so an engine here would mean that templates had entered
            // the list of handed-out copies.
            Assert.DoesNotContain(stage.Parts.MergePartList, p => p.info.type == PartType.engine);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_garage_layers_meet_nothing()
    {
        using var stage = new GarageStage(2, startBoard: false);

        foreach (int garage in new[] { GameLayer.MergeStage, GameLayer.MergePart, GameLayer.MergeUseStage })
        {
            // Tests each garage layer against all 32 layer numbers, itself and the other garage
            // layers included.
            for (int layer = 0; layer < 32; layer++)
                Assert.False(PhysicsLayers.GetCollision(garage, layer), $"layer {garage} meets {layer}");
        }
        // A counter-check: the car still meets the default layer, so the result above does not
        // come from collisions being off everywhere.
        Assert.True(PhysicsLayers.GetCollision(GameLayer.Car, GameLayer.Default));
    }

    /// <summary>
    /// Writes a prefab with one object and one MergePart component. The Merge folder must exist
    /// already, and name and type go into the JSON unescaped, so they must be plain words.
    /// </summary>
    private static void WritePartTemplate(string root, string name, string type, int level) =>
        File.WriteAllText(Path.Combine(root, "Merge", name + ".prefab.json"),
            "{\"objects\": [{\"id\": \"part\", \"name\": \"" + name + "\", \"components\": [{\"type\": \"MergePart\", \"fields\": "
            + "{\"info\": {\"type\": \"" + type + "\", \"level\": " + level.ToString(CultureInfo.InvariantCulture) + "}}}]}]}");
}
