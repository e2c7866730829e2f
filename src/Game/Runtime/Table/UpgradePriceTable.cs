namespace CrashCourse.Game;

/// <summary>The coin price of the next upgrade of a property at each level ("Table/UpgradePrice.bytes").</summary>
public static class UpgradePriceTable
{
    private const int MinRowSize = 8;

    /// <summary>The rows in file order; the same list object for the life of the process.</summary>
    public static readonly List<Value> valueList = new();

    /// <summary>The rows by <see cref="Value.Id"/>; the same map object for the life of the process.</summary>
    public static readonly Dictionary<int, Value> valueDic = new();

    static UpgradePriceTable()
    {
        StaticResets.Register(nameof(UpgradePriceTable), () =>
        {
            valueList.Clear();
            valueDic.Clear();
        });
    }

    /// <summary>Replaces the rows with those of a file image; on an error the previous rows stay.</summary>
    public static void Parse(byte[] bytes)
    {
        Value[] rows = TableParser.ReadRows(nameof(UpgradePriceTable), bytes, MinRowSize, Value.Read);
        Dictionary<int, Value> map = TableParser.Index(nameof(UpgradePriceTable), rows, static v => v.Id);
        TableParser.Refill(valueList, valueDic, rows, map);
    }

    public sealed class Value
    {
        /// <summary>The property's current level.</summary>
        public int Id { get; set; }

        public int CoinPrice { get; set; }

        internal static Value Read(TableReader reader) => new()
        {
            Id = reader.ReadInt32(nameof(Id)),
            CoinPrice = reader.ReadInt32(nameof(CoinPrice)),
        };
    }
}
