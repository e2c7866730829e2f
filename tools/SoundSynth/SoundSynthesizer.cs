using System.Globalization;
using System.Text;

namespace CrashCourse.Tools.Sound;

/// <summary>
/// Renders the game's sound clips (assets/Game/Sound/*.wav and their README) from code. The render is deterministic:
/// seeded noise, own sine and exponential, no clock, so a fresh render equals the committed files byte for byte.
/// </summary>
public static class SoundSynthesizer
{
    /// <summary>Samples per second of every clip (mono, 16-bit).</summary>
    public const int SampleRate = 22050;

    public const string ReadmeName = "README.md";

    /// <summary>Every clip, in sound id order.</summary>
    public static IReadOnlyList<ClipRecipe> Clips => SoundClips.All;

    /// <summary>Final samples in [-1, 1] of one clip, mastered (before 16-bit rounding).</summary>
    public static double[] RenderSamples(ClipRecipe recipe)
    {
        double[] raw = recipe.Render();
        return recipe.IsLoop ? Mastering.Loop(raw, recipe.LoopSamples) : Mastering.OneShot(raw);
    }

    /// <summary>The WAV file image of one clip.</summary>
    public static byte[] Generate(ClipRecipe recipe) => WavFile.Encode(RenderSamples(recipe), SampleRate);

    /// <summary>File name → contents of every file the tool owns in the sound folder (clips and README).</summary>
    public static IReadOnlyDictionary<string, byte[]> GenerateAll()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var sizes = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (ClipRecipe recipe in Clips)
        {
            byte[] wav = Generate(recipe);
            files.Add(recipe.FileName, wav);
            sizes.Add(recipe.FileName, wav.Length);
        }
        files.Add(ReadmeName, Encoding.UTF8.GetBytes(Readme(sizes)));
        return files;
    }

    /// <summary>Writes every file into directory; returns a line per file that was created or changed.</summary>
    public static IReadOnlyList<string> Write(string directory, IReadOnlyDictionary<string, byte[]> files)
    {
        Directory.CreateDirectory(directory);
        var changes = new List<string>();
        foreach ((string name, byte[] bytes) in files)
        {
            string path = Path.Combine(directory, name);
            bool exists = File.Exists(path);
            if (exists && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                continue;
            File.WriteAllBytes(path, bytes);
            changes.Add($"{(exists ? "updated" : "created")} {name} ({bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes)");
        }
        return changes;
    }

    /// <summary>One line per file in directory that is missing or differs from files; empty when all match.</summary>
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
            if (!found.AsSpan().SequenceEqual(bytes))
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

    /// <summary>The sound folder of a repository.</summary>
    public static string SoundDirectory(string repository) => Path.Combine(repository, "assets", "Game", "Sound");

    private static string Readme(IReadOnlyDictionary<string, int> sizes)
    {
        var text = new StringBuilder();
        text.Append("# Sound clips\n\n");
        text.Append("Rendered by `dotnet run --project tools/SoundSynth`; do not edit the clips by hand (`-- --check` verifies them).\n");
        text.Append(CultureInfo.InvariantCulture, $"All are 16-bit mono PCM at {SampleRate} Hz, peak −1 dBFS; loops join end to start.\n\n");
        foreach (ClipRecipe recipe in Clips)
        {
            int samples = (sizes[recipe.FileName] - WavFile.HeaderSize) / 2;
            string seconds = ((double)samples / SampleRate).ToString("0.00", CultureInfo.InvariantCulture);
            string kind = recipe.IsLoop ? "loop" : "one-shot";
            text.Append(CultureInfo.InvariantCulture, $"- `{recipe.FileName}` (id {recipe.SoundId}, {kind}, {seconds} s): {recipe.Description}\n");
        }
        return text.ToString();
    }
}
