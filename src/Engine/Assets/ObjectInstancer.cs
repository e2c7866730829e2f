/*
 * Turns a checked object file into live objects, undoing the work if anything fails before
 * activation. InstantiateTemplate and InstantiateScene each make a fresh instancer, whose lists
 * hold the state of one build, and pass a FileInstance to Run. Build walks the file, recursing
 * through BuildInstance for templates, and records component fields, overrides and wanted active
 * flags for later. Run then calls BindAll, builds primitive meshes and activates objects from
 * those records, in that order. Each FileInstance maps ids to built objects, and BuildResolver
 * uses it so that references start from the file they are written in.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// Builds the objects of a checked object file: (1) every object, nested template instances included, created
/// inactive with its components; (2) component fields bound, then template overrides, inner templates first, with
/// references resolved against the now complete set of objects, and primitive meshes generated (or taken from the
/// template); (3) objects activated per their flags in reverse file order for children, then the roots in file
/// order, so each root's activation runs Awake over a finished tree.
/// On an error everything built is destroyed before any hook ran.
/// </summary>
internal sealed class ObjectInstancer
{
    private readonly Scene scene;
    /// <summary>
    /// In creation order, parents before children; DestroyCreated walks it backwards after an
    /// error.
    /// </summary>
    private readonly List<GameObject> created = new();
    /// <summary>
    /// One record per built object, in creation order. Active is the wanted flag, which instance
    /// entries and overrides may still change; Top marks the objects that are activated last.
    /// </summary>
    private readonly List<(GameObject Object, bool Active, bool Top)> activation = new();
    /// <summary>
    /// Position of each object's record in activation, so that SetActiveFlag can rewrite it.
    /// </summary>
    private readonly Dictionary<GameObject, int> activationIndex = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Owner is the file that lists the component; for one added to a template instance that is the
    /// outer file, not the template.
    /// </summary>
    private readonly List<(Component Component, Type Type, string ObjectId, ComponentEntry Entry, FileInstance Owner)> binds = new();
    /// <summary>
    /// Template is the built instance to change; Owner is the file the override is written in,
    /// where its references are resolved.
    /// </summary>
    private readonly List<(FileInstance Template, ObjectEntry Entry, FileInstance Owner)> overrides = new();
    /// <summary>
    /// Filled by BindAll, so that one exception can list many failures; problems during Build throw
    /// at once.
    /// </summary>
    private readonly List<ObjectFileError> errors = new();

    private ObjectInstancer(Scene scene)
    {
        this.scene = scene;
    }

    public static GameObject InstantiateTemplate(ObjectTemplate template, Scene scene, Transform? parent)
    {
        var instancer = new ObjectInstancer(scene);
        var instance = new FileInstance(template);
        instancer.Run(instance, parent);
        return instance.Root ?? throw new ObjectFileException([new ObjectFileError(template.Path, null, null, "the template has no root object")]);
    }

    public static void InstantiateScene(SceneAsset asset, Scene scene) =>
        new ObjectInstancer(scene).Run(new FileInstance(asset), null);

    private void Run(FileInstance instance, Transform? parent)
    {
        // Tested ahead of the try because nothing has been created yet that would need destroying.
        if (!scene.IsLoaded)
            throw new InvalidOperationException($"Cannot build '{instance.Asset.Path}' into scene '{scene.Name}', which is unloaded.");
        try
        {
            Build(instance, parent, rootsAreTop: true);
            BindAll();
            // Thrown inside the try so that the partly bound objects are destroyed too.
            if (errors.Count > 0)
                throw new ObjectFileException(errors.ToArray());
            // Generated meshes are in place before any Awake, whatever the order the objects wake in.
            foreach (var (component, _, _, _, _) in binds)
                (component as PrimitiveMesh)?.Build();
        }
        catch
        {
            DestroyCreated();
            throw;
        }
        // Under still inactive roots these raise no hooks; each root then wakes its finished tree, in file order.
        for (int i = activation.Count - 1; i >= 0; i--)
        {
            // Children are listed after their parents, so walking backwards reaches them first:
            // for root, a, b the order is b, a, and root waits for the next loop.
            if (activation[i].Active && !activation[i].Top)
                activation[i].Object.SetActive(true);
        }
        for (int i = 0; i < activation.Count; i++)
        {
            if (activation[i].Active && activation[i].Top)
                activation[i].Object.SetActive(true);
        }
    }

    private void Build(FileInstance instance, Transform? parentOfRoots, bool rootsAreTop)
    {
        ObjectFile file = instance.Asset.File;
        foreach (ObjectEntry entry in file.Objects)
        {
            try
            {
                // Relies on the checker's rule that parents are listed first; a parent not built
                // yet would be missing from Ids.
                Transform? parent = entry.Parent is null ? parentOfRoots : instance.Ids[entry.Parent].Transform;
                // An instance without a parent in the outermost file passes true on to its
                // template's root, while one placed under another object passes false, so its root
                // is activated with the children.
                bool top = rootsAreTop && entry.Parent is null;
                GameObject obj = entry.Template is null ? BuildObject(entry, parent, top) : BuildInstance(instance, entry, parent, top);
                // The first object without a parent becomes the root; later ones leave it
                // unchanged.
                instance.Root ??= entry.Parent is null ? obj : null;
                for (int i = 0; i < entry.Components.Count; i++)
                {
                    ComponentEntry component = entry.Components[i];
                    Type type = AssetTypeCatalog.FindComponentType(component.Type, out string error)
                        ?? throw new ObjectFileException([new ObjectFileError(file.Path, entry.Id, $"components[{i}].type", error)]);
                    Component added = obj.AddComponent(type);
                    // Instances of one template share its mesh store. It has to be set before Run
                    // calls Build on the component.
                    if (added is PrimitiveMesh primitive && instance.Asset is ObjectTemplate template)
                        primitive.TemplateMeshes = template.PrimitiveMeshes;
                    if (component.Enabled == false && added is Behaviour behaviour)
                        behaviour.Enabled = false;
                    // Fields wait for BindAll because they may reference objects that are not
                    // built yet.
                    binds.Add((added, type, entry.Id, component, instance));
                }
                // For a template instance obj is the template's root, so "#id" leads to that
                // object.
                instance.Ids.TryAdd(entry.Id, obj);
            }
            catch (Exception e) when (e is not ObjectFileException)
            {
                // Adds the file and object to a plain exception. An ObjectFileException passes
                // unchanged, since it may come from a nested template and already names the place
                // in there.
                throw new ObjectFileException([new ObjectFileError(file.Path, entry.Id, null, e.Message)]);
            }
        }
    }

    private GameObject BuildObject(ObjectEntry entry, Transform? parent, bool top)
    {
        var obj = new GameObject(entry.Name ?? entry.Id, scene);
        // Made inactive before components are added, so that adding them runs no hooks on
        // unfinished data.
        obj.SetActive(false);
        // Recorded before the remaining steps, so that a failure in one of them still gets the
        // object destroyed.
        created.Add(obj);
        if (parent is not null)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Layer = entry.Layer ?? 0;
        obj.Tag = entry.Tag ?? GameObject.Untagged;
        obj.Transform.LocalPosition = entry.Position ?? Vector3.Zero;
        obj.Transform.LocalRotation = MathUtility.Euler(entry.Rotation ?? Vector3.Zero);
        obj.Transform.LocalScale = entry.Scale ?? Vector3.One;
        // The count before the Add is the index the new record gets.
        activationIndex[obj] = activation.Count;
        activation.Add((obj, entry.Active ?? true, top));
        return obj;
    }

    private GameObject BuildInstance(FileInstance owner, ObjectEntry entry, Transform? parent, bool top)
    {
        ObjectTemplate template = owner.Asset.GetTemplate(entry.Template!);
        var inner = new FileInstance(template);
        // The template's roots go under this entry's parent, as if they were listed in its place.
        Build(inner, parent, top);
        GameObject root = inner.Root
            ?? throw new ObjectFileException([new ObjectFileError(template.Path, null, null, "the template has no root object")]);
        // From here on, members the entry sets replace those built from the template; unset ones
        // keep the root's values.
        if (entry.Name is not null)
            root.Name = entry.Name;
        // Goes to the activation record, as the object itself must stay inactive until everything
        // is bound.
        if (entry.Active is { } active)
            SetActiveFlag(root, active);
        if (entry.Layer is { } layer)
            root.Layer = layer;
        if (entry.Tag is not null)
            root.Tag = entry.Tag;
        if (entry.Position is { } position)
            root.Transform.LocalPosition = position;
        if (entry.Rotation is { } rotation)
            root.Transform.LocalEulerAngles = rotation;
        if (entry.Scale is { } scale)
            root.Transform.LocalScale = scale;
        // Queued after the inner Build has queued its own, so overrides of an outer file are
        // applied later and win over inner ones.
        if (entry.Overrides.Count > 0)
            overrides.Add((inner, entry, owner));
        owner.Instances.TryAdd(entry.Id, inner);
        return root;
    }

    private void SetActiveFlag(GameObject obj, bool active)
    {
        // Top is carried over: the new flag decides whether the object is activated, not in which
        // loop.
        if (activationIndex.TryGetValue(obj, out int index))
            activation[index] = (obj, active, activation[index].Top);
    }

    private void BindAll()
    {
        // Listed fields come before overrides, because an override of the same field must be the
        // last to write it.
        foreach (var (component, type, objectId, entry, owner) in binds)
        {
            var bindErrors = new List<BindError>();
            var context = new BindContext(new BuildResolver(owner), bindErrors);
            foreach (var (name, value) in entry.Fields)
                FieldValueBinder.BindField(type, component, name, value, context, type.Name + ".");
            foreach (BindError error in bindErrors)
                errors.Add(new ObjectFileError(owner.Asset.Path, objectId, error.FieldPath, error.Message));
        }
        foreach (var (template, entry, owner) in overrides)
        {
            // One context serves all overrides of this entry, so its error list grows across the
            // calls to ApplyOverride.
            var context = new BindContext(new BuildResolver(owner), new List<BindError>());
            for (int i = 0; i < entry.Overrides.Count; i++)
                ApplyOverride(template, entry, entry.Overrides[i], $"overrides[{i}]", owner, context);
        }
    }

    private void ApplyOverride(FileInstance template, ObjectEntry entry, OverrideEntry change, string at, FileInstance owner, BindContext context)
    {
        string file = owner.Asset.Path;
        if (!template.TryFind(change.Object, out GameObject? target, out string findError))
        {
            errors.Add(new ObjectFileError(file, entry.Id, at + ".object", change.Object.Contains(ObjectReference.PathSeparator)
                ? $"the template '{template.Asset.Path}': {findError}"
                : $"the template '{template.Asset.Path}' has no object '{change.Object}'"));
            return;
        }
        if (change.Component is null)
        {
            // A change to the active flag comes back through active and is passed on to the
            // activation record.
            if (!ObjectMembers.TryApply(target, change.Field, change.Value, out bool? active, out string memberError))
                errors.Add(new ObjectFileError(file, entry.Id, $"{at} {change.Field}", memberError));
            else if (active is { } flag)
                SetActiveFlag(target, flag);
            return;
        }
        Type? type = AssetTypeCatalog.FindComponentType(change.Component, out string typeError);
        Component? component = type is null ? null : target.GetComponent(type);
        if (type is null || component is null)
        {
            errors.Add(new ObjectFileError(file, entry.Id, at + ".component",
                type is null ? typeError : $"the object '{change.Object}' of '{template.Asset.Path}' has no {type.Name}"));
            return;
        }
        // Marks where this call's errors begin in the shared list: with 2 errors before and 3
        // after, just index 2 is copied.
        int before = context.Errors.Count;
        FieldValueBinder.BindField(type, component, change.Field, change.Value, context, $"{at} {type.Name}.");
        for (int i = before; i < context.Errors.Count; i++)
            errors.Add(new ObjectFileError(file, entry.Id, context.Errors[i].FieldPath, context.Errors[i].Message));
    }

    private void DestroyCreated()
    {
        // Goes backwards so that children are destroyed before their parents, passing over objects
        // already destroyed.
        for (int i = created.Count - 1; i >= 0; i--)
        {
            if (!created[i].IsDestroyed)
                EngineObject.DestroyImmediate(created[i]);
        }
    }

    /// <summary>
    /// One use of a file within a build. Two instances of a template share its asset but have
    /// separate FileInstances, so their equal ids do not clash.
    /// </summary>
    private sealed class FileInstance
    {
        public FileInstance(ObjectFileAsset asset)
        {
            Asset = asset;
        }

        public ObjectFileAsset Asset { get; }

        public Dictionary<string, GameObject> Ids { get; } = new(StringComparer.Ordinal);

        /// <summary>The built template instances of this file, by the id of their entry.</summary>
        public Dictionary<string, FileInstance> Instances { get; } = new(StringComparer.Ordinal);

        public GameObject? Root { get; set; }

        /// <summary>The object an id path names ("train:wagon3": "wagon3" inside the instance "train").</summary>
        public bool TryFind(string idPath, [NotNullWhen(true)] out GameObject? target, out string error)
        {
            target = null;
            error = "";
            string[] steps = ObjectReference.Steps(idPath);
            FileInstance file = this;
            // Each step but the last must name an instance to descend into. For "train:wagon3" the
            // loop enters train's instance and wagon3 is then looked up in its Ids; for a single
            // step the loop does not run.
            for (int i = 0; i < steps.Length - 1; i++)
            {
                if (!file.Instances.TryGetValue(steps[i], out FileInstance? inner))
                {
                    error = file.Ids.ContainsKey(steps[i])
                        ? $"'{steps[i]}' in '{idPath}' is not a template instance"
                        : $"no object with id '{steps[i]}' in '{file.Asset.Path}'";
                    return false;
                }
                file = inner;
            }
            if (!file.Ids.TryGetValue(steps[^1], out target))
            {
                error = ReferenceEquals(file, this)
                    ? $"no object with id '{idPath}' in this file"
                    : $"no object with id '{steps[^1]}' in '{file.Asset.Path}' (from '{idPath}')";
                return false;
            }
            return true;
        }
    }

    private sealed class BuildResolver : IReferenceResolver
    {
        private readonly FileInstance instance;

        public BuildResolver(FileInstance instance)
        {
            this.instance = instance;
        }

        public bool TryResolveObject(string reference, Type fieldType, out object? value, out string error)
        {
            value = null;
            if (!ObjectReference.TryParse(reference, out string id, out string? typeName, out error))
                return false;
            if (!instance.TryFind(id, out GameObject? target, out error))
                return false;
            if (!ObjectReference.TryTargetType(reference, typeName, fieldType, out Type? type, out error))
                return false;
            // A null type asks for the object itself, so a null value can come just from
            // GetComponent, and type is then known for the message.
            value = type is null ? target : target.GetComponent(type);
            if (value is null)
            {
                error = $"the object '{id}' has no {type!.Name}";
                return false;
            }
            return true;
        }

        public bool TryResolveAsset(string path, Type fieldType, out object? value, out string error)
        {
            try
            {
                // The asset keeps what it loads by path and type, so repeated instances share one
                // value.
                value = instance.Asset.GetAsset(path, fieldType);
                error = "";
                return true;
            }
            catch (Exception e) when (e is AssetLoadException or AssetPathException)
            {
                // Loading and path errors become a message for this field, letting BindAll go on;
                // other exceptions end the build through the catch in Run.
                value = null;
                error = e.Message;
                return false;
            }
        }
    }
}
