/*
 * Runs the checks that a single cell cannot settle, and appends findings to the caller's error
 * list instead of stopping at the first. Check is the entry: it gathers the car ids and the part
 * catalogue, then passes both to the course checks and the catalogue to the order table checks.
 * Events and asset paths come last and use neither. Cells must already be parsed and hold one of
 * the four known part types, since the course checks use the type as a lookup key that throws when
 * unknown.
 */
using System.Globalization;

namespace CrashCourse.Tools.Tables;

/// <summary>
/// Checks between tables and against the assets: cars named by the courses, each course's order table and its part
/// levels, the part catalogue the boards draw on, the analytics events, and the assets the tables name.
/// </summary>
internal static class TableCrossChecks
{
    /// <summary>
    /// Leaves out none because these types are looked up in the catalogue, which never holds a none
    /// row.
    /// </summary>
    private static readonly string[] RealPartTypes = ["wheel", "engine", "turbo"];

    /// <summary>
    /// The Car, Part and ReportEventAdjust keys must be present, since indexing a missing one
    /// throws. Level and order tables are found by layout kind, so their names and number may vary.
    /// </summary>
    public static void Check(
        IReadOnlyDictionary<string, SourceTable> tables, AssetCatalog assets, IReadOnlyCollection<string> eventNames, List<TableError> errors)
    {
        SourceTable car = tables["Car"];
        SourceTable part = tables["Part"];
        var carIds = car.Rows.Select(r => car.Int(r, "Id")).ToHashSet();
        if (!carIds.Contains(1))
            errors.Add(new TableError(car.FileName, 0, null, "there is no row for car 1, the car a fresh save starts with."));

        Dictionary<(string Type, int Level), SourceRow> parts = CheckPartCatalogue(part, errors);

        foreach (SourceTable level in tables.Values.Where(static t => t.Layout.Kind == TableKind.Level))
        {
            foreach (SourceRow course in level.Rows)
                CheckCourse(level, course, tables, carIds, parts, errors);
        }

        foreach (SourceTable order in tables.Values.Where(static t => t.Layout.Kind == TableKind.PartPurchaseOrder))
            CheckOrderTable(order, parts, errors);

        CheckEvents(tables["ReportEventAdjust"], eventNames, errors);

        foreach (SourceTable table in tables.Values)
            CheckAssets(table, assets, errors);
    }

    private static Dictionary<(string Type, int Level), SourceRow> CheckPartCatalogue(SourceTable part, List<TableError> errors)
    {
        var parts = new Dictionary<(string, int), SourceRow>();
        foreach (SourceRow row in part.Rows)
        {
            string type = part.String(row, "PartType");
            int level = part.Int(row, "Level");
            if (type == "none")
                errors.Add(part.Error(row, "PartType", "a garage part is a wheel, an engine or a turbo, never none."));
            else if (!parts.TryAdd((type, level), row))
                errors.Add(part.Error(row, "Level", $"{type} level {level} repeats the row on line {parts[(type, level)].Line}; the board would only use the first."));
        }
        return parts;
    }

    private static void CheckCourse(
        SourceTable level,
        SourceRow course,
        IReadOnlyDictionary<string, SourceTable> tables,
        HashSet<int> carIds,
        Dictionary<(string Type, int Level), SourceRow> parts,
        List<TableError> errors)
    {
        int id = level.Int(course, "Id");
        int carId = level.Int(course, "DefaultCarId");
        if (!carIds.Contains(carId))
            errors.Add(level.Error(course, "DefaultCarId", $"car {carId} has no row in Car.csv."));

        // The none entry lets the order loop below index this map by a none row's type; without it
        // that lookup would throw.
        var max = new Dictionary<string, int>
        {
            ["wheel"] = level.Int(course, "MaxWheelLevel"),
            ["engine"] = level.Int(course, "MaxEngineLevel"),
            ["turbo"] = level.Int(course, "MaxTurboLevel"),
            ["none"] = 0,
        };
        foreach (string type in RealPartTypes)
        {
            string column = MaxColumn(type);
            // Level 0 counts too: a maximum of 2 needs levels 0, 1 and 2, and a maximum of 0 still
            // needs level 0. Only the first gap per type is reported.
            for (int partLevel = 0; partLevel <= max[type]; partLevel++)
            {
                if (!parts.ContainsKey((type, partLevel)))
                {
                    errors.Add(level.Error(course, column, $"Part.csv has no {type} of level {partLevel}, which the board of course {id} can hold."));
                    break;
                }
            }
        }

        string orderName = level.String(course, "PartPurchaseTable");
        // The name may exist but belong to another kind, such as Car, which lacks the columns read
        // below. The remaining checks need an order table, hence the return.
        if (!tables.TryGetValue(orderName, out SourceTable? order) || order.Layout.Kind != TableKind.PartPurchaseOrder)
        {
            errors.Add(level.Error(course, "PartPurchaseTable", $"the order table '{orderName}' has no source {orderName}.csv."));
            return;
        }

        // With all three maximums at 0 there is no garage, and an order table without real parts
        // is accepted.
        bool hasGarage = max["wheel"] > 0 || max["engine"] > 0 || max["turbo"] > 0;
        if (hasGarage && !order.Rows.Any(r => order.String(r, "PartType") != "none"))
            errors.Add(level.Error(course, "PartPurchaseTable", $"course {id} has a garage, but {order.FileName} offers no part to buy."));

        foreach (SourceRow row in order.Rows)
        {
            string type = order.String(row, "PartType");
            int partLevel = order.Int(row, "PartLevel");
            // An order table shared by two courses is judged against each, so a row for wheel
            // level 4 passes where the maximum is 5 and fails where it is 3.
            if (partLevel > max[type])
            {
                string limit = type == "none" ? "0 for none" : $"{max[type]}, the {MaxColumn(type)} of course {id} in {level.FileName} (line {course.Line})";
                errors.Add(order.Error(row, "PartLevel", $"level {partLevel} is above the highest {type} level {limit}."));
            }
        }
    }

    /// <summary>
    /// Runs once per order table, even one that no course names. None rows are skipped because the
    /// catalogue could not contain them.
    /// </summary>
    private static void CheckOrderTable(SourceTable order, Dictionary<(string Type, int Level), SourceRow> parts, List<TableError> errors)
    {
        foreach (SourceRow row in order.Rows)
        {
            string type = order.String(row, "PartType");
            int partLevel = order.Int(row, "PartLevel");
            if (type == "none")
                continue;
            if (partLevel < 0)
                errors.Add(order.Error(row, "PartLevel", $"a {type} level cannot be negative."));
            else if (!parts.ContainsKey((type, partLevel)))
                errors.Add(order.Error(row, "PartLevel", $"Part.csv has no {type} of level {partLevel} to hand out."));
        }
    }

    /// <summary>
    /// Compares both ways: rows against known events, then known events against rows. An empty
    /// eventNames turns both directions off.
    /// </summary>
    private static void CheckEvents(SourceTable adjust, IReadOnlyCollection<string> eventNames, List<TableError> errors)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (SourceRow row in adjust.Rows)
        {
            string id = adjust.String(row, "Id");
            ids.Add(id);
            if (eventNames.Count > 0 && !eventNames.Contains(id))
                errors.Add(adjust.Error(row, "Id", $"'{id}' is not an analytics event name of the game."));
        }
        foreach (string name in eventNames)
        {
            if (!ids.Contains(name))
                errors.Add(new TableError(adjust.FileName, 0, null, $"there is no row for the event '{name}'."));
        }
    }

    private static void CheckAssets(SourceTable table, AssetCatalog assets, List<TableError> errors)
    {
        IReadOnlyList<TableColumn> columns = table.Layout.Columns;
        for (int c = 0; c < columns.Count; c++)
        {
            string? format = columns[c].AssetPath;
            if (format is null)
                continue;
            foreach (SourceRow row in table.Rows)
            {
                string value = (string)row.Values[c];
                string path = string.Format(CultureInfo.InvariantCulture, format, value);
                // The form of the path is tested first, and the catalogue is asked only about
                // paths that pass.
                string? problem = AssetCatalog.PathProblem(path);
                if (problem is not null)
                    errors.Add(table.Error(row, columns[c].Name, $"'{value}' makes the asset path '{path}', which {problem}."));
                else if (!assets.Has(path))
                    errors.Add(table.Error(row, columns[c].Name, $"'{value}' names '{path}', which is neither under assets/Game nor in {AssetCatalog.DeclaredFileName}."));
            }
        }
    }

    /// <summary>
    /// Any type but wheel and engine gives the turbo column, so callers must deal with none
    /// beforehand.
    /// </summary>
    private static string MaxColumn(string type) => type switch
    {
        "wheel" => "MaxWheelLevel",
        "engine" => "MaxEngineLevel",
        _ => "MaxTurboLevel",
    };
}
