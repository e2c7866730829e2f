using System.Globalization;
using System.Text;

namespace CrashCourse.Tools.Art;

/// <summary>
/// Draws the game's UI sprites (assets/Game/UI/Sprites) from code. Drawing uses no clock, no platform maths beyond
/// square roots and a fixed PNG filter choice, so a fresh render equals the committed files.
/// </summary>
public static class ArtGenerator
{
    public const string ReadmeName = "README.md";

    /// <summary>Every sprite, in sheet order.</summary>
    public static IReadOnlyList<SpriteRecipe> Sprites => SpriteSheet.All;

    /// <summary>The straight RGBA pixels (rows top first) of one sprite.</summary>
    public static byte[] RenderPixels(SpriteRecipe recipe)
    {
        var canvas = new Canvas(recipe.Width, recipe.Height);
        recipe.Draw(canvas);
        return canvas.ToRgba8();
    }

    /// <summary>The PNG file image of one sprite.</summary>
    public static byte[] Generate(SpriteRecipe recipe) => PngFile.Encode(recipe.Width, recipe.Height, RenderPixels(recipe));

    /// <summary>The sidecar text of a nine-slice sprite.</summary>
    public static string Sidecar(SliceBorder b) => string.Create(CultureInfo.InvariantCulture,
        $"{{\n  \"border\": [{b.Left}, {b.Bottom}, {b.Right}, {b.Top}]\n}}\n");

    /// <summary>
    /// Relative path ('/' separated) → contents of every file the tool owns in the sprite folder. Sprites that cannot
    /// be drawn here are left out and named in <paramref name="problems"/>.
    /// </summary>
    public static IReadOnlyDictionary<string, byte[]> GenerateAll(List<string> problems)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (SpriteRecipe recipe in Sprites)
        {
            try
            {
                files.Add(recipe.FileName, Generate(recipe));
            }
            catch (ArtException e)
            {
                problems.Add($"{recipe.FileName}: {e.Message}");
            }
            if (recipe.Border is { } border)
                files.Add(recipe.SidecarName, Encoding.UTF8.GetBytes(Sidecar(border)));
        }
        files.Add(ReadmeName, Encoding.UTF8.GetBytes(Readme()));
        return files;
    }

    /// <summary>Writes every file into directory; returns a line per file that was created or changed.</summary>
    public static IReadOnlyList<string> Write(string directory, IReadOnlyDictionary<string, byte[]> files)
    {
        var changes = new List<string>();
        foreach ((string name, byte[] bytes) in files)
        {
            string path = Path.Combine(directory, name);
            bool exists = File.Exists(path);
            if (exists && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            changes.Add($"{(exists ? "updated" : "created")} {name} ({bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes)");
        }
        return changes;
    }

    /// <summary>
    /// One line per file in directory that is missing or differs from files; empty when all match. A PNG whose bytes
    /// differ but whose pixels are equal (another zlib build) counts as matching.
    /// </summary>
    public static IReadOnlyList<string> Check(string directory, IReadOnlyDictionary<string, byte[]> files)
    {
        var errors = new List<string>();
        foreach ((string name, byte[] bytes) in files)
        {
            string path = Path.Combine(directory, name);
            if (!File.Exists(path))
            {
                errors.Add($"{path}: missing.");
                continue;
            }
            byte[] found = File.ReadAllBytes(path);
            if (found.AsSpan().SequenceEqual(bytes))
                continue;
            if (name.EndsWith(".png", StringComparison.Ordinal) && SamePixels(found, bytes, path))
                continue;
            errors.Add($"{path}: differs from a fresh render ({found.Length} bytes on disk, {bytes.Length} rendered).");
        }
        return errors;
    }

    /// <summary>The folder holding CrashCourse.sln at or above start, or null.</summary>
    public static string? FindRepository(string start)
    {
        for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CrashCourse.sln")))
                return dir.FullName;
        }
        return null;
    }

    /// <summary>The sprite folder of a repository.</summary>
    public static string SpriteDirectory(string repository) => Path.Combine(repository, "assets", "Game", "UI", "Sprites");

    private static bool SamePixels(byte[] onDisk, byte[] rendered, string path)
    {
        try
        {
            var a = PngFile.Decode(onDisk, path);
            var b = PngFile.Decode(rendered, path);
            return a.Width == b.Width && a.Height == b.Height && a.Rgba.AsSpan().SequenceEqual(b.Rgba);
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static string Readme()
    {
        var text = new StringBuilder();
        text.Append("# UI sprites\n\n");
        text.Append("Drawn by `dotnet run --project tools/ArtGen`; do not edit them by hand (`-- --check` verifies them).\n");
        text.Append("Sizes are pixels at the 1080×1920 reference; borders are nine-slice [left, bottom, right, top] (sidecar `.png.sprite.json`).\n\n");
        foreach (SpriteRecipe recipe in Sprites)
        {
            string border = recipe.Border is { } b ? string.Create(CultureInfo.InvariantCulture, $", border [{b.Left}, {b.Bottom}, {b.Right}, {b.Top}]") : "";
            text.Append(CultureInfo.InvariantCulture, $"- `{recipe.Name}` ({recipe.Width}×{recipe.Height}{border}): {recipe.Description}\n");
        }
        return text.ToString();
    }
}
