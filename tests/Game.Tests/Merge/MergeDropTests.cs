/*
 * Checks what happens when a held part is released on the merge board or on the car, and what
 * hints show while it is held. Two theories take their drops from named tables, build a two-slot
 * stage, perform the drop and run one second so that the animations end before slots, saved map,
 * texts, counts and reports are compared. Two facts cut in while an animation is still running,
 * through a purchase or KillMergeTweens, and expect its final state at once. The last two cover
 * the pulse, star and car hints. Parts are written as text such as "wheel 2", which Put turns into
 * real ones.
 */
namespace CrashCourse.Game.Tests.Merge;

[Collection(HostCollection.Name)]
public sealed class MergeDropTests
{
    /// <summary>
    /// A drop of slot 1's part onto slot 2 ("same": onto slot 1, "none": off the board) on course <see cref="MapLevel"/>;
    /// the slots and the saved map after the animations, the text shown, the merge count and the refreshes.
    /// </summary>
    public sealed record BoardDrop(int MapLevel, string Held, string Target, string Slots, string? Text, int Merges, bool[] Refreshes, string? Report);

    /// <summary>
    /// Slots lists slot 1 and slot 2 after the drop, with "-" for an empty one. The maximum decides
    /// what equal parts do: on course 2 it is 3, so two wheels of level 2 become wheel 3, while two
    /// of level 3 stay apart with "Level Max". Without a template for the next level both parts
    /// stay and only a warning is logged.
    /// </summary>
    private static readonly Dictionary<string, BoardDrop> BoardDrops = new()
    {
        ["off the board"] = new(2, "wheel 2", "none", "wheel 2, -", null, 0, [], null),
        ["onto its own slot"] = new(2, "wheel 2", "same", "wheel 2, -", null, 0, [], null),
        ["onto an empty slot"] = new(2, "wheel 2", "-", "-, wheel 2", null, 0, [false], null),
        ["onto an equal part below the maximum"] = new(2, "wheel 2", "wheel 2", "-, wheel 3", null, 1, [false], "zelk_pri_merge_merge merge_type=wheel merge_level=3 merge_position=stage"),
        ["onto an equal part at the maximum"] = new(2, "wheel 3", "wheel 3", "wheel 3, wheel 3", "Level Max", 0, [], null),
        ["onto another part"] = new(2, "wheel 2", "engine 2", "wheel 2, engine 2", "Can't Merge", 0, [], null),
        ["onto an equal part whose next level has no template"] = new(6, "wheel 5", "wheel 5", "wheel 5, wheel 5", null, 0, [], null),
    };

    /// <summary>
    /// A drop of slot 1's part onto the engine stage, which holds <see cref="Equipped"/> (course 4: maximum 5, or
    /// course 6: maximum 7); what the stage, the slot, the pool, the car and the record show after.
    /// </summary>
    public sealed record CarDrop(int MapLevel, int Equipped, string Held, float CarHeight, string Stage, string Slot, string? Text, int Merges, bool Hop, string? Report);

    /// <summary>
    /// Report also drives the expected refresh: a drop that changes the car reports and refreshes
    /// once with true, a refused one does neither. Hop is separate, since a merge with the car at
    /// height 2 still counts and reports but gives no upward speed.
    /// </summary>
    private static readonly Dictionary<string, CarDrop> CarDrops = new()
    {
        ["an equal engine merges into the next level and the car hops"] = new(4, 2, "engine 2", 0.5f, "engine 3", "-", null, 1, true, "zelk_pri_merge_merge merge_type=engine merge_level=3 merge_position=car"),
        ["no hop from 2 m above the start point"] = new(4, 2, "engine 2", 2f, "engine 3", "-", null, 1, false, "zelk_pri_merge_merge merge_type=engine merge_level=3 merge_position=car"),
        ["a better engine replaces it and the old one flies back"] = new(4, 2, "engine 4", 0.5f, "engine 4", "engine 2", null, 0, true, "zelk_pri_merge_drop merge_type=engine merge_level=4"),
        ["a lower engine cannot be used"] = new(4, 2, "engine 1", 0.5f, "engine 2", "engine 1", "Can't Use Part", 0, false, null),
        ["a wheel cannot be used"] = new(4, 2, "wheel 3", 0.5f, "engine 2", "wheel 3", "Can't Use Part", 0, false, null),
        ["an equal engine at the maximum"] = new(4, 5, "engine 5", 0.5f, "engine 5", "engine 5", "Level Max", 0, false, null),
        ["the default part is replaced and pooled"] = new(4, 0, "engine 3", 0.5f, "engine 3", "-", null, 0, true, "zelk_pri_merge_drop merge_type=engine merge_level=3"),
        ["an equal engine whose next level has no template"] = new(6, 5, "engine 5", 0.5f, "engine 5", "engine 5", null, 0, false, null),
    };

    public static TheoryData<string> BoardDropNames => new(BoardDrops.Keys);

    public static TheoryData<string> CarDropNames => new(CarDrops.Keys);

    /// <summary>
    /// The same checks run for accepted and refused drops, because in both each remaining part must
    /// end at rest on its slot, visible and at full scale.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardDropNames))]
    public void A_drop_on_the_board_moves_merges_or_sends_the_part_back(string name)
    {
        BoardDrop c = BoardDrops[name];
        using var stage = new GarageStage(c.MapLevel, slotCount: 2);
        MergePart held = Put(stage, 0, c.Held)!;
        Put(stage, 1, c.Target);
        // Moves the part away from its slot as a drag would, so that a drop which sends it back
        // has a real distance to undo.
        Vector3 releasedAt = held.Transform.Position + new Vector3(0.3f, 0.2f, 0.4f);
        held.Transform.Position = releasedAt;
        // "-" also falls through to slot 2, which is then empty, whereas "none" passes null for a
        // release off the board.
        MergeStage? target = c.Target switch
        {
            "none" => null,
            "same" => stage.Slots[0],
            _ => stage.Slots[1],
        };

        stage.Board.MergePart(stage.Slots[0], target);
        stage.RunFor(1f);

        Assert.Equal(c.Slots, string.Join(", ", stage.Slots.Select(s => s.Part?.info.ToString() ?? "-")));
        // The expected map is built from the slots themselves, so the saved record must agree with
        // the board after moves, merges and refusals alike.
        Assert.Equal(string.Join(", ", stage.Slots.Where(s => s.Part is not null).Select(s => s.ID + ":" + s.Part!.info)), stage.SlotMap);
        Assert.Equal(c.Text is null ? [] : [c.Text], stage.Texts);
        Assert.Equal(c.Merges, stage.Data.MergeCount);
        Assert.Equal(c.Refreshes, stage.Refreshes);
        Assert.Equal(c.Report is null ? [] : [c.Report], stage.Reports.Events);
        foreach (MergeStage slot in stage.Slots.Where(s => s.Part is not null))
        {
            Assert.Equal(slot.RootTransform.Position, slot.Part!.Transform.Position);
            Assert.Equal(Vector3.One, slot.Part.Transform.LocalScale);
            Assert.True(slot.Part.GameObject.ActiveSelf);
        }
        if (c.Merges == 1)
        {
            MergePart merged = stage.Slots[1].Part!;
            // The single merging case makes wheel 3 on course 2, which is the maximum there, so
            // the text reads LV.Max instead of LV.3.
            Assert.Equal("LV.Max", merged.levelTextList[0].Text);
            // Both wheels that went into the merge must be free and hidden, or the pool could not
            // hand them out again.
            Assert.All(stage.Parts.MergePartList.Where(p => p.info == new PartInfo(PartType.wheel, 2)), p => Assert.False(p.IsUsing || p.GameObject.ActiveSelf));
        }
        if (name.Contains("no template", StringComparison.Ordinal))
            Assert.Contains(stage.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("would make wheel 6, which has no template", StringComparison.Ordinal));
    }

    /// <summary>
    /// Drops slot 1's part on the engine stage. An equal engine merges, a higher one takes the
    /// place, and a lower one or another type goes back to its slot.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarDropNames))]
    public void A_drop_on_the_car_merges_replaces_or_sends_the_part_back(string name)
    {
        CarDrop c = CarDrops[name];
        using var stage = new GarageStage(c.MapLevel, slotCount: 2);
        // The height is the only part of the position that differs between cases; it decides
        // whether the car may hop.
        stage.Car.Transform.Position = new Vector3(40f, c.CarHeight, 0f);
        MergePart old = stage.Equip(PartType.engine, c.Equipped);
        Put(stage, 0, c.Held);

        // The car stage comes first and the slot with the held part second, the reverse of the
        // from-to order in MergePart.
        stage.Board.MovePartToCar(stage.Engine, stage.Slots[0]);
        stage.RunFor(1f);

        Assert.Equal(c.Stage, stage.Engine.Part!.info.ToString());
        Assert.Equal(c.Slot, stage.Slots[0].Part?.info.ToString() ?? "-");
        Assert.Equal(c.Slot == "-" ? "" : "1:" + c.Slot, stage.SlotMap);
        Assert.Equal(c.Text is null ? [] : [c.Text], stage.Texts);
        Assert.Equal(c.Merges, stage.Data.MergeCount);
        Assert.Equal(c.Report is null ? [] : [c.Report], stage.Reports.Events);
        Assert.Equal(c.Report is null ? [] : [true], stage.Refreshes);
        // The level is read out of the expected stage text, so "engine 3" requires the record to
        // hold 3. For a refused drop this is the level equipped before.
        Assert.Equal(int.Parse(c.Stage.Split(' ')[1], CultureInfo.InvariantCulture), stage.Data.CurrentEnginePartLevel);
        Assert.Equal(c.Hop ? 4f : 0f, stage.Car.Rigidbody.Velocity.Y, 3);
        // Slot 1 holds a part here in two situations: the refused part has returned, or the
        // replaced engine has flown in. Both must end on the root at scale one.
        if (stage.Slots[0].Part is { } back)
            Assert.Equal((stage.Slots[0].RootTransform.Position, Vector3.One), (back.Transform.Position, back.Transform.LocalScale));
        // Equipped 0 is the default part, which goes to the pool when replaced, unlike engine 2,
        // which moves to the slot.
        if (c.Equipped == 0)
            Assert.False(old.IsUsing || old.GameObject.ActiveSelf);
        if (name.Contains("no template", StringComparison.Ordinal))
            Assert.Contains(stage.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("would make engine 6, which has no template", StringComparison.Ordinal));
    }

    /// <summary>
    /// The purchase starts while the merge is still animating. It must bring that animation to its
    /// end, not just stop it, so the merged part stands finished on slot 2 and both old wheels are
    /// reset under the pool.
    /// </summary>
    [Fact]
    public void A_buy_on_the_frame_after_a_board_merge_finds_the_merge_played_out()
    {
        using var stage = new GarageStage(4, slotCount: 3);
        MergePart one = Put(stage, 0, "wheel 2")!;
        MergePart two = Put(stage, 1, "wheel 2")!;
        stage.Board.MergePart(stage.Slots[0], stage.Slots[1]);
        stage.RunFrames();

        stage.Board.PurchasePart(true);

        MergePart merged = stage.Slots[1].Part!;
        Assert.Equal((true, Vector3.One), (merged.GameObject.ActiveSelf, merged.Transform.LocalScale));
        Assert.Equal(stage.Slots[1].RootTransform.Position, merged.Transform.Position);
        foreach (MergePart old in new[] { one, two })
        {
            Assert.False(old.IsUsing || old.GameObject.ActiveSelf);
            // Position and scale must be back to their defaults too, otherwise a reused part would
            // start from a half-played animation.
            Assert.Equal((stage.Parts.Transform, Vector3.Zero, Vector3.One), (old.Transform.Parent!, old.Transform.LocalPosition, old.Transform.LocalScale));
        }
        Assert.Contains(stage.Effects.EffectList, fx => fx.FxType == FxType.Merge && fx.IsUsing && fx.Transform.Parent == merged.Transform);
        Assert.Contains(stage.Effects.EffectList, fx => fx.FxType == FxType.OnSpace && fx.IsUsing);
        // The merge emptied slot 1, so the bought part takes it.
        Assert.Equal("wheel 1", stage.Slots[0].Part!.info.ToString());
    }

    /// <summary>
    /// KillMergeTweens has to finish the flight of the replaced engine: the same object must stand
    /// visible on slot 1 with its landing effect, although almost no time has passed.
    /// </summary>
    [Fact]
    public void A_pick_on_the_frame_after_a_replacement_finds_the_old_part_back_on_its_slot()
    {
        using var stage = new GarageStage(4, slotCount: 2);
        MergePart old = stage.Equip(PartType.engine, 2);
        Put(stage, 0, "engine 4");
        stage.Board.MovePartToCar(stage.Engine, stage.Slots[0]);
        stage.RunFrames();

        CrashCourse.Game.Merge.KillMergeTweens();

        Assert.Same(old, stage.Slots[0].Part);
        Assert.Equal(stage.Slots[0].RootTransform.Position, old.Transform.Position);
        Assert.True(old.GameObject.ActiveSelf);
        Assert.Contains(stage.Effects.EffectList, fx => fx.FxType == FxType.OnSpace && fx.IsUsing);
    }

    /// <summary>
    /// Slot 1 is held, slots 2 and 4 match it, and slot 3 holds another type as the contrast that
    /// must not pulse. Releasing must restore the scales and end the effects at once.
    /// </summary>
    [Fact]
    public void Holding_a_part_below_the_maximum_pulses_and_stars_the_equal_slots_and_marks_the_car_until_released()
    {
        using var stage = new GarageStage(4, slotCount: 4);
        Put(stage, 0, "wheel 1");
        Put(stage, 1, "wheel 1");
        Put(stage, 3, "wheel 1");
        Put(stage, 2, "engine 1");
        // Slot 2 gets a scale of 2, both on the transform and in the stored rootScale, to show
        // that the hint works relative to the slot's own scale.
        stage.Slots[1].RootTransform.LocalScale = new Vector3(2f, 2f, 2f);
        stage.Slots[1].rootScale = stage.Slots[1].RootTransform.LocalScale;

        stage.Board.MergeTip(stage.Slots[0]);
        stage.RunFor(0.5f);

        List<MergeFx> stars = stage.Effects.EffectList.Where(fx => fx.FxType == FxType.Star && fx.IsUsing).ToList();
        // Two stars for two matching slots; the held part gets none.
        Assert.Equal(2, stars.Count);
        Assert.Single(stage.Effects.EffectList, fx => fx.FxType == FxType.CarTip && fx.IsUsing);
        // The pulse grows by five percent after half a second: 2 × 1.05 = 2.1 here and 1 × 1.05 =
        // 1.05 on slot 4.
        Assert.Equal(2.1f, stage.Slots[1].RootTransform.LocalScale.X, 2);
        Assert.Equal(1.05f, stage.Slots[3].RootTransform.LocalScale.X, 2);
        Assert.Equal(1f, stage.Slots[2].RootTransform.LocalScale.X, 3);

        stage.Board.StopMergeTip();

        Assert.Equal(new Vector3(2f, 2f, 2f), stage.Slots[1].RootTransform.LocalScale);
        Assert.Equal(Vector3.One, stage.Slots[3].RootTransform.LocalScale);
        Assert.DoesNotContain(stage.Effects.EffectList, fx => fx.IsUsing || fx.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Wheel 3 is the maximum on course 2, so even an equal neighbour is no merge partner. No
    /// effect may be created at all, the car mark included.
    /// </summary>
    [Fact]
    public void Holding_a_part_at_the_maximum_shows_no_hints()
    {
        using var stage = new GarageStage(2, slotCount: 2);
        Put(stage, 0, "wheel 3");
        Put(stage, 1, "wheel 3");

        stage.Board.MergeTip(stage.Slots[0]);
        stage.RunFor(0.5f);

        Assert.Empty(stage.Effects.EffectList);
        Assert.Equal(Vector3.One, stage.Slots[1].RootTransform.LocalScale);
    }

    /// <summary>
    /// Returns null without touching the board for the three markers that name no part. Otherwise
    /// "engine 4" becomes PartType.engine and level 4; the type must match the enum's spelling
    /// exactly, or Enum.Parse throws.
    /// </summary>
    private static MergePart? Put(GarageStage stage, int slot, string part)
    {
        if (part is "-" or "none" or "same")
            return null;
        string[] words = part.Split(' ');
        return stage.Put(slot, Enum.Parse<PartType>(words[0]), int.Parse(words[1], CultureInfo.InvariantCulture));
    }
}
