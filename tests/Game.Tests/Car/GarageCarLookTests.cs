/*
 * Checks how the car looks in the garage: its frozen pose, the part stages with their level texts,
 * and the model variants with their glow. A test makes a GarageStage, records part levels in its
 * data and attaches one component by id. Later changes reach the component as a merge stage
 * refresh on the hub, delivered when frames run. Levels recorded before the attach are the
 * starting look; those recorded after it count once an equipping refresh arrives. Tests of the
 * variants add them to the car before they attach CarPartChange.
 */
using CrashCourse.Engine.Rendering;
using CrashCourse.Game.Tests.Merge;

namespace CrashCourse.Game.Tests.Car;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which the static hub and systems behind
/// the stage depend on. There is no shared field: each test owns and disposes its stage.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class GarageCarLookTests
{
    [Fact]
    public void The_garage_pose_freezes_the_body_parks_the_parts_on_void_and_hides_the_stages_for_good()
    {
        using var stage = new GarageStage(4);
        // The stages are switched on first, so finding them off proves that the attach hid them.
        stage.Car.PartStageRoot!.GameObject.SetActive(true);

        EntityComponentFactory.Attach(stage.Car, EntityComponentID.CarMergePropertyModifier);
        // Read between attach and detach, because the assertions below see only the state after
        // the detach. Together they show that the pose is not undone when the component goes.
        bool hidden = !stage.Car.PartStageRoot.GameObject.ActiveSelf;
        EntityComponentFactory.Detach(stage.Car, EntityComponentID.CarMergePropertyModifier);

        Assert.True(hidden);
        Assert.Equal(106, (int)stage.Car.Rigidbody.Constraints);
        Assert.Equal(GameLayer.Void, stage.Car.PartsGameObjects[0].Layer);
        Assert.False(stage.Car.PartStageRoot.GameObject.ActiveSelf);
    }

    [Fact]
    public void Off_course_one_the_stages_show_the_saved_levels_and_on_course_one_they_stay_hidden_and_empty()
    {
        // The inner block disposes the first garage before the second is made, since both would
        // use the same static state.
        using (var garage = new GarageStage(4))
        {
            // Turbo gets no record and so must show level 0. Engine 5 covers the text for the top
            // level, "LV.Max" instead of a number.
            garage.Data.RecordCurrentPropertyLevel(PartType.wheel, 2);
            garage.Data.RecordCurrentPropertyLevel(PartType.engine, 5);

            EntityComponentFactory.Attach(garage.Car, EntityComponentID.CarPropertyShow);

            Assert.True(garage.Car.PartStageRoot!.GameObject.ActiveSelf);
            Assert.Equal(("wheel 2", "engine 5", "turbo 0"), (garage.Wheel.Part!.info.ToString(), garage.Engine.Part!.info.ToString(), garage.Turbo.Part!.info.ToString()));
            Assert.Equal(("LV.2", "LV.Max", "LV.0"), (garage.Wheel.levelText!.Text, garage.Engine.levelText!.Text, garage.Turbo.levelText!.Text));
            // The parts the stages held before went back to the pool.
            Assert.Equal(3, garage.Parts.MergePartList.Count(p => p.IsUsing));
            EntityComponentFactory.Detach(garage.Car, EntityComponentID.CarPropertyShow);
            Assert.False(garage.Car.PartStageRoot.GameObject.ActiveSelf);
        }

        using var first = new GarageStage(1, startBoard: false);
        // Forced on, so that on course one the component must hide the stages itself and not
        // merely leave them alone.
        first.Car.PartStageRoot!.GameObject.SetActive(true);

        EntityComponentFactory.Attach(first.Car, EntityComponentID.CarPropertyShow);

        Assert.False(first.Car.PartStageRoot.GameObject.ActiveSelf);
        Assert.All(first.Car.MergeUseStages, s => Assert.Null(s.Part));
    }

    [Fact]
    public void Attaching_shows_the_equipped_variants_and_a_refresh_that_is_not_equipping_changes_nothing()
    {
        using var stage = new GarageStage(4);
        Variants variants = AddVariants(stage.Car);
        stage.Data.RecordCurrentPropertyLevel(PartType.wheel, 2);
        CarPartChange change = AttachPartChange(stage);
        // Recorded after the attach, so the saved data and the shown look now differ: engine 1 is
        // saved while the stock engine is on the car.
        stage.Data.RecordCurrentPropertyLevel(PartType.engine, 1);

        // Buying a part refreshes the board without equipping. If the component read the saved
        // levels at every refresh, the engine level would become 1 and its variant would appear.
        stage.Board.PurchasePart(true);
        stage.RunFrames(2);

        Assert.Equal((2, 0, 0), (change.WheelLevel, change.EngineLevel, change.TurboLevel));
        Assert.Equal((false, true, false), (variants.WheelStock.ActiveSelf, variants.Wheel2.ActiveSelf, variants.Wheel3.ActiveSelf));
        Assert.Equal((true, false), (variants.EngineStock.ActiveSelf, variants.Engine1.ActiveSelf));
        // The wheel 2 variant was put on by the attach, which must be silent too.
        Assert.Equal(0, stage.EquipSounds);
    }

    [Fact]
    public void A_level_only_the_stock_variant_lists_shows_it_without_a_glow_and_still_plays_the_sound()
    {
        using var stage = new GarageStage(4);
        Variants variants = AddVariants(stage.Car);
        AttachPartChange(stage);
        // Level 1 is in the stock wheel's list of 0 and 1, so going from 0 to 1 changes the level
        // but not the model.
        MergePart wheel1 = stage.Put(0, PartType.wheel, 1);

        stage.Board.MovePartToCar(stage.Wheel, stage.Slots[0]);
        stage.RunFrames(2);

        Assert.Same(wheel1, stage.Wheel.Part);
        Assert.Equal((true, false), (variants.WheelStock.ActiveSelf, variants.Wheel2.ActiveSelf));
        Assert.Equal(1, stage.EquipSounds);
        Assert.DoesNotContain(stage.Effects.EffectList, fx => fx.FxType == FxType.CarMerge);
        // The highlight would show up as a second material, so a single name proves that none was
        // added.
        Assert.Equal(["Wheel stock"], variants.WheelStockRenderer.SharedMaterials.Select(m => m!.Name));
    }

    [Fact]
    public void Equipping_two_types_in_one_refresh_swaps_both_and_plays_the_sound_twice()
    {
        using var stage = new GarageStage(4);
        Variants variants = AddVariants(stage.Car);
        CarPartChange change = AttachPartChange(stage);
        stage.Data.RecordCurrentPropertyLevel(PartType.wheel, 2);
        stage.Data.RecordCurrentPropertyLevel(PartType.engine, 1);

        // One equipping refresh is fired by hand after both records, so the component has to
        // compare each type itself and not stop at the first change.
        GarageStage.Hub.Fire(null, OnMergeStageRefreshArgs.Create(true));
        stage.RunFrames();

        // Turbo has no variants on this car and no saved level, and must pass through the refresh
        // without trouble.
        Assert.Equal((2, 1, 0), (change.WheelLevel, change.EngineLevel, change.TurboLevel));
        Assert.Equal((false, true), (variants.WheelStock.ActiveSelf, variants.Wheel2.ActiveSelf));
        Assert.Equal((false, true), (variants.EngineStock.ActiveSelf, variants.Engine1.ActiveSelf));
        Assert.Equal(2, stage.EquipSounds);
        Assert.Equal(2, stage.Effects.EffectList.Count(fx => fx.FxType == FxType.CarMerge && fx.IsUsing));
    }

    [Fact]
    public void The_glow_fades_the_shared_material_in_the_first_second_and_gives_every_renderer_its_materials_back_one_second_per_renderer_later()
    {
        using var stage = new GarageStage(4);
        Variants variants = AddVariants(stage.Car);
        AttachPartChange(stage);
        // This one material is shared by all glowing renderers, so its power value can be read
        // here for the whole fade.
        Material highlight = stage.Board.PartHightlightMaterial!;
        stage.Data.RecordCurrentPropertyLevel(PartType.wheel, 2);

        GarageStage.Hub.Fire(null, OnMergeStageRefreshArgs.Create(true));
        stage.RunFrames();
        float atStart = highlight.GetFloat(CarPartInfo.FinalPowerProperty);
        // The names are copied into arrays at once. A lazy query would run at the assertion, after
        // the renderers have their own materials back.
        string[][] during = variants.Wheel2Renderers.Select(r => r.SharedMaterials.Select(m => m!.Name).ToArray()).ToArray();
        stage.RunFor(0.5f);
        float halfway = highlight.GetFloat(CarPartInfo.FinalPowerProperty);
        // About 1.1 s after the start the power has reached 0, yet both renderers still hold two
        // materials. With two renderers the materials return a second later, by about 2.1 s.
        stage.RunFor(0.6f);
        float afterASecond = highlight.GetFloat(CarPartInfo.FinalPowerProperty);
        bool stillAppended = variants.Wheel2Renderers.All(r => r.MaterialCount == 2);
        stage.RunFor(1f);

        Assert.InRange(atStart, 30f, 40f);
        Assert.All(during, names => Assert.Equal(["Wheel 2", "Highlight"], names));
        // Halfway the power must be at least 1 below its start and still above 0, which rules out
        // both a frozen value and a sudden drop.
        Assert.InRange(halfway, 0.01f, atStart - 1f);
        Assert.Equal(0f, afterASecond);
        Assert.True(stillAppended);
        Assert.All(variants.Wheel2Renderers, r => Assert.Equal(["Wheel 2"], r.SharedMaterials.Select(m => m!.Name)));
        Assert.Equal(2, stage.Log.Lines.Count(l => l.Message == "HightLight Kill"));
        Assert.Equal(0f, highlight.GetFloat(CarPartInfo.FinalPowerProperty));
    }

    /// <summary>
    /// Levels saved before this call become the component's starting state, so callers choose by
    /// order which changes it should notice.
    /// </summary>
    private static CarPartChange AttachPartChange(GarageStage stage)
    {
        EntityComponentFactory.Attach(stage.Car, EntityComponentID.CarPartChange);
        return Assert.IsType<CarPartChange>(stage.Car.GetComponent(EntityComponentID.CarPartChange));
    }

    /// <summary>
    /// Model variants on the car: wheels (stock for levels 0 and 1, level 2 of two renderers, level 3) and engines
    /// (stock for 0, level 1); turbos have no entry.
    /// </summary>
    private static Variants AddVariants(CarEntity car)
    {
        Transform parts = car.PartsRootTransform!;
        (GameObject wheelStock, MeshRenderer wheelStockRenderer) = Variant<DefaultCarPartInfo>(parts, "Wheel stock", PartType.wheel, 0, 1);
        (GameObject wheel2, MeshRenderer wheel2Renderer) = Variant<CarPartInfo>(parts, "Wheel 2", PartType.wheel, 2);
        // The rim is a child with its own renderer, which makes wheel 2 a model of two renderers
        // for the glow test.
        var rim = new GameObject("Rim");
        rim.Transform.SetParent(wheel2.Transform, false);
        MeshRenderer rimRenderer = Model(rim, "Wheel 2");
        (GameObject wheel3, _) = Variant<CarPartInfo>(parts, "Wheel 3", PartType.wheel, 3);
        (GameObject engineStock, _) = Variant<DefaultCarPartInfo>(parts, "Engine stock", PartType.engine, 0);
        (GameObject engine1, _) = Variant<CarPartInfo>(parts, "Engine 1", PartType.engine, 1);
        // Entries already on the car are dropped, so the variants made here are the full choice.
        // Stock tags derive from CarPartInfo, so the lookup by the base type finds them too.
        car.carPartDctionaryList.Clear();
        car.carPartDctionaryList.Add(new CarEntity.CarPartDictionary(PartType.wheel,
            [wheelStock.GetComponent<CarPartInfo>()!, wheel2.GetComponent<CarPartInfo>()!, wheel3.GetComponent<CarPartInfo>()!]));
        car.carPartDctionaryList.Add(new CarEntity.CarPartDictionary(PartType.engine,
            [engineStock.GetComponent<CarPartInfo>()!, engine1.GetComponent<CarPartInfo>()!]));
        return new Variants(wheelStock, wheelStockRenderer, wheel2, [wheel2Renderer, rimRenderer], wheel3, engineStock, engine1);
    }

    /// <summary>
    /// The first level becomes the tag's own, so at least one must be passed. Only a stock tag
    /// keeps the whole list. No variant is switched off here; showing the right one is left to the
    /// component.
    /// </summary>
    private static (GameObject Variant, MeshRenderer Renderer) Variant<T>(Transform parts, string name, PartType type, params int[] levels)
        where T : CarPartInfo, new()
    {
        var variant = new GameObject(name);
        variant.Transform.SetParent(parts, false);
        T tag = variant.AddComponent<T>();
        tag.type = type;
        tag.level = levels[0];
        if (tag is DefaultCarPartInfo stock)
            stock.level_list = [.. levels];
        return (variant, Model(variant, name));
    }

    private static MeshRenderer Model(GameObject owner, string materialName)
    {
        owner.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.3f, 0.6f, 0.6f));
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        // Every call makes a new material, and the tests recognise it by name. Wheel and rim
        // therefore share a name but not an instance.
        renderer.SharedMaterial = new Material(Shader.Find("Unlit")) { Name = materialName };
        return renderer;
    }

    /// <summary>
    /// Wheel2Renderers holds the wheel's own renderer first and the rim's second.
    /// </summary>
    private sealed record Variants(
        GameObject WheelStock,
        MeshRenderer WheelStockRenderer,
        GameObject Wheel2,
        MeshRenderer[] Wheel2Renderers,
        GameObject Wheel3,
        GameObject EngineStock,
        GameObject Engine1);
}
