/*
 * Validates an object file in two passes and appends problems to an error list shared with the
 * caller. Check registers a CheckedFile, CheckStructure fills its ids, component types and
 * templates, and CheckContent then relies on all three. A template is followed through
 * ResolveTemplate and CheckPath back into Check, so it is checked before the rest of the file that
 * instances it. Field values go to FieldValueBinder with no target object and a CheckResolver, so
 * they are tested but not stored. Lookups that pass through an unresolved template or type give an
 * unknown answer, which is not reported as a missing object or component.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// Checks object files against the types and files under one asset root without building anything: ids, parents,
/// layers, templates (present, readable, no cycles), component types, field names and values, references and
/// overrides. Every problem is collected; a template used by several files is read and reported once.
/// </summary>
internal sealed class ObjectFileChecker
{
    private readonly string root;
    /// <summary>
    /// Belongs to the caller and may already hold reading errors; this class appends to it and
    /// never clears it.
    /// </summary>
    private readonly List<ObjectFileError> errors;
    /// <summary>
    /// Keyed by normalised path. A null value records a file that was missing or unreadable, so
    /// later uses neither read it again nor repeat its reading errors.
    /// </summary>
    private readonly Dictionary<string, CheckedFile?> files = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths whose check is still running, outermost first; a template path found in here closes a
    /// cycle.
    /// </summary>
    private readonly List<string> chain = new();

    public ObjectFileChecker(string root, List<ObjectFileError> errors)
    {
        this.root = root;
        this.errors = errors;
    }

    /// <summary>Reads and checks the file at a normalised path unless it was checked already; none when it could not be read.</summary>
    public ObjectFile? CheckPath(string path, bool isTemplate)
    {
        if (files.TryGetValue(path, out CheckedFile? known))
            return known?.File;
        string fullPath = AssetPaths.Combine(root, path);
        if (!File.Exists(fullPath))
        {
            // A missing file adds no error here; ResolveTemplate reports it, since it knows which
            // object asked for the file.
            files[path] = null;
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ObjectFileError(path, null, null, $"the file could not be read: {e.Message}"));
            files[path] = null;
            return null;
        }
        ObjectFile? file = ObjectFileReader.TryRead(path, bytes, errors);
        if (file is null)
        {
            files[path] = null;
            return null;
        }
        Check(file, isTemplate);
        return file;
    }

    /// <summary>Checks a file the caller has read (its reading errors are the caller's).</summary>
    public void Check(ObjectFile file, bool isTemplate)
    {
        var info = new CheckedFile(file);
        // Registered before the checks run, so ResolveTemplate finds the entry once CheckPath
        // returns, whatever errors the checks add.
        files[file.Path] = info;
        chain.Add(file.Path);
        try
        {
            CheckStructure(info, isTemplate);
            // Starts after the whole structure pass because a field may reference an object listed
            // later, whose id and component types must be known by then.
            for (int i = 0; i < file.Objects.Count; i++)
                CheckContent(info, file.Objects[i], i);
        }
        finally
        {
            // Runs even when a check throws, so the chain holds just the files still in progress.
            chain.RemoveAt(chain.Count - 1);
        }
    }

    private void Error(ObjectFile file, string? objectId, string? field, string message) =>
        errors.Add(new ObjectFileError(file.Path, objectId, field, message));

    /// <summary>
    /// Objects without an id are named by their zero-based position: the third object of a file
    /// becomes "#2".
    /// </summary>
    private static string Label(ObjectEntry entry, int index) => entry.Id.Length > 0 ? entry.Id : $"#{index}";

    private void CheckStructure(CheckedFile info, bool isTemplate)
    {
        ObjectFile file = info.File;
        // Holds the ids of the whole file, while earlier grows with the loop; the two together
        // tell a parent listed too late from a missing one. With a (parent b) followed by b,
        // earlier is empty at a but allIds has b, so the message is about order.
        var allIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (ObjectEntry entry in file.Objects)
            allIds.Add(entry.Id);

        var earlier = new HashSet<string>(StringComparer.Ordinal);
        int roots = 0;
        for (int i = 0; i < file.Objects.Count; i++)
        {
            ObjectEntry entry = file.Objects[i];
            string label = Label(entry, i);
            if (entry.Id.Length > 0)
            {
                // These characters have a meaning in references ("#id/Type" and the separator
                // between steps of an id path), so an id containing them would be ambiguous. A
                // refused id is left out of Ids but still enters earlier, so its children raise no
                // parent error of their own.
                if (entry.Id[0] == '#' || entry.Id.Contains('/') || entry.Id.Contains(ObjectReference.PathSeparator))
                    Error(file, label, "id", $"an id may not start with '#' or contain '/' or '{ObjectReference.PathSeparator}'");
                else if (!info.Ids.TryAdd(entry.Id, entry))
                    Error(file, label, "id", $"the id '{entry.Id}' is already used by an earlier object");
            }

            if (entry.Parent is null)
            {
                roots++;
            }
            else if (entry.Parent == entry.Id)
            {
                // Tested before the lookup in earlier: the object's own id is not in there yet, so
                // it would otherwise be reported as a parent listed too late.
                Error(file, label, "parent", "an object cannot be its own parent");
            }
            else if (!earlier.Contains(entry.Parent))
            {
                Error(file, label, "parent", allIds.Contains(entry.Parent)
                    ? $"the parent '{entry.Parent}' is listed after this object; list parents before their children"
                    : $"no object with id '{entry.Parent}' in this file");
            }
            if (entry.Id.Length > 0)
                earlier.Add(entry.Id);

            // An unset layer matches neither pattern and passes.
            if (entry.Layer is < 0 or > 31)
                Error(file, label, "layer", $"{entry.Layer} is not a layer (0 to 31)");

            // Checks the template, and through it any nested ones, before going on. The result is
            // stored even when null, which later lookups read as unknown.
            if (entry.Template is not null)
                info.Templates[entry] = ResolveTemplate(file, entry, label);
            else if (entry.Overrides.Count > 0)
                Error(file, label, "overrides", "only a template instance (an object with \"template\") has overrides");

            // Runs parallel to entry.Components: an unresolved type is kept as null so that index
            // c means the same component in both lists.
            var types = new List<Type?>(entry.Components.Count);
            for (int c = 0; c < entry.Components.Count; c++)
            {
                string typeName = entry.Components[c].Type;
                Type? type = null;
                if (typeName.Length > 0)
                {
                    type = AssetTypeCatalog.FindComponentType(typeName, out string error);
                    if (type is null)
                        Error(file, label, $"components[{c}].type", error);
                    else if (entry.Components[c].Enabled is not null && !typeof(Behaviour).IsAssignableFrom(type))
                        Error(file, label, $"components[{c}].enabled", $"{type.Name} is not a behaviour, so it has no enabled flag");
                }
                types.Add(type);
            }
            info.ComponentTypes[entry] = types;
        }
        // Zero roots is possible too, in an empty file or in one where every object names a
        // parent.
        if (isTemplate && roots != 1)
            Error(file, null, null, $"a template needs exactly one root object (one without a parent), this one has {roots}");
    }

    private CheckedFile? ResolveTemplate(ObjectFile file, ObjectEntry entry, string label)
    {
        if (!AssetPaths.TryNormalize(entry.Template, out string path, out string reason))
        {
            Error(file, label, "template", $"the template path '{entry.Template}' is refused: {reason}");
            return null;
        }
        // Must come before CheckPath: a file still being checked is already in files, so CheckPath
        // would return it and the cycle would go unreported. When a instances b and b instances a,
        // the chain is [a, b] and the message reads "a → b → a".
        if (chain.Contains(path))
        {
            Error(file, label, "template", $"template cycle: {string.Join(" → ", chain)} → {path}");
            return null;
        }
        CheckPath(path, isTemplate: true);
        // CheckPath leaves an entry for the path on each way out, null included, so the indexer
        // can be used without a test.
        CheckedFile? template = files[path];
        if (template is null)
        {
            // A null entry stands for both a missing and an unreadable file, so the disk is asked
            // again to pick the message.
            Error(file, label, "template", File.Exists(AssetPaths.Combine(root, path))
                ? $"the template '{path}' could not be read"
                : $"the template '{path}' does not exist");
        }
        return template;
    }

    private void CheckContent(CheckedFile info, ObjectEntry entry, int index)
    {
        ObjectFile file = info.File;
        string label = Label(entry, index);
        var resolver = new CheckResolver(this, info);
        List<Type?> types = info.ComponentTypes[entry];
        for (int c = 0; c < entry.Components.Count; c++)
        {
            // CheckStructure left null for an unresolved type; without a type there are no fields
            // to check against.
            if (types[c] is not { } type)
                continue;
            // The binder knows field paths but not the file or object, so its errors are collected
            // here and converted below.
            var bindErrors = new List<BindError>();
            var context = new BindContext(resolver, bindErrors);
            foreach (var (name, value) in entry.Components[c].Fields)
                FieldValueBinder.BindField(type, null, name, value, context, type.Name + ".");
            foreach (BindError error in bindErrors)
                Error(file, label, error.FieldPath, error.Message);
        }

        // Overrides need the template's contents. When it did not resolve, ResolveTemplate has
        // reported the cause and they are skipped.
        if (entry.Template is null || !info.Templates.TryGetValue(entry, out CheckedFile? template) || template is null)
            return;
        for (int i = 0; i < entry.Overrides.Count; i++)
            CheckOverride(info, template, entry.Overrides[i], label, $"overrides[{i}]", resolver);
    }

    private void CheckOverride(CheckedFile info, CheckedFile template, OverrideEntry change, string label, string at, CheckResolver resolver)
    {
        ObjectFile file = info.File;
        if (!template.TryFind(change.Object, out CheckedFile? holder, out ObjectEntry? target, out string findError))
        {
            Error(file, label, at + ".object", change.Object.Contains(ObjectReference.PathSeparator)
                ? $"the template '{template.File.Path}': {findError}"
                : $"the template '{template.File.Path}' has no object '{change.Object}'");
            return;
        }
        // The path leads through a nested template that did not resolve, so target is not the
        // object named and nothing can be judged.
        if (holder is null)
            return;
        // Without a component name the override addresses a member of the object itself.
        if (change.Component is null)
        {
            if (!ObjectMembers.TryCheck(change.Field, change.Value, out string memberError))
                Error(file, label, $"{at} {change.Field}", memberError);
            return;
        }
        Type? type = AssetTypeCatalog.FindComponentType(change.Component, out string typeError);
        if (type is null)
        {
            Error(file, label, at + ".component", typeError);
            return;
        }
        // Compared with false because null means the answer is unknown; that case goes on to the
        // field check.
        if (HasComponent(holder, target, type) == false)
        {
            Error(file, label, at + ".component", $"the object '{change.Object}' of '{template.File.Path}' has no {type.Name}");
            return;
        }
        var bindErrors = new List<BindError>();
        // The resolver belongs to the file that contains the override, so references in the value
        // start from that file's objects and not from the template's.
        FieldValueBinder.BindField(type, null, change.Field, change.Value, new BindContext(resolver, bindErrors), $"{at} {type.Name}.");
        foreach (BindError error in bindErrors)
            Error(file, label, error.FieldPath, error.Message);
    }

    /// <summary>Whether the object has a component that is a <paramref name="type"/>; none when that cannot be told.</summary>
    private static bool? HasComponent(CheckedFile info, ObjectEntry entry, Type type)
    {
        // Objects have a Transform without listing it as a component, so it and its base types are
        // answered before the lists are searched.
        if (type.IsAssignableFrom(typeof(Transform)))
            return true;
        if (info.ComponentTypes.TryGetValue(entry, out List<Type?>? types))
        {
            foreach (Type? t in types)
            {
                // The unresolved type might be the one looked for, so a firm no is no longer
                // possible.
                if (t is null)
                    return null;
                if (type.IsAssignableFrom(t))
                    return true;
            }
        }
        if (entry.Template is null)
            return false;
        if (!info.Templates.TryGetValue(entry, out CheckedFile? template) || template is null)
            return null;
        // An instance also has the components of its template's root, which may itself be an
        // instance. The recursion ends because ResolveTemplate stores null for a link that would
        // close a cycle.
        ObjectEntry? templateRoot = template.Root;
        return templateRoot is null ? null : HasComponent(template, templateRoot, type);
    }

    /// <summary>An "asset:" reference is valid under <paramref name="root"/>: an allowed path, an existing file, and for
    /// settings fields a file whose name gives a fitting type.</summary>
    internal static bool TryCheckAssetReference(string root, string path, Type fieldType, out string error)
    {
        error = "";
        if (!AssetPaths.TryNormalize(path, out string normalized, out string reason))
        {
            error = $"the asset path '{path}' is refused: {reason}";
            return false;
        }
        if (!File.Exists(AssetPaths.Combine(root, normalized)))
        {
            error = $"the asset '{normalized}' does not exist";
            return false;
        }
        // For other field types an existing file at an allowed path is enough here.
        if (!typeof(SettingsAsset).IsAssignableFrom(fieldType))
            return true;
        // A null type with an empty error means the file name says nothing about the type. That
        // passes for a concrete field type and is refused for an abstract one.
        Type? fileType = AssetDatabase.TryFindSettingsType(normalized, out error);
        if (error.Length > 0)
            return false;
        if (fileType is null && fieldType.IsAbstract)
            error = $"no settings type is known for the file name '{AssetPaths.FileNameOf(normalized)}'";
        else if (fileType is not null && !fieldType.IsAssignableFrom(fileType))
            error = $"'{normalized}' holds a {fileType.Name} (by its name), not a {fieldType.Name}";
        return error.Length == 0;
    }

    private sealed class CheckedFile
    {
        public CheckedFile(ObjectFile file)
        {
            File = file;
        }

        public ObjectFile File { get; }

        /// <summary>
        /// Holds the first object of each usable id; duplicates and ids with reserved characters
        /// are left out.
        /// </summary>
        public Dictionary<string, ObjectEntry> Ids { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Keyed by object identity, so entries that share an id or have none keep separate lists.
        /// </summary>
        public Dictionary<ObjectEntry, List<Type?>> ComponentTypes { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// A null value marks an instance whose template did not resolve; entries that are not
        /// instances are absent.
        /// </summary>
        public Dictionary<ObjectEntry, CheckedFile?> Templates { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// The entry an id path names and the file that holds it ("train:wagon3": "wagon3" inside the template
        /// instanced as "train"). Found with no holder when a template on the way could not be read (reported there).
        /// </summary>
        public bool TryFind(string idPath, out CheckedFile? holder, [NotNullWhen(true)] out ObjectEntry? target, out string error)
        {
            // Moves one file deeper per step. For "train:wagon3", step 0 finds train here and sets
            // holder to its template's file; step 1 finds wagon3 there and, being the last,
            // returns.
            holder = this;
            target = null;
            error = "";
            string[] steps = ObjectReference.Steps(idPath);
            for (int i = 0; i < steps.Length; i++)
            {
                if (!holder.Ids.TryGetValue(steps[i], out ObjectEntry? entry))
                {
                    error = ReferenceEquals(holder, this)
                        ? $"no object with id '{idPath}' in this file"
                        : $"no object with id '{steps[i]}' in '{holder.File.Path}' (from '{idPath}')";
                    return false;
                }
                target = entry;
                if (i == steps.Length - 1)
                    return true;
                if (entry.Template is null)
                {
                    error = $"'{steps[i]}' in '{idPath}' is not a template instance";
                    return false;
                }
                if (!holder.Templates.TryGetValue(entry, out CheckedFile? inner) || inner is null)
                {
                    // target stays the instance reached so far, not the object the path names, so
                    // callers must test holder before relying on target.
                    holder = null;
                    return true;
                }
                holder = inner;
            }
            // Reached just when there are no steps at all; otherwise the loop returns by its last
            // step.
            return false;
        }

        public ObjectEntry? Root
        {
            get
            {
                foreach (ObjectEntry entry in File.Objects)
                {
                    if (entry.Parent is null)
                        return entry;
                }
                return null;
            }
        }
    }

    /// <summary>
    /// The counterpart of BuildResolver during checks: value stays null, and the return value alone
    /// tells whether the reference holds.
    /// </summary>
    private sealed class CheckResolver : IReferenceResolver
    {
        private readonly ObjectFileChecker checker;
        private readonly CheckedFile info;

        public CheckResolver(ObjectFileChecker checker, CheckedFile info)
        {
            this.checker = checker;
            this.info = info;
        }

        public bool TryResolveObject(string reference, Type fieldType, out object? value, out string error)
        {
            value = null;
            if (!ObjectReference.TryParse(reference, out string id, out string? typeName, out error))
                return false;
            if (!info.TryFind(id, out CheckedFile? holder, out ObjectEntry? target, out error))
                return false;
            if (!ObjectReference.TryTargetType(reference, typeName, fieldType, out Type? type, out error))
                return false;
            // type is null when the object itself is wanted, which needs no component. An unknown
            // holder or component answer passes; a firm no fails.
            if (type is not null && holder is not null && HasComponent(holder, target, type) == false)
            {
                error = $"the object '{id}' has no {type.Name}";
                return false;
            }
            return true;
        }

        public bool TryResolveAsset(string path, Type fieldType, out object? value, out string error)
        {
            value = null;
            return TryCheckAssetReference(checker.root, path, fieldType, out error);
        }
    }
}
