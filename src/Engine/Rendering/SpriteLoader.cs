/*
 * Builds a sprite by decoding the image, overlaying any sidecar settings on defaults, then having
 * Sprite.Create check the combination against the texture's size. Load drives these steps and
 * hands array-valued fields to ReadNumbers, which checks their shape and entry types. Range checks
 * that need the texture wait for the last step. Sidecar problems found along the way surface as
 * AssetLoadException carrying the sidecar's path, so a bad setting stops the load instead of
 * falling back to a default.
 */
using System.Numerics;
using System.Text.Json;
using CrashCourse.Engine.Assets;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Reads a ".png" as a whole-texture <see cref="Sprite"/>; the optional sidecar "&lt;file&gt;.png.sprite.json"
/// gives <c>pivot</c> [x, y] (normalised), <c>pixelsPerUnit</c> and <c>border</c> [left, bottom, right, top] (pixels).
/// </summary>
internal static class SpriteLoader
{
    public const string SidecarSuffix = ".sprite.json";

    public static Sprite Load(string path, byte[] bytes)
    {
        Texture2D texture = TextureLoader.Load(path, bytes);
        Vector2 pivot = new(0.5f, 0.5f);
        float pixelsPerUnit = 100f;
        Vector4 border = default;
        string sidecar = path + SidecarSuffix;
        if (AssetDatabase.Exists(sidecar))
        {
            using JsonDocument document = AssetJson.TryParse(File.ReadAllBytes(AssetDatabase.GetFullPath(sidecar)), out string error)
                ?? throw new AssetLoadException(sidecar, $"not valid JSON: {error}");
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new AssetLoadException(sidecar, "field '(root)': expected an object");
            // Names match case-sensitively, and a field given twice is read twice, so its last
            // value wins.
            foreach (JsonProperty field in document.RootElement.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "pivot":
                        Vector4 p = ReadNumbers(sidecar, field, 2);
                        pivot = new Vector2(p.X, p.Y);
                        break;
                    case "pixelsPerUnit":
                        // The test runs on the value as a float: 1e-60 is above 0 in the text but
                        // rounds to 0 and is rejected.
                        if (field.Value.ValueKind != JsonValueKind.Number || !(field.Value.GetSingle() > 0f))
                            throw new AssetLoadException(sidecar, "field 'pixelsPerUnit': expected a number above 0");
                        pixelsPerUnit = field.Value.GetSingle();
                        break;
                    case "border":
                        border = ReadNumbers(sidecar, field, 4);
                        break;
                    default:
                        throw new AssetLoadException(sidecar, $"field '{field.Name}': unknown field (expected pivot, pixelsPerUnit, border)");
                }
            }
        }
        try
        {
            // The null rect selects the whole texture, so borders are measured against the full
            // image: left 20 plus right 20 on a 32-pixel-wide one exceeds it and throws.
            return Sprite.Create(texture, null, pivot, pixelsPerUnit, border);
        }
        catch (ArgumentException e)
        {
            throw new AssetLoadException(sidecar, e.Message);
        }
    }

    /// <summary>
    /// The count must not exceed 4, the buffer's size. With 2, only X and Y come from the array,
    /// and the pivot case reads just those.
    /// </summary>
    private static Vector4 ReadNumbers(string path, JsonProperty field, int count)
    {
        if (field.Value.ValueKind != JsonValueKind.Array || field.Value.GetArrayLength() != count)
            throw new AssetLoadException(path, $"field '{field.Name}': expected an array of {count} numbers");
        Span<float> numbers = stackalloc float[4];
        int i = 0;
        foreach (JsonElement entry in field.Value.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Number)
                throw new AssetLoadException(path, $"field '{field.Name}': entry {i} is not a number");
            numbers[i++] = entry.GetSingle();
        }
        return new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]);
    }
}
