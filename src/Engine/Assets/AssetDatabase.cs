using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// The game's assets by path under one root directory (the program's "Assets/Game" folder). Paths are relative to
/// the root, with '/' and the exact case of the files, optionally starting with "Assets/Game/". Loads are
/// synchronous on the calling (main) thread and not cached: each call reads and decodes the file again, so sharing
/// and deferral to a later frame are the framework resource manager's job. <see cref="Prefetch"/> decodes a file
/// early, for the one load of it that comes later.
/// </summary>
public static class AssetDatabase
{
    /// <summary>The prefix code may put before a root-relative path.</summary>
    public const string PathPrefix = AssetPaths.Prefix;

    public const string SettingsExtension = ".asset";
    public const string TemplateExtension = ".prefab.json";
    public const string SceneExtension = ".scene.json";

    private static readonly List<(Type Type, Func<string, byte[], Type, object> Loader)> Loaders = new();
    private static readonly Dictionary<string, Type> SettingsTypes = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Path, Type Type), (object Asset, (DateTime Time, long Length) Written)> Prefetched = new();
    private static string? rootDirectory;

    static AssetDatabase()
    {
        StaticResets.Register(nameof(AssetDatabase), Reset);
        RegisterBuiltInLoaders();
    }

    /// <summary>The absolute asset root: "&lt;program folder&gt;/Assets/Game" unless <see cref="SetRoot"/> moved it.</summary>
    public static string RootDirectory => rootDirectory ??= Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "Assets", "Game"));

    /// <summary>Points the database at another root (tests, tools) until the next static reset. Takes effect at once.</summary>
    public static void SetRoot(string absoluteDirectory)
    {
        if (string.IsNullOrWhiteSpace(absoluteDirectory) || !Path.IsPathFullyQualified(absoluteDirectory))
            throw new ArgumentException($"The asset root must be an absolute directory, not '{absoluteDirectory}'.", nameof(absoluteDirectory));
        rootDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(absoluteDirectory));
        Prefetched.Clear();
    }

    /// <summary>
    /// The root-relative spelling of <paramref name="path"/> ("Table/Car.bytes" for "Assets/Game/Table/Car.bytes").
    /// Throws <see cref="AssetPathException"/> for an empty or absolute path, one with "..", '\', ':', an empty or
    /// "." segment, or one that would leave the root.
    /// </summary>
    public static string NormalizePath(string path)
    {
        if (!AssetPaths.TryNormalize(path, out string normalized, out string reason))
            throw new AssetPathException(path ?? "", reason);
        return normalized;
    }

    /// <summary>The absolute file of an asset path (which need not exist).</summary>
    public static string GetFullPath(string path) => AssetPaths.Combine(RootDirectory, NormalizePath(path));

    /// <summary>Whether a file exists at the path. A refused path throws <see cref="AssetPathException"/>.</summary>
    public static bool Exists(string path) => File.Exists(GetFullPath(path));

    /// <inheritdoc cref="Load(string, Type)"/>
    public static T Load<T>(string path) where T : class => (T)Load(path, typeof(T));

    /// <summary>
    /// Reads and decodes the asset now, on this thread. <paramref name="type"/> picks the loader: a registered
    /// loader of the type or of its nearest base type; <c>object</c> picks by extension (".asset" settings,
    /// ".prefab.json" template, ".scene.json" scene, anything else text). Throws <see cref="AssetLoadException"/>
    /// for a missing file, a decode error or a file that is not a <paramref name="type"/>, and
    /// <see cref="AssetPathException"/> for a refused path.
    /// </summary>
    public static object Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string normalized = NormalizePath(path);
        string fullPath = AssetPaths.Combine(RootDirectory, normalized);
        if (type == typeof(object))
            type = InferAssetType(normalized);
        if (!TryFindLoader(type, out var loader))
            throw new AssetLoadException(normalized, $"no loader reads assets of type {FieldValueBinder.DescribeType(type)}");
        if (!File.Exists(fullPath))
            throw new AssetLoadException(normalized, "the file does not exist");
        if (Prefetched.Remove((normalized, type), out var early) && early.Written == WrittenStamp(fullPath))
            return early.Asset;
        return Read(normalized, fullPath, type, loader);
    }

    /// <summary>
    /// Reads and decodes the asset now and hands it to the next <see cref="Load(string, Type)"/> of the same path
    /// and type (that one load only; a file changed since is read again). Frees a later frame of the decode. A
    /// file that cannot be loaded is left for that load to report: it is logged here at debug level only.
    /// </summary>
    public static void Prefetch(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            string normalized = NormalizePath(path);
            string fullPath = AssetPaths.Combine(RootDirectory, normalized);
            if (type == typeof(object))
                type = InferAssetType(normalized);
            if (!TryFindLoader(type, out var loader) || !File.Exists(fullPath))
                return;
            var written = WrittenStamp(fullPath);
            Prefetched[(normalized, type)] = (Read(normalized, fullPath, type, loader), written);
        }
        catch (Exception e) when (e is AssetLoadException or AssetPathException)
        {
            Log.Debug($"Prefetch of '{path}' skipped: {e.Message}");
        }
    }

    // When and how long the file was written: a prefetched asset is handed over only while both are unchanged.
    private static (DateTime Time, long Length) WrittenStamp(string fullPath)
    {
        var info = new FileInfo(fullPath);
        return (info.LastWriteTimeUtc, info.Exists ? info.Length : -1);
    }

    private static object Read(string normalized, string fullPath, Type type, Func<string, byte[], Type, object> loader)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(normalized, $"the file could not be read: {e.Message}", e);
        }

        object asset;
        try
        {
            asset = loader(normalized, bytes, type);
        }
        catch (AssetLoadException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new AssetLoadException(normalized, e.Message, e);
        }
        if (!type.IsInstanceOfType(asset))
            throw new AssetLoadException(normalized, $"the file holds a {asset.GetType().Name}, not a {FieldValueBinder.DescribeType(type)}");
        return asset;
    }

    /// <summary>
    /// Adds (or replaces) the loader of <paramref name="assetType"/> and its subclasses. The loader gets the
    /// normalised path, the file's bytes and the requested type, and throws (ideally <see cref="AssetLoadException"/>)
    /// when it cannot decode them. Registrations last until the next static reset.
    /// </summary>
    public static void RegisterLoader(Type assetType, Func<string, byte[], Type, object> loader)
    {
        Prefetched.Clear();
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(loader);
        for (int i = 0; i < Loaders.Count; i++)
        {
            if (Loaders[i].Type == assetType)
            {
                Loaders[i] = (assetType, loader);
                return;
            }
        }
        Loaders.Add((assetType, loader));
    }

    /// <summary>Whether some loader reads assets of <paramref name="type"/> (so a field of it takes "asset:&lt;path&gt;").</summary>
    public static bool IsAssetType(Type type) => TryFindLoader(type, out _);

    /// <summary>
    /// Names the settings type of files whose name starts with <paramref name="fileNamePrefix"/> followed by '_' or
    /// '.' ("CarSetting" serves "CarSetting_2.asset"). Every non-abstract <see cref="SettingsAsset"/> class of the
    /// loaded assemblies is already known under its class name; registering is only needed for other file names.
    /// A registration wins over a class name of the same prefix. Lasts until the next static reset.
    /// </summary>
    public static void RegisterSettingsType(string fileNamePrefix, Type type)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileNamePrefix);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(SettingsAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a settings type (a non-abstract SettingsAsset class).", nameof(type));
        if (fileNamePrefix.Contains('/'))
            throw new ArgumentException($"'{fileNamePrefix}' is a path; give the start of a file name.", nameof(fileNamePrefix));
        SettingsTypes[fileNamePrefix] = type;
    }

    /// <summary>
    /// The settings type of a ".asset" file by its name: the longest registered prefix or settings class name that
    /// the file name starts with, followed by '_' or '.'. None when nothing matches; throws
    /// <see cref="AssetLoadException"/> when the matching class name belongs to more than one class.
    /// </summary>
    public static Type? FindSettingsType(string path)
    {
        Type? type = TryFindSettingsType(path, out string error);
        if (error.Length > 0)
            throw new AssetLoadException(path, error);
        return type;
    }

    internal static Type? TryFindSettingsType(string path, out string error)
    {
        error = "";
        string fileName = AssetPaths.FileNameOf(path);
        var classes = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        AssetTypeCatalog.CopySettingsTypes(classes);

        string? best = null;
        foreach (string prefix in SettingsTypes.Keys)
        {
            if (PrefixMatches(fileName, prefix) && (best is null || prefix.Length > best.Length))
                best = prefix;
        }
        string? bestClass = null;
        foreach (string prefix in classes.Keys)
        {
            if (PrefixMatches(fileName, prefix) && (bestClass is null || prefix.Length > bestClass.Length))
                bestClass = prefix;
        }
        if (best is not null && (bestClass is null || best.Length >= bestClass.Length))
            return SettingsTypes[best];
        if (bestClass is null)
            return null;
        List<Type> candidates = classes[bestClass];
        if (candidates.Count > 1)
        {
            error = $"the settings class name '{bestClass}' is ambiguous ({AssetTypeCatalog.JoinNames(candidates)}); register the file name with RegisterSettingsType";
            return null;
        }
        return candidates[0];
    }

    /// <summary>The asset type a file is when the caller asks for <c>object</c>: by its extension.</summary>
    public static Type InferAssetType(string path)
    {
        if (path.EndsWith(SettingsExtension, StringComparison.Ordinal))
            return typeof(SettingsAsset);
        if (path.EndsWith(TemplateExtension, StringComparison.Ordinal))
            return typeof(ObjectTemplate);
        if (path.EndsWith(SceneExtension, StringComparison.Ordinal))
            return typeof(SceneAsset);
        return typeof(TextAsset);
    }

    private static bool PrefixMatches(string fileName, string prefix) =>
        fileName.StartsWith(prefix, StringComparison.Ordinal)
        && fileName.Length > prefix.Length
        && fileName[prefix.Length] is '_' or '.';

    private static bool TryFindLoader(Type type, out Func<string, byte[], Type, object> loader)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            for (int i = 0; i < Loaders.Count; i++)
            {
                if (Loaders[i].Type == t)
                {
                    loader = Loaders[i].Loader;
                    return true;
                }
            }
        }
        loader = null!;
        return false;
    }

    private static void RegisterBuiltInLoaders()
    {
        RegisterLoader(typeof(TextAsset), static (path, bytes, _) => new TextAsset(AssetPaths.NameOf(path), bytes));
        RegisterLoader(typeof(SettingsAsset), SettingsAssetLoader.Load);
        RegisterLoader(typeof(ObjectTemplate), static (path, bytes, _) => ObjectTemplate.Load(path, bytes));
        RegisterLoader(typeof(SceneAsset), static (path, bytes, _) => SceneAsset.Load(path, bytes));
    }

    private static void Reset()
    {
        rootDirectory = null;
        Prefetched.Clear();
        Loaders.Clear();
        SettingsTypes.Clear();
        RegisterBuiltInLoaders();
    }
}
