namespace CrashCourse.Game;

/// <summary>
/// The cycle of parts that successive purchases on a course give, row id from 1; the file is named by the course's
/// <see cref="LevelTable.Value.PartPurchaseTable"/> and parsed again at each course load that needs it.
/// </summary>
public static class PartPurchaseOrderTable
{
    private const int MinRowSize = 4 + 4 + 2 + 4;

    static PartPurchaseOrderTable()
    {
        StaticResets.Register(nameof(PartPurchaseOrderTable), () =>
        {
            values = null;
            valueDic = new Dictionary<int, Value>();
        });
    }

    /// <summary>The rows in file order; none before the first parse, a new array at every parse.</summary>
    public static Value[]? values { get; private set; }

    /// <summary>The rows by <see cref="Value.Id"/>; replaced by a new map at every parse.</summary>
    public static Dictionary<int, Value> valueDic { get; private set; } = new();

    /// <summary>Replaces the rows with those of a file image; on an error the previous rows stay.</summary>
    public static void Parse(byte[] bytes)
    {
        Value[] rows = TableParser.ReadRows(nameof(PartPurchaseOrderTable), bytes, MinRowSize, Value.Read);
        valueDic = TableParser.Index(nameof(PartPurchaseOrderTable), rows, static v => v.Id);
        values = rows;
    }

    public static Value GetValueOrThrErr(int id)
    {
        if (valueDic.TryGetValue(id, out Value? value))
            return value;
        throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "PartPurchaseOrder表没有id {0},请检查", id));
    }

    public sealed class Value
    {
        /// <summary>The position in the cycle, from 1.</summary>
        public int Id { get; set; }

        /// <summary>Not read by the game.</summary>
        public int Level { get; set; }

        /// <summary>The part type's name: "wheel", "engine", "turbo" or "none".</summary>
        public string PartType { get; set; } = string.Empty;

        public int PartLevel { get; set; }

        internal static Value Read(TableReader reader) => new()
        {
            Id = reader.ReadInt32(nameof(Id)),
            Level = reader.ReadInt32(nameof(Level)),
            PartType = reader.ReadString(nameof(PartType)),
            PartLevel = reader.ReadInt32(nameof(PartLevel)),
        };
    }
}
