/*
 * Describes a table's columns by position, so that one index serves both the layout and a row's
 * values.
 */
namespace CrashCourse.Tools.Tables;

/// <summary>The columns of one table kind in file order; the first column is the key.</summary>
internal sealed class TableLayout
{
    public TableLayout(TableKind kind, KeyRule keyRule, params TableColumn[] columns)
    {
        Kind = kind;
        KeyRule = keyRule;
        Columns = columns;
    }

    public TableKind Kind { get; }

    public KeyRule KeyRule { get; }

    public IReadOnlyList<TableColumn> Columns { get; }

    public TableColumn Key => Columns[0];

    /// <summary>
    /// Matches the exact spelling, case included, and throws on an unknown name, so a mistyped
    /// column in the compiler's code cannot pass as an index.
    /// </summary>
    public int IndexOf(string column)
    {
        for (int i = 0; i < Columns.Count; i++)
        {
            if (Columns[i].Name == column)
                return i;
        }
        throw new ArgumentException($"The {Kind} layout has no column {column}.", nameof(column));
    }

    public string ColumnList() => string.Join(", ", Columns.Select(static c => c.Name));
}
