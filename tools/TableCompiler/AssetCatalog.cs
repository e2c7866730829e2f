namespace CrashCourse.Tools.Tables;

/// <summary>
/// Answers whether an asset path that a table names can be had: the file exists under the asset root, or, while it
/// is still to be made, the path is listed in the declared-assets file (one root-relative path per line, '#' starts a
/// comment line).
/// </summary>
internal sealed class AssetCatalog
{
    public const string DeclaredFileName = "declared-assets.txt";

    private readonly string assetRoot;
    private readonly Dictionary<string, int> declared;
    private readonly HashSet<string> asked = new(StringComparer.Ordinal);

    private AssetCatalog(string assetRoot, Dictionary<string, int> declared)
    {
        this.assetRoot = assetRoot;
        this.declared = declared;
    }

    public static AssetCatalog Read(string sourceDirectory, string assetRoot, List<TableError> errors)
    {
        var declared = new Dictionary<string, int>(StringComparer.Ordinal);
        string path = Path.Combine(sourceDirectory, DeclaredFileName);
        if (File.Exists(path))
        {
            string[] lines = File.ReadAllLines(path);
            for (int i = 0; i < lines.Length; i++)
            {
                string line = lines[i].Trim();
                if (line.Length == 0 || line.StartsWith('#'))
                    continue;
                string? problem = PathProblem(line);
                if (problem is not null)
                    errors.Add(new TableError(DeclaredFileName, i + 1, null, $"'{line}' {problem}."));
                else if (!declared.TryAdd(line, i + 1))
                    errors.Add(new TableError(DeclaredFileName, i + 1, null, $"'{line}' is already declared on line {declared[line]}."));
            }
        }
        return new AssetCatalog(assetRoot, declared);
    }

    /// <summary>Why a root-relative path is unusable (absolute, "..", '\', ':' or an empty segment), or null.</summary>
    public static string? PathProblem(string path)
    {
        if (path.Length == 0)
            return "is empty";
        if (path.StartsWith('/') || path.Contains('\\') || path.Contains(':'))
            return "must be relative to assets/Game with '/' separators";
        foreach (string segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return "must not hold empty, '.' or '..' segments";
        }
        return null;
    }

    /// <summary>Whether the asset exists under the root or is declared; remembers the path for <see cref="Notes"/>.</summary>
    public bool Has(string path)
    {
        asked.Add(path);
        return File.Exists(Path.Combine(assetRoot, path)) || declared.ContainsKey(path);
    }

    /// <summary>Declared entries that now exist or that no table names: the list can be trimmed.</summary>
    public IEnumerable<string> Notes()
    {
        foreach ((string path, int line) in declared.OrderBy(static p => p.Value))
        {
            if (File.Exists(Path.Combine(assetRoot, path)))
                yield return $"{DeclaredFileName} line {line}: '{path}' exists now; the entry can go.";
            else if (!asked.Contains(path))
                yield return $"{DeclaredFileName} line {line}: no table names '{path}'.";
        }
    }
}
