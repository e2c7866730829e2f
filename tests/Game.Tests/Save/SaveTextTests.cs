/*
 * Pins down the save's JSON text from both sides: PersistenceDataWriter must produce two golden
 * texts character for character, and PersistenceDataReader must accept or refuse a range of
 * hand-made inputs. Records are compared by writing them out again, so the writer's exact form
 * also serves as the equality check for the reader. The number tests go one level lower and call
 * SaveJsonEmitter directly. Golden texts pass through ReplaceLineEndings before a comparison,
 * because a raw string literal takes the line endings of its source file while the writer uses
 * "\n".
 */
using System.Text;
using System.Text.Json;

namespace CrashCourse.Game.Tests.Save;

/// <summary>The save's JSON text: its exact form, its round trip and what the tolerant reader accepts.</summary>
public sealed class SaveTextTests
{
    /// <summary>
    /// The text of a newly constructed record, and so the list of defaults a reader must leave in
    /// place for missing members. Member order, the two-space indent, "0.0" for floating-point zero
    /// and the one-line "[]" and "{}" for empty collections are all part of the compared form.
    /// </summary>
    private const string FreshText = """
        {
          "totalGameTime": 0,
          "gameLaunchTimes": 0,
          "firstLaunchGameUtcTimestamp": 0.0,
          "lastLeaveGameUtcTime": -1.0,
          "lastCarUnlockedUtcTime": -1.0,
          "singleGamePlayedCount": 0,
          "levelOneGameCount": 1,
          "levelGameTimes": 1,
          "currentMapLevel": 1,
          "unlockedMaxMapLevel": 1,
          "engineLevel": 0,
          "boostLevel": 0,
          "bonusLevel": 0,
          "coin": 0,
          "sumCoin": 0,
          "sheepCoin": 0,
          "sheepCoinMaxCountInHistory": 0,
          "currentCarId": 1,
          "highestJumpDistance": 0.0,
          "unlockedCarIds": [],
          "isSoundEnabled": true,
          "isVibrationEnabled": true,
          "panoramaCameraPlayedLevelIds": [],
          "isAppEvaluationFormOpend": false,
          "levelSheepGotRecord": {},
          "drewLuckyBoxIds": [],
          "propertyUpgradeGuided": false,
          "currentEnginePartLevel": 0,
          "currentTurboPartLevel": 0,
          "currentWheelPartLevel": 0,
          "levelPartPurchaseCount": {},
          "totalPartPurcahseCount": 0,
          "mergeStageType": [],
          "mergeStageEmpty": [],
          "mergeStagePartLevel": [],
          "stageInfo": {},
          "purchseGuideCount": 0,
          "mergeCount": 0,
          "firstGuided": false,
          "secondGuide": false,
          "levelTable": null
        }
        """;

    /// <summary>
    /// The text of SaveRecords.Filled. Sets and dictionaries appear in the order they were filled,
    /// dictionary keys become strings, and enum values are written as numbers: PartType.engine is 1
    /// and PartType.none is 3.
    /// </summary>
    private const string FilledText = """
        {
          "totalGameTime": 4000000000,
          "gameLaunchTimes": 12,
          "firstLaunchGameUtcTimestamp": 1700000000.0,
          "lastLeaveGameUtcTime": 1700086400.0,
          "lastCarUnlockedUtcTime": 1E+20,
          "singleGamePlayedCount": 40,
          "levelOneGameCount": -2,
          "levelGameTimes": 0,
          "currentMapLevel": 3,
          "unlockedMaxMapLevel": 4,
          "engineLevel": 7,
          "boostLevel": 6,
          "bonusLevel": 5,
          "coin": 2147483647,
          "sumCoin": 123456,
          "sheepCoin": 3,
          "sheepCoinMaxCountInHistory": 9,
          "currentCarId": 2,
          "highestJumpDistance": 12.3,
          "unlockedCarIds": [
            3,
            1,
            2
          ],
          "isSoundEnabled": false,
          "isVibrationEnabled": false,
          "panoramaCameraPlayedLevelIds": [
            2,
            1
          ],
          "isAppEvaluationFormOpend": true,
          "levelSheepGotRecord": {
            "2": -2147483643,
            "-1": 1
          },
          "drewLuckyBoxIds": [
            5,
            0
          ],
          "propertyUpgradeGuided": true,
          "currentEnginePartLevel": 3,
          "currentTurboPartLevel": 1,
          "currentWheelPartLevel": 2,
          "levelPartPurchaseCount": {
            "1": 6,
            "3": 11
          },
          "totalPartPurcahseCount": 17,
          "mergeStageType": [
            "wheel \"x\"\n"
          ],
          "mergeStageEmpty": [
            true
          ],
          "mergeStagePartLevel": [
            4
          ],
          "stageInfo": {
            "4": {
              "type": 1,
              "level": 2
            },
            "0": {
              "type": 3,
              "level": -1
            }
          },
          "purchseGuideCount": 2,
          "mergeCount": 8,
          "firstGuided": true,
          "secondGuide": true,
          "levelTable": "Level_02"
        }
        """;

    /// <summary>
    /// Each case holds a text, a function that picks what to check from the record read, and the
    /// expected pick. They fix these rules: a repeated member takes its last value, null for a
    /// collection leaves it empty, names are case-sensitive so "Coin" counts as unknown, and a
    /// whole number is accepted for a float or double. In the stageInfo case the missing type falls
    /// back to PartType.wheel. The futureMember case drops the opening brace of FilledText with
    /// [1..] and puts its own start in front.
    /// </summary>
    public static TheoryData<string, Func<GameDataSystem.PersistenceData, object?>, object?> ReadableTexts => new()
    {
        // A file without levelTable (an older save) keeps the fresh null.
        { Without(FilledText, "levelTable"), d => d.levelTable, null },
        { Without(FilledText, "coin"), d => d.coin, 0 },
        { "{\n  \"futureMember\": {\"a\": [1, 2]}," + FilledText.ReplaceLineEndings("\n")[1..], d => d.coin, int.MaxValue },
        { "{\"levelTable\": \"Level_01\", \"coin\": 5, \"totalGameTime\": 4294967295}", d => (d.levelTable, d.coin, d.totalGameTime), ("Level_01", 5, uint.MaxValue) },
        { "{}", d => PersistenceDataWriter.Write(d), FreshText.ReplaceLineEndings("\n") },
        { "{\"coin\": 1, \"coin\": 2}", d => d.coin, 2 },
        { "{\"unlockedCarIds\": null, \"stageInfo\": null}", d => (d.unlockedCarIds.Count, d.stageInfo.Count), (0, 0) },
        { "{\"stageInfo\": {\"7\": {\"level\": 3, \"extra\": true}}}", d => d.stageInfo[7], new PartInfo(PartType.wheel, 3) },
        { "{\"highestJumpDistance\": 1, \"firstLaunchGameUtcTimestamp\": -5}", d => (d.highestJumpDistance, d.firstLaunchGameUtcTimestamp), (1f, -5.0) },
        { "{\"Coin\": 9}", d => d.coin, 0 },
    };

    [Fact]
    public void A_fresh_record_writes_the_golden_text()
    {
        Assert.Equal(FreshText.ReplaceLineEndings("\n"), PersistenceDataWriter.Write(new GameDataSystem.PersistenceData()));
    }

    [Fact]
    public void A_filled_record_writes_its_golden_text_and_reads_back_unchanged()
    {
        string text = PersistenceDataWriter.Write(SaveRecords.Filled());

        Assert.Equal(FilledText.ReplaceLineEndings("\n"), text);
        GameDataSystem.PersistenceData read = PersistenceDataReader.Read(text);
        // Writing the read record again covers each member the writer emits, including the order
        // of sets and dictionaries, without needing equality on the record type.
        Assert.Equal(text, PersistenceDataWriter.Write(read));
        Assert.Equal([3, 1, 2], read.unlockedCarIds);
        Assert.Equal(12.3f, read.highestJumpDistance);
    }

    [Fact]
    public void Members_in_reverse_order_read_as_the_same_record()
    {
        using JsonDocument document = JsonDocument.Parse(FilledText);
        // The properties still refer to the parsed document, so it has to stay undisposed until
        // they have been written below. Only the top-level order is reversed, from levelTable down
        // to totalGameTime; arrays and nested objects keep theirs, which is why the rewritten
        // texts can match.
        var members = new List<JsonProperty>(document.RootElement.EnumerateObject());
        members.Reverse();
        var buffer = new MemoryStream();
        // Disposing the writer flushes its last bytes into the buffer, so the block has to end
        // before the buffer is read. The result is also unindented, so the reader can't depend on
        // the layout.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (JsonProperty member in members)
                member.WriteTo(writer);
            writer.WriteEndObject();
        }
        string reversed = Encoding.UTF8.GetString(buffer.ToArray());

        Assert.Equal(PersistenceDataWriter.Write(SaveRecords.Filled()), PersistenceDataWriter.Write(PersistenceDataReader.Read(reversed)));
    }

    [Theory]
    [MemberData(nameof(ReadableTexts))]
    public void The_reader_keeps_fresh_values_for_missing_members_and_ignores_unknown_ones(
        string text, Func<GameDataSystem.PersistenceData, object?> pick, object? expected)
    {
        Assert.Equal(expected, pick(PersistenceDataReader.Read(text)));
    }

    /// <summary>
    /// The second value is a fragment the error message must contain: the kind of failure, or the
    /// path to the bad value, such as "unlockedCarIds[1]" or "stageInfo.1.type". Integers must be
    /// written as plain integers, so 1e2 is refused although it equals 100, and 2147483648 is one
    /// above int.MaxValue. 1e39 is beyond the float range and 1e400 beyond the double range. A
    /// surrogate escape without its partner is refused both as a value and as a member name; so are
    /// trailing commas, comments and a second root value.
    /// </summary>
    [Theory]
    [InlineData("null", "null")]
    [InlineData("", "not JSON")]
    [InlineData("[1]", "not an object")]
    [InlineData("{\"coin\": \"5\"}", "coin")]
    [InlineData("{\"coin\": 1.5}", "coin")]
    [InlineData("{\"coin\": 1e2}", "coin")]
    [InlineData("{\"coin\": 2147483648}", "coin")]
    [InlineData("{\"coin\": null}", "coin")]
    [InlineData("{\"totalGameTime\": -1}", "totalGameTime")]
    [InlineData("{\"highestJumpDistance\": 1e39}", "highestJumpDistance")]
    [InlineData("{\"lastLeaveGameUtcTime\": 1e400}", "lastLeaveGameUtcTime")]
    [InlineData("{\"isSoundEnabled\": 1}", "isSoundEnabled")]
    [InlineData("{\"levelTable\": 2}", "levelTable")]
    [InlineData("{\"unlockedCarIds\": {}}", "unlockedCarIds")]
    [InlineData("{\"unlockedCarIds\": [1, \"2\"]}", "unlockedCarIds[1]")]
    [InlineData("{\"levelSheepGotRecord\": {\"one\": 1}}", "levelSheepGotRecord")]
    [InlineData("{\"stageInfo\": {\"1\": {\"type\": 4, \"level\": 1}}}", "stageInfo.1.type")]
    [InlineData("{\"stageInfo\": {\"1\": 2}}", "stageInfo.1")]
    [InlineData("{\"levelTable\": \"\\uD800\"}", "invalid string")]
    [InlineData("{\"\\uDC00\": 1}", "invalid string")]
    [InlineData("{\"coin\": 1} {}", "not JSON")]
    [InlineData("{\"coin\": 1,}", "not JSON")]
    [InlineData("{\"coin\": 1 // note\n}", "not JSON")]
    public void A_value_that_does_not_fit_makes_the_whole_text_unreadable(string text, string named)
    {
        // One bad member throws for the whole text, so a caller never receives a partly filled
        // record.
        var error = Assert.Throws<SaveFormatException>(() => PersistenceDataReader.Read(text));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A value whose digits have neither a point nor an exponent gets ".0", so it stays
    /// recognisable as floating-point. The change to an exponent falls between 1e16, still written
    /// out in full, and 1e17. Negative zero keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0.0")]
    [InlineData(-1.0, "-1.0")]
    [InlineData(-0.0, "-0.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(1_700_000_000.0, "1700000000.0")]
    [InlineData(1e16, "10000000000000000.0")]
    [InlineData(1e17, "1E+17")]
    [InlineData(1.5e-7, "1.5E-07")]
    [InlineData(double.MaxValue, "1.7976931348623157E+308")]
    public void Doubles_take_the_shortest_round_trip_form_with_a_point_or_exponent(double value, string text)
    {
        Assert.Equal(text, new SaveJsonEmitter().Value(value).ToString());
        Assert.Equal(value, double.Parse(text, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Floats must be formatted as floats: widened to double first, 12.3f would come out as
    /// 12.300000190734863. 16777216 is 2 to the power of 24, and 1e-45f is the smallest positive
    /// float.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(12.3f, "12.3")]
    [InlineData(16777216f, "16777216.0")]
    [InlineData(3e38f, "3E+38")]
    [InlineData(1e-45f, "1E-45")]
    public void Floats_take_their_own_shortest_form(float value, string text)
    {
        Assert.Equal(text, new SaveJsonEmitter().Value(value).ToString());
        Assert.Equal(value, float.Parse(text, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Numbers_are_written_the_same_under_a_comma_decimal_culture()
    {
        // German formatting would turn 12.3 into "12,3" and break the JSON. The previous culture
        // is put back in the finally block, so a failed assertion can't leave later tests running
        // under this one.
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(FilledText.ReplaceLineEndings("\n"), PersistenceDataWriter.Write(SaveRecords.Filled()));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// JSON has no number for NaN, so the writer throws instead of producing text that the reader
    /// could not load.
    /// </summary>
    [Fact]
    public void A_non_finite_value_is_refused_naming_its_member()
    {
        var data = new GameDataSystem.PersistenceData { lastLeaveGameUtcTime = double.NaN };

        var error = Assert.Throws<InvalidOperationException>(() => PersistenceDataWriter.Write(data));
        Assert.Contains("lastLeaveGameUtcTime", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Removes one top-level member from a golden text. The two-space prefix and both quotes make
    /// the match exact, so "coin" doesn't hit "sumCoin" or a nested line. It deletes a single line,
    /// so the member's value must fit on that line, and a name that isn't found makes RemoveAt
    /// throw.
    /// </summary>
    private static string Without(string text, string member)
    {
        var lines = new List<string>(text.ReplaceLineEndings("\n").Split('\n'));
        int index = lines.FindIndex(l => l.StartsWith("  \"" + member + "\":", StringComparison.Ordinal));
        lines.RemoveAt(index);
        // After the removal, index points at the line that followed the member. If that is the
        // closing brace, the member was the last one, and the line before it must lose its comma
        // because the reader refuses trailing commas. Removing levelTable takes this path;
        // removing coin does not.
        if (index == lines.Count - 1)
            lines[index - 1] = lines[index - 1].TrimEnd(',');
        return string.Join('\n', lines);
    }
}
