/*
 * Finds concrete component and settings classes by name through reflection over the loaded
 * assemblies. Both lookups take the lock and call Refresh, which loads the entry program's
 * references once and rebuilds the two maps only when they are stale. An assembly load marks them
 * stale again, and the next lookup pays for the rescan. Types that share a name stay together in
 * one list, so that the reader of the list can report the ambiguity.
 */
using System.Reflection;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// Component and settings types found by name among the loaded assemblies that build on the engine. The
/// program's referenced assemblies are loaded first, so types of a game assembly nobody touched yet are found;
/// an assembly loaded later refreshes the lists on the next lookup.
/// </summary>
internal static class AssetTypeCatalog
{
    /// <summary>
    /// Guards both maps and both flags. The lock is re-entrant, which matters because loading an
    /// assembly inside Refresh raises AssemblyLoad on the thread that already holds it.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly string EngineAssemblyName = typeof(Component).Assembly.GetName().Name!;
    private static Dictionary<string, List<Type>> componentsByName = new(StringComparer.Ordinal);
    private static Dictionary<string, List<Type>> settingsByName = new(StringComparer.Ordinal);
    private static bool stale = true;
    private static bool referencesLoaded;

    static AssetTypeCatalog()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
        {
            lock (Gate)
                stale = true;
        };
    }

    /// <summary>The component type of a class name or full name; the error says why there is none.</summary>
    public static Type? FindComponentType(string name, out string error)
    {
        List<Type>? candidates;
        lock (Gate)
        {
            Refresh();
            componentsByName.TryGetValue(name, out candidates);
        }
        // The list can be read outside the lock because Refresh fills new maps and lists and
        // leaves published ones unchanged.
        if (candidates is null || candidates.Count == 0)
        {
            // Refresh leaves Transform out of the map, so its short name gets a hint here instead
            // of the unknown-type error.
            error = name == nameof(Transform)
                ? "Transform is not listed as a component: give position, rotation and scale"
                : $"unknown component type '{name}'";
            return null;
        }
        if (candidates.Count > 1)
        {
            error = $"component type '{name}' is ambiguous ({JoinNames(candidates)}): write its full name";
            return null;
        }
        error = "";
        return candidates[0];
    }

    /// <summary>Every settings type by class name; a name with more than one type is ambiguous.</summary>
    public static void CopySettingsTypes(Dictionary<string, List<Type>> results)
    {
        lock (Gate)
        {
            Refresh();
            // The lists are shared, not copied, so callers must only read them.
            foreach (var (name, types) in settingsByName)
                results[name] = types;
        }
    }

    public static string JoinNames(List<Type> types)
    {
        var names = new string[types.Count];
        for (int i = 0; i < types.Count; i++)
            names[i] = types[i].FullName ?? types[i].Name;
        // Sorted so the message does not depend on the order in which assemblies were loaded.
        Array.Sort(names, StringComparer.Ordinal);
        return string.Join(", ", names);
    }

    private static void Refresh()
    {
        // Runs before the stale test so that the assemblies it loads are part of the scan below.
        if (!referencesLoaded)
        {
            referencesLoaded = true;
            LoadReferencedAssemblies();
        }
        if (!stale)
            return;
        // Cleared before the scan: if reading types loads another assembly, the flag is set again
        // and the next lookup rescans. Clearing it afterwards would lose that signal.
        stale = false;
        var components = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var settings = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !BuildsOnEngine(assembly))
                continue;
            foreach (Type type in TypesOf(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters)
                    continue;
                if (typeof(Component).IsAssignableFrom(type) && type != typeof(Transform))
                {
                    Add(components, type.Name, type);
                    // A class outside any namespace has the same short and full name; the
                    // duplicate check in Add keeps it from being listed twice and looking
                    // ambiguous.
                    if (type.FullName is { } fullName)
                        Add(components, fullName, type);
                }
                else if (typeof(SettingsAsset).IsAssignableFrom(type))
                {
                    Add(settings, type.Name, type);
                }
            }
        }
        componentsByName = components;
        settingsByName = settings;
    }

    private static void Add(Dictionary<string, List<Type>> map, string name, Type type)
    {
        if (!map.TryGetValue(name, out var list))
            map[name] = list = new List<Type>(1);
        if (!list.Contains(type))
            list.Add(type);
    }

    /// <summary>
    /// Looks at direct references only, so an assembly that reaches the engine solely through
    /// another one is skipped. The engine does not reference itself, hence the first test.
    /// </summary>
    private static bool BuildsOnEngine(Assembly assembly)
    {
        if (assembly == typeof(Component).Assembly)
            return true;
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == EngineAssemblyName)
                return true;
        }
        return false;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            Log.Warning($"Some types of {assembly.GetName().Name} could not be read for asset binding: {e.LoaderExceptions.FirstOrDefault()?.Message}");
            // The array has null in place of each type that failed to load; the rest stay usable.
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }

    // The entry program's references (and theirs, for assemblies that build on the engine) are loaded so their
    // types can be found before any code touched them.
    private static void LoadReferencedAssemblies()
    {
        Assembly? entry = Assembly.GetEntryAssembly();
        if (entry is null)
            return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(entry);
        while (queue.Count > 0)
        {
            Assembly assembly = queue.Dequeue();
            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                // Tracked by simple name, so circular references end and each name is tried once.
                if (reference.Name is null || !seen.Add(reference.Name))
                    continue;
                try
                {
                    Assembly loaded = Assembly.Load(reference);
                    // Only assemblies that build on the engine are walked further, which keeps the
                    // search out of the references of unrelated libraries. The entry assembly is
                    // walked regardless.
                    if (BuildsOnEngine(loaded))
                        queue.Enqueue(loaded);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    Log.Debug($"Assembly {reference.Name} was not loaded for asset types: {e.Message}");
                }
            }
        }
    }
}
