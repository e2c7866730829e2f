/*
 * Holds the rendered clips and their analyses in static fields so that tests in different classes
 * share one render, and supplies clip names as theory data. Files and Analysis trigger the render
 * on first use; the name lists come from the recipes in SoundSynthesizer.Clips instead.
 */
using CrashCourse.Tools.Sound;

namespace CrashCourse.Game.Tests;

/// <summary>One fresh render of every clip, shared by the sound tests (rendering takes a few seconds).</summary>
internal static class RenderedSounds
{
    /// <summary>
    /// Lazy in its default mode runs GenerateAll once even when several threads ask at the same
    /// time.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, byte[]>> files = new(SoundSynthesizer.GenerateAll);
    private static readonly Dictionary<string, ClipAnalysis> analyses = [];

    public static IReadOnlyDictionary<string, byte[]> Files => files.Value;

    public static ClipAnalysis Analysis(string fileName)
    {
        // Test classes may run in parallel and Dictionary does not support concurrent writes.
        // Analysing inside the lock also keeps two threads from analysing the same clip.
        lock (analyses)
        {
            if (!analyses.TryGetValue(fileName, out ClipAnalysis? analysis))
            {
                analysis = ClipAnalysis.Of(Files[fileName], fileName);
                analyses.Add(fileName, analysis);
            }
            return analysis;
        }
    }

    public static ClipRecipe Recipe(string fileName)
    {
        foreach (ClipRecipe recipe in SoundSynthesizer.Clips)
        {
            if (recipe.FileName == fileName)
                return recipe;
        }
        throw new ArgumentException($"No clip named {fileName}.", nameof(fileName));
    }

    public static TheoryData<string> AllClips() => Names(static _ => true);

    public static TheoryData<string> Loops() => Names(static r => r.IsLoop);

    public static TheoryData<string> OneShots() => Names(static r => !r.IsLoop);

    private static TheoryData<string> Names(Func<ClipRecipe, bool> keep)
    {
        var data = new TheoryData<string>();
        foreach (ClipRecipe recipe in SoundSynthesizer.Clips)
        {
            if (keep(recipe))
                data.Add(recipe.FileName);
        }
        return data;
    }
}
