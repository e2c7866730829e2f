namespace CrashCourse.Game;

/// <summary>
/// The columns of one course row, shared by <see cref="LevelTable"/> and its twins <see cref="Level_01Table"/> and
/// <see cref="Level_02Table"/>; each table's own <c>Value</c> derives from it, and one reader serves them all.
/// </summary>
public abstract class LevelTableRow
{
    internal const int MinRowSize = 4 + 2 + 2 + 4 + 4 + 4 + 2 + (8 * 4);

    /// <summary>The map level.</summary>
    public int Id { get; set; }

    /// <summary>The course scene's name.</summary>
    public string Scene { get; set; } = string.Empty;

    public string Icon { get; set; } = string.Empty;

    /// <summary>Course length in metres.</summary>
    public float MapLength { get; set; }

    public int NitrogenLevelOffset { get; set; }

    public int SheepCount { get; set; }

    /// <summary>The course's part purchase order table; letters, digits and '_' only.</summary>
    public string PartPurchaseTable { get; set; } = string.Empty;

    public int DefaultEngineLevel { get; set; }

    public int DefaultBoostLevel { get; set; }

    public int MaxWheelLevel { get; set; }

    public int MaxEngineLevel { get; set; }

    public int MaxTurboLevel { get; set; }

    public int DefaultCarId { get; set; }

    public float PartWeight { get; set; }

    public float Coinweight { get; set; }

    internal static TValue Read<TValue>(TableReader reader)
        where TValue : LevelTableRow, new() => new()
        {
            Id = reader.ReadInt32(nameof(Id)),
            Scene = reader.ReadString(nameof(Scene)),
            Icon = reader.ReadString(nameof(Icon)),
            MapLength = reader.ReadSingle(nameof(MapLength)),
            NitrogenLevelOffset = reader.ReadInt32(nameof(NitrogenLevelOffset)),
            SheepCount = reader.ReadInt32(nameof(SheepCount)),
            PartPurchaseTable = ReadTableName(reader, nameof(PartPurchaseTable)),
            DefaultEngineLevel = reader.ReadInt32(nameof(DefaultEngineLevel)),
            DefaultBoostLevel = reader.ReadInt32(nameof(DefaultBoostLevel)),
            MaxWheelLevel = reader.ReadInt32(nameof(MaxWheelLevel)),
            MaxEngineLevel = reader.ReadInt32(nameof(MaxEngineLevel)),
            MaxTurboLevel = reader.ReadInt32(nameof(MaxTurboLevel)),
            DefaultCarId = reader.ReadInt32(nameof(DefaultCarId)),
            PartWeight = reader.ReadSingle(nameof(PartWeight)),
            Coinweight = reader.ReadSingle(nameof(Coinweight)),
        };

    // The name becomes a file path ("Table/" + name + ".bytes"), so only [A-Za-z0-9_]+ passes.
    private static string ReadTableName(TableReader reader, string column)
    {
        string name = reader.ReadString(column);
        if (name.Length == 0)
            throw reader.Error(column, "the table name is empty.");
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                throw reader.Error(column, "the table name '" + name + "' may hold only letters, digits and '_'.");
        }
        return name;
    }
}
