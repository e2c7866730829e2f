namespace CrashCourse.Tools.Tables;

/// <summary>A parsed CSV source: the table's name (the file name without ".csv"), its layout and its rows.</summary>
internal sealed class SourceTable
{
    public SourceTable(string name, TableLayout layout, List<SourceRow> rows)
    {
        Name = name;
        Layout = layout;
        Rows = rows;
    }

    public string Name { get; }

    public string FileName => Name + ".csv";

    public TableLayout Layout { get; }

    public List<SourceRow> Rows { get; }

    public int Int(SourceRow row, string column) => (int)row.Values[Layout.IndexOf(column)];

    public string String(SourceRow row, string column) => (string)row.Values[Layout.IndexOf(column)];

    public TableError Error(SourceRow row, string column, string message) => new(FileName, row.Line, column, message);
}
