using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using CrashCourse.Engine.Assets;

namespace CrashCourse.Engine.Core;

/// <summary>
/// Copies a live object with its children and components (see <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>).
/// The tree is built under an inactive root, every component gets the fields a file could set on it, then the root
/// takes the original's active flag, so Awake and OnEnable see finished data.
/// <para>Field values by the field's declared type: plain values and strings as they are; references to objects and
/// components inside the copied tree point at their copies, other engine objects and assets are shared; arrays,
/// List, HashSet, Dictionary and plain classes (a parameterless constructor, outside System) are copied deeply,
/// one copy per original instance so shared records stay shared within the copy. Fields of other types (delegates,
/// interfaces, abstract classes, handles from other libraries) are left as a new component has them.</para>
/// </summary>
internal static class ObjectCloner
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, Kind> Kinds = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> StructFields = new();
    private static readonly ConcurrentDictionary<Type, MethodInfo> SetAdders = new();

    private enum Kind
    {
        /// <summary>Not copied: the copy keeps its own initial value.</summary>
        Fresh,

        /// <summary>Copied as it is (numbers, enums, strings, structs without references, assets).</summary>
        Shared,

        /// <summary>An engine object: its copy when inside the tree, else itself.</summary>
        EngineObject,

        /// <summary>A struct holding references: a copy with those fields copied in turn.</summary>
        Struct,

        Array,
        List,
        Set,
        Dictionary,

        /// <summary>A plain class: a new instance with its settable fields copied.</summary>
        Record,
    }

    static ObjectCloner()
    {
        // Asset types come from the registered loaders, which a reset registers anew.
        StaticResets.Register(nameof(ObjectCloner), Kinds.Clear);
    }

    /// <summary>The copy of <paramref name="original"/>; <paramref name="pose"/> is a world pose for the root, or none to copy the original's.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        GameObject source = SourceOf(original);
        if (parent is not null && (parent.IsDestroyed || parent.GameObject.IsDestroyed))
            throw new InvalidOperationException($"Cannot instantiate '{source.Path}' under '{parent.Name}', which was destroyed.");

        var copier = new Copier(parent?.GameObject.Scene ?? SceneManager.ActiveScene);
        // The whole tree is listed and built before the root is placed, so a copy made under its own original
        // never meets itself.
        GameObject copy = copier.Build(source, null);
        try
        {
            copier.CopyFields(source);
            Place(source.Transform, copy.Transform, parent, worldPositionStays, pose);
        }
        catch
        {
            EngineObject.DestroyImmediate(copy);
            throw;
        }
        copy.SetActive(source.ActiveSelf);
        return (T)copier.Map[original];
    }

    private static void Place(Transform from, Transform to, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (pose is { } world)
        {
            to.SetParent(parent, worldPositionStays: false);
            to.LocalScale = from.LocalScale;
            to.Position = world.Position;
            to.Rotation = world.Rotation;
        }
        else if (worldPositionStays)
        {
            // At the scene root local is world: take the original's world pose, then keep it across the re-parent.
            to.LocalPosition = from.Position;
            to.LocalRotation = from.Rotation;
            to.LocalScale = from.LossyScale;
            to.SetParent(parent, worldPositionStays: true);
        }
        else
        {
            to.SetParent(parent, worldPositionStays: false);
            CopyLocalPose(from, to);
        }
    }

    private static void CopyLocalPose(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static GameObject SourceOf(EngineObject original)
    {
        GameObject? source = original switch
        {
            GameObject gameObject => gameObject,
            Component component => component.IsDestroyed ? null : component.GameObject,
            _ => throw new ArgumentException(
                $"Instantiate copies game objects and components; '{original.Name}' is a {original.GetType().Name}.", nameof(original)),
        };
        if (source is null || original.IsDestroyed || source.IsDestroyed)
            throw new InvalidOperationException($"Cannot instantiate '{original.Name}' ({original.GetType().Name}): it was destroyed.");
        return source;
    }

    private static Kind KindOf(Type type) => Kinds.GetOrAdd(type, Classify);

    private static Kind Classify(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return KindOf(underlying);
        if (type.IsPointer || type.IsByRef || type.ContainsGenericParameters)
            return Kind.Fresh;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
            return Kind.Shared;
        if (type.IsValueType)
            return HoldsReferences(type, new HashSet<Type>()) ? Kind.Struct : Kind.Shared;
        if (typeof(EngineObject).IsAssignableFrom(type))
            return Kind.EngineObject;
        if (AssetDatabase.IsAssetType(type))
            return Kind.Shared;
        if (type.IsArray)
            return type.GetArrayRank() == 1 && KindOf(type.GetElementType()!) != Kind.Fresh ? Kind.Array : Kind.Fresh;
        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            Type[] arguments = type.GetGenericArguments();
            if (definition == typeof(List<>))
                return KindOf(arguments[0]) != Kind.Fresh ? Kind.List : Kind.Fresh;
            if (definition == typeof(HashSet<>))
                return KindOf(arguments[0]) != Kind.Fresh ? Kind.Set : Kind.Fresh;
            if (definition == typeof(Dictionary<,>))
                return KindOf(arguments[0]) != Kind.Fresh && KindOf(arguments[1]) != Kind.Fresh ? Kind.Dictionary : Kind.Fresh;
        }
        return IsPlainClass(type) ? Kind.Record : Kind.Fresh;
    }

    // The object-file binder's rule for nested records.
    private static bool IsPlainClass(Type type) =>
        !type.IsInterface && !type.IsAbstract && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type)
        && !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)
        && type.GetConstructor(Instance, Type.EmptyTypes) is not null;

    private static bool HoldsReferences(Type type, HashSet<Type> visiting)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer)
            return false;
        if (!type.IsValueType)
            return true;
        if (!visiting.Add(type))
            return false;
        foreach (FieldInfo field in type.GetFields(Instance))
        {
            if (HoldsReferences(field.FieldType, visiting))
                return true;
        }
        return false;
    }

    /// <summary>One copy: the map from originals to copies and the components still to fill.</summary>
    private sealed class Copier
    {
        private readonly Scene scene;
        private readonly Dictionary<object, object> values = new(ReferenceEqualityComparer.Instance);
        private readonly List<(Component From, Component To)> components = new();

        public Copier(Scene scene)
        {
            this.scene = scene;
        }

        public Dictionary<EngineObject, EngineObject> Map { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>The copy of <paramref name="source"/>'s tree; the root (no parent given) stays inactive.</summary>
        public GameObject Build(GameObject source, Transform? parent)
        {
            var copy = new GameObject(source.Name, scene);
            copy.SetActive(false);
            try
            {
                // Under the sleeping root before any component arrives, so no hook runs while fields are missing.
                if (parent is not null)
                {
                    copy.Transform.SetParent(parent, worldPositionStays: false);
                    CopyLocalPose(source.Transform, copy.Transform);
                    copy.SetActive(source.ActiveSelf);
                }
                copy.Tag = source.Tag;
                copy.Layer = source.Layer;
                Map[source] = copy;
                Map[source.Transform] = copy.Transform;
                for (int i = 0; i < source.ComponentCount; i++)
                {
                    Component component = source.GetComponentAt(i);
                    if (component is Transform || component.IsDestroyed)
                        continue;
                    Component added = Unclaimed(copy, component.GetType()) ?? Add(copy, component);
                    Map[component] = added;
                    components.Add((component, added));
                }
                for (int i = 0; i < source.Transform.ChildCount; i++)
                    Build(source.Transform.GetChild(i).GameObject, copy.Transform);
            }
            catch
            {
                if (parent is null)
                    EngineObject.DestroyImmediate(copy);
                throw;
            }
            return copy;
        }

        public void CopyFields(GameObject source)
        {
            for (int i = 0; i < components.Count; i++)
            {
                (Component from, Component to) = components[i];
                if (from is Behaviour behaviour)
                    ((Behaviour)to).Enabled = behaviour.Enabled;
                IReadOnlyList<FieldInfo> fields = BindableFields.All(from.GetType());
                for (int f = 0; f < fields.Count; f++)
                {
                    FieldInfo field = fields[f];
                    Kind kind = KindOf(field.FieldType);
                    if (kind == Kind.Fresh)
                        continue;
                    try
                    {
                        field.SetValue(to, Copy(field.GetValue(from), kind));
                    }
                    catch (Exception e)
                    {
                        throw new InvalidOperationException(
                            $"Cannot instantiate '{source.Path}': copying {from.GetType().Name}.{field.Name} of '{from.GameObject.Path}' failed: {e.Message}", e);
                    }
                }
            }
            // Every field of the copy is set before any component takes over shared state.
            for (int i = 0; i < components.Count; i++)
                components[i].To.CopiedFrom(components[i].From);
        }

        private static Component Add(GameObject copy, Component original)
        {
            try
            {
                return copy.AddComponent(original.GetType());
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                throw new InvalidOperationException(
                    $"Cannot copy {original.GetType().Name} of '{original.GameObject.Path}': making a new one failed: {(e.InnerException ?? e).Message}", e);
            }
        }

        // A component of this type that another one's hook already put on the copy is taken over, not doubled.
        private Component? Unclaimed(GameObject copy, Type type)
        {
            for (int i = 0; i < copy.ComponentCount; i++)
            {
                Component existing = copy.GetComponentAt(i);
                if (existing.GetType() == type && !existing.IsDestroyed && !IsClaimed(existing))
                    return existing;
            }
            return null;
        }

        private bool IsClaimed(Component component)
        {
            if (component is Transform)
                return true;
            for (int i = 0; i < components.Count; i++)
            {
                if (ReferenceEquals(components[i].To, component))
                    return true;
            }
            return false;
        }

        private object? Copy(object? value, Kind kind)
        {
            if (value is null || kind is Kind.Fresh or Kind.Shared)
                return value;
            if (kind == Kind.EngineObject)
                return Map.TryGetValue((EngineObject)value, out EngineObject? copied) ? copied : value;
            if (kind == Kind.Struct)
                return CopyStruct(value);
            if (values.TryGetValue(value, out object? done))
                return done;
            return kind switch
            {
                Kind.Array => CopyArray((Array)value),
                Kind.List => CopyList((IList)value),
                Kind.Set => CopySet(value),
                Kind.Dictionary => CopyDictionary((IDictionary)value),
                _ => CopyRecord(value),
            };
        }

        private object CopyStruct(object boxed)
        {
            // Unboxing gave a copy already; only its reference fields need their own copies.
            FieldInfo[] fields = StructFields.GetOrAdd(boxed.GetType(), static type => type.GetFields(Instance));
            for (int i = 0; i < fields.Length; i++)
            {
                Kind kind = KindOf(fields[i].FieldType);
                if (kind is not (Kind.Fresh or Kind.Shared))
                    fields[i].SetValue(boxed, Copy(fields[i].GetValue(boxed), kind));
            }
            return boxed;
        }

        private Array CopyArray(Array array)
        {
            Type elementType = array.GetType().GetElementType()!;
            Kind kind = KindOf(elementType);
            var copy = Array.CreateInstance(elementType, array.Length);
            values[array] = copy;
            if (kind == Kind.Shared)
            {
                Array.Copy(array, copy, array.Length);
                return copy;
            }
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(Copy(array.GetValue(i), kind), i);
            return copy;
        }

        private IList CopyList(IList list)
        {
            Kind kind = KindOf(list.GetType().GetGenericArguments()[0]);
            var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
            values[list] = copy;
            for (int i = 0; i < list.Count; i++)
                copy.Add(Copy(list[i], kind));
            return copy;
        }

        private object CopySet(object set)
        {
            Type type = set.GetType();
            Kind kind = KindOf(type.GetGenericArguments()[0]);
            object comparer = type.GetProperty(nameof(HashSet<int>.Comparer))!.GetValue(set)!;
            object copy = Activator.CreateInstance(type, comparer)!;
            values[set] = copy;
            MethodInfo add = SetAdders.GetOrAdd(type, static t => t.GetMethod(nameof(HashSet<int>.Add))!);
            foreach (object? item in (IEnumerable)set)
                add.Invoke(copy, [Copy(item, kind)]);
            return copy;
        }

        private IDictionary CopyDictionary(IDictionary dictionary)
        {
            Type type = dictionary.GetType();
            Type[] arguments = type.GetGenericArguments();
            Kind keyKind = KindOf(arguments[0]);
            Kind valueKind = KindOf(arguments[1]);
            object comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(dictionary)!;
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            values[dictionary] = copy;
            foreach (DictionaryEntry entry in dictionary)
                copy[Copy(entry.Key, keyKind)!] = Copy(entry.Value, valueKind);
            return copy;
        }

        private object CopyRecord(object record)
        {
            Type type = record.GetType();
            // A subclass without a parameterless constructor cannot be made anew; the copy shares it.
            if (KindOf(type) != Kind.Record)
                return record;
            object copy = Activator.CreateInstance(type, nonPublic: true)!;
            values[record] = copy;
            IReadOnlyList<FieldInfo> fields = BindableFields.All(type);
            for (int i = 0; i < fields.Count; i++)
            {
                Kind kind = KindOf(fields[i].FieldType);
                if (kind != Kind.Fresh)
                    fields[i].SetValue(copy, Copy(fields[i].GetValue(record), kind));
            }
            return copy;
        }
    }
}
