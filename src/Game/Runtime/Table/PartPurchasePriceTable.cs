namespace CrashCourse.Game;

/// <summary>The coin price of the n-th part bought in total, row id n from 1 ("Table/PartPurchasePrice.bytes").</summary>
public static class PartPurchasePriceTable
{
    private const int MinRowSize = 8;

    static PartPurchasePriceTable()
    {
        StaticResets.Register(nameof(PartPurchasePriceTable), () =>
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
        Value[] rows = TableParser.ReadRows(nameof(PartPurchasePriceTable), bytes, MinRowSize, Value.Read);
        valueDic = TableParser.Index(nameof(PartPurchasePriceTable), rows, static v => v.Id);
        values = rows;
    }

    public static Value GetValueOrThrErr(int id)
    {
        if (valueDic.TryGetValue(id, out Value? value))
            return value;
        throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "PartPurchasePrice表没有id {0},请检查", id));
    }

    public sealed class Value
    {
        /// <summary>The purchase ordinal, from 1.</summary>
        public int Id { get; set; }

        public int Price { get; set; }

        internal static Value Read(TableReader reader) => new()
        {
            Id = reader.ReadInt32(nameof(Id)),
            Price = reader.ReadInt32(nameof(Price)),
        };
    }
}
