using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace CrashCourse.Game;

/// <summary>
/// The JSON of the server requests: an object's public fields and properties as members in declaration order, and
/// the request text indented by two spaces with "key": value, line feeds, no final line break, and only the
/// escapes JSON needs (quotes, back-slashes, control characters; other characters as they are).
/// </summary>
internal static class JsonBody
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        IndentCharacter = ' ',
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
    };

    /// <summary>The public members of <paramref name="record"/> as a new JSON object.</summary>
    public static JsonObject FromMembers(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.SerializeToNode(record, record.GetType(), Options) as JsonObject
            ?? throw new ArgumentException($"A {record.GetType().Name} does not make a JSON object of members.", nameof(record));
    }

    // The serializer lists properties before fields. Declaration order across both comes from the field table, where
    // an auto-property's (or anonymous type's) backing field stands in its place; a computed property follows the
    // property declared before it. Base classes' members come first.
    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
            return;
        var ranks = new Dictionary<(Module, int), (int Level, int Token, int Step)>();
        var levels = new List<Type>();
        for (Type? type = info.Type; type is not null && type != typeof(object); type = type.BaseType)
            levels.Insert(0, type);
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (int level = 0; level < levels.Count; level++)
        {
            Type type = levels[level];
            foreach (FieldInfo field in type.GetFields(declared))
                ranks[(field.Module, field.MetadataToken)] = (level, field.MetadataToken, 0);
            PropertyInfo[] properties = type.GetProperties(declared);
            Array.Sort(properties, static (a, b) => Token(a).CompareTo(Token(b)));
            (int Level, int Token, int Step) previous = (level, 0, 0);
            foreach (PropertyInfo property in properties)
            {
                FieldInfo? backing = type.GetField($"<{property.Name}>k__BackingField", declared)
                    ?? type.GetField($"<{property.Name}>i__Field", declared);
                previous = backing is not null ? (level, backing.MetadataToken, 0) : previous with { Step = previous.Step + 1 };
                ranks[(property.Module, property.MetadataToken)] = previous;
            }
        }
        var ordered = new List<((int, int, int) Rank, JsonPropertyInfo Property)>(info.Properties.Count);
        foreach (JsonPropertyInfo property in info.Properties)
        {
            (int, int, int) rank = property.AttributeProvider is MemberInfo member && ranks.TryGetValue((member.Module, member.MetadataToken), out var found)
                ? found
                : (int.MaxValue, 0, ordered.Count);
            ordered.Add((rank, property));
        }
        ordered.Sort(static (a, b) => a.Rank.CompareTo(b.Rank));
        for (int i = 0; i < ordered.Count; i++)
            ordered[i].Property.Order = i;
    }

    // A property's place among its type's properties: its getter's (or setter's) method token.
    private static int Token(PropertyInfo property) => (property.GetMethod ?? property.SetMethod)?.MetadataToken ?? property.MetadataToken;
}
