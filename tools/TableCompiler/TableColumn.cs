namespace CrashCourse.Tools.Tables;

/// <summary>
/// One column of a table layout: its name and type, an optional value rule (null when the value passes, else the
/// reason) and, for columns that name an asset, the asset path under the asset root ("{0}" is the value).
/// </summary>
internal sealed class TableColumn
{
    public TableColumn(string name, ColumnType type, Func<object, string?>? rule = null, string? assetPath = null)
    {
        Name = name;
        Type = type;
        Rule = rule;
        AssetPath = assetPath;
    }

    public string Name { get; }

    public ColumnType Type { get; }

    public Func<object, string?>? Rule { get; }

    public string? AssetPath { get; }

    public static string Keyword(ColumnType type) => type switch
    {
        ColumnType.Int => "int",
        ColumnType.Float => "float",
        ColumnType.Bool => "bool",
        _ => "string",
    };
}
