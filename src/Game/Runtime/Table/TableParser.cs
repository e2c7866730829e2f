namespace CrashCourse.Game;

/// <summary>
/// The steps every table's parse shares: read all rows into a new array, index them by key (a repeated key is an
/// error), and only then refill the table's statics, so a failed parse leaves the previous contents untouched.
/// </summary>
internal static class TableParser
{
    internal static TValue[] ReadRows<TValue>(string table, byte[]? bytes, int minRowSize, Func<TableReader, TValue> readRow)
    {
        var reader = new TableReader(table, bytes);
        int count = reader.ReadRowCount(minRowSize);
        var rows = new TValue[count];
        for (int i = 0; i < count; i++)
        {
            reader.Row = i;
            rows[i] = readRow(reader);
        }
        reader.EnsureEnd();
        return rows;
    }

    internal static Dictionary<TKey, TValue> Index<TKey, TValue>(string table, TValue[] rows, Func<TValue, TKey> key)
        where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>(rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            TKey rowKey = key(rows[i]);
            if (!map.TryAdd(rowKey, rows[i]))
            {
                string shown = rowKey is string text ? "'" + text + "'" : Convert.ToString(rowKey, CultureInfo.InvariantCulture) ?? string.Empty;
                throw new GameLogicException(string.Format(
                    CultureInfo.InvariantCulture, "Table {0} row index {1} repeats the key {2}.", table, i, shown));
            }
        }
        return map;
    }

    /// <summary>Replaces the contents of a list table's collections, keeping the collection objects.</summary>
    internal static void Refill<TKey, TValue>(List<TValue> list, Dictionary<TKey, TValue> dic, TValue[] rows, Dictionary<TKey, TValue> map)
        where TKey : notnull
    {
        list.Clear();
        list.AddRange(rows);
        dic.Clear();
        dic.EnsureCapacity(map.Count);
        foreach (KeyValuePair<TKey, TValue> pair in map)
            dic.Add(pair.Key, pair.Value);
    }
}
