namespace CrashCourse.Game;

/// <summary>The cars ("Table/Car.bytes").</summary>
public static class CarTable
{
    private const int MinRowSize = 4 + 2 + 2 + 2 + 4 + 4 + 1 + 4;

    /// <summary>The rows in file order; the same list object for the life of the process.</summary>
    public static readonly List<Value> valueList = new();

    /// <summary>The rows by <see cref="Value.Id"/>; the same map object for the life of the process.</summary>
    public static readonly Dictionary<int, Value> valueDic = new();

    static CarTable()
    {
        StaticResets.Register(nameof(CarTable), () =>
        {
            valueList.Clear();
            valueDic.Clear();
        });
    }

    /// <summary>Replaces the rows with those of a file image; on an error the previous rows stay.</summary>
    public static void Parse(byte[] bytes)
    {
        Value[] rows = TableParser.ReadRows(nameof(CarTable), bytes, MinRowSize, Value.Read);
        Dictionary<int, Value> map = TableParser.Index(nameof(CarTable), rows, static v => v.Id);
        TableParser.Refill(valueList, valueDic, rows, map);
    }

    public sealed class Value
    {
        /// <summary>The car id.</summary>
        public int Id { get; set; }

        /// <summary>Shown in the car list.</summary>
        public string Name { get; set; } = string.Empty;

        /// <summary>The car's entity asset name; the template is "Cars/" + this.</summary>
        public string Entity { get; set; } = string.Empty;

        /// <summary>Sprite name.</summary>
        public string Icon { get; set; } = string.Empty;

        public float Speed { get; set; }

        public float Weight { get; set; }

        public bool AvaliableInLuckyBox { get; set; }

        public int OrderInLuckyBox { get; set; }

        internal static Value Read(TableReader reader) => new()
        {
            Id = reader.ReadInt32(nameof(Id)),
            Name = reader.ReadString(nameof(Name)),
            Entity = reader.ReadString(nameof(Entity)),
            Icon = reader.ReadString(nameof(Icon)),
            Speed = reader.ReadSingle(nameof(Speed)),
            Weight = reader.ReadSingle(nameof(Weight)),
            AvaliableInLuckyBox = reader.ReadBool(nameof(AvaliableInLuckyBox)),
            OrderInLuckyBox = reader.ReadInt32(nameof(OrderInLuckyBox)),
        };
    }
}
