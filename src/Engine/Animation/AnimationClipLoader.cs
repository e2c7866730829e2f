/*
 * Turns the bytes of a JSON clip into an AnimationClip and is strict about it: an unknown field, a
 * wrong type or a curve without property or keys ends the load with an exception, so no
 * half-filled clip is returned. Load walks the members of the root object, and ReadCurves adds the
 * curves to the clip and returns the latest key time, which becomes the length when the file gives
 * none. Fail builds the errors and puts the field, such as curves[2].keys, before the reason.
 */
using System.Text.Json;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Animation;

/// <summary>
/// Reads ".anim.json" clips:
/// <code>
/// { "length": 0.5, "loop": false,
///   "curves": [ { "path": "", "property": "localScale.y", "keys": [[0, 1], [0.15, 0.6], [0.5, 1]] },
///               { "path": "Spring/Top", "property": "active", "keys": [[0, 1], [0.2, 0]] } ] }
/// </code>
/// Keys are [time, value(, inTangent, outTangent)] or objects with those names. "length" may be left out (the
/// last key's time); "loop" defaults to false. Errors name the file and the field.
/// </summary>
public static class AnimationClipLoader
{
    public const string Extension = ".anim.json";

    /// <summary>Decodes a clip; throws <see cref="AssetLoadException"/> naming <paramref name="path"/> and the field.</summary>
    public static AnimationClip Load(string path, byte[] bytes)
    {
        JsonDocument document;
        try
        {
            // Hand-written files may hold comments and trailing commas, which the parser refuses
            // by default.
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(path, $"not valid JSON: {e.Message}", e);
        }
        // Elements can be read only until their document is disposed, so all reading stays inside
        // this block.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw Fail(path, "", "expected an object with \"length\", \"loop\" and \"curves\"");
            var clip = new AnimationClip(AssetPaths.NameOf(path));
            // Length already starts at 1, so its value cannot show whether the file set it; this
            // flag does.
            bool hasLength = false;
            float lastKey = 0f;
            foreach (JsonProperty member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "length":
                        // The kind is tested first because TryGetSingle throws on anything but a
                        // number. A number too large for a float, such as 1e39, can read as
                        // infinity, which IsFinite refuses.
                        if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetSingle(out float length) || !(length > 0f) || !float.IsFinite(length))
                            throw Fail(path, "length", $"expected a positive number of seconds, got {member.Value.GetRawText()}");
                        clip.Length = length;
                        hasLength = true;
                        break;
                    case "loop":
                        if (member.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                            throw Fail(path, "loop", $"expected true or false, got {member.Value.GetRawText()}");
                        clip.Loop = member.Value.GetBoolean();
                        break;
                    case "curves":
                        lastKey = ReadCurves(path, member.Value, clip);
                        break;
                    default:
                        throw Fail(path, member.Name, "unknown field; a clip has \"length\", \"loop\" and \"curves\"");
                }
            }
            // Waits for the end of the loop because "length" and "curves" may come in either
            // order. Curves ending at 0.5 and 0.2 give a length of 0.5; with no curves, or keys
            // only at 0, lastKey stays 0 and the load fails.
            if (!hasLength)
            {
                if (!(lastKey > 0f))
                    throw Fail(path, "length", "missing, and no key after time 0 to take it from");
                clip.Length = lastKey;
            }
            return clip;
        }
    }

    private static float ReadCurves(string path, JsonElement curves, AnimationClip clip)
    {
        if (curves.ValueKind != JsonValueKind.Array)
            throw Fail(path, "curves", $"expected an array of curves, got {curves.ValueKind}");
        float lastKey = 0f;
        int index = 0;
        var errors = new List<string>();
        foreach (JsonElement entry in curves.EnumerateArray())
        {
            string field = $"curves[{index}]";
            if (entry.ValueKind != JsonValueKind.Object)
                throw Fail(path, field, "expected an object with \"path\", \"property\" and \"keys\"");
            // A missing path means the animator's own object. The other two start as null to show
            // they were not seen; a plain enum would start as LocalPositionX, a valid property.
            string target = "";
            AnimatedProperty? property = null;
            AnimationCurve? curve = null;
            foreach (JsonProperty member in entry.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "path":
                        if (member.Value.ValueKind != JsonValueKind.String)
                            throw Fail(path, field + ".path", "expected a text such as \"\" or \"Child/Name\"");
                        target = member.Value.GetString()!;
                        break;
                    case "property":
                        // A value that is not a string is kept as raw JSON, which matches no
                        // property name, so 5 is reported as unknown property '5'.
                        string name = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
                        if (!AnimationClip.TryParseProperty(name, out AnimatedProperty parsed))
                            throw Fail(path, field + ".property", $"unknown property '{name}'; expected one of {PropertyList()}");
                        property = parsed;
                        break;
                    case "keys":
                        // The list is shared by all curves, so it is emptied before each read to
                        // keep messages with their own curve.
                        errors.Clear();
                        if (!FieldValueBinder.TryReadValue(member.Value, typeof(AnimationCurve), field + ".keys", errors, out object? value) || value is not AnimationCurve read)
                            throw Fail(path, field + ".keys", errors.Count > 0 ? string.Join("; ", errors) : "expected an array of keys");
                        // Without this check an empty curve would make the index curve.Length - 1
                        // below equal to -1.
                        if (read.Length == 0)
                            throw Fail(path, field + ".keys", "a curve needs at least one key");
                        curve = read;
                        break;
                    default:
                        throw Fail(path, field + "." + member.Name, "unknown field; a curve has \"path\", \"property\" and \"keys\"");
                }
            }
            if (property is null)
                throw Fail(path, field + ".property", "missing");
            if (curve is null)
                throw Fail(path, field + ".keys", "missing");
            // SetCurve replaces a curve with the same path and property, so of two such entries
            // the later one wins.
            clip.SetCurve(target, property.Value, curve);
            // Takes the curve's last key as its latest, which relies on the keys being in time
            // order.
            lastKey = MathF.Max(lastKey, curve[curve.Length - 1].Time);
            index++;
        }
        return lastKey;
    }

    private static string PropertyList()
    {
        // Built from the enum, so the message lists a new property by itself, but that property
        // needs its own case in PropertyName, whose fallback is "active".
        var names = new List<string>();
        foreach (AnimatedProperty p in Enum.GetValues<AnimatedProperty>())
            names.Add($"\"{AnimationClip.PropertyName(p)}\"");
        return string.Join(", ", names);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw Fail(...) and the
    /// compiler sees that the path ends there. An empty field stands for the whole file and adds no
    /// prefix.
    /// </summary>
    private static AssetLoadException Fail(string path, string field, string reason) =>
        new(path, field.Length == 0 ? reason : $"{field}: {reason}");
}
