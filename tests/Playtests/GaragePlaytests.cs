using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// Course 2's garage played headless through the real forms and the one pointer: a new player led by the two
/// forced guides, then buying, merging and equipping on their own and running; the board surviving a new boot; a
/// car change from the ready screen and from the garage (the garage rows of the run-state table: both end in
/// PartMergeReady through Loading, with the board, its form and its input working for the new car).
/// </summary>
[Collection(HostCollection.Name)]
public sealed class GaragePlaytests : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;

    private readonly GameSession session = new("garage");
    private readonly GarageSession garage;

    public GaragePlaytests()
    {
        garage = new GarageSession(session);
    }

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_new_player_is_led_to_buy_equip_and_start_then_to_merge_and_goes_on_alone()
    {
        garage.SeedCourseTwo(coins: 1000);
        garage.BootToGarage();
        GameDataSystem data = GarageSession.Data;
        Assert.All(GarageSession.Slots, slot => Assert.True(slot.IsEmpty));

        // Guide 1, the buy: the lifted coin button is the only thing that takes a touch.
        session.RunUntil(() => GarageSession.Form.IsForcedGuidePending, 3 * Fps, "the first guide never asked for a buy");
        Assert.ThrowsAny<Exception>(() => GameSession.PointOn(GarageSession.Form.ButtonPanel!.StartButton!.GameObject));
        session.Tap(new System.Numerics.Vector2(0.5f, 0.5f));
        session.RunFrames(10);
        Assert.Equal((1000, GameStatus.PartMergeReady), (data.CoinCount, session.Status));
        garage.TapCoinButton();
        session.RunFrames(3);
        Assert.Equal(1000 - 120, data.CoinCount);
        MergeStage bought = GarageSession.SlotWith(new PartInfo(PartType.wheel, 1));

        // Guide 1, the drag onto the car, to where the hand points.
        session.RunUntil(() => GarageSession.Form.IsForcedGuidePending, 3 * Fps, "the first guide never showed the drag");
        CarEntity car = GameSession.FindCar();
        float restHeight = car.Transform.Position.Y;
        garage.DragSlotToCar(bought, PartType.wheel);
        Assert.True(bought.IsEmpty);
        Assert.Equal(1, GarageSession.Stage(PartType.wheel).Part!.PartStatus.level);
        Assert.All(car.GetCarPartByInfo(PartType.wheel, 1)!, variant => Assert.True(variant.GameObject.ActiveInHierarchy));
        Assert.All(car.GetCarPartByInfo(PartType.wheel, 0)!, variant => Assert.False(variant.GameObject.ActiveInHierarchy));
        Material glow = GarageSession.Board.PartHightlightMaterial!;
        Assert.Contains(car.GetCarPartByInfo(PartType.wheel, 1)!, variant =>
            variant.GetComponentInChildren<MeshRenderer>() is { } renderer && renderer.SharedMaterials.Contains(glow));
        Assert.True(car.Transform.Position.Y > restHeight + 0.05f, "the car did not hop when the part was equipped");
        Assert.Equal((1, 3, 2), (data.CurrentWheelPartLevel, data.EngineLevel, data.BoostLevel));

        // Guide 1, the start: it sets the flag and starts the run without the pre-start report; the first visit flies over.
        session.RunUntil(() => GarageSession.Form.IsForcedGuidePending, 3 * Fps, "the first guide never pointed at the start");
        garage.TapStartButton();
        session.RunUntil(() => session.Status == GameStatus.Ready, 40 * Fps, "the first guide's start never reached the ready screen");
        Assert.True(data.FirstGuided);
        Assert.True(data.IsPanoramaCameraPlayed(2));
        Assert.DoesNotContain(ReportEventName.PreStartGame, garage.ReportedEvents());
        Assert.False(Merge.Current!.GameObject.ActiveSelf);
        Assert.False(SystemEntry.ContainSystem(SystemID.PartMergeSystem));

        // A skip on the ramp comes back to the garage without a reload.
        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarEngineStarted, 2 * Fps, "the press did not start the engine");
        session.RunSeconds(1f);
        session.Tap(GameSession.PointOn(UIUtility.GetForm<InGameForm>(FormType.InGameForm)!.SkipButton!.GameObject));
        garage.WaitForGarage("the skip");
        Assert.Equal(1, GarageSession.Stage(PartType.wheel).Part!.PartStatus.level);

        // Guide 2: buy the next wheel and merge it into the car's.
        session.RunUntil(() => GarageSession.Form.IsForcedGuidePending, 3 * Fps, "the second guide never asked for a buy");
        garage.TapCoinButton();
        session.RunFrames(3);
        Assert.Equal(1000 - 120 - 127, data.CoinCount);
        session.RunUntil(() => GarageSession.Form.IsForcedGuidePending, 3 * Fps, "the second guide never showed the merge");
        garage.DragSlotToCar(GarageSession.SlotWith(new PartInfo(PartType.wheel, 1)), PartType.wheel);
        session.RunFrames(3);
        Assert.Equal((2, true, 1), (GarageSession.Stage(PartType.wheel).Part!.PartStatus.level, data.SecondGuided, data.MergeCount));

        // On their own: three buys, a turbo that cannot merge with an engine, two engines merged and put on the car.
        for (int i = 0; i < 3; i++)
        {
            garage.TapCoinButton();
            garage.Settle();
        }
        Assert.Equal(1000 - 120 - 127 - 132 - 140 - 146, data.CoinCount);
        MergeStage turbo = GarageSession.SlotWith(new PartInfo(PartType.turbo, 1));
        MergeStage engine = GarageSession.SlotWith(new PartInfo(PartType.engine, 1));
        garage.DragSlotToSlot(turbo, engine);
        Assert.True(GarageSession.ShowsText("Can't Merge"));
        garage.Settle();
        Assert.Equal(new PartInfo(PartType.turbo, 1), GarageSession.PartOn(turbo));

        MergeStage otherEngine = GarageSession.Slots.First(slot => slot != engine && GarageSession.PartOn(slot) == new PartInfo(PartType.engine, 1));
        garage.DragSlotToSlot(otherEngine, engine);
        garage.Settle();
        Assert.Equal((new PartInfo(PartType.engine, 2), true, 2), (GarageSession.PartOn(engine)!.Value, otherEngine.IsEmpty, data.MergeCount));
        garage.DragSlotToCar(engine, PartType.engine);
        garage.Settle();
        Assert.True(engine.IsEmpty, "the stock engine went back to the board instead of the pool");
        Assert.Equal((2, 2, 4, 4), (data.CurrentWheelPartLevel, data.CurrentEnginePartLevel, data.EngineLevel, data.BoostLevel));

        // Start, hold, the run.
        garage.TapStartButton();
        session.RunUntil(() => session.Status == GameStatus.Ready, 20 * Fps, "the start never reached the ready screen");
        session.HoldThroughTheRun();
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 90 * Fps, "the run was never evaluated");

        List<string> reported = garage.ReportedEvents();
        Assert.Equal(5, reported.Count(name => name == ReportEventName.PurchaseElement));
        Assert.Equal(2, reported.Count(name => name == ReportEventName.MergeElement));
        Assert.Equal(2, reported.Count(name => name == ReportEventName.DropElement));
        Assert.Equal(5, reported.Count(name => name == ReportEventName.ElementMove));
        Assert.Single(reported, name => name == ReportEventName.PreStartGame);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void Parts_on_the_board_and_on_the_car_come_back_after_a_stop_and_a_new_boot()
    {
        garage.SeedCourseTwo(coins: 2000, data =>
        {
            data.FirstGuided = true;
            data.SecondGuided = true;
        });
        garage.BootToGarage();
        for (int i = 0; i < 4; i++)
        {
            garage.TapCoinButton();
            garage.Settle();
        }
        garage.DragSlotToCar(GarageSession.SlotWith(new PartInfo(PartType.wheel, 1)), PartType.wheel);
        garage.Settle();
        var board = GarageSession.Slots.Where(slot => !slot.IsEmpty).ToDictionary(slot => slot.ID, slot => slot.Part!.PartStatus);
        GameDataSystem data = GarageSession.Data;
        var levels = (data.CurrentWheelPartLevel, data.EngineLevel, data.BoostLevel);
        Assert.Equal(3, board.Count);
        session.Stop();

        garage.BootToGarage();
        Assert.Equal(board, GarageSession.Slots.Where(slot => !slot.IsEmpty).ToDictionary(slot => slot.ID, slot => slot.Part!.PartStatus));
        data = GarageSession.Data;
        Assert.Equal(levels, (data.CurrentWheelPartLevel, data.EngineLevel, data.BoostLevel));
        Assert.Equal(1, GarageSession.Stage(PartType.wheel).Part!.PartStatus.level);
        Assert.All(GameSession.FindCar().GetCarPartByInfo(PartType.wheel, 1)!, variant => Assert.True(variant.GameObject.ActiveInHierarchy));
        Assert.Empty(session.Errors);
    }

    [Theory]
    [InlineData(GameStatus.PartMergeReady)]
    [InlineData(GameStatus.Ready)]
    public void A_car_change_ends_in_a_working_garage_with_the_new_car(GameStatus from)
    {
        garage.SeedCourseTwo(coins: 2000, data =>
        {
            data.FirstGuided = true;
            data.SecondGuided = true;
            data.UnlockCar(2);
        });
        garage.BootToGarage();
        garage.TapCoinButton();
        garage.Settle();
        garage.DragSlotToCar(GarageSession.SlotWith(new PartInfo(PartType.wheel, 1)), PartType.wheel);
        garage.Settle();
        if (from == GameStatus.Ready)
        {
            garage.TapStartButton();
            session.RunUntil(() => session.Status == GameStatus.Ready, 40 * Fps, "the start never reached the ready screen");
        }

        int heard = session.Statuses.Count;
        CommonUtility.ChangePlayerCar(2);
        garage.WaitForGarage("the car change");
        Assert.Equal([GameStatus.Loading, GameStatus.PartMergeReady], session.Statuses.Skip(heard));
        CarEntity car = GameSession.FindCar();
        Assert.Equal("Car_2", car.Name);
        Assert.True(Merge.Current!.GameObject.ActiveSelf);
        Assert.True(UIUtility.IsFormOpened(FormType.MergeForm));
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.MainForm));
        Assert.True(SystemEntry.ContainSystem(SystemID.PartMergeSystem));
        Assert.True(car.ContainComponent(EntityComponentID.CarPropertyShow) && car.ContainComponent(EntityComponentID.CarPartChange));
        Assert.Equal(1, GarageSession.Stage(PartType.wheel).Part!.PartStatus.level);

        // The new car takes parts and starts.
        garage.TapCoinButton();
        garage.Settle();
        garage.DragSlotToCar(GarageSession.SlotWith(new PartInfo(PartType.wheel, 1)), PartType.wheel);
        garage.Settle();
        Assert.Equal(2, GarageSession.Stage(PartType.wheel).Part!.PartStatus.level);
        garage.TapStartButton();
        session.RunUntil(() => session.Status == GameStatus.Ready, 40 * Fps, "the start with the new car never reached the ready screen");
        Assert.Equal("Car_2", GameSession.FindCar().Name);
        Assert.Empty(session.Errors);
    }

    /// <summary>
    /// Which guide a garage visit shows, by the record's gates: the forced first guide needs the next price in
    /// coins; the weak drag hints onto the car need course 2 and an unlocked maximum within the level table; the
    /// equal-parts hint needs at most 6 merges; the weak buy hint at most 4 shown before (then counts one more).
    /// </summary>
    [Theory]
    [InlineData("fresh, 119 coins", "-")]
    [InlineData("fresh, 120 coins", "forced Buy Element")]
    [InlineData("guided, a better wheel on the board", "Drag & Drop")]
    [InlineData("guided, a better wheel on the board, every course unlocked", "-")]
    [InlineData("guided, two equal wheels, 6 merges", "Drag & Merge")]
    [InlineData("guided, two equal wheels, 7 merges", "-")]
    [InlineData("guided, 4 buy hints shown", "Buy Element")]
    public void A_garage_visit_shows_the_guide_its_record_allows(string setup, string expected)
    {
        garage.SeedCourseTwo(coins: setup.Contains("119", StringComparison.Ordinal) ? 119 : setup.Contains("120", StringComparison.Ordinal) ? 120 : 1000, data =>
        {
            if (setup.StartsWith("fresh", StringComparison.Ordinal))
                return;
            data.FirstGuided = true;
            data.SecondGuided = true;
            data.MergeCount = setup.Contains("6 merges", StringComparison.Ordinal) ? 6 : 7;
            data.PurchaseGuideCount = setup.Contains("4 buy hints", StringComparison.Ordinal) ? 4 : 5;
            if (setup.Contains("every course unlocked", StringComparison.Ordinal))
                data.UnlockedMaxMapLevel = LevelTable.values!.Length + 1;
            if (setup.Contains("a better wheel", StringComparison.Ordinal))
                data.AddStageInfo(1, new PartInfo(PartType.wheel, 2));
            if (setup.Contains("two equal wheels", StringComparison.Ordinal))
            {
                // The car's wheel is at the course maximum, so neither car hint applies.
                data.RecordCurrentPropertyLevel(PartType.wheel, 3);
                data.AddStageInfo(1, new PartInfo(PartType.wheel, 1));
                data.AddStageInfo(2, new PartInfo(PartType.wheel, 1));
            }
        });
        garage.BootToGarage();
        session.RunSeconds(1f);

        MergeGuidePanel guide = GarageSession.Form.GuidePanel!;
        string shown = !guide.GameObject.ActiveSelf ? "-"
            : (GarageSession.Form.IsForcedGuidePending ? "forced " : "") + guide.guideText!.Content;
        Assert.Equal(expected, shown);
        Assert.Equal(GameStatus.PartMergeReady, session.Status);
        if (expected == "Buy Element")
            Assert.Equal(5, GarageSession.Data.PurchaseGuideCount);
        Assert.Empty(session.Errors);
    }
}
