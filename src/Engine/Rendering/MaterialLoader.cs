/*
 * Turns the bytes of a JSON material file into a ready Material, or throws an AssetLoadException
 * at the first problem it meets. Load works in two passes: it first collects the top-level fields
 * into locals, then checks them against each other, builds the Material and hands each entry under
 * "properties" to ReadProperty. ReadProperty picks the setter from the JSON kind, and for text or
 * arrays also from the content or the name, and fetches textures through AssetDatabase. No state
 * is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Reads ".mat" files: <c>{ "shader": "Lit" | "Shader/UI/UIGray", "transparent": false, "renderQueue": 2000,
/// "doubleSided": false, "cull": "Back" | "Front" | "Off", "blend": "Alpha" | "Additive", "properties": {
/// "_BaseColor": "#RRGGBBAA" | [r, g, b, a], "_BlurWidth": 1.0, "_MainTex": "Texture/x.png" } }</c>. Only "shader"
/// is required. "doubleSided": true is "cull": "Off" (giving both, they must agree). An additive material draws in
/// the transparent pass, so it may not say "transparent": false; its queue defaults to the transparent one. A property value is a colour ("#…" text, or an
/// array under a name containing "Color"), a vector (other arrays of 2–4 numbers), a float (a number), or a texture
/// (other text: its root-relative path, "asset:" optional). Errors name the file and the field.
/// </summary>
internal static class MaterialLoader
{
    public const string Extension = ".mat";

    /// <summary>
    /// The path is not opened here: it supplies the extension check, the material's name and the
    /// file named in errors. The JsonDocument stays open until return because the JsonElement
    /// values read from it are unusable once it is disposed.
    /// </summary>
    public static Material Load(string path, byte[] bytes)
    {
        if (!path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
            throw new AssetLoadException(path, $"a material is read from a '{Extension}' file");
        using JsonDocument document = AssetJson.TryParse(bytes, out string error)
            ?? throw new AssetLoadException(path, $"not valid JSON: {error}");
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw Fail(path, "(root)", "expected an object");

        Shader? shader = null;
        // Null means the file did not give the field. The checks and defaults below need to tell
        // that apart from an explicit false or "Back".
        bool? transparent = null, doubleSided = null;
        CullMode? cull = null;
        BlendMode blend = BlendMode.Alpha;
        int? renderQueue = null;
        JsonElement properties = default;
        // Values are only collected here, so the order of fields in the file does not matter. If a
        // name is repeated, the last one wins, and a second "properties" object replaces the first
        // instead of merging with it.
        foreach (JsonProperty field in root.EnumerateObject())
        {
            switch (field.Name)
            {
                case "shader":
                    if (field.Value.ValueKind != JsonValueKind.String)
                        throw Fail(path, "shader", "expected a shader name such as \"Lit\" or \"Shader/UI/UIGray\"");
                    // An ArgumentException from the lookup is rethrown as a load error, so the
                    // message points at this file and field.
                    try
                    {
                        shader = Shader.Find(field.Value.GetString()!);
                    }
                    catch (ArgumentException e)
                    {
                        throw Fail(path, "shader", e.Message);
                    }
                    break;
                case "transparent":
                    transparent = ReadBool(path, field);
                    break;
                case "doubleSided":
                    doubleSided = ReadBool(path, field);
                    break;
                case "cull":
                    cull = ReadEnum<CullMode>(path, field);
                    break;
                case "blend":
                    blend = ReadEnum<BlendMode>(path, field);
                    break;
                case "renderQueue":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It returns false for 2000.5 or a value outside the int range.
                    if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetInt32(out int queue))
                        throw Fail(path, "renderQueue", "expected a whole number");
                    renderQueue = queue;
                    break;
                case "properties":
                    if (field.Value.ValueKind != JsonValueKind.Object)
                        throw Fail(path, "properties", "expected an object of property names and values");
                    properties = field.Value;
                    break;
                // Names match by exact case, so a misspelt field or "Shader" stops the load
                // instead of being ignored.
                default:
                    throw Fail(path, field.Name, "unknown field (expected shader, transparent, renderQueue, doubleSided, cull, blend, properties)");
            }
        }
        if (shader is null)
            throw Fail(path, "shader", "missing; every material names its shader");
        // Only Off counts as double-sided. "doubleSided": false goes with "Front" or "Back" but
        // clashes with "Off"; true clashes with both "Front" and "Back".
        if (doubleSided is { } both && cull is { } given && (given == CullMode.Off) != both)
            throw Fail(path, "cull", $"\"{given}\" disagrees with \"doubleSided\": {(both ? "true" : "false")}; give one of them");
        if (blend == BlendMode.Additive && transparent == false)
            throw Fail(path, "blend", "an additive material draws in the transparent pass; drop \"transparent\": false");
        // Used only to choose the default queue. An additive file that gives neither "transparent"
        // nor "renderQueue" gets queue 3000 while Transparent stays false, since
        // Material.DrawsTransparent already covers additive blending.
        bool drawsTransparent = transparent == true || blend == BlendMode.Additive;

        var material = new Material(shader)
        {
            Name = Path.GetFileNameWithoutExtension(path),
            Transparent = transparent ?? false,
            Cull = cull ?? (doubleSided == true ? CullMode.Off : CullMode.Back),
            Blend = blend,
            RenderQueue = renderQueue ?? (drawsTransparent ? Material.TransparentQueue : Material.GeometryQueue),
        };
        // Without a "properties" field the element is still default, whose kind is Undefined, and
        // the constructor's white "_BaseColor" and (1, 1, 0, 0) "_MainTex_ST" remain.
        if (properties.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty property in properties.EnumerateObject())
                ReadProperty(path, material, property);
        }
        return material;
    }

    /// <summary>
    /// The shader is not consulted, so the type stored depends on how the value is written. Null
    /// and nested objects are rejected.
    /// </summary>
    private static void ReadProperty(string path, Material material, JsonProperty property)
    {
        string field = "properties." + property.Name;
        JsonElement value = property.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                material.SetFloat(property.Name, value.GetSingle());
                return;
            // Switches are stored as floats, 1 for true and 0 for false.
            case JsonValueKind.True:
            case JsonValueKind.False:
                material.SetFloat(property.Name, value.GetBoolean() ? 1f : 0f);
                return;
            case JsonValueKind.String:
                string text = value.GetString()!;
                // The '#' decides before any path is considered, whatever the property is called.
                if (text.StartsWith('#'))
                {
                    if (!Color.TryFromHex(text, out Color color))
                        throw Fail(path, field, $"'{text}' is not a colour: expected \"#RRGGBB\" or \"#RRGGBBAA\"");
                    material.SetColor(property.Name, color);
                    return;
                }
                material.SetTexture(property.Name, LoadTexture(path, field, text));
                return;
            case JsonValueKind.Array:
                int count = value.GetArrayLength();
                // The upper limit also keeps the writes below inside the four-slot buffer.
                if (count is < 2 or > 4)
                    throw Fail(path, field, $"expected 2 to 4 numbers, found {count} entries");
                // A vector reads all four slots, so short arrays rely on the buffer starting
                // zeroed: [2, 3] becomes (2, 3, 0, 0).
                Span<float> numbers = stackalloc float[4];
                int i = 0;
                foreach (JsonElement entry in value.EnumerateArray())
                {
                    if (entry.ValueKind != JsonValueKind.Number)
                        throw Fail(path, field, $"entry {i} is not a number");
                    numbers[i++] = entry.GetSingle();
                }
                // The name match ignores case and applies anywhere in the name, so a two-number
                // array under such a name fails instead of becoming a vector.
                bool isColor = property.Name.Contains("Color", StringComparison.OrdinalIgnoreCase);
                if (isColor)
                {
                    if (count < 3)
                        throw Fail(path, field, "a colour needs [r, g, b] or [r, g, b, a]");
                    // Three numbers mean opaque: [1, 0.5, 0] gets alpha 1, not the zero left in
                    // the fourth slot.
                    material.SetColor(property.Name, new Color(numbers[0], numbers[1], numbers[2], count == 4 ? numbers[3] : 1f));
                }
                else
                {
                    material.SetVector(property.Name, new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]));
                }
                return;
            default:
                throw Fail(path, field, "expected a number, a colour, a vector or a texture path");
        }
    }

    private static Texture2D LoadTexture(string path, string field, string texturePath)
    {
        const string prefix = "asset:";
        if (texturePath.StartsWith(prefix, StringComparison.Ordinal))
            texturePath = texturePath[prefix.Length..];
        // A texture failure is reported against the material that asked for it, with the texture's
        // path and message inside the reason. Other exception types pass through unchanged.
        try
        {
            return AssetDatabase.Load<Texture2D>(texturePath);
        }
        catch (Exception e) when (e is AssetLoadException or AssetPathException)
        {
            throw Fail(path, field, $"texture '{texturePath}': {e.Message}");
        }
    }

    private static bool ReadBool(string path, JsonProperty field) => field.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, field.Name, "expected true or false"),
    };

    /// <summary>
    /// Comparing against the member names keeps matching strict: "back" and "0" both fail, whereas
    /// Enum.Parse would accept the number. The expected list comes from the enum, so new members
    /// are accepted and listed without changes here.
    /// </summary>
    private static T ReadEnum<T>(string path, JsonProperty field)
        where T : struct, Enum
    {
        string expected = string.Join(" | ", Array.ConvertAll(Enum.GetNames<T>(), name => $"\"{name}\""));
        if (field.Value.ValueKind != JsonValueKind.String)
            throw Fail(path, field.Name, $"expected {expected}");
        string text = field.Value.GetString()!;
        foreach (T value in Enum.GetValues<T>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.Ordinal))
                return value;
        }
        throw Fail(path, field.Name, $"'{text}' is not one of {expected}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows that the path ends there.
    /// </summary>
    private static AssetLoadException Fail(string path, string field, string reason) => new(path, $"field '{field}': {reason}");
}
