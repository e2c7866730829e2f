namespace CrashCourse.Game;

/// <summary>Launch speed bonus and motor torque bonus per engine level ("Table/EngineLevel.bytes").</summary>
public static class EngineLevelTable
{
    private const int MinRowSize = 12;

    /// <summary>The rows in file order; the same list object for the life of the process.</summary>
    public static readonly List<Value> valueList = new();

    /// <summary>The rows by <see cref="Value.Id"/>; the same map object for the life of the process.</summary>
    public static readonly Dictionary<int, Value> valueDic = new();

    static EngineLevelTable()
    {
        StaticResets.Register(nameof(EngineLevelTable), () =>
        {
            valueList.Clear();
            valueDic.Clear();
        });
    }

    /// <summary>Replaces the rows with those of a file image; on an error the previous rows stay.</summary>
    public static void Parse(byte[] bytes)
    {
        Value[] rows = TableParser.ReadRows(nameof(EngineLevelTable), bytes, MinRowSize, Value.Read);
        Dictionary<int, Value> map = TableParser.Index(nameof(EngineLevelTable), rows, static v => v.Id);
        TableParser.Refill(valueList, valueDic, rows, map);
    }

    public sealed class Value
    {
        /// <summary>The engine level.</summary>
        public int Id { get; set; }

        /// <summary>Launch speed bonus, in m/s.</summary>
        public float UpVelocityAddition { get; set; }

        public float MotorTorqueAddition { get; set; }

        internal static Value Read(TableReader reader) => new()
        {
            Id = reader.ReadInt32(nameof(Id)),
            UpVelocityAddition = reader.ReadSingle(nameof(UpVelocityAddition)),
            MotorTorqueAddition = reader.ReadSingle(nameof(MotorTorqueAddition)),
        };
    }
}
