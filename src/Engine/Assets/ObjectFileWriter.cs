/*
 * Serializes an ObjectFile by walking its entries and sending names and values to an
 * IndentedJsonBuilder, which holds the text so far. Write opens the root and calls WriteEntry per
 * object; that in turn uses WriteOptional and WriteVector for members that may be unset, and
 * WriteValue for stored JSON. The calls must pair up: a Name is followed by exactly one value, and
 * a Start by its End.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// Writes an <see cref="ObjectFile"/> as text: two-space indents, LF line ends, a final newline, members in one
/// fixed order (id, name, template, parent, active, layer, tag, position, rotation, scale, components, overrides),
/// members left none omitted, field values in their own order, arrays of plain values on one line. Reading the
/// output gives the same document.
/// </summary>
public static class ObjectFileWriter
{
    /// <summary>
    /// Builds the whole text in memory; the stream overload encodes this same string, so both give
    /// the same content.
    /// </summary>
    public static string Write(ObjectFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var json = new IndentedJsonBuilder();
        json.StartObject();
        json.Name("objects");
        json.StartArray();
        foreach (ObjectEntry entry in file.Objects)
            WriteEntry(json, entry);
        json.EndArray();
        json.EndObject();
        // The concatenation takes the builder's text through ToString. The newline is a literal
        // LF, so the result does not vary with the platform.
        return json + "\n";
    }

    /// <summary>Writes the UTF-8 text (no byte-order mark) to <paramref name="stream"/>.</summary>
    public static void Write(ObjectFile file, Stream stream) => stream.Write(Encoding.UTF8.GetBytes(Write(file)));

    /// <summary>
    /// The order of the calls is the order of members in the text, so moving a block changes the
    /// output for existing files.
    /// </summary>
    private static void WriteEntry(IndentedJsonBuilder json, ObjectEntry entry)
    {
        json.StartObject();
        json.Name("id");
        json.String(entry.Id);
        WriteOptional(json, "name", entry.Name);
        WriteOptional(json, "template", entry.Template);
        WriteOptional(json, "parent", entry.Parent);
        // Only null is left out; false is written. In a template instance the two differ: an
        // absent flag keeps the template's, false replaces it.
        if (entry.Active is { } active)
        {
            json.Name("active");
            json.Boolean(active);
        }
        if (entry.Layer is { } layer)
        {
            json.Name("layer");
            json.Number(layer);
        }
        WriteOptional(json, "tag", entry.Tag);
        WriteVector(json, "position", entry.Position);
        WriteVector(json, "rotation", entry.Rotation);
        WriteVector(json, "scale", entry.Scale);
        // An empty list is left out, which reads back as an entry without components.
        if (entry.Components.Count > 0)
        {
            json.Name("components");
            json.StartArray();
            foreach (ComponentEntry component in entry.Components)
            {
                json.StartObject();
                json.Name("type");
                json.String(component.Type);
                if (component.Enabled is { } enabled)
                {
                    json.Name("enabled");
                    json.Boolean(enabled);
                }
                if (component.Fields.Count > 0)
                {
                    json.Name("fields");
                    json.StartObject();
                    foreach (var (name, value) in component.Fields)
                    {
                        json.Name(name);
                        WriteValue(json, value);
                    }
                    json.EndObject();
                }
                json.EndObject();
            }
            json.EndArray();
        }
        if (entry.Overrides.Count > 0)
        {
            json.Name("overrides");
            json.StartArray();
            foreach (OverrideEntry change in entry.Overrides)
            {
                json.StartObject();
                json.Name("object");
                json.String(change.Object);
                WriteOptional(json, "component", change.Component);
                json.Name("field");
                json.String(change.Field);
                json.Name("value");
                WriteValue(json, change.Value);
                json.EndObject();
            }
            json.EndArray();
        }
        json.EndObject();
    }

    /// <summary>
    /// Null omits the member, while an empty string is written and so survives a round trip.
    /// </summary>
    private static void WriteOptional(IndentedJsonBuilder json, string name, string? value)
    {
        if (value is null)
            return;
        json.Name(name);
        json.String(value);
    }

    /// <summary>
    /// The numbers must be finite, since NaN and infinity have no JSON form; ReadVector lets only
    /// finite ones in.
    /// </summary>
    private static void WriteVector(IndentedJsonBuilder json, string name, Vector3? value)
    {
        if (value is not { } v)
            return;
        json.Name(name);
        // With a culture that uses decimal commas, 0.5 would become 0,5 and the array would gain
        // an element, which ReadVector rejects. The invariant culture keeps the point.
        json.Raw(string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]"));
    }

    // Objects and arrays of containers are laid out over lines; arrays of plain values stay on one line.
    private static void WriteValue(IndentedJsonBuilder json, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                json.StartObject();
                foreach (JsonProperty member in value.EnumerateObject())
                {
                    json.Name(member.Name);
                    WriteValue(json, member.Value);
                }
                json.EndObject();
                break;
            // Must stand before the plain Array case, which would otherwise take flat arrays too.
            // An empty array counts as flat and comes out as [].
            case JsonValueKind.Array when IsFlat(value):
                var line = new StringBuilder("[");
                foreach (JsonElement item in value.EnumerateArray())
                {
                    // Beyond length 1 the line holds more than the opening bracket, so a separator
                    // is due.
                    if (line.Length > 1)
                        line.Append(", ");
                    // The raw text keeps numbers and string escapes as they were written: 1.50
                    // stays 1.50.
                    line.Append(item.GetRawText());
                }
                json.Raw(line.Append(']').ToString());
                break;
            case JsonValueKind.Array:
                json.StartArray();
                foreach (JsonElement item in value.EnumerateArray())
                    WriteValue(json, item);
                json.EndArray();
                break;
            // The kind of a default JsonElement, as in an override whose value was never set.
            // GetRawText throws on it, so null is written instead.
            case JsonValueKind.Undefined:
                json.Raw("null");
                break;
            default:
                json.Raw(value.GetRawText());
                break;
        }
    }

    /// <summary>
    /// Looks one level deep, which is enough: an array without containers as items has nothing
    /// deeper.
    /// </summary>
    private static bool IsFlat(JsonElement array)
    {
        foreach (JsonElement item in array.EnumerateArray())
        {
            if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                return false;
        }
        return true;
    }
}
