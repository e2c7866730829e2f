namespace CrashCourse.Game;

/// <summary>Nitrogen thrust and added nitrogen time per boost level ("Table/BoostLevel.bytes").</summary>
public static class BoostLevelTable
{
    private const int MinRowSize = 12;

    /// <summary>The rows in file order; the same list object for the life of the process.</summary>
    public static readonly List<Value> valueList = new();

    /// <summary>The rows by <see cref="Value.Id"/>; the same map object for the life of the process.</summary>
    public static readonly Dictionary<int, Value> valueDic = new();

    static BoostLevelTable()
    {
        StaticResets.Register(nameof(BoostLevelTable), () =>
        {
            valueList.Clear();
            valueDic.Clear();
        });
    }

    /// <summary>Replaces the rows with those of a file image; on an error the previous rows stay.</summary>
    public static void Parse(byte[] bytes)
    {
        Value[] rows = TableParser.ReadRows(nameof(BoostLevelTable), bytes, MinRowSize, Value.Read);
        Dictionary<int, Value> map = TableParser.Index(nameof(BoostLevelTable), rows, static v => v.Id);
        TableParser.Refill(valueList, valueDic, rows, map);
    }

    public sealed class Value
    {
        /// <summary>The boost level.</summary>
        public int Id { get; set; }

        public float NitrogenAccelerationForce { get; set; }

        /// <summary>Nitrogen time added, in seconds.</summary>
        public float NitrogenTimeAddtion { get; set; }

        internal static Value Read(TableReader reader) => new()
        {
            Id = reader.ReadInt32(nameof(Id)),
            NitrogenAccelerationForce = reader.ReadSingle(nameof(NitrogenAccelerationForce)),
            NitrogenTimeAddtion = reader.ReadSingle(nameof(NitrogenTimeAddtion)),
        };
    }
}
