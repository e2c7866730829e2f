namespace CrashCourse.Engine.Assets;

/// <summary>
/// A loaded and checked object file. The templates it instances and the assets its fields reference are loaded on
/// the first build and kept by this asset, so every instance shares them (a car's settings record, for example).
/// </summary>
public abstract class ObjectFileAsset
{
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, Type Type), object> assets = new();

    private protected ObjectFileAsset(ObjectFile file)
    {
        File = file;
    }

    /// <summary>The root-relative path of the file.</summary>
    public string Path => File.Path;

    /// <summary>The file name without its extensions.</summary>
    public string Name => AssetPaths.NameOf(File.Path);

    /// <summary>The file's document. It belongs to this asset: change a copy, not this.</summary>
    public ObjectFile File { get; }

    internal static ObjectFile ReadChecked(string path, byte[] bytes, bool isTemplate)
    {
        var errors = new List<ObjectFileError>();
        ObjectFile? file = ObjectFileReader.TryRead(path, bytes, errors);
        if (file is not null)
            new ObjectFileChecker(AssetDatabase.RootDirectory, errors).Check(file, isTemplate);
        if (file is null || errors.Count > 0)
            throw new AssetLoadException(path, Summarize(path, errors), new ObjectFileException(errors));
        return file;
    }

    internal ObjectTemplate GetTemplate(string path)
    {
        string normalized = AssetDatabase.NormalizePath(path);
        if (!templates.TryGetValue(normalized, out ObjectTemplate? template))
            templates[normalized] = template = AssetDatabase.Load<ObjectTemplate>(normalized);
        return template;
    }

    internal object GetAsset(string path, Type type)
    {
        string normalized = AssetDatabase.NormalizePath(path);
        if (!assets.TryGetValue((normalized, type), out object? asset))
            assets[(normalized, type)] = asset = AssetDatabase.Load(normalized, type);
        return asset;
    }

    private static string Summarize(string path, List<ObjectFileError> errors)
    {
        var parts = new string[errors.Count];
        for (int i = 0; i < errors.Count; i++)
            parts[i] = errors[i].File == path ? errors[i].Describe() : errors[i].ToString();
        return parts.Length == 1 ? parts[0] : $"{parts.Length} errors: {string.Join("; ", parts)}";
    }

    public override string ToString() => Path;
}
