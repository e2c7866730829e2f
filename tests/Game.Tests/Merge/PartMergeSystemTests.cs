/*
 * Drives the part merge system with simulated presses, drags and releases and checks what the
 * board, the car's equip stages and the reports make of them. Each test sets up a stage first and
 * then registers the system, which works on the car's own list of equip stages. A press picks the
 * part of a slot, drags move it, and a release decides by the part's position whether a slot, an
 * equip stage or the old slot gets it. The tests often place the held part by hand between press
 * and release, so that the release alone is under test.
 */
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.UI;
using CrashCourse.Game.Tests.Procedure;

namespace CrashCourse.Game.Tests.Merge;

[Collection(HostCollection.Name)]
public sealed class PartMergeSystemTests
{
    // Far from the board and the car's own drop points: nothing on layer 19 lies under it.
    private static readonly Vector3 ReleasePoint = new(60f, 0.3f, 20f);

    [Fact]
    public void A_press_on_a_filled_slot_lifts_its_part_to_the_finger_and_reports_the_pick()
    {
        using var stage = new GarageStage(4);
        PartMergeSystem system = Register();
        MergePart part = stage.Put(0, PartType.wheel, 1);

        stage.Touch(GameEventID.OnPlayerTouchDown, stage.ScreenPointOf(stage.Slots[0].RootTransform.Position));

        Assert.True(system.IsTouched);
        Assert.Same(stage.Slots[0], stage.Board.CurrentMergeStage);
        // The part floats 0.2 above what the finger points at; over the ground at height 0 the
        // drag test below gets exactly 0.2. The other 0.1 comes from the slot.
        Assert.Equal(0.1f + 0.2f, part.Transform.Position.Y, 3);
        Assert.Equal(stage.Slots[0].RootTransform.Position.X, part.Transform.Position.X, 2);
        Assert.Equal(["zelk_pri_merge_move merge_type=wheel merge_level=1"], stage.Reports.Events);
    }

    public static TheoryData<string> IgnoredPresses => new("an empty slot", "the ground", "another class of argument");

    /// <summary>
    /// Each case sends a whole press, drag and release, since a wrongly accepted press might only
    /// show in what the later events do.
    /// </summary>
    [Theory]
    [MemberData(nameof(IgnoredPresses))]
    public void A_press_that_picks_nothing_makes_the_following_drag_and_release_do_nothing(string press)
    {
        using var stage = new GarageStage(4);
        PartMergeSystem system = Register();
        MergePart part = stage.Put(0, PartType.wheel, 1);
        Vector2 at = press switch
        {
            "an empty slot" => stage.ScreenPointOf(stage.Slots[1].RootTransform.Position),
            "the ground" => stage.ScreenPointOf(new Vector3(1.5f, 0f, 4f)),
            _ => stage.ScreenPointOf(stage.Slots[0].RootTransform.Position),
        };

        // Calls the press handler directly with release arguments. They point at the filled slot,
        // so only the class of the argument can keep the part from being picked.
        if (press == "another class of argument")
            system.OnTouchDownEvent(null, OnPlayerTouchUpEventArgs.Create(new PointerEventData { PressPosition = at, Position = at }));
        else
            stage.Touch(GameEventID.OnPlayerTouchDown, at);
        stage.Touch(GameEventID.OnPlayerTouch, at, stage.ScreenPointOf(new Vector3(2f, 0f, 3f)));
        stage.Touch(GameEventID.OnPlayerTouchUp, at);
        // Gives any wrongly started movement time to show before the position is compared.
        stage.RunFor(0.5f);

        Assert.False(system.IsTouched);
        Assert.Null(stage.Board.CurrentMergeStage);
        Assert.Equal(stage.Slots[0].RootTransform.Position, part.Transform.Position);
        // A pick would have left a move report, and a part sent back to its slot would have left
        // an effect, so both lists must be empty.
        Assert.Empty(stage.Reports.Events);
        Assert.Empty(stage.Effects.EffectList);
    }

    [Fact]
    public void A_second_press_while_holding_changes_nothing_and_the_part_follows_only_drags()
    {
        using var stage = new GarageStage(4);
        PartMergeSystem system = Register();
        MergePart held = stage.Put(0, PartType.wheel, 1);
        MergePart other = stage.Put(1, PartType.engine, 1);
        stage.Touch(GameEventID.OnPlayerTouchDown, stage.ScreenPointOf(stage.Slots[0].RootTransform.Position));

        // Slot 1 is filled too, so this press would pick the engine if the system were not already
        // holding the wheel.
        stage.Touch(GameEventID.OnPlayerTouchDown, stage.ScreenPointOf(stage.Slots[1].RootTransform.Position));
        Vector2 over = stage.ScreenPointOf(new Vector3(2.5f, 0f, 3f));
        stage.Touch(GameEventID.OnPlayerTouch, over, over);
        Vector3 dragged = held.Transform.Position;
        // Moves the camera far to the side, so that the same screen point no longer has anything
        // beneath it.
        stage.MainCamera.Transform.Position += new Vector3(500f, 0f, 0f);
        stage.Touch(GameEventID.OnPlayerTouch, over, over);

        Assert.Same(stage.Slots[0], stage.Board.CurrentMergeStage);
        Assert.Equal(stage.Slots[1].RootTransform.Position, other.Transform.Position);
        Assert.Equal(2.5f, dragged.X, 2);
        Assert.Equal(3f, dragged.Z, 2);
        Assert.Equal(0.2f, dragged.Y, 3);
        // Over empty space (nothing on layers 0 and 19 under the finger) the part stays where it was.
        Assert.Equal(dragged, held.Transform.Position);
        Assert.True(system.IsTouched);
        // Only the first press was reported; the ignored one adds no second event.
        Assert.Single(stage.Reports.Events);
    }

    /// <summary>The release away from the board: how far the wheel is from the wheel and the engine stage's drop points, and who takes it.</summary>
    public static TheoryData<string, float, float, string> Releases => new()
    {
        { "same type first", 1.5f, 1.0f, "wheel stage" },
        { "the right type too far", 2.5f, 1.0f, "engine stage" },
        { "exactly 2.0 is near", 2.0f, 9f, "wheel stage" },
        { "far from the car", 9f, 9f, "back" },
    };

    /// <summary>
    /// Type comes before distance: with the wheel point at 1.5 and the engine point at 1.0, the
    /// wheel stage still wins for a wheel. At 2.5 it is out of reach, so the nearby engine stage
    /// gets the part and refuses it. A distance of exactly 2.0 still counts, and at 9 for both the
    /// part just returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(Releases))]
    public void A_release_away_from_the_board_goes_to_the_first_near_equip_stage_of_the_right_type_first(string name, float wheelDistance, float engineDistance, string taker)
    {
        using var stage = new GarageStage(4);
        Register();
        MergePart part = stage.Put(0, PartType.wheel, 1);
        stage.Touch(GameEventID.OnPlayerTouchDown, stage.ScreenPointOf(stage.Slots[0].RootTransform.Position));
        // The release goes by where the part is, not by the pointer, which is why the release
        // below can pass a zero screen position.
        part.Transform.Position = ReleasePoint;
        Vector3 at = part.Transform.Position;
        // The two drop points are offset along different axes from the part, so each distance is
        // just the number in the row.
        stage.Wheel.DetectList[0].Position = at + new Vector3(wheelDistance, 0f, 0f);
        stage.Engine.DetectList[0].Position = at + new Vector3(0f, 0f, engineDistance);

        stage.Touch(GameEventID.OnPlayerTouchUp, Vector2.Zero);
        stage.RunFor(0.5f);

        Assert.Null(stage.Board.CurrentMergeStage);
        switch (taker)
        {
            case "wheel stage":
                Assert.Equal("wheel 1", stage.Wheel.Part!.info.ToString());
                Assert.True(stage.Slots[0].IsEmpty, name);
                Assert.Empty(stage.Texts);
                break;
            case "engine stage":
                // An equip stage of the wrong type does take the drop, but answers with a text and
                // the part goes back to its slot.
                Assert.Equal(["Can't Use Part"], stage.Texts);
                Assert.Same(part, stage.Slots[0].Part);
                Assert.Equal(stage.Slots[0].RootTransform.Position, part.Transform.Position);
                break;
            default:
                Assert.Empty(stage.Texts);
                Assert.Same(part, stage.Slots[0].Part);
                Assert.Equal(stage.Slots[0].RootTransform.Position, part.Transform.Position);
                // Only the plain return is checked for the landing effect, which must still be
                // playing after half a second.
                Assert.Contains(stage.Effects.EffectList, fx => fx.FxType == FxType.OnSpace && fx.IsUsing);
                break;
        }
    }

    [Fact]
    public void A_release_over_another_slot_hands_the_drop_to_the_board_and_over_a_collider_that_is_no_slot_sends_it_back()
    {
        using var stage = new GarageStage(4);
        Register();
        MergePart part = stage.Put(0, PartType.wheel, 1);
        // A collider on the slots' layer, at ground height right below ReleasePoint, with no slot
        // attached. It is hit like a slot would be, so the system must cope with finding none.
        var stray = new GameObject("Stray") { Layer = GameLayer.MergeStage };
        stray.Transform.Position = ReleasePoint - new Vector3(0f, 0.3f, 0f);
        stray.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);

        Grab(stage, 0);
        // Off centre on purpose: the drop has to count anywhere over the slot and not just at its
        // middle.
        part.Transform.Position = stage.Slots[2].RootTransform.Position + new Vector3(0.2f, 0.2f, -0.1f);
        stage.Touch(GameEventID.OnPlayerTouchUp, Vector2.Zero);
        stage.RunFor(0.5f);
        Assert.Same(part, stage.Slots[2].Part);
        // The map counts slots from 1, so index 2 appears as 3; with no other entry, slot 0 is
        // empty.
        Assert.Equal("3:wheel 1", stage.SlotMap);

        Grab(stage, 2);
        part.Transform.Position = ReleasePoint;
        stage.Touch(GameEventID.OnPlayerTouchUp, Vector2.Zero);
        stage.RunFor(0.5f);
        // The way back leads to slot 2, where this pick began, and not to slot 0, where the part
        // was first put.
        Assert.Same(part, stage.Slots[2].Part);
        Assert.Equal(stage.Slots[2].RootTransform.Position, part.Transform.Position);
        Assert.Null(stage.Board.CurrentMergeStage);
    }

    [Fact]
    public void A_release_away_from_the_board_puts_the_stages_of_its_type_first_in_the_car_list_for_good()
    {
        using var stage = new GarageStage(4);
        PartMergeSystem first = Register();
        stage.Put(0, PartType.wheel, 1);
        stage.Put(1, PartType.turbo, 1);
        // The system holds the car's list itself and not a copy, so its reordering changes the
        // car.
        Assert.Same(stage.Car.MergeUseStages, first.MergeUseStages);
        Assert.Equal([PartType.engine, PartType.turbo, PartType.wheel], stage.Car.MergeUseStages.Select(s => s.type));

        ReleaseFarAway(stage, 0);
        // Copied to an array because the next release reorders the same list in place.
        PartType[] afterWheel = stage.Car.MergeUseStages.Select(s => s.type).ToArray();
        // A new system starts with the order the old one left, which shows that the order lives in
        // the car's list and outlasts the system.
        SystemEntry.RemoveSystem(SystemID.PartMergeSystem);
        PartMergeSystem second = Register();
        PartType[] seenAnew = second.MergeUseStages.Select(s => s.type).ToArray();
        ReleaseFarAway(stage, 1);

        Assert.Equal([PartType.wheel, PartType.engine, PartType.turbo], afterWheel);
        Assert.Equal(afterWheel, seenAnew);
        // The turbo moves to the front and the others keep their order: wheel, engine, turbo
        // becomes turbo, wheel, engine.
        Assert.Equal([PartType.turbo, PartType.wheel, PartType.engine], stage.Car.MergeUseStages.Select(s => s.type));
    }

    [Fact]
    public void The_guide_refresh_acts_only_under_the_game_procedure_and_needs_the_garage_form()
    {
        // The block disposes the garage stage before the course stage is created, so the two
        // setups never exist at once.
        using (var garage = new GarageStage(4))
        {
            Register();
            garage.Put(0, PartType.wheel, 1);
            // Moves a part between slots as a real board change; outside the game procedure this
            // must not even reach the check for the garage form.
            garage.Board.TransferPartToAnotherStage(garage.Slots[0], garage.Slots[1]);
            garage.RunFrames(2);
            Assert.DoesNotContain(garage.Log.Lines, l => l.Message.Contains("guide refresh", StringComparison.Ordinal));
        }

        using var course = new CourseStage();
        course.EnterUntilReady();
        PartMergeSystem system = Register();
        // Fires the refresh by hand. Under the game procedure the system does act on it, finds no
        // garage form and logs a warning instead of throwing.
        CourseStage.Hub.Fire(null, OnMergeStageRefreshArgs.Create(false));
        course.RunFrames(2);

        Assert.Same(course.Car.MergeUseStages, system.MergeUseStages);
        Assert.Contains(course.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "No garage form is open: the guide refresh is skipped.");
    }

    /// <summary>
    /// Call it only after the stage is set up, and for a course once it is ready, because the tests
    /// expect the system to hold the equip stages of the current car.
    /// </summary>
    private static PartMergeSystem Register()
    {
        var system = new PartMergeSystem();
        SystemEntry.AddSystem(system);
        return system;
    }

    private static void Grab(GarageStage stage, int slot) =>
        stage.Touch(GameEventID.OnPlayerTouchDown, stage.ScreenPointOf(stage.Slots[slot].RootTransform.Position));

    /// <summary>
    /// The slot must be filled. The part is moved after the grab because the press itself places it
    /// at the finger, and the half second lets the part settle before the next step.
    /// </summary>
    private static void ReleaseFarAway(GarageStage stage, int slot)
    {
        Grab(stage, slot);
        stage.Slots[slot].Part!.Transform.Position = ReleasePoint;
        stage.Touch(GameEventID.OnPlayerTouchUp, Vector2.Zero);
        stage.RunFor(0.5f);
    }
}
