namespace CrashCourse.Tools.Tables;

/// <summary>
/// The result of one compile: the file image of every table by name (empty when there were errors), the errors, and
/// notes that do not fail the compile (declared assets that exist now or that no table names).
/// </summary>
public sealed class TableCompilation
{
    internal TableCompilation(SortedDictionary<string, byte[]> tables, List<TableError> errors, List<string> notes)
    {
        Tables = tables;
        Errors = errors;
        Notes = notes;
    }

    public IReadOnlyDictionary<string, byte[]> Tables { get; }

    public IReadOnlyList<TableError> Errors { get; }

    public IReadOnlyList<string> Notes { get; }

    public bool Succeeded => Errors.Count == 0;
}
