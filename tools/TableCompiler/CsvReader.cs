/*
 * Turns the raw bytes of a CSV source into numbered lines of text cells, without knowing any
 * columns or types. Read decodes the whole file, drops blank and comment lines, and hands each
 * remaining line to SplitCells. Undecodable bytes end the read with an empty list, while a
 * malformed line is reported and left out so that later lines are still checked.
 */
using System.Text;

namespace CrashCourse.Tools.Tables;

/// <summary>
/// Splits a CSV source into content lines. UTF-8 (a byte-order mark is skipped), LF or CRLF line ends; blank lines
/// and lines starting with '#' are skipped. Cells are separated by ','; an unquoted cell is trimmed of spaces and
/// tabs; a cell in double quotes keeps everything between them, with "" for a quote, and cannot span lines.
/// </summary>
internal static class CsvReader
{
    /// <summary>
    /// Throws on invalid bytes, where the default Encoding.UTF8 would quietly put replacement
    /// characters into the cells.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static List<CsvLine> Read(byte[] bytes, string file, List<TableError> errors)
    {
        var lines = new List<CsvLine>();
        string text;
        try
        {
            ReadOnlySpan<byte> span = bytes;
            // GetString does not remove the mark; left in, it would become part of the first cell
            // and the header name would not match.
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                span = span[3..];
            text = StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            errors.Add(new TableError(file, 0, null, "the file is not valid UTF-8."));
            return lines;
        }

        string[] rawLines = text.Split('\n');
        for (int i = 0; i < rawLines.Length; i++)
        {
            string raw = rawLines[i].EndsWith('\r') ? rawLines[i][..^1] : rawLines[i];
            if (raw.Trim().Length == 0 || raw.StartsWith('#'))
                continue;
            // Counts raw lines, skipped ones included, so errors point at the line an editor
            // shows.
            int number = i + 1;
            string[]? cells = SplitCells(raw, out string? problem);
            if (cells is null)
            {
                errors.Add(new TableError(file, number, null, problem!));
                continue;
            }
            lines.Add(new CsvLine(number, cells));
        }
        return lines;
    }

    /// <summary>
    /// Returns null with a problem, or the cells with a null problem. For example, the line a,
    /// "x""y" , gives three cells: a, then x"y, then an empty one for the trailing comma.
    /// </summary>
    private static string[]? SplitCells(string line, out string? problem)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        int i = 0;
        while (true)
        {
            // Leading blanks before a quote do not count.
            int start = i;
            while (i < line.Length && (line[i] == ' ' || line[i] == '\t'))
                i++;
            if (i < line.Length && line[i] == '"')
            {
                i++;
                cell.Clear();
                while (true)
                {
                    if (i >= line.Length)
                    {
                        problem = $"cell {cells.Count + 1} opens a quote that is not closed on this line.";
                        return null;
                    }
                    if (line[i] == '"')
                    {
                        // A doubled quote has to be tested before the closing quote, or the cell
                        // would end at its first half.
                        if (i + 1 < line.Length && line[i + 1] == '"')
                        {
                            cell.Append('"');
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    cell.Append(line[i++]);
                }
                while (i < line.Length && (line[i] == ' ' || line[i] == '\t'))
                    i++;
                if (i < line.Length && line[i] != ',')
                {
                    problem = $"cell {cells.Count + 1} has text after its closing quote.";
                    return null;
                }
                cells.Add(cell.ToString());
            }
            else
            {
                i = start;
                // After a trailing comma i equals line.Length, which IndexOf accepts and answers
                // with -1, so an empty last cell is added.
                int comma = line.IndexOf(',', i);
                int end = comma < 0 ? line.Length : comma;
                string value = line[i..end].Trim(' ', '\t');
                if (value.Contains('"'))
                {
                    problem = $"cell {cells.Count + 1} has a quote inside an unquoted value; quote the whole cell and double the quote.";
                    return null;
                }
                cells.Add(value);
                i = end;
            }

            // Both branches leave i on the separating comma or at the end of the line.
            if (i >= line.Length)
                break;
            i++; // the comma
        }
        problem = null;
        return cells.ToArray();
    }
}
