/*
 * Turns JSON bytes into a PhysicMaterial and hooks that decoder into the asset database.
 * Registration happens when the module loads and again on each static reset; from then on the
 * database calls Load with a path and the file's bytes. Load starts from a material with default
 * values and passes each JSON property through Number or Rule to the matching setter, so the
 * setters' own range checks apply. Bad syntax, unknown fields and bad values all surface as
 * AssetLoadException.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// Reads ".physicMaterial" files: <c>{ "dynamicFriction": 0.6, "staticFriction": 0.6, "bounciness": 0,
/// "frictionCombine": "Average", "bounceCombine": "Maximum" }</c>; every field is optional (defaults as
/// <see cref="PhysicMaterial.Default"/>), combine rules by name. Registered before the first asset load.
/// A collider field takes one as <c>"material": "asset:Physic/Bouncy.physicMaterial"</c>.
/// </summary>
public static class PhysicMaterialLoader
{
#pragma warning disable CA2255 // The engine's loaders must exist before the first asset load, whoever makes it.
    [ModuleInitializer]
    internal static void Initialize()
#pragma warning restore CA2255
    {
        Register();
        // Registered after the asset database's own reset (which clears the loaders), so this one runs later.
        StaticResets.Register("PhysicMaterialLoader", Register);
    }

    /// <summary>Decodes one file; errors name the file and the field.</summary>
    public static PhysicMaterial Load(string path, byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(path, $"not valid JSON: {e.Message}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new AssetLoadException(path, "expected a JSON object of material fields");
            // A field absent from the file keeps the value the constructor gave it. The public
            // constructor makes a writable material, so the setters below do not hit the read-only
            // check.
            var material = new PhysicMaterial(AssetPaths.NameOf(path));
            // Names match by exact case, and an unknown one is an error, so a typo cannot pass
            // silently. If a field occurs twice, the later value wins.
            foreach (var property in root.EnumerateObject())
            {
                try
                {
                    switch (property.Name)
                    {
                        case "dynamicFriction": material.DynamicFriction = Number(property.Value); break;
                        case "staticFriction": material.StaticFriction = Number(property.Value); break;
                        case "bounciness": material.Bounciness = Number(property.Value); break;
                        case "frictionCombine": material.FrictionCombine = Rule(property.Value); break;
                        case "bounceCombine": material.BounceCombine = Rule(property.Value); break;
                        default: throw new FormatException("is not a physic material field (dynamicFriction, staticFriction, bounciness, frictionCombine, bounceCombine)");
                    }
                }
                catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
                {
                    // Number, Rule and the default case word their messages to follow the field
                    // name; a setter's range error is a full sentence and needs FirstLine to fit.
                    string reason = e is ArgumentOutOfRangeException range ? FirstLine(range.Message) : e.Message;
                    throw new AssetLoadException(path, $"field '{property.Name}' {reason}", e);
                }
            }

            return material;
        }
    }

    private static void Register() =>
        AssetDatabase.RegisterLoader(typeof(PhysicMaterial), static (path, bytes, _) => Load(path, bytes));

    private static float Number(JsonElement value)
    {
        // The kind is tested first because TryGetSingle throws InvalidOperationException on a
        // non-number, which Load does not catch. The finite test refuses literals too large for a
        // float, such as 1e999.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !float.IsFinite(number))
            throw new FormatException($"expects a number, got {value.GetRawText()}");
        return number;
    }

    private static PhysicMaterialCombine Rule(JsonElement value)
    {
        // Enum.TryParse also takes numerals: "2" would parse to Multiply and count as defined, so
        // a leading digit is refused. Indexing [0] comes last, when parsing has already shown that
        // the text is not empty.
        if (value.ValueKind == JsonValueKind.String
            && Enum.TryParse(value.GetString(), ignoreCase: false, out PhysicMaterialCombine rule)
            && Enum.IsDefined(rule)
            && !char.IsDigit(value.GetString()![0]))
            return rule;
        throw new FormatException($"expects \"Average\", \"Minimum\", \"Multiply\" or \"Maximum\", got {value.GetRawText()}");
    }

    private static string FirstLine(string message)
    {
        // ArgumentOutOfRangeException appends the parameter name and actual value to its message.
        // Cutting at the marker leaves, for example, "is out of range: PhysicMaterial 'Bouncy':
        // Bounciness must be in [0, 1]."
        int end = message.IndexOf(" (Parameter", StringComparison.Ordinal);
        return "is out of range: " + (end > 0 ? message[..end] : message);
    }
}
