/*
 * Turns the JSON text of an object file into an ObjectFile of plain entries, collecting shape
 * problems in a list instead of stopping at the first. Read calls TryRead and refuses a result
 * with problems; TryRead parses, walks the root and hands the items of "objects" to an
 * EntryReader, whose ReadObject goes on to ReadComponents and ReadOverrides. The EntryReader holds
 * the file being filled and the caller's error list, so its helpers pass on only a label and a
 * field name. Field and override values are kept as clones, because the parsed document is
 * disposed when TryRead returns.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// Reads the text of an object file into an <see cref="ObjectFile"/>. Comments and trailing commas are allowed.
/// This checks the shape (known members, JSON kinds); ids, parents, types and fields are checked when the file is
/// loaded or validated.
/// <code>
/// {"objects": [
///   {"id": "car", "name": "Car", "parent": null, "active": true, "layer": 12, "tag": "Untagged",
///    "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1],
///    "components": [{"type": "CarEntity", "enabled": true, "fields": {"carSetting": "asset:Setting/CarSetting_1.asset"}}]},
///   {"id": "wheel", "template": "Entity/Wheel.prefab.json", "parent": "car",
///    "overrides": [{"object": "rim", "component": "MeshRenderer", "field": "color", "value": "#FF0000"}]}
/// ]}
/// </code>
/// </summary>
public static class ObjectFileReader
{
    /// <summary>Reads the file; throws <see cref="ObjectFileException"/> listing every problem of its shape.</summary>
    public static ObjectFile Read(string path, ReadOnlyMemory<byte> utf8)
    {
        // The list starts empty here, so a count above zero can only come from this read.
        var errors = new List<ObjectFileError>();
        ObjectFile? file = TryRead(path, utf8, errors);
        // A file that is not null may still be partial, with faulty members left unset, so the
        // error count decides as well.
        if (file is null || errors.Count > 0)
            throw new ObjectFileException(errors);
        return file;
    }

    /// <inheritdoc cref="Read(string, ReadOnlyMemory{byte})"/>
    public static ObjectFile Read(string path, string json) => Read(path, Encoding.UTF8.GetBytes(json));

    /// <summary>Reads what it can; every problem is added to <paramref name="errors"/>. None when the text is not JSON.</summary>
    public static ObjectFile? TryRead(string path, ReadOnlyMemory<byte> utf8, List<ObjectFileError> errors)
    {
        using JsonDocument? document = AssetJson.TryParse(utf8, out string parseError);
        // Without a document there is nothing to walk, so the parser's message becomes the one
        // error, tied to neither an object nor a field.
        if (document is null)
        {
            errors.Add(new ObjectFileError(path, null, null, parseError));
            return null;
        }
        var file = new ObjectFile { Path = path };
        var reader = new EntryReader(file, errors);
        JsonElement root = document.RootElement;
        // Valid JSON with another root, such as [], gives an empty file plus an error. The null
        // result is kept for text that does not parse.
        if (root.ValueKind != JsonValueKind.Object)
        {
            reader.Error(null, null, $"expected an object with \"objects\", got {FieldValueBinder.Describe(root)}");
            return file;
        }
        bool hasObjects = false;
        foreach (JsonProperty member in root.EnumerateObject())
        {
            // Reporting and going on lets one pass name all unknown members of the root.
            if (member.Name != "objects")
            {
                reader.Error(null, member.Name, "unknown member (a file has only \"objects\")");
                continue;
            }
            // Set before the kind is tested, so "objects": 5 gives the wrong-kind error alone and
            // not a second one about a missing array.
            hasObjects = true;
            if (member.Value.ValueKind != JsonValueKind.Array)
            {
                reader.Error(null, "objects", $"expected an array of objects, got {FieldValueBinder.Describe(member.Value)}");
                continue;
            }
            // The index counts array positions from 0 and also rises for items that ReadObject
            // rejects, so a label such as #2 is the third item in the text.
            int index = 0;
            foreach (JsonElement item in member.Value.EnumerateArray())
                reader.ReadObject(item, index++);
        }
        if (!hasObjects)
            reader.Error(null, null, "the file has no \"objects\" array");
        return file;
    }

    /// <summary>
    /// Carries the target file and the error list through the reading of one document. Its methods
    /// report by adding to that list and do not throw for a wrong shape.
    /// </summary>
    private sealed class EntryReader
    {
        private readonly ObjectFile file;
        private readonly List<ObjectFileError> errors;

        public EntryReader(ObjectFile file, List<ObjectFileError> errors)
        {
            this.file = file;
            this.errors = errors;
        }

        /// <summary>
        /// Adds the file's path to the problem. A null objectId means the problem belongs to the
        /// file as a whole, a null field that it belongs to the whole object.
        /// </summary>
        public void Error(string? objectId, string? field, string message) =>
            errors.Add(new ObjectFileError(file.Path, objectId, field, message));

        /// <summary>
        /// Reads one item of "objects" and adds it to the file. An item that is not an object is
        /// dropped; one with faulty members is still added, so that its remaining members are
        /// checked and a caller of TryRead sees what could be read.
        /// </summary>
        public void ReadObject(JsonElement json, int index)
        {
            // Errors name the object by position until its id is known.
            string label = $"#{index}";
            if (json.ValueKind != JsonValueKind.Object)
            {
                Error(label, null, $"expected an object, got {FieldValueBinder.Describe(json)}");
                return;
            }
            var entry = new ObjectEntry();
            // The id is looked up before the member loop so that errors carry it wherever it
            // stands: {"layer": 1.5, "id": "car"} reports the layer under 'car', not under '#0'.
            // When the member is missing, idJson stays a default element of kind Undefined, which
            // is how the error branch tells a missing id from one of the wrong kind or an empty
            // one.
            if (json.TryGetProperty("id", out JsonElement idJson) && idJson.ValueKind == JsonValueKind.String && idJson.GetString() is { Length: > 0 } id)
                label = entry.Id = id;
            else
                Error(label, "id", idJson.ValueKind == JsonValueKind.Undefined ? "every object needs an id" : $"expected a non-empty string, got {FieldValueBinder.Describe(idJson)}");

            foreach (JsonProperty member in json.EnumerateObject())
            {
                JsonElement value = member.Value;
                switch (member.Name)
                {
                    // Already read above; without this case the id would fall to the default
                    // branch and be reported as unknown.
                    case "id":
                        break;
                    case "name":
                        entry.Name = ReadString(value, label, "name", nullable: true);
                        break;
                    case "template":
                        entry.Template = ReadString(value, label, "template", nullable: true);
                        break;
                    case "parent":
                        entry.Parent = ReadString(value, label, "parent", nullable: true);
                        break;
                    case "tag":
                        entry.Tag = ReadString(value, label, "tag", nullable: true);
                        break;
                    case "active":
                        // GetBoolean throws on other kinds, hence the test. A null is an error
                        // here too; to leave the flag unset, the member has to be absent.
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                            entry.Active = value.GetBoolean();
                        else
                            Error(label, "active", $"expected true or false, got {FieldValueBinder.Describe(value)}");
                        break;
                    case "layer":
                        // TryGetInt32 throws when the value is not a number, so the kind is tested
                        // first. It returns false for a fraction such as 12.5 and for a number
                        // beyond 32 bits.
                        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int layer))
                            entry.Layer = layer;
                        else
                            Error(label, "layer", $"expected a whole number 0 to 31, got {FieldValueBinder.Describe(value)}");
                        break;
                    case "position":
                        entry.Position = ReadVector(value, label, "position");
                        break;
                    case "rotation":
                        entry.Rotation = ReadVector(value, label, "rotation");
                        break;
                    case "scale":
                        entry.Scale = ReadVector(value, label, "scale");
                        break;
                    case "components":
                        ReadComponents(value, entry, label);
                        break;
                    case "overrides":
                        ReadOverrides(value, entry, label);
                        break;
                    default:
                        Error(label, member.Name, "unknown member of an object");
                        break;
                }
            }
            file.Objects.Add(entry);
        }

        /// <summary>
        /// Returns null both for an accepted JSON null and after reporting a wrong kind. Callers
        /// that pass nullable: false replace the null with an empty string, so their property is
        /// never set to null.
        /// </summary>
        private string? ReadString(JsonElement value, string label, string field, bool nullable)
        {
            if (value.ValueKind == JsonValueKind.String)
                return value.GetString();
            if (nullable && value.ValueKind == JsonValueKind.Null)
                return null;
            Error(label, field, $"expected a string, got {FieldValueBinder.Describe(value)}");
            return null;
        }

        /// <summary>
        /// Returns null after an error, which leaves the member unset as if it were absent. A JSON
        /// null is reported as well, since only an array of exactly three numbers passes.
        /// </summary>
        private Vector3? ReadVector(JsonElement value, string label, string field)
        {
            // GetArrayLength throws on anything but an array, so the kind has to be tested first.
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
            {
                Span<float> n = stackalloc float[3];
                int i = 0;
                bool ok = true;
                foreach (JsonElement item in value.EnumerateArray())
                {
                    // The kind test guards GetDouble, which throws on non-numbers. Finiteness is
                    // tested after the cast to float: 1e39 is a finite double but becomes infinity
                    // as a float, and is refused.
                    ok &= item.ValueKind == JsonValueKind.Number && float.IsFinite(n[i] = (float)item.GetDouble());
                    i++;
                }
                // A bad element falls through to the same error as a wrong length, so a vector
                // yields at most one error.
                if (ok)
                    return new Vector3(n[0], n[1], n[2]);
            }
            Error(label, field, $"expected [x, y, z] of finite numbers, got {FieldValueBinder.Describe(value)}");
            return null;
        }

        /// <summary>
        /// Reads the component list into the entry. Items that are not objects are skipped; a
        /// component with faulty members is kept, and its errors are recorded beside it.
        /// </summary>
        private void ReadComponents(JsonElement value, ObjectEntry entry, string label)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                Error(label, "components", $"expected an array, got {FieldValueBinder.Describe(value)}");
                return;
            }
            int index = 0;
            foreach (JsonElement item in value.EnumerateArray())
            {
                // The index rises before the kind is tested, so components[2] is the third item of
                // the array even when an earlier one was skipped.
                string at = $"components[{index++}]";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    Error(label, at, $"expected an object, got {FieldValueBinder.Describe(item)}");
                    continue;
                }
                var component = new ComponentEntry();
                // Tracked apart from the value: "type": 5 is reported once by ReadString, while {}
                // is reported below as lacking a type.
                bool hasType = false;
                foreach (JsonProperty member in item.EnumerateObject())
                {
                    switch (member.Name)
                    {
                        case "type":
                            hasType = true;
                            component.Type = ReadString(member.Value, label, at + ".type", nullable: false) ?? "";
                            break;
                        case "enabled":
                            if (member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                                component.Enabled = member.Value.GetBoolean();
                            else
                                Error(label, at + ".enabled", $"expected true or false, got {FieldValueBinder.Describe(member.Value)}");
                            break;
                        case "fields":
                            ReadFields(member.Value, component, label, at);
                            break;
                        default:
                            Error(label, $"{at}.{member.Name}", "unknown member of a component (type, enabled, fields)");
                            break;
                    }
                }
                if (!hasType)
                    Error(label, at + ".type", "every component needs a type");
                entry.Components.Add(component);
            }
        }

        /// <summary>
        /// Stores the field values unread, by name; whether the component type has such fields and
        /// can take the values is not tested here.
        /// </summary>
        private void ReadFields(JsonElement value, ComponentEntry component, string label, string at)
        {
            if (value.ValueKind != JsonValueKind.Object)
            {
                Error(label, at + ".fields", $"expected an object of field values, got {FieldValueBinder.Describe(value)}");
                return;
            }
            foreach (JsonProperty field in value.EnumerateObject())
            {
                // TryAdd keeps the first value of a repeated name and reports the second. The
                // clone is needed because an element of a disposed document throws when it is
                // read.
                if (!component.Fields.TryAdd(field.Name, field.Value.Clone()))
                    Error(label, $"{component.Type}.{field.Name}", "given twice");
            }
        }

        /// <summary>
        /// Works as ReadComponents does: items that are not objects are skipped, incomplete
        /// overrides are reported and still added.
        /// </summary>
        private void ReadOverrides(JsonElement value, ObjectEntry entry, string label)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                Error(label, "overrides", $"expected an array, got {FieldValueBinder.Describe(value)}");
                return;
            }
            int index = 0;
            foreach (JsonElement item in value.EnumerateArray())
            {
                string at = $"overrides[{index++}]";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    Error(label, at, $"expected an object, got {FieldValueBinder.Describe(item)}");
                    continue;
                }
                var change = new OverrideEntry();
                // Flags rather than tests on the values, since "value": null is a legal override
                // and must not count as missing.
                bool hasObject = false, hasField = false, hasValue = false;
                foreach (JsonProperty member in item.EnumerateObject())
                {
                    switch (member.Name)
                    {
                        case "object":
                            hasObject = true;
                            change.Object = ReadString(member.Value, label, at + ".object", nullable: false) ?? "";
                            break;
                        case "component":
                            // May be null or absent: the override then changes a member of the
                            // object itself instead of a component field.
                            change.Component = ReadString(member.Value, label, at + ".component", nullable: true);
                            break;
                        case "field":
                            hasField = true;
                            change.Field = ReadString(member.Value, label, at + ".field", nullable: false) ?? "";
                            break;
                        case "value":
                            hasValue = true;
                            // Cloned for the same reason as component fields: the override
                            // outlives the document.
                            change.Value = member.Value.Clone();
                            break;
                        default:
                            Error(label, $"{at}.{member.Name}", "unknown member of an override (object, component, field, value)");
                            break;
                    }
                }
                // One error covers whichever of the three are missing, so {"object": "rim"} is
                // reported once and not twice.
                if (!hasObject || !hasField || !hasValue)
                    Error(label, at, "an override needs an object, a field and a value");
                entry.Overrides.Add(change);
            }
        }
    }
}
