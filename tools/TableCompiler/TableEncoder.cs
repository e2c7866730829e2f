/*
 * Turns a parsed table into bytes by writing its cells back to back through a TableWriter, without
 * column names or type marks, so a reader must follow the same layout.
 */
using CrashCourse.Game;

namespace CrashCourse.Tools.Tables;

/// <summary>Writes a parsed source in the table file format: the row count, then each row's columns in layout order.</summary>
internal static class TableEncoder
{
    public static byte[] Encode(SourceTable table)
    {
        var writer = new TableWriter();
        writer.WriteInt32(table.Rows.Count);
        IReadOnlyList<TableColumn> columns = table.Layout.Columns;
        foreach (SourceRow row in table.Rows)
        {
            for (int c = 0; c < columns.Count; c++)
            {
                // Values run parallel to the layout's columns. The casts below unbox, so the
                // stored type must match exactly: an int in a Float column throws instead of
                // converting.
                object value = row.Values[c];
                switch (columns[c].Type)
                {
                    case ColumnType.Int:
                        writer.WriteInt32((int)value);
                        break;
                    case ColumnType.Float:
                        writer.WriteSingle((float)value);
                        break;
                    case ColumnType.Bool:
                        writer.WriteBool((bool)value);
                        break;
                    default:
                        writer.WriteString((string)value);
                        break;
                }
            }
        }
        return writer.ToArray();
    }
}
