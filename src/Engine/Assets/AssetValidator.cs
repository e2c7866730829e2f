namespace CrashCourse.Engine.Assets;

/// <summary>
/// Checks every scene (".scene.json"), template (".prefab.json") and settings (".asset") file under a root without
/// building objects: object files as a load would (ids, parents, templates, component types, fields, references,
/// overrides), settings files for a known type by file name, their fields and the type's Validate. Templates and
/// "asset:" references resolve under the given root. Types are those of the loaded assemblies (the program's
/// referenced assemblies are loaded for it). Other files are not read.
/// </summary>
public static class AssetValidator
{
    /// <summary>Every error under <paramref name="rootDirectory"/>, each starting with its root-relative file path.</summary>
    public static IReadOnlyList<string> ValidateAll(string rootDirectory) => Validate(rootDirectory).Errors;

    public static AssetValidationReport Validate(string rootDirectory)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootDirectory));
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"The asset root '{root}' does not exist.");

        var paths = new List<string>();
        foreach (string fullPath in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            paths.Add(Path.GetRelativePath(root, fullPath).Replace(Path.DirectorySeparatorChar, '/'));
        paths.Sort(StringComparer.Ordinal);

        var settingsErrors = new List<(string File, string Error)>();
        var objectErrors = new List<ObjectFileError>();
        var checker = new ObjectFileChecker(root, objectErrors);
        var resolver = new ValidationResolver(root);
        int checkedCount = 0;
        foreach (string path in paths)
        {
            bool isScene = path.EndsWith(AssetDatabase.SceneExtension, StringComparison.Ordinal);
            bool isTemplate = path.EndsWith(AssetDatabase.TemplateExtension, StringComparison.Ordinal);
            bool isSettings = path.EndsWith(AssetDatabase.SettingsExtension, StringComparison.Ordinal);
            if (!isScene && !isTemplate && !isSettings)
                continue;
            checkedCount++;
            if (!AssetPaths.TryNormalize(path, out _, out string reason))
            {
                settingsErrors.Add((path, $"{path}: the file name is refused as an asset path: {reason}"));
                continue;
            }
            if (isSettings)
                CheckSettings(root, path, resolver, settingsErrors);
            else
                checker.CheckPath(path, isTemplate);
        }

        // Grouped by file in path order; within a file in the order found.
        var byFile = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (file, error) in settingsErrors)
            Add(byFile, file, error);
        foreach (ObjectFileError error in objectErrors)
            Add(byFile, error.File, error.ToString());
        var errors = new List<string>();
        foreach (var list in byFile.Values)
            errors.AddRange(list);
        return new AssetValidationReport(checkedCount, errors);
    }

    private static void Add(SortedDictionary<string, List<string>> byFile, string file, string error)
    {
        if (!byFile.TryGetValue(file, out var list))
            byFile[file] = list = new List<string>();
        list.Add(error);
    }

    private static void CheckSettings(string root, string path, IReferenceResolver resolver, List<(string File, string Error)> errors)
    {
        Type? type = AssetDatabase.TryFindSettingsType(path, out string typeError);
        if (typeError.Length > 0)
        {
            errors.Add((path, $"{path}: {typeError}"));
            return;
        }
        if (type is null)
        {
            errors.Add((path, $"{path}: no settings type is known for the file name '{AssetPaths.FileNameOf(path)}' (a SettingsAsset class name or a registered prefix, followed by '_' or '.')"));
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(AssetPaths.Combine(root, path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add((path, $"{path}: the file could not be read: {e.Message}"));
            return;
        }
        var fileErrors = new List<string>();
        SettingsAssetLoader.Read(path, bytes, type, resolver, fileErrors);
        foreach (string error in fileErrors)
            errors.Add((path, $"{path}: {error}"));
    }

    // Settings records may reference other assets: checked under the validated root, not loaded.
    private sealed class ValidationResolver : IReferenceResolver
    {
        private readonly string root;

        public ValidationResolver(string root)
        {
            this.root = root;
        }

        public bool TryResolveObject(string reference, Type fieldType, out object? value, out string error) =>
            DatabaseReferenceResolver.Instance.TryResolveObject(reference, fieldType, out value, out error);

        public bool TryResolveAsset(string path, Type fieldType, out object? value, out string error)
        {
            value = null;
            return ObjectFileChecker.TryCheckAssetReference(root, path, fieldType, out error);
        }
    }
}
