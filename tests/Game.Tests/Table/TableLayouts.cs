/*
 * Describes each table in one uniform record, so that a single theory can run against them all.
 * All builds the records once, using TableFiles to turn sample rows into bytes; Names feeds the
 * theories and Get finds the record again from a name. Parse fills the table's static storage, and
 * Stored reads that storage anew on each call, so it shows the state after the latest parse or
 * reset. The File arrays are shared between tests and must be copied before being changed.
 */
namespace CrashCourse.Game.Tests;

/// <summary>
/// One valid file per table layout, a file of one row as short as the layout allows (empty strings; the level table's
/// order table name cannot be empty), the table's parser and a view of its stored rows.
/// </summary>
internal sealed record TableLayout(
    string Name, int MinRowSize, object[] Rows, byte[] File, byte[] SmallestFile, Action<byte[]> Parse, Func<IList?> Stored, bool IsList)
{
    /// <summary>
    /// Adding an entry puts the table into each theory that runs over Names. The name must equal
    /// the one the parser uses in its errors, because tests look for "Table " followed by it. The
    /// number is the size of a row whose strings are all empty, two bytes each: PartTable has two
    /// integers and three strings, 4 + 4 + 2 + 2 + 2 = 14. It is written by hand and must follow
    /// any change of columns.
    /// </summary>
    public static readonly TableLayout[] All =
    [
        ListTable(
            nameof(BoostLevelTable),
            12,
            [
                new BoostLevelTable.Value { Id = 0, NitrogenAccelerationForce = 500f, NitrogenTimeAddtion = 0.5f },
                new BoostLevelTable.Value { Id = 1, NitrogenAccelerationForce = 650.5f, NitrogenTimeAddtion = 1.25f },
            ],
            TableFiles.Of,
            BoostLevelTable.Parse,
            () => BoostLevelTable.valueList),
        ListTable(
            nameof(EngineLevelTable),
            12,
            [
                new EngineLevelTable.Value { Id = 0, UpVelocityAddition = 4f, MotorTorqueAddition = -1.5f },
                new EngineLevelTable.Value { Id = 1, UpVelocityAddition = 6f, MotorTorqueAddition = 120f },
            ],
            TableFiles.Of,
            EngineLevelTable.Parse,
            () => EngineLevelTable.valueList),
        ListTable(
            nameof(UpgradePriceTable),
            8,
            [
                new UpgradePriceTable.Value { Id = 0, CoinPrice = 100 },
                new UpgradePriceTable.Value { Id = 1, CoinPrice = int.MaxValue },
            ],
            TableFiles.Of,
            UpgradePriceTable.Parse,
            () => UpgradePriceTable.valueList),
        ListTable(
            nameof(CarTable),
            23,
            [
                new CarTable.Value { Id = 1, Name = "Rusty", Entity = "Car_1", Icon = "car_1", Speed = 20f, Weight = 1200f, AvaliableInLuckyBox = false, OrderInLuckyBox = 0 },
                new CarTable.Value { Id = 2, Name = "雪地车 ✓", Entity = "Car_2", Icon = string.Empty, Speed = 25.5f, Weight = 900f, AvaliableInLuckyBox = true, OrderInLuckyBox = 3 },
            ],
            TableFiles.Of,
            CarTable.Parse,
            () => CarTable.valueList),
        ArrayTable(
            nameof(LevelTable),
            54,
            [
                new LevelTable.Value
                {
                    // The five neighbouring level columns hold 1 to 5, so a parser that swapped
                    // two of them would return different rows and fail the read-back test.
                    Id = 1, Scene = "Level_1", Icon = "map_1", MapLength = 350f, NitrogenLevelOffset = 0, SheepCount = 3, PartPurchaseTable = "PartOrder_1",
                    DefaultEngineLevel = 1, DefaultBoostLevel = 2, MaxWheelLevel = 3, MaxEngineLevel = 4, MaxTurboLevel = 5, DefaultCarId = 1, PartWeight = 0.5f, Coinweight = 1.5f,
                },
                new LevelTable.Value { Id = 2, Scene = "Level_2", PartPurchaseTable = "PartOrder_2", MapLength = 420f, Coinweight = 2f },
            ],
            TableFiles.Of,
            LevelTable.Parse,
            () => LevelTable.values,
            smallest: new LevelTable.Value { PartPurchaseTable = "A" }),
        LevelTwin<Level_01Table.Value>(nameof(Level_01Table), Level_01Table.Parse, () => Level_01Table.values),
        LevelTwin<Level_02Table.Value>(nameof(Level_02Table), Level_02Table.Parse, () => Level_02Table.values),
        ArrayTable(
            nameof(PartTable),
            14,
            [
                new PartTable.Value { Id = 1, PartType = "wheel", Level = 1, Path = "Parts/Wheel_1", Icon = "wheel_1" },
                new PartTable.Value { Id = 2, PartType = "turbo", Level = 2, Path = "Parts/Turbo_2", Icon = string.Empty },
            ],
            TableFiles.Of,
            PartTable.Parse,
            () => PartTable.values),
        ArrayTable(
            nameof(PartPurchasePriceTable),
            8,
            [
                new PartPurchasePriceTable.Value { Id = 1, Price = 50 },
                new PartPurchasePriceTable.Value { Id = 2, Price = -7 },
            ],
            TableFiles.Of,
            PartPurchasePriceTable.Parse,
            () => PartPurchasePriceTable.values),
        ArrayTable(
            nameof(PartPurchaseOrderTable),
            14,
            [
                new PartPurchaseOrderTable.Value { Id = 1, Level = 1, PartType = "wheel", PartLevel = 1 },
                new PartPurchaseOrderTable.Value { Id = 2, Level = 1, PartType = "engine", PartLevel = 2 },
            ],
            TableFiles.Of,
            PartPurchaseOrderTable.Parse,
            () => PartPurchaseOrderTable.values),
        ArrayTable(
            nameof(ReportEventAdjustTable),
            6,
            [
                new ReportEventAdjustTable.Value { Id = "zelk_pub_progress_start", EventTokenAndroid = "tok_start", EventTokenIOS = "ios_start" },
                new ReportEventAdjustTable.Value { Id = "zelk_pri_merge_buy", EventTokenAndroid = "tok_buy", EventTokenIOS = string.Empty },
            ],
            TableFiles.Of,
            ReportEventAdjustTable.Parse,
            () => ReportEventAdjustTable.values),
    ];

    /// <summary>
    /// Hands out names and not the records because xUnit can display and serialise strings as
    /// separate cases, which it cannot do with records that hold delegates.
    /// </summary>
    public static TheoryData<string> Names
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (TableLayout layout in All)
                names.Add(layout.Name);
            return names;
        }
    }

    /// <summary>
    /// Array.Find returns null when nothing matches, so a mistyped name fails here with a clear
    /// message and not later as a null reference. The comparison is case-sensitive.
    /// </summary>
    public static TableLayout Get(string name) => Array.Find(All, l => l.Name == name)
        ?? throw new ArgumentException("No table layout " + name, nameof(name));

    /// <summary>
    /// -1 means that no collection is stored, as with an array table before its first parse; 0
    /// means that an empty table was parsed.
    /// </summary>
    public int StoredCount => Stored()?.Count ?? -1;

    // The twins of the level table: its columns, its rows.
    private static TableLayout LevelTwin<T>(string name, Action<byte[]> parse, Func<IList?> stored)
        where T : LevelTableRow, new() => ArrayTable(
            name,
            54,
            [
                new T { Id = 1, Scene = "Map_01", Icon = "map_01", MapLength = 300f, SheepCount = 1, PartPurchaseTable = "Order_A", DefaultCarId = 1, PartWeight = 1f, Coinweight = 1f },
                new T { Id = 3, Scene = "Map_03", PartPurchaseTable = "Order_B", MaxWheelLevel = 4, MaxTurboLevel = 2, Coinweight = 1.25f },
            ],
            TableFiles.Of,
            parse,
            stored,
            smallest: new T { PartPurchaseTable = "B" });

    /// <summary>
    /// T comes from the sample rows and thereby picks the matching TableFiles.Of overload. The
    /// class constraint lets T[] pass as object[], and new() supplies the row for the smallest
    /// file. IsList marks tables that keep one list object and empty it on reset.
    /// </summary>
    private static TableLayout ListTable<T>(string name, int minRowSize, T[] rows, Func<T[], byte[]> write, Action<byte[]> parse, Func<IList?> stored)
        where T : class, new() => new(name, minRowSize, rows, write(rows), write([new T()]), parse, stored, IsList: true);

    /// <summary>
    /// For tables that store an array, which is null until the first parse and again after a reset.
    /// Pass smallest when a default row would be rejected: the level tables need a non-empty order
    /// table name, so their smallest row is 55 bytes and not 54.
    /// </summary>
    private static TableLayout ArrayTable<T>(
        string name, int minRowSize, T[] rows, Func<T[], byte[]> write, Action<byte[]> parse, Func<IList?> stored, T? smallest = null)
        where T : class, new() => new(name, minRowSize, rows, write(rows), write([smallest ?? new T()]), parse, stored, IsList: false);
}
