using System.Collections.Concurrent;
using System.Reflection;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// The fields a file may set on a type: instance fields, public or private, declared by the type or its bases up to
/// the engine's own base classes (whose state is never set from a file). Read-only and [NonSerialized] fields are
/// refused; properties are not bound. A derived field hides a base field of the same name.
/// <see cref="All"/> gives the same fields for copying live objects.
/// </summary>
internal static class BindableFields
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldSet> Cache = new();

    public static FieldInfo? Find(Type type, string name, out string refusal)
    {
        FieldSet set = Cache.GetOrAdd(type, Build);
        if (set.Fields.TryGetValue(name, out FieldInfo? field))
        {
            refusal = "";
            return field;
        }
        if (!set.Refused.TryGetValue(name, out string? why))
        {
            why = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is not null
                ? $"'{name}' is a property of {FieldValueBinder.DescribeType(type)}; only fields are set from files"
                : $"{FieldValueBinder.DescribeType(type)} has no field '{name}'";
        }
        refusal = why;
        return null;
    }

    /// <summary>
    /// Every settable field of <paramref name="type"/>, derived class first, in declaration order. Unlike
    /// <see cref="Find"/> it keeps a base field hidden by a derived one of the same name: a copy carries both.
    /// </summary>
    public static IReadOnlyList<FieldInfo> All(Type type) => Cache.GetOrAdd(type, Build).All;

    private static bool IsSettable(FieldInfo field) =>
        !field.Name.Contains('<') && !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), false);

    private static bool IsEngineBase(Type type) =>
        type == typeof(EngineObject) || type == typeof(Component) || type == typeof(Behaviour) || type == typeof(SettingsAsset);

    private static FieldSet Build(Type type)
    {
        var set = new FieldSet();
        for (Type? t = type; t is not null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(Declared))
            {
                if (IsSettable(field))
                    set.All.Add(field);
                if (field.Name.Contains('<') || set.Fields.ContainsKey(field.Name) || set.Refused.ContainsKey(field.Name))
                    continue;
                if (field.IsInitOnly)
                    set.Refused[field.Name] = $"field '{field.Name}' of {FieldValueBinder.DescribeType(t)} is read-only";
                else if (field.IsDefined(typeof(NonSerializedAttribute), false))
                    set.Refused[field.Name] = $"field '{field.Name}' of {FieldValueBinder.DescribeType(t)} is [NonSerialized]";
                else
                    set.Fields[field.Name] = field;
            }
        }
        return set;
    }

    private sealed class FieldSet
    {
        public Dictionary<string, FieldInfo> Fields { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, string> Refused { get; } = new(StringComparer.Ordinal);

        public List<FieldInfo> All { get; } = new();
    }
}
