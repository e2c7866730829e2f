using System.Reflection;
using CrashCourse.Game;

namespace CrashCourse.Tools.Tables;

/// <summary>
/// Compiles the balance table sources, assets/Tables-src/&lt;Name&gt;.csv, into the game's table files,
/// assets/Game/Table/&lt;Name&gt;.bytes.
/// </summary>
/// <remarks>
/// Source format:
/// <list type="bullet">
/// <item>UTF-8 text (a byte-order mark is skipped), LF or CRLF line ends. Blank lines and lines starting with '#'
/// are skipped anywhere.</item>
/// <item>Line 1 names the columns, exactly as the game's row class and in the file order of the table (see
/// <see cref="TableLayouts"/>). An optional next line gives the types: int, float, bool or string per column; when
/// present it must match the layout.</item>
/// <item>Every further line is one row. Cells are separated by ','; unquoted cells are trimmed of spaces and tabs;
/// a cell in double quotes is kept as written ("" for a quote) and cannot span lines.</item>
/// <item>int: a whole number in the int32 range (-3, 12). float: a finite number with a point (12.5, 1e3), invariant
/// culture, stored as float32. bool: true/false (or 1/0). string: any text up to 32767 UTF-8 bytes.</item>
/// </list>
/// Which layout a source has comes from its name: the seven fixed tables (BoostLevel, EngineLevel, UpgradePrice, Car,
/// ReportEventAdjust, Part, PartPurchasePrice), level tables Level_&lt;digits&gt; (Level_01 and Level_02 must exist),
/// and part purchase order tables, which are the sources that some level table names in its PartPurchaseTable
/// column. Any other source is an error.
/// <para>Checks: header and types per layout, cell values, keys (no repeats; the level, price and order tables count
/// 0, 1, 2 or 1, 2, 3 in file order), cars named by the courses, order tables named by the courses and their part
/// levels within each course's limits, a Part row for every part a board can hold or be sold, a row for every
/// analytics event, and every asset a table names (scenes, car entities, garage part templates, sprites): the file
/// must exist under assets/Game or be listed in declared-assets.txt. Errors name the file, the 1-based line and the
/// column. Nothing is written unless the whole compile is clean.</para>
/// </remarks>
public sealed class TableCompiler
{
    public TableCompiler(string sourceDirectory, string assetRoot, IReadOnlyCollection<string>? eventNames = null)
    {
        SourceDirectory = sourceDirectory;
        AssetRoot = assetRoot;
        EventNames = eventNames ?? GameEventNames();
    }

    /// <summary>The folder of the CSV sources and declared-assets.txt.</summary>
    public string SourceDirectory { get; }

    /// <summary>The game's asset folder (assets/Game); tables go to its Table folder.</summary>
    public string AssetRoot { get; }

    public string OutputDirectory => Path.Combine(AssetRoot, "Table");

    /// <summary>The analytics event names that ReportEventAdjust must cover, each with one row; empty skips the check.</summary>
    public IReadOnlyCollection<string> EventNames { get; }

    /// <summary>The compiler for a repository: assets/Tables-src into assets/Game.</summary>
    public static TableCompiler ForRepository(string repositoryRoot) =>
        new(Path.Combine(repositoryRoot, "assets", "Tables-src"), Path.Combine(repositoryRoot, "assets", "Game"));

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds assets/Tables-src, or null.</summary>
    public static string? FindRepository(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            if (Directory.Exists(Path.Combine(folder.FullName, "assets", "Tables-src")))
                return folder.FullName;
        }
        return null;
    }

    /// <summary>Reads and checks every source and builds the table files in memory; writes nothing.</summary>
    public TableCompilation Compile()
    {
        var errors = new List<TableError>();
        var notes = new List<string>();
        var images = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(SourceDirectory))
        {
            errors.Add(new TableError(SourceDirectory, 0, null, "the source folder does not exist."));
            return new TableCompilation(images, errors, notes);
        }

        AssetCatalog assets = AssetCatalog.Read(SourceDirectory, AssetRoot, errors);
        var tables = new Dictionary<string, SourceTable>(StringComparer.Ordinal);
        var unresolved = new List<(string Name, List<CsvLine> Lines)>();
        foreach (string path in Directory.GetFiles(SourceDirectory, "*.csv").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (!TableLayouts.IsTableName(name))
            {
                errors.Add(new TableError(name + ".csv", 0, null, "a table name holds only letters, digits and '_'."));
                continue;
            }
            List<CsvLine> lines = CsvReader.Read(File.ReadAllBytes(path), name + ".csv", errors);
            TableLayout? layout = TableLayouts.Fixed.GetValueOrDefault(name)
                ?? (TableLayouts.IsLevelTable(name) ? TableLayouts.Level : null);
            if (layout is null)
            {
                unresolved.Add((name, lines));
                continue;
            }
            Add(tables, SourceTableReader.Read(name, layout, lines, errors));
        }

        var orderNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (SourceTable level in tables.Values.Where(static t => t.Layout.Kind == TableKind.Level))
        {
            foreach (SourceRow row in level.Rows)
                orderNames.Add(level.String(row, "PartPurchaseTable"));
        }
        foreach ((string name, List<CsvLine> lines) in unresolved)
        {
            if (orderNames.Contains(name))
            {
                Add(tables, SourceTableReader.Read(name, TableLayouts.PartPurchaseOrder, lines, errors));
                continue;
            }
            errors.Add(new TableError(name + ".csv", 0, null,
                "the game loads no table of this name: it is not one of " + string.Join(", ", TableLayouts.Fixed.Keys)
                + ", not a level table Level_<digits>, and no level table names it as its PartPurchaseTable."));
        }

        foreach (string required in TableLayouts.Fixed.Keys.Concat(TableLayouts.RequiredLevelTables))
        {
            bool present = File.Exists(Path.Combine(SourceDirectory, required + ".csv"));
            if (!present)
                errors.Add(new TableError(required + ".csv", 0, null, $"the source is missing; the game loads Table/{required}.bytes."));
        }

        // Cross-checks on half-read tables would only repeat the errors above in other words.
        if (errors.Count > 0)
            return new TableCompilation(images, errors, notes);

        TableCrossChecks.Check(tables, assets, EventNames, errors);
        notes.AddRange(assets.Notes());
        if (errors.Count > 0)
            return new TableCompilation(images, errors, notes);

        foreach (SourceTable table in tables.Values)
            images.Add(table.Name, TableEncoder.Encode(table));
        return new TableCompilation(images, errors, notes);
    }

    /// <summary>
    /// Compares the table files on disk with a clean compile: a missing, differing or sourceless file is an error.
    /// A failed compile gives its own errors.
    /// </summary>
    public IReadOnlyList<TableError> Compare(TableCompilation compilation)
    {
        if (!compilation.Succeeded)
            return compilation.Errors;
        var errors = new List<TableError>();
        foreach ((string name, byte[] image) in compilation.Tables)
        {
            string path = Path.Combine(OutputDirectory, name + ".bytes");
            if (!File.Exists(path))
                errors.Add(new TableError(name + ".bytes", 0, null, $"is missing; compile {name}.csv."));
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(image))
                errors.Add(new TableError(name + ".bytes", 0, null, $"differs from a fresh compile of {name}.csv; compile the tables again."));
        }
        foreach (string orphan in Orphans(compilation))
            errors.Add(new TableError(orphan + ".bytes", 0, null, $"has no source {orphan}.csv; remove it or add the source."));
        return errors;
    }

    /// <summary>
    /// Writes the table files of a clean compile (only those whose bytes changed) and removes table files that have
    /// no source. Returns one line per file changed.
    /// </summary>
    public IReadOnlyList<string> Write(TableCompilation compilation)
    {
        if (!compilation.Succeeded)
            throw new InvalidOperationException("A compile with errors writes nothing.");
        var changes = new List<string>();
        Directory.CreateDirectory(OutputDirectory);
        foreach ((string name, byte[] image) in compilation.Tables)
        {
            string path = Path.Combine(OutputDirectory, name + ".bytes");
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(image))
                continue;
            File.WriteAllBytes(path, image);
            changes.Add($"wrote Table/{name}.bytes ({image.Length} bytes)");
        }
        foreach (string orphan in Orphans(compilation))
        {
            File.Delete(Path.Combine(OutputDirectory, orphan + ".bytes"));
            changes.Add($"removed Table/{orphan}.bytes (no source)");
        }
        return changes;
    }

    private IEnumerable<string> Orphans(TableCompilation compilation)
    {
        if (!Directory.Exists(OutputDirectory))
            return [];
        return Directory.GetFiles(OutputDirectory, "*.bytes")
            .Select(static path => Path.GetFileNameWithoutExtension(path))
            .Where(name => !compilation.Tables.ContainsKey(name))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private static void Add(Dictionary<string, SourceTable> tables, SourceTable? table)
    {
        if (table is not null)
            tables.Add(table.Name, table);
    }

    private static string[] GameEventNames() =>
        typeof(ReportEventName).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(static f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(static f => (string)f.GetRawConstantValue()!)
            .ToArray();
}
