/*
 * Turns the save text into a filled record, or fails as a whole. Read parses the text into a JSON
 * document, checks that the root is an object, and hands its members one by one to ReadMember,
 * which picks the field by name. The value then goes through a typed reader that checks the JSON
 * kind before converting, and the collection readers call such a reader per element. Errors carry
 * a path built up on the way down, such as "stageInfo.5.type". No state is kept between calls, and
 * the member names must match those PersistenceDataWriter writes.
 */
using System.Text.Json;

namespace CrashCourse.Game;

/// <summary>
/// Reads the save file's JSON text into a record. Members may come in any order; a missing member keeps the fresh
/// value; a member of another name is ignored; a value that does not fit its field, broken JSON and the text
/// <c>null</c> make the whole text unreadable (<see cref="SaveFormatException"/>). A <c>null</c> collection reads as
/// empty. A repeated member: the last one counts.
/// </summary>
internal static class PersistenceDataReader
{
    /// <summary>
    /// Strict JSON: a trailing comma, a comment or nesting deeper than 64 makes the parse fail. A
    /// saved record needs three levels at its deepest: the root, stageInfo and one part.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 64,
    };

    /// <summary>
    /// Fills a new record instead of changing an existing one, so a failure halfway gives the
    /// caller an exception and no half-read data. A null text is a caller's mistake and throws
    /// ArgumentNullException, while an empty text is a parse error and ends as a
    /// SaveFormatException.
    /// </summary>
    public static GameDataSystem.PersistenceData Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            // Rewrapped so that a syntax error and a misfit value reach the caller as the same
            // exception type; the parser's own error stays available as the inner exception.
            throw new SaveFormatException("the text is not JSON: " + e.Message, e);
        }
        // The elements can be read only until the document is disposed, so the values are copied
        // into the record inside this block and nothing in the record refers back to the document.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
                throw new SaveFormatException("the text is null, not a record.");
            if (root.ValueKind != JsonValueKind.Object)
                throw new SaveFormatException("the text is a JSON " + Kind(root) + ", not an object.");
            // The field initialisers supply the fresh values, which is how a member missing from
            // the text keeps its default.
            var data = new GameDataSystem.PersistenceData();
            try
            {
                // Repeated members are each converted in text order: {"coin":1,"coin":2} ends with
                // 2, but a bad first value still rejects the text even though a good one follows.
                foreach (JsonProperty member in root.EnumerateObject())
                    ReadMember(data, member.Name, member.Value);
            }
            catch (InvalidOperationException e)
            {
                // A name or string with a broken \u escape (a lone surrogate).
                throw new SaveFormatException("the text holds an invalid string: " + e.Message, e);
            }
            return data;
        }
    }

    /// <summary>
    /// Matches names exactly, case included, and replaces the field's value; a repeated collection
    /// is not merged with the earlier one. Using nameof ties the file format to the field names:
    /// after a rename, older saves hold an unknown name, so their value is skipped and the fresh
    /// one stays. A new field needs a case here as well as a line in the writer, or it is lost on
    /// loading.
    /// </summary>
    private static void ReadMember(GameDataSystem.PersistenceData data, string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(data.totalGameTime):
                data.totalGameTime = ReadUInt(name, value);
                break;
            case nameof(data.gameLaunchTimes):
                data.gameLaunchTimes = ReadUInt(name, value);
                break;
            case nameof(data.firstLaunchGameUtcTimestamp):
                data.firstLaunchGameUtcTimestamp = ReadDouble(name, value);
                break;
            case nameof(data.lastLeaveGameUtcTime):
                data.lastLeaveGameUtcTime = ReadDouble(name, value);
                break;
            case nameof(data.lastCarUnlockedUtcTime):
                data.lastCarUnlockedUtcTime = ReadDouble(name, value);
                break;
            case nameof(data.singleGamePlayedCount):
                data.singleGamePlayedCount = ReadInt(name, value);
                break;
            case nameof(data.levelOneGameCount):
                data.levelOneGameCount = ReadInt(name, value);
                break;
            case nameof(data.levelGameTimes):
                data.levelGameTimes = ReadInt(name, value);
                break;
            case nameof(data.currentMapLevel):
                data.currentMapLevel = ReadInt(name, value);
                break;
            case nameof(data.unlockedMaxMapLevel):
                data.unlockedMaxMapLevel = ReadInt(name, value);
                break;
            case nameof(data.engineLevel):
                data.engineLevel = ReadInt(name, value);
                break;
            case nameof(data.boostLevel):
                data.boostLevel = ReadInt(name, value);
                break;
            case nameof(data.bonusLevel):
                data.bonusLevel = ReadInt(name, value);
                break;
            case nameof(data.coin):
                data.coin = ReadInt(name, value);
                break;
            case nameof(data.sumCoin):
                data.sumCoin = ReadInt(name, value);
                break;
            case nameof(data.sheepCoin):
                data.sheepCoin = ReadInt(name, value);
                break;
            case nameof(data.sheepCoinMaxCountInHistory):
                data.sheepCoinMaxCountInHistory = ReadInt(name, value);
                break;
            case nameof(data.currentCarId):
                data.currentCarId = ReadInt(name, value);
                break;
            case nameof(data.highestJumpDistance):
                data.highestJumpDistance = ReadFloat(name, value);
                break;
            case nameof(data.unlockedCarIds):
                data.unlockedCarIds = ReadIntSet(name, value);
                break;
            case nameof(data.isSoundEnabled):
                data.isSoundEnabled = ReadBool(name, value);
                break;
            case nameof(data.isVibrationEnabled):
                data.isVibrationEnabled = ReadBool(name, value);
                break;
            case nameof(data.panoramaCameraPlayedLevelIds):
                // The element reader is passed as a delegate, so a bad element is reported with
                // its own index, for example "panoramaCameraPlayedLevelIds[2]".
                data.panoramaCameraPlayedLevelIds = ReadList(name, value, ReadInt);
                break;
            case nameof(data.isAppEvaluationFormOpend):
                data.isAppEvaluationFormOpend = ReadBool(name, value);
                break;
            case nameof(data.levelSheepGotRecord):
                data.levelSheepGotRecord = ReadMap(name, value, ReadInt);
                break;
            case nameof(data.drewLuckyBoxIds):
                data.drewLuckyBoxIds = ReadIntSet(name, value);
                break;
            case nameof(data.propertyUpgradeGuided):
                data.propertyUpgradeGuided = ReadBool(name, value);
                break;
            case nameof(data.currentEnginePartLevel):
                data.currentEnginePartLevel = ReadInt(name, value);
                break;
            case nameof(data.currentTurboPartLevel):
                data.currentTurboPartLevel = ReadInt(name, value);
                break;
            case nameof(data.currentWheelPartLevel):
                data.currentWheelPartLevel = ReadInt(name, value);
                break;
            case nameof(data.levelPartPurchaseCount):
                data.levelPartPurchaseCount = ReadMap(name, value, ReadInt);
                break;
            case nameof(data.totalPartPurcahseCount):
                data.totalPartPurcahseCount = ReadInt(name, value);
                break;
            case nameof(data.mergeStageType):
                data.mergeStageType = ReadList(name, value, ReadString);
                break;
            case nameof(data.mergeStageEmpty):
                data.mergeStageEmpty = ReadList(name, value, ReadBool);
                break;
            case nameof(data.mergeStagePartLevel):
                data.mergeStagePartLevel = ReadList(name, value, ReadInt);
                break;
            // Each slot's value goes through ReadPart, which receives "stageInfo." plus the slot
            // key as its name.
            case nameof(data.stageInfo):
                data.stageInfo = ReadMap(name, value, ReadPart);
                break;
            case nameof(data.purchseGuideCount):
                data.purchseGuideCount = ReadInt(name, value);
                break;
            case nameof(data.mergeCount):
                data.mergeCount = ReadInt(name, value);
                break;
            case nameof(data.firstGuided):
                data.firstGuided = ReadBool(name, value);
                break;
            case nameof(data.secondGuide):
                data.secondGuide = ReadBool(name, value);
                break;
            // The one scalar that accepts null, because null is its fresh value and the writer
            // emits it until a table is set.
            case nameof(data.levelTable):
                data.levelTable = value.ValueKind == JsonValueKind.Null ? null : ReadString(name, value);
                break;
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a non-number instead of returning
    /// false. Fractions and out-of-range numbers are refused, not rounded or clamped: 1.5, 1.0 and
    /// 2147483648 all fail.
    /// </summary>
    private static int ReadInt(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int result) ? result : throw Mismatch(name, value, "a 32-bit integer");

    /// <summary>
    /// Accepts 0 to 4294967295; a negative number is a mismatch and does not wrap around.
    /// </summary>
    private static uint ReadUInt(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out uint result) ? result : throw Mismatch(name, value, "an unsigned 32-bit integer");

    /// <summary>
    /// The finite test catches numbers that are valid JSON but too large for a double: 1e400 can
    /// parse to infinity, which must not enter the record.
    /// </summary>
    private static double ReadDouble(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double result) && double.IsFinite(result)
            ? result
            : throw Mismatch(name, value, "a finite number");

    /// <summary>
    /// Checked against the single-precision range, so 1e39 is refused although it would fit a
    /// double.
    /// </summary>
    private static float ReadFloat(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float result) && float.IsFinite(result)
            ? result
            : throw Mismatch(name, value, "a finite single-precision number");

    /// <summary>
    /// JSON true and false are two separate kinds, so the kind alone gives the result; 0, 1 and
    /// "true" are mismatches.
    /// </summary>
    private static bool ReadBool(string name, JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Mismatch(name, value, "true or false"),
    };

    /// <summary>
    /// GetString returns null only for a JSON null, which the kind test has already excluded. A
    /// broken escape makes it throw InvalidOperationException, which Read converts.
    /// </summary>
    private static string ReadString(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Mismatch(name, value, "a string");

    /// <summary>
    /// Reads one part, ignoring members other than type and level. A null part is a mismatch,
    /// unlike a null collection.
    /// </summary>
    private static PartInfo ReadPart(string name, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw Mismatch(name, value, "an object with \"type\" and \"level\"");
        // A member that is absent keeps the zero value, so {} reads as the part type numbered 0 at
        // level 0.
        var part = default(PartInfo);
        foreach (JsonProperty member in value.EnumerateObject())
        {
            if (member.NameEquals(nameof(PartInfo.type)))
            {
                int type = ReadInt(name + ".type", member.Value);
                // A cast to an enum accepts any integer, so the range is checked before it; -1 and
                // 4 are refused. The test relies on wheel being the lowest and none the highest
                // value of PartType.
                if (type < (int)PartType.wheel || type > (int)PartType.none)
                    throw new SaveFormatException(FormattableString.Invariant($"member '{name}.type': {type} is not a part type (0 to 3)."));
                part.type = (PartType)type;
            }
            else if (member.NameEquals(nameof(PartInfo.level)))
            {
                part.level = ReadInt(name + ".level", member.Value);
            }
        }
        return part;
    }

    /// <summary>
    /// Adds in array order and drops duplicates, so [3,1,3] becomes 3, 1 and is saved again in that
    /// order.
    /// </summary>
    private static HashSet<int> ReadIntSet(string name, JsonElement value)
    {
        var set = new HashSet<int>();
        if (value.ValueKind == JsonValueKind.Null)
            return set;
        if (value.ValueKind != JsonValueKind.Array)
            throw Mismatch(name, value, "an array");
        int index = 0;
        // The index counts array positions, duplicates included, so an error points at the right
        // element in the text.
        foreach (JsonElement item in value.EnumerateArray())
            set.Add(ReadInt(Element(name, index++), item));
        return set;
    }

    /// <summary>
    /// Keeps order and duplicates as they stand in the array; one element that does not fit rejects
    /// the whole text.
    /// </summary>
    private static List<T> ReadList<T>(string name, JsonElement value, Func<string, JsonElement, T> read)
    {
        var list = new List<T>();
        if (value.ValueKind == JsonValueKind.Null)
            return list;
        if (value.ValueKind != JsonValueKind.Array)
            throw Mismatch(name, value, "an array");
        int index = 0;
        foreach (JsonElement item in value.EnumerateArray())
            list.Add(read(Element(name, index++), item));
        return list;
    }

    /// <summary>
    /// Reads an object whose member names are integer keys, since JSON has no other kind of key.
    /// </summary>
    private static Dictionary<int, T> ReadMap<T>(string name, JsonElement value, Func<string, JsonElement, T> read)
    {
        var map = new Dictionary<int, T>();
        if (value.ValueKind == JsonValueKind.Null)
            return map;
        if (value.ValueKind != JsonValueKind.Object)
            throw Mismatch(name, value, "an object keyed by integers");
        foreach (JsonProperty member in value.EnumerateObject())
        {
            // Parsed with the invariant culture, matching how the writer formats keys. A leading
            // sign is allowed; spaces, group separators and decimals are not.
            if (!int.TryParse(member.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int key))
                throw new SaveFormatException($"member '{name}': the key \"{member.Name}\" is not an integer.");
            // The indexer overwrites where Add would throw. Keys that differ as text can be the
            // same number: "5" and "05" both give 5, and the later one stays.
            map[key] = read(name + "." + member.Name, member.Value);
        }
        return map;
    }

    private static string Element(string name, int index) => name + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression.
    /// With coin set to "abc" the message reads: member 'coin': expected a 32-bit integer, found
    /// string "abc".
    /// </summary>
    private static SaveFormatException Mismatch(string name, JsonElement value, string expected)
    {
        // Scalars are quoted from the text to help find them; an object or array is named by kind
        // alone, since its text could be long.
        string found = value.ValueKind is JsonValueKind.Number or JsonValueKind.String or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null
            ? Kind(value) + " " + Shorten(value.GetRawText())
            : Kind(value);
        return new SaveFormatException($"member '{name}': expected {expected}, found {found}.");
    }

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "value",
    };

    /// <summary>
    /// Keeps the first 40 characters and adds an ellipsis, so a huge string cannot flood the
    /// message.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";
}
