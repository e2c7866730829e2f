/*
 * Guards the table of code points against text that uses characters outside it. One test scans
 * source and asset files below the repository root and lists each unknown Chinese character with
 * its file; the other checks the table's order and its ASCII range.
 */
using CrashCourse.Engine.Rendering;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering.Effects;

public sealed class GameCodepointsTests
{
    [Fact]
    public void Every_chinese_character_in_the_games_sources_and_assets_is_in_the_default_set()
    {
        string root = RepositoryRoot();
        var known = new HashSet<int>(GameCodepoints.All);
        // The set drops repeats of a character within one file, and ordinal order keeps the
        // failure message stable.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string folder in (string[])["src/Game", "src/Framework", "assets/Game", "assets/Tables-src"])
        {
            string directory = Path.Combine(root, folder);
            // A folder that does not exist is skipped, not reported.
            if (!Directory.Exists(directory))
                continue;
            foreach (string file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
            {
                string extension = Path.GetExtension(file);
                if (extension is not (".cs" or ".json" or ".csv" or ".asset" or ".txt") || file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal))
                    continue;
                foreach (char c in File.ReadAllText(file))
                {
                    if (GameCodepoints.IsCjk(c) && !known.Contains(c))
                        missing.Add($"{c} (U+{(int)c:X4}) in {Path.GetRelativePath(root, file)}");
                }
            }
        }
        Assert.True(missing.Count == 0, "Add to GameCodepoints: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_set_is_sorted_without_repeats_and_holds_ascii()
    {
        int[] all = GameCodepoints.All;
        // Strictly rising neighbours prove both the order and the absence of repeats.
        for (int i = 1; i < all.Length; i++)
            Assert.True(all[i] > all[i - 1]);
        for (int c = 0x20; c <= 0x7E; c++)
            Assert.Contains(c, all);
    }

    /// <summary>
    /// Climbs from the test output folder until a parent holds the solution file, and throws if
    /// none does.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "CrashCourse.sln")))
                return d.FullName;
        }
        throw new InvalidOperationException("The repository root (CrashCourse.sln) is not above the test output.");
    }
}
