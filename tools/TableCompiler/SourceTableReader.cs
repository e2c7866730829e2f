/*
 * Turns the text cells of one CSV source into typed rows that fit a TableLayout. Read checks the
 * header, then an optional type line, and gives up with null if either is wrong, because cells are
 * matched to columns by position. After that ReadRow converts each line through Convert and the
 * column's rule, and CheckKeys goes over the rows that survived. Problems are added to the
 * caller's error list, so a returned table may still have errors and the caller must look at that
 * list too.
 */
using System.Globalization;
using System.Text;

namespace CrashCourse.Tools.Tables;

/// <summary>
/// Reads a CSV source against its layout: the header must name the layout's columns in order, an optional second
/// line may repeat their types, and every cell must parse as its column's type (invariant culture) and pass the
/// column's rule. Keys are checked for repeats and for the layout's sequence.
/// </summary>
internal static class SourceTableReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly string[] TypeKeywords = ["int", "float", "bool", "string"];

    /// <summary>The parsed table, or null when the header is unusable; row problems go to the errors and skip the row.</summary>
    public static SourceTable? Read(string name, TableLayout layout, List<CsvLine> lines, List<TableError> errors)
    {
        string file = name + ".csv";
        if (lines.Count == 0)
        {
            errors.Add(new TableError(file, 0, null, $"the file has no header line; the columns are {layout.ColumnList()}."));
            return null;
        }
        if (!CheckHeader(file, layout, lines[0], errors))
            return null;

        int first = 1;
        // The second line counts as types only if all its cells are type keywords. With one
        // misspelt, such as flaot, it is read as a data row and reported there.
        if (lines.Count > 1 && IsTypeLine(lines[1]))
        {
            first = 2;
            if (!CheckTypeLine(file, layout, lines[1], errors))
                return null;
        }

        var rows = new List<SourceRow>();
        // Remembers that a row was rejected, so that its error is not followed by a second one
        // about an empty table or a broken key sequence.
        bool dropped = false;
        for (int i = first; i < lines.Count; i++)
        {
            SourceRow? row = ReadRow(file, layout, lines[i], errors);
            if (row is not null)
                rows.Add(row);
            else
                dropped = true;
        }
        if (rows.Count == 0 && !dropped && layout.KeyRule != KeyRule.Unique)
            errors.Add(new TableError(file, 0, null, "the table has no rows; the game needs at least one (lookups past the table fall back on the last row)."));
        var table = new SourceTable(name, layout, rows);
        // A dropped row would only show up again as a gap in the key sequence.
        CheckKeys(table, checkSequence: !dropped, errors);
        return table;
    }

    private static bool CheckHeader(string file, TableLayout layout, CsvLine header, List<TableError> errors)
    {
        IReadOnlyList<TableColumn> columns = layout.Columns;
        // Runs to the longer of the two lists, so missing and extra columns are both found. It
        // stops at the first mismatch because one missing name shifts all later ones. Names are
        // compared exactly, case included.
        for (int i = 0; i < Math.Max(columns.Count, header.Cells.Length); i++)
        {
            string? found = i < header.Cells.Length ? header.Cells[i] : null;
            string? expected = i < columns.Count ? columns[i].Name : null;
            if (found == expected)
                continue;
            string message = (found, expected) switch
            {
                (null, _) => $"the header ends before column {i + 1}, {expected}",
                (_, null) => $"the header has an extra column {i + 1}, '{found}'",
                _ => $"header column {i + 1} is '{found}', expected '{expected}'",
            };
            errors.Add(new TableError(file, header.Number, null, $"{message}; the columns are {layout.ColumnList()}."));
            return false;
        }
        return true;
    }

    private static bool IsTypeLine(CsvLine line) => line.Cells.All(static c => TypeKeywords.Contains(c));

    /// <summary>
    /// Goes through all columns before failing, so one run reports each wrong type.
    /// </summary>
    private static bool CheckTypeLine(string file, TableLayout layout, CsvLine line, List<TableError> errors)
    {
        IReadOnlyList<TableColumn> columns = layout.Columns;
        if (line.Cells.Length != columns.Count)
        {
            errors.Add(new TableError(file, line.Number, null, $"the type line has {line.Cells.Length} cells for {columns.Count} columns."));
            return false;
        }
        bool ok = true;
        for (int i = 0; i < columns.Count; i++)
        {
            string expected = TableColumn.Keyword(columns[i].Type);
            if (line.Cells[i] != expected)
            {
                errors.Add(new TableError(file, line.Number, columns[i].Name, $"the type line says {line.Cells[i]}, but the column is {expected}."));
                ok = false;
            }
        }
        return ok;
    }

    private static SourceRow? ReadRow(string file, TableLayout layout, CsvLine line, List<TableError> errors)
    {
        IReadOnlyList<TableColumn> columns = layout.Columns;
        // Must precede the loop, which uses one index for both cells and columns.
        if (line.Cells.Length != columns.Count)
        {
            errors.Add(new TableError(file, line.Number, null, $"the row has {line.Cells.Length} cells, the table has {columns.Count} columns ({layout.ColumnList()})."));
            return null;
        }
        var values = new object[columns.Count];
        bool ok = true;
        for (int i = 0; i < columns.Count; i++)
        {
            TableColumn column = columns[i];
            object? value = Convert(line.Cells[i], column.Type, out string? problem);
            // The rule runs only on a value that converted, so it can count on the column's type,
            // and a conversion problem is not overwritten.
            problem ??= value is null ? null : column.Rule?.Invoke(value);
            if (problem is not null)
            {
                errors.Add(new TableError(file, line.Number, column.Name, problem));
                ok = false;
                continue;
            }
            // A failed cell leaves a null in the array, but ok is then false and the array is not
            // handed out.
            values[i] = value!;
        }
        return ok ? new SourceRow(line.Number, values) : null;
    }

    /// <summary>
    /// Gives either a boxed value or a problem, not both. Callers and column rules depend on the
    /// boxed type matching the column type exactly.
    /// </summary>
    private static object? Convert(string cell, ColumnType type, out string? problem)
    {
        problem = null;
        switch (type)
        {
            case ColumnType.Int:
                // Only a leading sign is allowed beside the digits: -3 and +5 pass, while a quoted
                // "1,000" or " 5" fails.
                if (int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                    return i;
                problem = $"'{cell}' is not a whole number in the int32 range (write it like 12 or -3).";
                return null;
            case ColumnType.Float:
                const NumberStyles floatStyles = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
                // TryParse can succeed with infinity or NaN, as 1e39 does by overflowing to
                // infinity, so the finite test is needed as well.
                if (float.TryParse(cell, floatStyles, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                    return f;
                problem = $"'{cell}' is not a finite float32 (write it like 12.5, with a point).";
                return null;
            case ColumnType.Bool:
                if (cell is "true" or "True" or "TRUE" or "1")
                    return true;
                if (cell is "false" or "False" or "FALSE" or "0")
                    return false;
                problem = $"'{cell}' is not a bool (write true or false).";
                return null;
            default:
                // The limit is on encoded bytes, not characters: 20000 letters é take 40000 bytes
                // and are refused.
                int bytes = StrictUtf8.GetByteCount(cell);
                if (bytes > short.MaxValue)
                {
                    problem = $"the text takes {bytes} UTF-8 bytes; a table string holds at most {short.MaxValue}.";
                    return null;
                }
                return cell;
        }
    }

    private static void CheckKeys(SourceTable table, bool checkSequence, List<TableError> errors)
    {
        TableLayout layout = table.Layout;
        string key = layout.Key.Name;
        // Boxed ints and strings compare by value here, so equal keys from different rows meet.
        var firstLine = new Dictionary<object, int>();
        int expected = layout.KeyRule == KeyRule.SequenceFromOne ? 1 : 0;
        foreach (SourceRow row in table.Rows)
        {
            object value = row.Values[0];
            if (!firstLine.TryAdd(value, row.Line))
            {
                errors.Add(table.Error(row, key, $"the key {Show(value)} repeats the row on line {firstLine[value]}."));
                // A repeat leaves expected alone: with keys 1, 2, 2, 3 only the second 2 is
                // reported.
                continue;
            }
            if (layout.KeyRule == KeyRule.Unique || !checkSequence)
                continue;
            // The unboxing cast needs an int key column in every layout with a sequence rule.
            if ((int)value != expected)
            {
                string start = layout.KeyRule == KeyRule.SequenceFromOne ? "1, 2, 3" : "0, 1, 2";
                errors.Add(table.Error(row, key, $"the key {value} is out of sequence, expected {expected} (keys run {start}, … in file order)."));
            }
            // Continues from the key found, not the one expected, so a gap is reported once: for
            // 1, 2, 4, 5 only the 4 is an error.
            expected = (int)value + 1;
        }
    }

    /// <summary>
    /// System.Convert is written in full because Convert alone means this class's own method.
    /// </summary>
    private static string Show(object value) => value is string s ? "'" + s + "'" : System.Convert.ToString(value, CultureInfo.InvariantCulture)!;
}
