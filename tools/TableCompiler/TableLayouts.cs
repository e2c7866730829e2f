/*
 * Holds the layouts that drive the compiler: the encoder writes cells in the column order given
 * here, and the cross-checks read columns by the names given here. Reordering or retyping a column
 * therefore changes the output bytes, and renaming one breaks lookups by name. Value rules are the
 * private methods further down; they take one boxed cell and return null when it passes or a
 * phrase saying what is wrong. They see no other cell, so conditions that span rows or tables are
 * left to TableCrossChecks.
 */
using System.Text.RegularExpressions;

namespace CrashCourse.Tools.Tables;

/// <summary>
/// One declaration per table kind: the columns in the order the game's parsers read them, the key rule, the value
/// rules and the columns that name assets.
/// </summary>
internal static partial class TableLayouts
{
    /// <summary>The four names a PartType column may hold.</summary>
    public static readonly string[] PartTypeNames = ["wheel", "engine", "turbo", "none"];

    public static readonly TableLayout BoostLevel = new(
        TableKind.BoostLevel,
        KeyRule.SequenceFromZero,
        new TableColumn("Id", ColumnType.Int),
        new TableColumn("NitrogenAccelerationForce", ColumnType.Float, NonNegative),
        new TableColumn("NitrogenTimeAddtion", ColumnType.Float, NonNegative));

    /// <summary>
    /// The two additions have no value rule, so this layout admits negative ones, unlike the boost
    /// columns above.
    /// </summary>
    public static readonly TableLayout EngineLevel = new(
        TableKind.EngineLevel,
        KeyRule.SequenceFromZero,
        new TableColumn("Id", ColumnType.Int),
        new TableColumn("UpVelocityAddition", ColumnType.Float),
        new TableColumn("MotorTorqueAddition", ColumnType.Float));

    public static readonly TableLayout UpgradePrice = new(
        TableKind.UpgradePrice,
        KeyRule.SequenceFromZero,
        new TableColumn("Id", ColumnType.Int),
        new TableColumn("CoinPrice", ColumnType.Int, NonNegative));

    /// <summary>
    /// Ids must be unique and above 0. The {0} in an asset pattern is replaced by the cell, so an
    /// Entity of van becomes Entity/Cars/van.prefab.json.
    /// </summary>
    public static readonly TableLayout Car = new(
        TableKind.Car,
        KeyRule.Unique,
        new TableColumn("Id", ColumnType.Int, Positive),
        new TableColumn("Name", ColumnType.String, NonEmpty),
        new TableColumn("Entity", ColumnType.String, NonEmpty, "Entity/Cars/{0}.prefab.json"),
        new TableColumn("Icon", ColumnType.String, NonEmpty, "UI/Sprites/Car/{0}.png"),
        new TableColumn("Speed", ColumnType.Float, Positive),
        new TableColumn("Weight", ColumnType.Float, Positive),
        new TableColumn("AvaliableInLuckyBox", ColumnType.Bool),
        new TableColumn("OrderInLuckyBox", ColumnType.Int, NonNegative));

    /// <summary>
    /// The key is text here, and the cross-checks compare it with the game's event names.
    /// </summary>
    public static readonly TableLayout ReportEventAdjust = new(
        TableKind.ReportEventAdjust,
        KeyRule.Unique,
        new TableColumn("Id", ColumnType.String, NonEmpty),
        new TableColumn("EventTokenAndroid", ColumnType.String, NonEmpty),
        new TableColumn("EventTokenIOS", ColumnType.String, NonEmpty));

    /// <summary>
    /// The key rule covers Id only; that a type and level pair occurs once is checked by
    /// CheckPartCatalogue. PartTypeName admits none, which that method then refuses for a catalogue
    /// row.
    /// </summary>
    public static readonly TableLayout Part = new(
        TableKind.Part,
        KeyRule.Unique,
        new TableColumn("Id", ColumnType.Int, Positive),
        new TableColumn("PartType", ColumnType.String, PartTypeName),
        new TableColumn("Level", ColumnType.Int, NonNegative),
        new TableColumn("Path", ColumnType.String, NonEmpty, "Merge/{0}.prefab.json"),
        new TableColumn("Icon", ColumnType.String, NonEmpty, "UI/Sprites/Part/{0}.png"));

    public static readonly TableLayout PartPurchasePrice = new(
        TableKind.PartPurchasePrice,
        KeyRule.SequenceFromOne,
        new TableColumn("Id", ColumnType.Int),
        new TableColumn("Price", ColumnType.Int, NonNegative));

    /// <summary>
    /// NitrogenLevelOffset has no value rule, so it may be negative. DefaultCarId has none either,
    /// because CheckCourse looks it up among the car ids. The three maximums may be 0, and a course
    /// with all of them at 0 has no garage.
    /// </summary>
    public static readonly TableLayout Level = new(
        TableKind.Level,
        KeyRule.SequenceFromOne,
        new TableColumn("Id", ColumnType.Int),
        new TableColumn("Scene", ColumnType.String, NonEmpty, "Scene/{0}.scene.json"),
        new TableColumn("Icon", ColumnType.String, NonEmpty, "UI/Sprites/Map/{0}.png"),
        new TableColumn("MapLength", ColumnType.Float, Positive),
        new TableColumn("NitrogenLevelOffset", ColumnType.Int),
        new TableColumn("SheepCount", ColumnType.Int, NonNegative),
        new TableColumn("PartPurchaseTable", ColumnType.String, TableName),
        new TableColumn("DefaultEngineLevel", ColumnType.Int, NonNegative),
        new TableColumn("DefaultBoostLevel", ColumnType.Int, NonNegative),
        new TableColumn("MaxWheelLevel", ColumnType.Int, NonNegative),
        new TableColumn("MaxEngineLevel", ColumnType.Int, NonNegative),
        new TableColumn("MaxTurboLevel", ColumnType.Int, NonNegative),
        new TableColumn("DefaultCarId", ColumnType.Int),
        new TableColumn("PartWeight", ColumnType.Float, Positive),
        new TableColumn("Coinweight", ColumnType.Float, Positive));

    /// <summary>
    /// PartLevel carries no rule because its valid range depends on PartType and on the course,
    /// which the cross-checks compare.
    /// </summary>
    public static readonly TableLayout PartPurchaseOrder = new(
        TableKind.PartPurchaseOrder,
        KeyRule.SequenceFromOne,
        new TableColumn("Id", ColumnType.Int),
        new TableColumn("Level", ColumnType.Int, NonNegative),
        new TableColumn("PartType", ColumnType.String, PartTypeName),
        new TableColumn("PartLevel", ColumnType.Int));

    /// <summary>The tables the game loads by fixed name; each must have a source.</summary>
    public static readonly IReadOnlyDictionary<string, TableLayout> Fixed = new Dictionary<string, TableLayout>(StringComparer.Ordinal)
    {
        ["BoostLevel"] = BoostLevel,
        ["EngineLevel"] = EngineLevel,
        ["UpgradePrice"] = UpgradePrice,
        ["Car"] = Car,
        ["ReportEventAdjust"] = ReportEventAdjust,
        ["Part"] = Part,
        ["PartPurchasePrice"] = PartPurchasePrice,
    };

    /// <summary>The level tables a player can be given; each must have a source.</summary>
    public static readonly string[] RequiredLevelTables = ["Level_01", "Level_02"];

    /// <summary>A level table: "Level_" and digits.</summary>
    public static bool IsLevelTable(string name) => LevelTableName().IsMatch(name);

    /// <summary>A name that can become "Table/" + name + ".bytes".</summary>
    public static bool IsTableName(string name) => TableNamePattern().IsMatch(name);

    /// <summary>
    /// Accepts 0 and refuses -1. Values that are neither int nor float pass untested.
    /// </summary>
    private static string? NonNegative(object value) => value switch
    {
        int i when i < 0 => "must not be negative",
        float f when f < 0f => "must not be negative",
        _ => null,
    };

    /// <summary>
    /// Differs from NonNegative at the boundary: 0 is refused here.
    /// </summary>
    private static string? Positive(object value) => value switch
    {
        int i when i <= 0 => "must be above 0",
        float f when f <= 0f => "must be above 0",
        _ => null,
    };

    private static string? NonEmpty(object value) => value is string { Length: 0 } ? "must not be empty" : null;

    /// <summary>
    /// The comparison is case-sensitive, so Wheel fails where wheel passes. CheckCourse relies on
    /// this set when it indexes its maximums by type; a new name needs an entry there too.
    /// </summary>
    private static string? PartTypeName(object value) =>
        Array.IndexOf(PartTypeNames, (string)value) >= 0 ? null : "must be one of wheel, engine, turbo, none (lower case)";

    /// <summary>
    /// Judges the form only; whether an order table of that name exists is settled in CheckCourse.
    /// </summary>
    private static string? TableName(object value) =>
        IsTableName((string)value) ? null : "must be a table name of letters, digits and '_' only";

    /// <summary>
    /// Level_01 matches, while Level_ and Level_1a do not. The \z anchor refuses a trailing line
    /// break, which $ would let through.
    /// </summary>
    [GeneratedRegex("^Level_[0-9]+\\z", RegexOptions.CultureInvariant)]
    private static partial Regex LevelTableName();

    /// <summary>
    /// Needs at least one character, and leaves out dots and slashes, so a name cannot add a folder
    /// or an extension to the path built from it.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_]+\\z", RegexOptions.CultureInvariant)]
    private static partial Regex TableNamePattern();
}
