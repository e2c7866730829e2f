/*
 * Exercises the save system through its own lifecycle: OnAdd loads or creates the record, OnUpdate
 * counts time and writes due saves, and OnRemove saves and detaches. The constructor resets static
 * state, pins the clock, parses a small level table and only then adds the system, since the
 * record is stamped during OnAdd. Tests then change values through the setters, or directly
 * through Data when a starting value must bypass the rules. They compare the result with the
 * properties, the save file and the events drained from the host.
 */
namespace CrashCourse.Game.Tests.Save;

/// <summary>The save system's registration, tick, focus and the rules of its setters.</summary>
[Collection(HostCollection.Name)]
public sealed class GameDataSystemTests : IDisposable
{
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    /// <summary>
    /// Seconds since the Unix epoch, the form in which the system reports its timestamps.
    /// </summary>
    private static readonly double NowSeconds = (Now - DateTime.UnixEpoch).TotalSeconds;

    private readonly LogCapture log = new();
    private readonly SaveTestHost host;
    private readonly GameDataSystem system;

    public GameDataSystemTests()
    {
        StaticResets.ResetAll();
        host = new SaveTestHost();
        // Pinned before OnAdd, which stamps the new record with this time.
        CommonUtility.UtcClock = () => Now;
        // Ten courses: defaults (1, 2) and weight 1 on course 1, (0, 3) and weight 0.5 on course 2, then plain rows.
        var rows = new (int, int, float)[10];
        rows[0] = (1, 2, 1f);
        rows[1] = (0, 3, 0.5f);
        // Row i is course i + 1 and has i for both defaults, so course 3 gets (2, 2).
        for (int i = 2; i < rows.Length; i++)
            rows[i] = (i, i, 1f);
        LevelTable.Parse(SaveRecords.LevelTableBytes(rows));
        system = host.NewSystem();
        system.OnAdd();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_first_start_without_a_file_gives_the_fresh_record_stamped_now_and_writes_nothing()
    {
        Assert.Equal(
            (1u, NowSeconds, NowSeconds, NowSeconds, 0u),
            (system.GameLaunchTimes, system.FirstLaunchGameUtcTimestamp, system.LastLeaveGameUtcTime, system.LastCarUnlockedUtcTime, system.TotalGameTime));
        Assert.Equal([1], system.UnlockedCarIds);
        Assert.Equal(
            (1, 1, 1, 1, 1),
            (system.CurrentMapLevel, system.UnlockedMaxMapLevel, system.CurrentCarId, system.LevelOneGameCount, system.LevelGameTimes));
        Assert.True(system.IsSoundEnabled && system.IsVibrationEnabled);
        Assert.Null(system.LevelTableName);
        Assert.False(File.Exists(host.SavePath));
    }

    [Fact]
    public void A_later_launch_counts_up_and_keeps_the_first_times()
    {
        // Removal writes the first record, without which the next system would start again at
        // launch 1. The clock then moves a day, so a first time stamped anew would be off by 86400
        // seconds.
        system.OnRemove();
        CommonUtility.UtcClock = () => Now.AddDays(1);

        GameDataSystem next = host.NewSystem();
        next.OnAdd();

        Assert.Equal((2u, NowSeconds, NowSeconds), (next.GameLaunchTimes, next.FirstLaunchGameUtcTimestamp, next.LastCarUnlockedUtcTime));
    }

    /// <summary>
    /// A value equal to or below the stored one changes nothing and stays silent: from 5, setting 3
    /// or 5 leaves 5, while 7 is stored and announced.
    /// </summary>
    [Theory]
    [InlineData(PlayerProperty.Engine, 5, 3, 5, "")]
    [InlineData(PlayerProperty.Engine, 5, 5, 5, "")]
    [InlineData(PlayerProperty.Engine, 5, 7, 7, "engine 7")]
    [InlineData(PlayerProperty.Boost, 0, 1, 1, "boost 1")]
    [InlineData(PlayerProperty.Bonus, 2, -1, 2, "")]
    [InlineData(PlayerProperty.Bonus, 2, 9, 9, "bonus 9")]
    public void Property_levels_only_rise_and_each_rise_is_announced(PlayerProperty property, int start, int value, int stored, string announced)
    {
        Func<int> get = property switch
        {
            PlayerProperty.Engine => () => system.EngineLevel,
            PlayerProperty.Boost => () => system.BoostLevel,
            _ => () => system.BonusLevel,
        };
        Action<int> set = property switch
        {
            PlayerProperty.Engine => v => system.EngineLevel = v,
            PlayerProperty.Boost => v => system.BoostLevel = v,
            _ => v => system.BonusLevel = v,
        };
        set(start);
        // Drains the event that setting the start value may have raised, so that the next read
        // holds just the tested change.
        host.TakeEvents();

        set(value);

        Assert.Equal(stored, get());
        Assert.Equal(announced.Length == 0 ? [] : [announced], host.TakeEvents());
    }

    /// <summary>
    /// The running sum grows with gains but does not shrink with losses: 100 + 50 raises both to
    /// 150, while a loss of int.MinValue takes 5 coins to 0 and leaves the sum at 5. Near
    /// int.MaxValue both stop at the limit instead of wrapping to a negative number. A change of 0
    /// is announced as well.
    /// </summary>
    [Theory]
    [InlineData(200, 0, -500, 0, 0)]
    [InlineData(200, 50, 0, 200, 50)]
    [InlineData(100, 100, 50, 150, 150)]
    [InlineData(int.MaxValue - 1, int.MaxValue - 1, 10, int.MaxValue, int.MaxValue)]
    [InlineData(5, 5, int.MinValue, 0, 5)]
    public void Coins_stop_at_zero_and_at_the_largest_int_and_every_change_is_announced(int coin, int sum, int delta, int newCoin, int newSum)
    {
        system.Data.coin = coin;
        system.Data.sumCoin = sum;

        system.IncreaseCoin(delta);

        Assert.Equal((newCoin, newSum), (system.CoinCount, system.SumCount));
        Assert.Equal(["coin " + newCoin], host.TakeEvents());
    }

    /// <summary>
    /// The largest count follows the balance upward and ignores spending: 3 + 4 gives 7 and lifts
    /// the maximum from 5 to 7, while 3 - 10 gives 0 and leaves it at 5.
    /// </summary>
    [Theory]
    [InlineData(3, 5, -10, 0, 5)]
    [InlineData(3, 5, 4, 7, 7)]
    [InlineData(int.MaxValue, int.MaxValue, 1, int.MaxValue, int.MaxValue)]
    public void Sheep_coins_stop_at_zero_and_keep_their_largest_count(int sheep, int max, int delta, int newSheep, int newMax)
    {
        system.Data.sheepCoin = sheep;
        system.Data.sheepCoinMaxCountInHistory = max;

        system.IncreaseSheepCoin(delta);

        Assert.Equal((newSheep, newMax), (system.SheepCoinCount, system.SheepCoinMaxCountInHistory));
        Assert.Equal(["sheep " + newSheep], host.TakeEvents());
    }

    /// <summary>
    /// With ten courses in the table, 99 becomes 10. Level select lets that pass although just 5 is
    /// unlocked. There is no lower bound, so 0 and -3 are stored as given.
    /// </summary>
    [Theory]
    [InlineData(10, false, 99, 10)]
    [InlineData(5, true, 99, 10)]
    [InlineData(5, false, 4, 4)]
    [InlineData(5, false, 0, 0)]
    [InlineData(5, false, -3, -3)]
    public void The_map_level_is_capped_by_the_level_table(int unlocked, bool levelSelect, int value, int stored)
    {
        system.UnlockedMaxMapLevel = unlocked;
        if (levelSelect)
            DebugSwitch.EnableLevelSelect();

        system.CurrentMapLevel = value;

        Assert.Equal(stored, system.CurrentMapLevel);
    }

    [Fact]
    public void A_map_level_above_the_unlocked_one_is_refused_naming_both()
    {
        system.UnlockedMaxMapLevel = 5;
        system.CurrentMapLevel = 3;

        // Capping by the table comes before the check against the unlocked level, which is why the
        // message names 10 and not 99. The refused call leaves the old level in place.
        var error = Assert.Throws<GameLogicException>(() => system.CurrentMapLevel = 99);

        Assert.Equal("设置当前关卡10比最高解锁地图等级高5", error.Message);
        Assert.Equal(3, system.CurrentMapLevel);
    }

    [Fact]
    public void The_unlocked_map_level_only_rises()
    {
        system.UnlockedMaxMapLevel = 4;
        system.UnlockedMaxMapLevel = 2;

        Assert.Equal(4, system.UnlockedMaxMapLevel);
    }

    [Fact]
    public void A_car_unlocks_once_and_the_second_unlock_is_refused()
    {
        CommonUtility.UtcClock = () => Now.AddHours(1);

        system.UnlockCar(2);
        var error = Assert.Throws<GameLogicException>(() => system.UnlockCar(2));

        Assert.Equal("车辆已经解锁: 2", error.Message);
        Assert.Equal([1, 2], system.UnlockedCarIds);
        // One hour after the start, so the unlock itself moved this stamp; the single event below
        // shows that the refused unlock announced nothing.
        Assert.Equal(NowSeconds + 3600, system.LastCarUnlockedUtcTime);
        Assert.True(system.IsCarUnlocked(2));
        Assert.Equal(["car 2"], host.TakeEvents());
    }

    /// <summary>
    /// Both switches start on, so the first two assignments are silent, as is the repeated
    /// switching off. Three of the six assignments are real changes.
    /// </summary>
    [Fact]
    public void The_switches_announce_only_a_change()
    {
        system.IsSoundEnabled = true;
        system.IsVibrationEnabled = true;
        system.IsSoundEnabled = false;
        system.IsSoundEnabled = false;
        system.IsVibrationEnabled = false;
        system.IsSoundEnabled = true;

        Assert.Equal(["sound False", "vibrate False", "sound True"], host.TakeEvents());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_jump_distance_is_ignored_with_a_log_line_at_both_entry_points(float distance)
    {
        system.HighestJumpDistance = 4f;

        system.HighestJumpDistance = distance;
        // The setter and the record method each log one warning, hence the count of two.
        system.TryUpdateHighestJumpDistance(distance);

        Assert.Equal(4f, system.HighestJumpDistance);
        Assert.Equal(2, log.Count(LogLevel.Warning));
        // A clean save afterwards shows that the record can still be written and that no
        // non-finite number got into it.
        system.SaveDataImmediate();
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_jump_record_keeps_the_longer_distance()
    {
        system.TryUpdateHighestJumpDistance(12.5f);
        system.TryUpdateHighestJumpDistance(3f);

        Assert.Equal(12.5f, system.HighestJumpDistance);
        // The plain setter overwrites even with a shorter distance; keeping the longer one is the
        // rule of TryUpdateHighestJumpDistance alone.
        system.HighestJumpDistance = 1f;
        Assert.Equal(1f, system.HighestJumpDistance);
    }

    /// <summary>
    /// Levels build on the course's defaults and weight. On course 1, engine part 3 gives 1 + 3 × 1
    /// = 4; on course 2, engine part 4 gives 0 + 4 × 0.5 = 2. Course 99 is outside the table and
    /// adds no defaults, so engine part 3 gives 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2, 0, 4, 5)]
    [InlineData(1, 0, 0, 0, 1, 2)]
    [InlineData(2, 2, 1, 0, 1, 4)]
    [InlineData(2, 4, 0, 0, 2, 5)]
    [InlineData(2, 1, 1, 1, 1, 4)]
    [InlineData(99, 3, 2, 0, 3, 3)]
    public void Engine_and_boost_levels_follow_the_equipped_parts(int mapLevel, int engine, int wheel, int turbo, int engineLevel, int boostLevel)
    {
        system.Data.currentMapLevel = mapLevel;
        // Starts far above the expected results to show that recording a part can lower a level,
        // which the EngineLevel setter refuses to do. The recalculation also raises no events.
        system.EngineLevel = 50;
        host.TakeEvents();

        system.RecordCurrentPropertyLevel(PartType.engine, engine);
        system.RecordCurrentPropertyLevel(PartType.wheel, wheel);
        system.RecordCurrentPropertyLevel(PartType.turbo, turbo);
        // A part of type none must leave the three part levels and both derived levels as they
        // are.
        system.RecordCurrentPropertyLevel(PartType.none, 9);

        Assert.Equal((engine, wheel, turbo), (system.CurrentEnginePartLevel, system.CurrentWheelPartLevel, system.CurrentTurboPartLevel));
        Assert.Equal((engineLevel, boostLevel), (system.EngineLevel, system.BoostLevel));
        Assert.Empty(host.TakeEvents());
    }

    /// <summary>
    /// Paying 50 from 30 coins stops at 0 instead of being refused. A free part still counts as a
    /// purchase and still announces the balance, so two purchases give two events.
    /// </summary>
    [Fact]
    public void A_purchase_pays_without_a_balance_check_and_counts_the_part_on_the_current_course()
    {
        system.Data.coin = 30;
        system.Data.currentMapLevel = 2;
        Assert.Equal(0, system.CurrentLevelPurchaseCount());

        system.PurchasePart(50);
        system.PurchasePart(0);

        Assert.Equal((0, 2, 2), (system.CoinCount, system.CurrentLevelPurchaseCount(), system.TotalPurchaseCount));
        Assert.Equal(["coin 0", "coin 0"], host.TakeEvents());
    }

    /// <summary>
    /// A filled slot ignores a second part, and removing from the empty slot 8 does nothing. A new
    /// map clears the board and also sets the recorded part levels back to 0.
    /// </summary>
    [Fact]
    public void Board_slots_keep_their_first_part_until_removed_or_a_new_map_clears_them()
    {
        system.AddStageInfo(3, new PartInfo(PartType.engine, 2));
        system.AddStageInfo(3, new PartInfo(PartType.wheel, 5));
        system.AddStageInfo(4, new PartInfo(PartType.turbo, 1));
        system.RemoveStageInfo(4);
        system.RemoveStageInfo(8);

        Assert.Equal(new PartInfo(PartType.engine, 2), Assert.Single(system.StageInfo).Value);
        system.RecordCurrentPropertyLevel(PartType.wheel, 3);
        system.NewMapRefreshMergeInfo();
        Assert.Empty(system.StageInfo);
        Assert.Equal(0, system.CurrentWheelPartLevel);
    }

    /// <summary>
    /// Indexes are taken modulo 32: 33 sets bit 1 and -1 reads bit 31. With bits 0, 1 and 31 set
    /// the count is 2, because bit 31 is left out although IsSheepGot still sees it. Each course
    /// has its own bits.
    /// </summary>
    [Fact]
    public void Sheep_bits_wrap_at_32_and_the_count_leaves_out_bit_31()
    {
        system.RecordSheepGot(0, 2);
        system.RecordSheepGot(33, 2);
        system.RecordSheepGot(31, 2);

        Assert.True(system.IsSheepGot(1, 2));
        Assert.True(system.IsSheepGot(-1, 2));
        Assert.False(system.IsSheepGot(0, 3));
        Assert.Equal((2, 0), (system.SheepGotCountInLevel(2), system.SheepGotCountInLevel(3)));
    }

    [Fact]
    public void A_long_frame_counts_one_second_and_the_save_comes_after_sixty_counted_seconds()
    {
        system.OnUpdate(5f);
        Assert.Equal(1u, system.TotalGameTime);

        // Each 5-second tick counts as 1, so these 58 bring the total to 59, one short of the
        // save.
        for (int i = 0; i < 58; i++)
            system.OnUpdate(5f);
        Assert.False(File.Exists(host.SavePath));

        system.OnUpdate(5f);
        Assert.True(File.Exists(host.SavePath));
        Assert.Equal(60u, system.TotalGameTime);
    }

    /// <summary>
    /// Fractions add up across ticks and only full seconds show: 3 × 0.25 = 0.75 gives 0, and 5 ×
    /// 0.5 = 2.5 gives 2. Negative and NaN ticks add nothing.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 3, 0u)]
    [InlineData(0.25f, 4, 1u)]
    [InlineData(0.5f, 5, 2u)]
    [InlineData(-1f, 5, 0u)]
    [InlineData(float.NaN, 5, 0u)]
    public void Play_time_counts_whole_seconds_of_tick_time(float deltaTime, int ticks, uint seconds)
    {
        for (int i = 0; i < ticks; i++)
            system.OnUpdate(deltaTime);

        Assert.Equal(seconds, system.TotalGameTime);
    }

    [Fact]
    public void An_asked_save_is_written_at_the_next_tick()
    {
        system.SaveData();
        Assert.False(File.Exists(host.SavePath));

        // Even a tick of zero length writes the pending save; SaveData itself only requests it.
        system.OnUpdate(0f);

        Assert.True(File.Exists(host.SavePath));
    }

    [Fact]
    public void Losing_focus_stamps_the_leave_time_and_saves_and_regaining_it_does_nothing()
    {
        CommonUtility.UtcClock = () => Now.AddMinutes(5);

        host.Host.Focus(false);
        Assert.Equal(NowSeconds + 300, system.LastLeaveGameUtcTime);
        Assert.True(File.Exists(host.SavePath));
        // Deleted so that a write on regaining focus would show as a new file.
        File.Delete(host.SavePath);

        host.Host.Focus(true);
        Assert.False(File.Exists(host.SavePath));
    }

    [Fact]
    public void Removal_saves_and_stops_listening_for_focus()
    {
        system.IncreaseCoin(12);

        system.OnRemove();

        Assert.False(system.Available);
        Assert.Contains("\"coin\": 12,", File.ReadAllText(host.SavePath), StringComparison.Ordinal);
        // If the system were still subscribed, the focus loss below would create the file again.
        File.Delete(host.SavePath);
        host.Host.Focus(false);
        Assert.False(File.Exists(host.SavePath));
    }

    [Fact]
    public void A_registered_system_is_found_and_saves_when_the_registry_goes()
    {
        // The constructor's host has to end before a second one starts with fresh static state.
        // Dispose later calls this host's Dispose a second time.
        host.Dispose();
        StaticResets.ResetAll();
        using var registryHost = new SaveTestHost();
        new GameObject("Registry").AddComponent<SystemEntry>();
        var registered = new GameDataSystem();

        SystemEntry.AddSystem(registered);
        registered.IncreaseCoin(3);
        Assert.Same(registered, GameDataSystem.Get());
        registryHost.Host.Shutdown();

        Assert.True(File.Exists(registryHost.SavePath));
        // The text starts with a brace, and XOR with a non-zero key byte always changes it, so
        // another first byte proves that the default system scrambles its file.
        Assert.NotEqual('{', (char)File.ReadAllBytes(registryHost.SavePath)[0]);
        // Reading back works only with the key the system used, the UTF-8 bytes of the device id.
        Assert.Equal(SaveLoadStatus.Loaded, new SaveFile(
            registryHost.SavePath, System.Text.Encoding.UTF8.GetBytes(DeviceIdentifier.Get()), GameDataSystem.EncryptionLength, scramble: true).Load(out var data));
        Assert.Equal(3, data.coin);
    }
}
