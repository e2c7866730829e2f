namespace CrashCourse.Game;

/// <summary>The garage part catalogue ("Table/Part.bytes").</summary>
public static class PartTable
{
    private const int MinRowSize = 4 + 2 + 4 + 2 + 2;

    static PartTable()
    {
        StaticResets.Register(nameof(PartTable), () =>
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
        Value[] rows = TableParser.ReadRows(nameof(PartTable), bytes, MinRowSize, Value.Read);
        valueDic = TableParser.Index(nameof(PartTable), rows, static v => v.Id);
        values = rows;
    }

    public static Value GetValueOrThrErr(int id)
    {
        if (valueDic.TryGetValue(id, out Value? value))
            return value;
        throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "Part表没有id {0},请检查", id));
    }

    public sealed class Value
    {
        public int Id { get; set; }

        /// <summary>The part type's name ("wheel", "engine", "turbo", "none"); not read by the game.</summary>
        public string PartType { get; set; } = string.Empty;

        public int Level { get; set; }

        /// <summary>The part's asset.</summary>
        public string Path { get; set; } = string.Empty;

        public string Icon { get; set; } = string.Empty;

        internal static Value Read(TableReader reader) => new()
        {
            Id = reader.ReadInt32(nameof(Id)),
            PartType = reader.ReadString(nameof(PartType)),
            Level = reader.ReadInt32(nameof(Level)),
            Path = reader.ReadString(nameof(Path)),
            Icon = reader.ReadString(nameof(Icon)),
        };
    }
}
