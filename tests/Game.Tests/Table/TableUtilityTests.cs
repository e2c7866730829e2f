/*
 * Checks the lookups of TableUtility against small tables built in memory, including what they
 * answer when a level, course or count has no row. A test parses the rows it needs into a static
 * table, calls the lookup, and compares the result with values worked out from those rows. The
 * private helpers at the end build the rows. The tables and some derived values are static, so the
 * constructor resets them before a test runs, and the shared collection keeps these tests from
 * running in parallel with others in it.
 */
namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class TableUtilityTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, inline data rows included, so no case sees
    /// tables parsed by an earlier one. The fresh GameSetting has to follow the reset, because
    /// lookups past a table's end can depend on its values.
    /// </summary>
    public TableUtilityTests()
    {
        StaticResets.ResetAll();
        SettingUtility.GameSetting = new GameSetting();
    }

    /// <summary>
    /// Beyond the five rows the result starts from the last row and drops by 1 per missing level:
    /// level 7 gives 12 - (7 - 5) = 10. Level 0 has no row either and takes the same formula, so it
    /// rises instead: 12 - (0 - 5) = 17.
    /// </summary>
    [Theory]
    [InlineData(3, 10f)]
    [InlineData(5, 12f)]
    [InlineData(7, 10f)]
    [InlineData(6, 11f)]
    [InlineData(0, 17f)]
    public void Engine_levels_past_the_table_lose_the_decrease_per_level(int engineLevel, float expected)
    {
        EngineLevelTable.Parse(TableFiles.Of(
            Engine(1, 8f), Engine(2, 9f), Engine(3, 10f), Engine(4, 11f), Engine(5, 12f)));

        Assert.Equal(expected, TableUtility.GetEngineLevelUpVelocityAddition(engineLevel));
    }

    /// <summary>
    /// The time runs on from the last row: level 8 gives 3 + 0.1 * (8 - 5) = 3.3, and level 0 gives
    /// 3 - 0.5 = 2.5. The force stays at the last row's 800 in both directions.
    /// </summary>
    [Theory]
    [InlineData(2, 1.5f, 600f)]
    [InlineData(8, 3.3f, 800f)]
    [InlineData(6, 3.1f, 800f)]
    [InlineData(0, 2.5f, 800f)]
    public void Boost_levels_past_the_table_add_a_tenth_of_a_second_and_keep_the_force(int boostLevel, float time, float force)
    {
        BoostLevelTable.Parse(TableFiles.Of(
            Boost(1, 500f, 1f), Boost(2, 600f, 1.5f), Boost(3, 700f, 2f), Boost(4, 750f, 2.5f), Boost(5, 800f, 3f)));

        TableUtility.GetBoostLevelNitrogenTimeAndAccelerationForce(boostLevel, out float nitrogenTime, out float nitrogenForce);

        Assert.Equal(time, nitrogenTime, 0.0001f);
        Assert.Equal(force, nitrogenForce);
    }

    /// <summary>
    /// The expected numbers follow from the Level helper with id 2, such as 10 + 2 = 12 for the
    /// wheel limit and 1.25 * 2 = 2.5 for the coin weight. PartType.none has no limit column and
    /// gives 0.
    /// </summary>
    [Fact]
    public void A_course_with_a_row_gives_its_values()
    {
        LevelTable.Parse(TableFiles.Of(Level(1, "Order_1"), Level(2, "Order_2")));

        Assert.Equal([12, 13, 14, 0], new[] { PartType.wheel, PartType.engine, PartType.turbo, PartType.none }.Select(t => TableUtility.GetMaxPartLevel(t, 2)));
        Assert.Equal((22, 32), (TableUtility.GetDefaultEngineLevel(2), TableUtility.GetDefaultBoostLevel(2)));
        Assert.Equal((0.2f, 2.5f), (TableUtility.GetLevelPartWeight(2), TableUtility.GetLevelCoinWeight(2)));
        Assert.Equal("Order_1", TableUtility.GetPartOrderPathTable(1, out string partPath));
        Assert.Equal("Order_1", partPath);
    }

    /// <summary>
    /// Ids below, above and beside the table behave alike. Only the order table path falls back to
    /// the last row; limits and default levels become 0 and weights the neutral 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_course_without_a_row_has_no_limits_default_weights_and_the_last_order_table(int level)
    {
        LevelTable.Parse(TableFiles.Of(Level(1, "Order_1"), Level(2, "Order_2")));

        foreach (PartType type in new[] { PartType.wheel, PartType.engine, PartType.turbo, PartType.none })
            Assert.Equal(0, TableUtility.GetMaxPartLevel(type, level));
        Assert.Equal(0, TableUtility.GetDefaultEngineLevel(level));
        Assert.Equal(0, TableUtility.GetDefaultBoostLevel(level));
        Assert.Equal(1f, TableUtility.GetLevelPartWeight(level));
        Assert.Equal(1f, TableUtility.GetLevelCoinWeight(level));
        Assert.Equal("Order_2", TableUtility.GetPartOrderPathTable(level, out string partPath));
        Assert.Equal("Order_2", partPath);
    }

    /// <summary>
    /// The row id is the count modulo the number of rows, plus 1, so with four rows count 4 wraps
    /// to row 1 again.
    /// </summary>
    [Fact]
    public void Purchases_cycle_through_the_order_table()
    {
        PartPurchaseOrderTable.Parse(TableFiles.Of(
            Order(1, "wheel", 1), Order(2, "engine", 2), Order(3, "turbo", 3), Order(4, "none", 4)));
        var expected = new[]
        {
            new PartInfo(PartType.wheel, 1), new PartInfo(PartType.engine, 2), new PartInfo(PartType.turbo, 3),
            new PartInfo(PartType.none, 4), new PartInfo(PartType.wheel, 1), new PartInfo(PartType.engine, 2),
        };

        for (int count = 0; count < expected.Length; count++)
        {
            Assert.Equal(expected[count], TableUtility.GetPartPurchase(count, out PartInfo partInfo));
            Assert.Equal(expected[count], partInfo);
        }
    }

    /// <summary>
    /// With two rows whose ids start at 2, counts 0 and 4 both lead to id 1 and count -1 leads to
    /// id 0, neither of which exists. The "never parsed" case touches no table and relies on the
    /// constructor's reset.
    /// </summary>
    [Theory]
    [InlineData("never parsed", 0)]
    [InlineData("empty", 0)]
    [InlineData("ids from 2", 0)]
    [InlineData("ids from 2", 4)]
    [InlineData("ids from 2", -1)]
    public void A_purchase_without_an_order_row_is_none_with_level_minus_one(string table, int purchaseCount)
    {
        if (table == "empty")
            PartPurchaseOrderTable.Parse(new byte[4]);
        else if (table == "ids from 2")
            PartPurchaseOrderTable.Parse(TableFiles.Of(Order(2, "wheel", 1), Order(3, "wheel", 2)));

        Assert.Equal(new PartInfo(PartType.none, -1), TableUtility.GetPartPurchase(purchaseCount, out PartInfo partInfo));
        Assert.Equal(new PartInfo(PartType.none, -1), partInfo);
    }

    /// <summary>
    /// The match is exact, which is stricter than Enum.TryParse: that would accept " wheel", "1"
    /// and "wheel, engine". Parsing the table succeeds, and the error comes only when count 1
    /// reaches row 2.
    /// </summary>
    [Theory]
    [InlineData("Wheel")]
    [InlineData(" wheel")]
    [InlineData("1")]
    [InlineData("wheel, engine")]
    [InlineData("")]
    public void An_order_row_with_an_unknown_part_type_is_an_error_naming_table_row_and_text(string text)
    {
        PartPurchaseOrderTable.Parse(TableFiles.Of(Order(1, "wheel", 1), Order(2, text, 1)));

        var error = Assert.Throws<GameLogicException>(() => TableUtility.GetPartPurchase(1, out _));

        Assert.Contains("PartPurchaseOrderTable row id 2: PartType '" + text + "'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A count of parts already owned selects the row with id count + 1: count 2 pays row 3, and
    /// count 3 would need row 4, so it pays the last price.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 300)]
    [InlineData(3, 300)]
    [InlineData(50, 300)]
    public void Parts_past_the_price_table_cost_the_last_price(int totalCount, int expected)
    {
        PartPurchasePriceTable.Parse(TableFiles.Of(Price(1, 100), Price(2, 200), Price(3, 300)));

        Assert.Equal(expected, TableUtility.PurchasePartCoinCount(totalCount, out int price));
        Assert.Equal(expected, price);
    }

    /// <summary>
    /// These four lookups fall back to a last row, so with no rows they must throw an error that
    /// names the table rather than return a made-up value.
    /// </summary>
    [Fact]
    public void Fallbacks_that_need_a_last_row_fail_clearly_on_an_empty_table()
    {
        foreach (Action<byte[]> parse in new Action<byte[]>[] { EngineLevelTable.Parse, BoostLevelTable.Parse, PartPurchasePriceTable.Parse, LevelTable.Parse })
            parse(new byte[4]);

        Assert.Contains("EngineLevelTable", Assert.Throws<GameLogicException>(() => TableUtility.GetEngineLevelUpVelocityAddition(1)).Message, StringComparison.Ordinal);
        Assert.Contains("BoostLevelTable", Assert.Throws<GameLogicException>(() => TableUtility.GetBoostLevelNitrogenTimeAndAccelerationForce(1, out _, out _)).Message, StringComparison.Ordinal);
        Assert.Contains("PartPurchasePriceTable", Assert.Throws<GameLogicException>(() => TableUtility.PurchasePartCoinCount(0, out _)).Message, StringComparison.Ordinal);
        Assert.Contains("LevelTable", Assert.Throws<GameLogicException>(() => TableUtility.GetPartOrderPathTable(1, out _)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The maxima are taken per column, here speed 30 from car 2 and weight 600 from car 3. They
    /// are computed once and kept: after the second parse 15 / 30 still gives 0.5, where the new
    /// table's 60 would give 0.25.
    /// </summary>
    [Fact]
    public void The_best_car_is_one_and_the_maxima_hold_for_the_run()
    {
        CarTable.Parse(TableFiles.Of(Car(1, 10f, 500f), Car(2, 30f, 400f), Car(3, 20f, 600f)));

        TableUtility.CalculateCarSpeedAndWeightPercent(30f, 600f, out float speedPercent, out float weightPercent);
        Assert.Equal((1f, 1f), (speedPercent, weightPercent));

        CarTable.Parse(TableFiles.Of(Car(1, 60f, 1200f)));
        TableUtility.CalculateCarSpeedAndWeightPercent(15f, 300f, out speedPercent, out weightPercent);
        Assert.Equal((0.5f, 0.5f), (speedPercent, weightPercent));
    }

    /// <summary>
    /// No car table is parsed here, so the test holds only if the reset also drops maxima kept by
    /// an earlier test.
    /// </summary>
    [Fact]
    public void An_empty_car_table_cannot_give_fractions()
    {
        var error = Assert.Throws<GameLogicException>(() => TableUtility.CalculateCarSpeedAndWeightPercent(1f, 1f, out _, out _));

        Assert.Equal("无法确认最大的车辆速度", error.Message);
    }

    private static EngineLevelTable.Value Engine(int id, float up) => new() { Id = id, UpVelocityAddition = up, MotorTorqueAddition = 1f };

    private static BoostLevelTable.Value Boost(int id, float force, float time) =>
        new() { Id = id, NitrogenAccelerationForce = force, NitrogenTimeAddtion = time };

    /// <summary>
    /// Within a row the integer columns all differ, so a lookup that reads the wrong column fails
    /// its assertion.
    /// </summary>
    private static LevelTable.Value Level(int id, string orderTable) => new()
    {
        Id = id,
        PartPurchaseTable = orderTable,
        MaxWheelLevel = 10 + id,
        MaxEngineLevel = 11 + id,
        MaxTurboLevel = 12 + id,
        DefaultEngineLevel = 20 + id,
        DefaultBoostLevel = 30 + id,
        PartWeight = 0.1f * id,
        Coinweight = 1.25f * id,
    };

    private static PartPurchaseOrderTable.Value Order(int id, string type, int level) => new() { Id = id, Level = 1, PartType = type, PartLevel = level };

    private static PartPurchasePriceTable.Value Price(int id, int price) => new() { Id = id, Price = price };

    private static CarTable.Value Car(int id, float speed, float weight) => new() { Id = id, Name = "Car " + id, Speed = speed, Weight = weight };
}
