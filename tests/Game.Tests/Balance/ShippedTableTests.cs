/*
 * Checks the committed table files in two ways: that a fresh compile of the sources gives the same
 * bytes, and that the balance in them keeps certain rules. The tables are static, so the
 * constructor resets state and parses the shared ones before each test. The course and part order
 * tables are loaded inside the tests, one after another, and each Parse replaces what the one
 * before it loaded. TableUtility then answers from whichever tables were parsed last.
 */
using CrashCourse.Tools.Tables;

namespace CrashCourse.Game.Tests;

/// <summary>The committed table files are what the sources compile to, and the game reads sane balance from them.</summary>
[Collection(HostCollection.Name)]
public sealed class ShippedTableTests
{
    /// <summary>
    /// Both go into the one static LevelTable, so a test has to finish its checks on one before it
    /// parses the next.
    /// </summary>
    private static readonly string[] LevelTables = ["Level_01", "Level_02"];

    /// <summary>
    /// xunit builds a new instance for each test, so this runs before every one of them and no test
    /// starts with tables or settings left by another. The level and part order tables are left to
    /// the tests that loop over them.
    /// </summary>
    public ShippedTableTests()
    {
        StaticResets.ResetAll();
        SettingUtility.GameSetting = new GameSetting();
        BoostLevelTable.Parse(ShippedTables.Bytes("BoostLevel"));
        EngineLevelTable.Parse(ShippedTables.Bytes("EngineLevel"));
        UpgradePriceTable.Parse(ShippedTables.Bytes("UpgradePrice"));
        CarTable.Parse(ShippedTables.Bytes("Car"));
        ReportEventAdjustTable.Parse(ShippedTables.Bytes("ReportEventAdjust"));
        PartTable.Parse(ShippedTables.Bytes("Part"));
        PartPurchasePriceTable.Parse(ShippedTables.Bytes("PartPurchasePrice"));
    }

    [Fact]
    public void The_committed_table_files_equal_a_fresh_compile_of_the_sources()
    {
        TableCompiler compiler = ShippedTables.Compiler;
        TableCompilation compilation = compiler.Compile();

        // Turned to text so that a failure prints the file and line at fault. A source edited
        // without writing the tables again passes here and fails on the next line.
        Assert.Empty(compilation.Errors.Select(e => e.ToString()));
        Assert.Empty(compiler.Compare(compilation).Select(e => e.ToString()));
    }

    [Fact]
    public void Engine_and_boost_bonuses_never_fall_within_the_tables_and_the_launch_bonus_falls_past_them()
    {
        List<EngineLevelTable.Value> engine = EngineLevelTable.valueList;
        List<BoostLevelTable.Value> boost = BoostLevelTable.valueList;
        Assert.Equal(0, engine[0].Id);
        Assert.Equal(0, boost[0].Id);
        // The comparisons are strict, so two neighbouring levels with the same bonus fail as well.
        for (int i = 1; i < engine.Count; i++)
        {
            Assert.True(engine[i].UpVelocityAddition > engine[i - 1].UpVelocityAddition, $"engine level {i}");
            Assert.True(engine[i].MotorTorqueAddition > engine[i - 1].MotorTorqueAddition, $"engine level {i}");
        }
        for (int i = 1; i < boost.Count; i++)
        {
            Assert.True(boost[i].NitrogenAccelerationForce > boost[i - 1].NitrogenAccelerationForce, $"boost level {i}");
            Assert.True(boost[i].NitrogenTimeAddtion > boost[i - 1].NitrogenTimeAddtion, $"boost level {i}");
        }

        // With ids running from 0 without gaps, level engine.Count is the first one that has no
        // row. It still gets the last row's bonus, while five levels further on the bonus has to
        // be lower.
        float last = engine[^1].UpVelocityAddition;
        Assert.Equal(last, TableUtility.GetEngineLevelUpVelocityAddition(engine.Count));
        Assert.True(TableUtility.GetEngineLevelUpVelocityAddition(engine.Count + 5) < last);
    }

    /// <summary>
    /// Tries every mix of part levels up to the course's caps, so a raised cap, part weight or
    /// default level that leads past the end of a table fails here, with the mix in the message.
    /// </summary>
    [Fact]
    public void Every_engine_and_nitrogen_level_that_parts_can_give_on_any_course_has_a_row()
    {
        foreach (string name in LevelTables)
        {
            LevelTable.Parse(ShippedTables.Bytes(name));
            foreach (LevelTable.Value course in LevelTable.values!)
            {
                // Level 0 is worth nothing and the cap itself is included, so caps of 2, 2 and 2
                // give 27 mixes.
                for (int wheel = 0; wheel <= course.MaxWheelLevel; wheel++)
                {
                    for (int engine = 0; engine <= course.MaxEngineLevel; engine++)
                    {
                        for (int turbo = 0; turbo <= course.MaxTurboLevel; turbo++)
                        {
                            (int engineLevel, int boostLevel) = LevelsFromParts(course.Id, engine, wheel, turbo);
                            // The course offset is added before the floor of 1 applies: boost
                            // level 0 with offset 0 is looked up as nitrogen level 1.
                            int nitrogenLevel = Math.Max(1, boostLevel + course.NitrogenLevelOffset);
                            // The message lists wheel, engine, turbo, while LevelsFromParts takes
                            // the engine first.
                            string where = $"{name} course {course.Id}, parts {wheel}/{engine}/{turbo}";
                            Assert.True(EngineLevelTable.valueDic.ContainsKey(engineLevel), $"{where}: engine level {engineLevel}");
                            Assert.True(BoostLevelTable.valueDic.ContainsKey(nitrogenLevel), $"{where}: nitrogen level {nitrogenLevel}");
                            Assert.True(UpgradePriceTable.valueDic.ContainsKey(engineLevel), $"{where}: upgrade price of {engineLevel}");
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Both price lists must rise from row to row without ties. Each is then checked where its rows
    /// run out: upgrades pass over to a formula, part purchases stay at the last price.
    /// </summary>
    [Fact]
    public void Prices_rise_and_the_upgrade_table_ends_below_the_formula_that_follows_it()
    {
        List<UpgradePriceTable.Value> upgrades = UpgradePriceTable.valueList;
        for (int i = 1; i < upgrades.Count; i++)
            Assert.True(upgrades[i].CoinPrice > upgrades[i - 1].CoinPrice, $"upgrade level {i}");
        // Past the table the panel charges 1755.7 × e^(0.0382 × level); the first price after the table must not drop.
        float next = MathF.Round(1755.7f * MathF.Exp(0.0382f * upgrades.Count), MidpointRounding.ToEven);
        Assert.True(upgrades[^1].CoinPrice < next);

        PartPurchasePriceTable.Value[] parts = PartPurchasePriceTable.values!;
        for (int i = 1; i < parts.Length; i++)
            Assert.True(parts[i].Price > parts[i - 1].Price, $"part purchase {i + 1}");
        // A purchase count ten past the number of rows must still cost what the last row says.
        Assert.Equal(parts[^1].Price, TableUtility.PurchasePartCoinCount(parts.Length + 10, out _));
    }

    [Fact]
    public void Both_level_tables_run_the_same_six_courses_and_only_the_first_has_no_garage()
    {
        foreach (string name in LevelTables)
        {
            LevelTable.Parse(ShippedTables.Bytes(name));
            LevelTable.Value[] courses = LevelTable.values!;

            Assert.Equal(["Map_01", "Map_02", "Map_03", "Map_04", "Map_05", "Map_06"], courses.Select(c => c.Scene));
            // The three part caps of course 1 must add up to 0, so it has no part levels to offer.
            Assert.Equal(0, TableUtility.GetMaxPartLevel(PartType.wheel, 1) + TableUtility.GetMaxPartLevel(PartType.engine, 1) + TableUtility.GetMaxPartLevel(PartType.turbo, 1));
            for (int level = 2; level <= courses.Length; level++)
            {
                // The engine cap has to grow with every course, while the default engine level may
                // stay the same but not drop.
                Assert.True(TableUtility.GetMaxPartLevel(PartType.engine, level) > TableUtility.GetMaxPartLevel(PartType.engine, level - 1), $"{name} course {level}");
                Assert.True(TableUtility.GetDefaultEngineLevel(level) >= TableUtility.GetDefaultEngineLevel(level - 1), $"{name} course {level}");
                // Course numbers start at 1 and the array at 0, hence the - 1.
                Assert.True(CarTable.valueDic.ContainsKey(courses[level - 1].DefaultCarId));
            }
        }
    }

    /// <summary>
    /// Walks once through the order table of each course. The order of the loads matters:
    /// GetPartOrderPathTable looks in the level table just parsed, and GetPartPurchase in the order
    /// table that its result names.
    /// </summary>
    [Fact]
    public void A_full_purchase_cycle_of_every_course_sells_parts_the_board_can_hold()
    {
        foreach (string name in LevelTables)
        {
            LevelTable.Parse(ShippedTables.Bytes(name));
            foreach (LevelTable.Value course in LevelTable.values!)
            {
                PartPurchaseOrderTable.Parse(ShippedTables.Bytes(TableUtility.GetPartOrderPathTable(course.Id, out _)));
                int cycle = PartPurchaseOrderTable.values!.Length;
                for (int count = 0; count < cycle; count++)
                {
                    PartInfo part = TableUtility.GetPartPurchase(count, out _);
                    // Course 1 has no part levels, so its purchases must yield none and the checks
                    // below do not apply to it.
                    if (course.Id == 1)
                    {
                        Assert.Equal(PartType.none, part.type);
                        continue;
                    }
                    string where = $"{name} course {course.Id}, purchase {count + 1}";
                    Assert.NotEqual(PartType.none, part.type);
                    // A part for sale must stay at least one level below the course's cap: with a
                    // cap of 4, levels 1 to 3 pass. This is tighter than the table compiler, which
                    // accepts a part at the cap itself.
                    Assert.InRange(part.level, 1, TableUtility.GetMaxPartLevel(part.type, course.Id) - 1);
                    // The table holds the part type as text, so the enum member's name has to be
                    // spelled as in the table.
                    Assert.True(PartTable.values!.Any(p => p.PartType == part.type.ToString() && p.Level == part.level), where);
                }
            }
        }
    }

    [Fact]
    public void Cars_show_their_speed_and_weight_as_shares_of_the_best_car()
    {
        List<CarTable.Value> cars = CarTable.valueList;
        Assert.True(cars.Count >= 3);
        // Distinct leaves the count unchanged only if no two cars share the value, so entity,
        // speed and weight must each be unique.
        Assert.Equal(cars.Count, cars.Select(c => c.Entity).Distinct().Count());
        Assert.Equal(cars.Count, cars.Select(c => c.Speed).Distinct().Count());
        Assert.Equal(cars.Count, cars.Select(c => c.Weight).Distinct().Count());

        foreach (CarTable.Value car in cars)
        {
            Assert.Equal("Car_" + car.Id.ToString(CultureInfo.InvariantCulture), car.Entity);
            TableUtility.CalculateCarSpeedAndWeightPercent(car.Speed, car.Weight, out float speed, out float weight);
            // The range includes both ends. A new car far better than the rest can push the
            // weakest one below half and fail here.
            Assert.InRange(speed, 0.5f, 1f);
            Assert.InRange(weight, 0.5f, 1f);
        }
        Assert.False(CarTable.valueDic[1].AvaliableInLuckyBox);
    }

    [Fact]
    public void Every_analytics_event_has_its_own_readable_token()
    {
        // Reflection collects the public constants, so a new event name is picked up by itself,
        // but it also needs a table row and the 19 below raised. A constant that is not a string
        // would break the cast.
        string[] names = typeof(ReportEventName).GetFields()
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();

        Assert.Equal(19, names.Length);
        // Equal counts, together with a different token found for each name, leave no room for a
        // row that belongs to no event.
        Assert.Equal(names.Length, ReportEventAdjustTable.values!.Length);
        foreach (string name in names)
            Assert.Equal("tok_" + name, ReportEventAdjustTable.GetEventToken(name));
        Assert.All(ReportEventAdjustTable.values, v => Assert.NotEmpty(v.EventTokenIOS));
    }

    // The engine and boost levels of the equipped parts, as the save record derives them: part level L is worth
    // 2^(L-1) (0 for L = 0); the larger half of the sum goes to the engine, both scaled by the course's part weight.
    private static (int Engine, int Boost) LevelsFromParts(int course, int engine, int wheel, int turbo)
    {
        // Engine 2, wheel 1 and turbo 3 give 2 + 1 + 4 = 7, so half is 3 and the engine's share is
        // 4. With a part weight of 0.8 the engine gains ceiling(3.2) = 4 levels and the boost
        // ceiling(2.4) = 3.
        float total = Power(engine) + Power(wheel) + Power(turbo);
        int half = (int)MathF.Floor(total * 0.5f);
        int whole = (int)total;
        float weight = TableUtility.GetLevelPartWeight(course);
        // Rounding up comes after weighting, so with a weight above 0 a share above 0 is worth at
        // least one level on top of the course's default.
        return (
            TableUtility.GetDefaultEngineLevel(course) + (int)MathF.Ceiling(weight * (whole - half)),
            TableUtility.GetDefaultBoostLevel(course) + (int)MathF.Ceiling(weight * half));
    }

    /// <summary>
    /// Level 0 needs its own case, since 2^(0-1) would give 0.5. Levels 1 to 4 give 1, 2, 4 and 8.
    /// </summary>
    private static float Power(int level) => level == 0 ? 0f : MathF.Pow(2f, level - 1);
}
