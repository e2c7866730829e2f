/*
 * Finds a DejaVu Sans file by running fc-match and lists the characters text needs from it. The
 * search runs on the first read of DejaVuSansPath, and the Lazy keeps its result, null included,
 * so the process starts at most once. The code point list is built at type initialisation and does
 * not depend on the search.
 */
using System.Diagnostics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Hosting.Raylib;

/// <summary>The system's DejaVu Sans, found once through fontconfig.</summary>
internal static class SystemFont
{
    private static readonly Lazy<string?> FoundPath = new(Find);

    /// <summary>The font file, or null when fontconfig is missing or found nothing.</summary>
    internal static string? DejaVuSansPath => FoundPath.Value;

    /// <summary>ASCII, Latin-1 and the few typographic marks the game's texts use (× is in Latin-1).</summary>
    internal static int[] Codepoints { get; } = BuildCodepoints();

    private static string? Find()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            // Each argument is added on its own, so the space in the family name needs no quoting.
            start.ArgumentList.Add("DejaVu Sans");
            using Process process = Process.Start(start)!;
            // Output is read before waiting, since a child blocked on a full pipe would not exit.
            string output = process.StandardOutput.ReadToEnd().Trim();
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                Log.Warning("fc-match did not answer; text uses raylib's built-in font.");
                return null;
            }
            if (process.ExitCode == 0 && output.Length > 0 && File.Exists(output))
                return output;
            Log.Warning("fontconfig found no DejaVu Sans; text uses raylib's built-in font.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"fontconfig is not available ({e.Message}); text uses raylib's built-in font.");
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        // 95 ASCII, 96 Latin-1 and 14 listed characters make 205; both control ranges are left
        // out.
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++)
            list.Add(c);
        list.AddRange([0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }
}
