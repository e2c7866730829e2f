/*
 * Checks the binary table parsers: what they read, what they reject and what stays stored after a
 * failure. Most theories take a table name, fetch its TableLayout, parse a good file and then a
 * damaged one, and compare the stored rows with the layout's sample rows. The rule behind the
 * failure tests is that a parse which throws GameLogicException leaves the earlier rows in place.
 * The tables keep their rows in statics, so each test starts from a reset. Helpers at the end
 * build damaged bytes that TableFiles cannot express.
 */
using System.Buffers.Binary;
using System.Text;

namespace CrashCourse.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel; without that, two tests could overwrite
/// each other's static tables.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class TableParseTests
{
    /// <summary>
    /// Runs before each test case, so no rows are left over from an earlier one.
    /// </summary>
    public TableParseTests() => StaticResets.ResetAll();

    public static TheoryData<string> Layouts => TableLayout.Names;

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_column_reads_back_in_file_order(string name)
    {
        TableLayout layout = TableLayout.Get(name);

        layout.Parse(layout.File);

        Assert.Equivalent(layout.Rows, layout.Stored(), strict: true);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_shortest_row_parses_and_a_count_the_bytes_cannot_hold_fails_before_reading(string name)
    {
        TableLayout layout = TableLayout.Get(name);
        // One byte too few for two of the shortest rows. For CarTable that is 4 + 2 * 23 - 1 = 49
        // bytes, leaving 45 for rows that need at least 46. The error must speak of the claimed
        // count, which shows that the check came before any row was read.
        byte[] oneShortOfTwoRows = TableFiles.WithRowCount(new byte[4 + (2 * layout.MinRowSize) - 1], 2);

        layout.Parse(layout.SmallestFile);
        var error = Assert.Throws<GameLogicException>(() => layout.Parse(oneShortOfTwoRows));

        // The single row of the smallest file is still stored, so the failed parse replaced
        // nothing.
        Assert.Equal(1, layout.StoredCount);
        Assert.Contains("Table " + name + " claims 2 rows", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Four_zero_bytes_give_an_empty_table_after_a_full_one(string name)
    {
        TableLayout layout = TableLayout.Get(name);
        layout.Parse(layout.File);

        // A row count of zero is valid and must clear the rows parsed just before. An array table
        // then holds an empty array, not the null it has after a reset.
        layout.Parse(new byte[4]);

        IList? stored = layout.Stored();
        Assert.NotNull(stored);
        Assert.Empty(stored);
    }

    [Fact]
    public void Statics_reset_to_before_the_first_parse_and_list_tables_keep_their_objects()
    {
        // Both references are taken before the parse so that the checks below can tell clearing
        // from replacing: a reset must empty these same objects.
        List<CarTable.Value> list = CarTable.valueList;
        Dictionary<int, CarTable.Value> dic = CarTable.valueDic;
        foreach (TableLayout layout in TableLayout.All)
            layout.Parse(layout.File);

        StaticResets.ResetAll();

        Assert.Same(list, CarTable.valueList);
        Assert.Same(dic, CarTable.valueDic);
        foreach (TableLayout layout in TableLayout.All)
        {
            if (layout.IsList)
                Assert.Empty(layout.Stored()!);
            else
                Assert.Null(layout.Stored());
        }
        Assert.Empty(LevelTable.valueDic);
        Assert.Empty(ReportEventAdjustTable.valueDic);
    }

    [Fact]
    public void An_empty_string_takes_two_bytes_and_a_bool_byte_of_2_is_true()
    {
        var writer = new TableWriter();
        writer.WriteInt32(1);
        writer.WriteInt32(7);
        writer.WriteString(string.Empty);
        writer.WriteString("Car_7");
        writer.WriteString("icon_7");
        writer.WriteSingle(12.5f);
        writer.WriteSingle(800f);
        // Remembers where the bool will land, here offset 33, because WriteBool takes only true or
        // false and the byte 2 has to be patched in afterwards.
        int boolAt = writer.Length;
        writer.WriteBool(false);
        writer.WriteInt32(4);
        byte[] file = writer.ToArray();
        file[boolAt] = 2;

        CarTable.Parse(file);

        CarTable.Value car = Assert.Single(CarTable.valueList);
        Assert.Equal(string.Empty, car.Name);
        Assert.Equal("Car_7", car.Entity);
        Assert.Equal("icon_7", car.Icon);
        Assert.True(car.AvaliableInLuckyBox);
        // The column after the bool reads correctly only if the bool took exactly one byte.
        Assert.Equal(4, car.OrderInLuckyBox);
        Assert.Same(car, CarTable.valueDic[7]);
    }

    [Fact]
    public void A_multi_byte_string_is_read_by_its_byte_count()
    {
        const string Name = "雪地车🚗";
        // Three characters of three bytes and an emoji of four give 13 bytes, while the C# string
        // length is 5. A parser that counted characters would stop early and misread Entity and
        // Speed, which is why both are checked below.
        Assert.Equal(13, Encoding.UTF8.GetByteCount(Name));

        CarTable.Parse(TableFiles.Of(new CarTable.Value { Id = 1, Name = Name, Entity = "Car_1", Speed = 3f }));

        CarTable.Value car = Assert.Single(CarTable.valueList);
        Assert.Equal(Name, car.Name);
        Assert.Equal("Car_1", car.Entity);
        Assert.Equal(3f, car.Speed);
    }

    [Fact]
    public void Parsing_the_order_table_again_keeps_only_the_second_files_rows()
    {
        PartPurchaseOrderTable.Parse(TableFiles.Of(
            new PartPurchaseOrderTable.Value { Id = 1, PartType = "wheel", PartLevel = 1 },
            new PartPurchaseOrderTable.Value { Id = 2, PartType = "wheel", PartLevel = 2 },
            new PartPurchaseOrderTable.Value { Id = 3, PartType = "turbo", PartLevel = 1 }));

        // Id 2 is in both files with different content, 1 and 3 are only in the first and 4 is
        // only in the second, so merged or stale entries would show up.
        PartPurchaseOrderTable.Parse(TableFiles.Of(
            new PartPurchaseOrderTable.Value { Id = 2, PartType = "engine", PartLevel = 5 },
            new PartPurchaseOrderTable.Value { Id = 4, PartType = "none", PartLevel = 0 }));

        Assert.Equal([2, 4], PartPurchaseOrderTable.values!.Select(v => v.Id));
        // Sorted first because a dictionary does not promise an order for its keys; the array
        // above is compared in file order.
        Assert.Equal([2, 4], PartPurchaseOrderTable.valueDic.Keys.Order());
        Assert.Equal("engine", PartPurchaseOrderTable.valueDic[2].PartType);
    }

    public static TheoryData<string, string, string> BrokenFiles()
    {
        var data = new TheoryData<string, string, string>();
        foreach (TableLayout layout in TableLayout.All)
        {
            // Fixed-size rows are caught by the row count check before any row is read.
            bool fixedRows = layout.Name is nameof(BoostLevelTable) or nameof(EngineLevelTable) or nameof(UpgradePriceTable) or nameof(PartPurchasePriceTable);
            // The cut takes one byte off the end. BoostLevelTable then has 23 bytes for two rows
            // of 12 and fails the count check. In the other tables the sample strings make the
            // file longer than the minimum, so the count passes and the second row runs out of
            // bytes.
            data.Add(layout.Name, "truncated", fixedRows ? "claims 2 rows" : "row index 1");
            data.Add(layout.Name, "negative count", "negative row count (-1)");
            // Multiplied by a row size, this count exceeds the int range. With 6-byte rows a
            // wrapped 32-bit product would be -6 and pass a size check, so the parser must not be
            // fooled by overflow.
            data.Add(layout.Name, "oversized count", "claims 2147483647 rows");
            data.Add(layout.Name, "trailing byte", "1 bytes after its last row");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_an_error_naming_the_table_and_the_old_rows_survive(string name, string damage, string expected)
    {
        TableLayout layout = TableLayout.Get(name);
        layout.Parse(layout.File);
        IList? before = layout.Stored();
        // Each arm yields a new array, leaving the shared layout.File untouched. The last arm is
        // the "trailing byte" case.
        byte[] file = damage switch
        {
            "truncated" => layout.File[..^1],
            "negative count" => TableFiles.WithRowCount(layout.File, -1),
            "oversized count" => TableFiles.WithRowCount(layout.File, int.MaxValue),
            _ => [.. layout.File, 0],
        };

        var error = Assert.Throws<GameLogicException>(() => layout.Parse(file));

        Assert.Contains("Table " + name, error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Same(before, layout.Stored());
        // Identity alone is not enough: a list table could keep its list object and still have had
        // its rows changed.
        Assert.Equivalent(layout.Rows, layout.Stored(), strict: true);
    }

    /// <summary>
    /// The expected text follows "Table " and the name, and row indexes start at zero, so ids 3, 4,
    /// 3 fail at index 2. In the name cases the first two bytes are the little-endian length: FF FF
    /// is -1, and 40 00 claims 64 bytes where only 17 follow. C3 opens a two-byte UTF-8 sequence
    /// that 28 cannot continue. 0x7FC00000 is a NaN. The last case shows that an order table name
    /// cannot contain a path.
    /// </summary>
    public static TheoryData<string, byte[], string> BadRows() => new()
    {
        {
            nameof(CarTable),
            TableFiles.Of(new CarTable.Value { Id = 3 }, new CarTable.Value { Id = 4 }, new CarTable.Value { Id = 3 }),
            "row index 2 repeats the key 3"
        },
        {
            nameof(ReportEventAdjustTable),
            TableFiles.Of(new ReportEventAdjustTable.Value { Id = "a" }, new ReportEventAdjustTable.Value { Id = "a" }),
            "row index 1 repeats the key 'a'"
        },
        {
            nameof(PartPurchaseOrderTable),
            TableFiles.Of(new PartPurchaseOrderTable.Value { Id = 1 }, new PartPurchaseOrderTable.Value { Id = 1 }),
            "row index 1 repeats the key 1"
        },
        { nameof(CarTable), CarWithNameBytes(0xFF, 0xFF), "row index 0, column Name: negative string byte count -1" },
        { nameof(CarTable), CarWithNameBytes(0x02, 0x00, 0xC3, 0x28), "row index 0, column Name: the string is not valid UTF-8" },
        { nameof(CarTable), CarWithNameBytes(0x40, 0x00), "row index 0, column Name: the file is cut short" },
        { nameof(BoostLevelTable), BoostWithForceBits(0x7FC00000), "row index 0, column NitrogenAccelerationForce: the value is not a finite number" },
        { nameof(LevelTable), TableFiles.Of(new LevelTable.Value { Id = 1, PartPurchaseTable = "Order_1" }, new LevelTable.Value { Id = 2, PartPurchaseTable = "../Save" }), "row index 1, column PartPurchaseTable" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_is_an_error_naming_table_row_and_column_or_key(string name, byte[] file, string expected)
    {
        TableLayout layout = TableLayout.Get(name);
        layout.Parse(layout.File);

        var error = Assert.Throws<GameLogicException>(() => layout.Parse(file));

        Assert.Contains("Table " + name + " " + expected, error.Message, StringComparison.Ordinal);
        Assert.Equivalent(layout.Rows, layout.Stored(), strict: true);
    }

    /// <summary>
    /// The last two names are made of Unicode letters, one of them a full-width A, so a check built
    /// on char.IsLetter would wrongly accept them.
    /// </summary>
    [Theory]
    [InlineData("PartOrder_01", true)]
    [InlineData("a", true)]
    [InlineData("", false)]
    [InlineData("a/b", false)]
    [InlineData("a b", false)]
    [InlineData("a.b", false)]
    [InlineData("顺序", false)]
    [InlineData("Ａ", false)]
    public void A_purchase_order_table_name_holds_only_ascii_letters_digits_and_underscores(string tableName, bool valid)
    {
        byte[] file = TableFiles.Of(new LevelTable.Value { Id = 1, PartPurchaseTable = tableName });

        Exception? error = Record.Exception(() => LevelTable.Parse(file));

        if (valid)
            Assert.Null(error);
        else
            Assert.Contains("Table LevelTable row index 0, column PartPurchaseTable", Assert.IsType<GameLogicException>(error).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_level_twins_read_the_shipped_files_as_the_level_table_does_into_rows_and_messages_of_their_own()
    {
        Level_01Table.Parse(ShippedTables.Bytes("Level_01"));
        LevelTable.Parse(ShippedTables.Bytes("Level_01"));
        Assert.Equivalent(LevelTable.values, Level_01Table.values, strict: true);
        // Parsing one twin must not fill the other; each has its own static storage.
        Assert.Null(Level_02Table.values);

        Level_02Table.Parse(ShippedTables.Bytes("Level_02"));
        // This overwrites the LevelTable rows of the first file, so the comparison with
        // Level_01Table has to come before it.
        LevelTable.Parse(ShippedTables.Bytes("Level_02"));
        Assert.Equivalent(LevelTable.values, Level_02Table.values, strict: true);
        // Shows that the two shipped files really differ, so the equalities above cannot come from
        // both twins holding the same rows.
        Assert.NotEqual(Level_01Table.values!.Select(v => v.NitrogenLevelOffset), Level_02Table.values!.Select(v => v.NitrogenLevelOffset));
        Assert.Same(Level_02Table.values![0], Level_02Table.GetValueOrThrErr(Level_02Table.values[0].Id));

        Assert.Equal("Level表没有id 99,请检查", Assert.Throws<GameLogicException>(() => LevelTable.GetValueOrThrErr(99)).Message);
        Assert.Equal("Level_01表没有id 99,请检查", Assert.Throws<GameLogicException>(() => Level_01Table.GetValueOrThrErr(99)).Message);
        Assert.Equal("Level_02表没有id -1,请检查", Assert.Throws<GameLogicException>(() => Level_02Table.GetValueOrThrErr(-1)).Message);
    }

    /// <summary>
    /// The first name is a row of the sample file; the second is not, and an unknown event must
    /// come back unchanged instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("zelk_pri_merge_buy", "tok_buy")]
    [InlineData("zelk_unknown", "zelk_unknown")]
    public void An_event_token_falls_back_to_the_event_name(string eventName, string expected)
    {
        TableLayout layout = TableLayout.Get(nameof(ReportEventAdjustTable));
        layout.Parse(layout.File);

        Assert.Equal(expected, ReportEventAdjustTable.GetEventToken(eventName));
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Mutated_files_parse_or_fail_with_a_game_logic_error(string name)
    {
        TableLayout layout = TableLayout.Get(name);
        // A fixed seed makes a failing run repeatable. The name's length is used because string
        // hash codes differ from one process to the next.
        var random = new Random(9173 + name.Length);
        int failures = 0;
        for (int i = 0; i < 1000; i++)
        {
            // Restores the sample rows each round, since a mutated file that still parses replaces
            // them. Only then can the catch block expect the full row count after a failure.
            layout.Parse(layout.File);
            byte[] file = Mutate(layout.File, random);
            try
            {
                layout.Parse(file);
            }
            catch (GameLogicException)
            {
                failures++;
                Assert.Equal(layout.Rows.Length, layout.StoredCount);
            }
        }
        // At least one file must fail and at least one must parse, which guards against a Mutate
        // that does no harm or always destroys the file.
        Assert.InRange(failures, 1, 999);
    }

    private static byte[] Mutate(byte[] file, Random random)
    {
        var bytes = new List<byte>(file);
        // The upper bound is exclusive, so there are one to three edits.
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            // A case whose guard is false, as when earlier edits emptied the list, falls to
            // default, which cuts everything from the chosen position and does nothing on an empty
            // list.
            switch (random.Next(6))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2 when bytes.Count > 0:
                    // Removes one to four bytes, limited to those left after the position, because
                    // RemoveRange throws when asked for more.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 5), bytes.Count - at));
                    break;
                case 3:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                // Aims at the first four bytes, the row count, which a random position in a long
                // file would rarely hit.
                case 4 when bytes.Count >= 4:
                    bytes[random.Next(4)] = (byte)random.Next(256);
                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// Builds a one-row car file; the given bytes include the name's two length bytes, so the
    /// length can be made to lie.
    /// </summary>
    private static byte[] CarWithNameBytes(params byte[] name)
    {
        var writer = new TableWriter();
        writer.WriteInt32(1);
        writer.WriteInt32(1);
        // The zeros stand for an empty Entity and Icon, Speed, Weight, the bool and
        // OrderInLuckyBox, 17 bytes in all. With only two name bytes the file is 4 + 4 + 2 + 17 =
        // 27 bytes, just enough for one row of 23, so the count check passes and the error comes
        // from the Name column.
        return [.. writer.ToArray(), .. name, .. new byte[2 + 2 + 4 + 4 + 1 + 4]];
    }

    private static byte[] BoostWithForceBits(int bits)
    {
        byte[] file = TableFiles.Of(new BoostLevelTable.Value { Id = 1, NitrogenAccelerationForce = 1f });
        // Offset 8 skips the row count and the Id, four bytes each, and lands on
        // NitrogenAccelerationForce.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), bits);
        return file;
    }
}
