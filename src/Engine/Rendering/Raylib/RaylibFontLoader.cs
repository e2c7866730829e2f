/*
 * Builds the pixel data of the default font in one pass. LoadDefault splits the wanted characters
 * into Latin and CJK, asks the nested FontConfig class for a font file for each group, and has
 * Rasterize turn the glyphs into bitmaps. Two lists run through these steps: glyphs that were
 * drawn, and characters no font supplied. The Latin group goes first because its size and ascent
 * decide how the CJK glyphs and the boxes are placed. Failed steps report false or null instead of
 * throwing, so the next fallback can take over.
 */
using System.Diagnostics;
using CrashCourse.Engine.Core;
using Raylib_cs;

namespace CrashCourse.Engine.Rendering.Raylib;

/// <summary>
/// Rasterises the default font on the CPU (no window needed): DejaVu Sans Bold for Latin text and, when
/// fontconfig knows one, a TrueType/OpenType font with Chinese for the CJK characters. Characters no font covers
/// become outlined boxes (a missing Chinese font is logged when a text first needs it). Without DejaVu it takes raylib's built-in font when a window is open.
/// </summary>
internal static class RaylibFontLoader
{
    /// <summary>
    /// Used as the rasterising size for font files, and as the fallback when raylib's built-in font
    /// reports no size.
    /// </summary>
    internal const int DefaultBaseSize = 48;

    /// <summary>What a text drawing a Chinese character as a box logs, once.</summary>
    internal const string MissingChineseWarning = "No font with Chinese characters was found through fontconfig; they draw as boxes.";

    /// <summary>Builds the default font's data for <paramref name="codepoints"/>. Never throws; problems are logged.</summary>
    internal static FontData LoadDefault(int[] codepoints)
    {
        var latin = new List<int>();
        var cjk = new List<int>();
        foreach (int c in codepoints)
            (GameCodepoints.IsCjk(c) ? cjk : latin).Add(c);
        // 'H' is the character by which the two fonts are aligned, so the Latin set must hold it
        // even when no text asked for it.
        if (!latin.Contains('H'))
            latin.Add('H');

        var bitmaps = new List<GlyphBitmap>();
        var missing = new List<int>();
        int baseSize = DefaultBaseSize;
        string name;
        string? latinPath = FontConfig.Match("DejaVu Sans:bold");
        // fc-match answers with its closest font, so the name is taken from the file really used:
        // ".../DejaVuSans-Bold.ttf" gives "DejaVuSans-Bold".
        if (latinPath is not null && Rasterize(latinPath, baseSize, latin.ToArray(), 0f, bitmaps, missing))
        {
            name = Path.GetFileNameWithoutExtension(latinPath);
        }
        else
        {
            name = "raylib default";
            // This replaces baseSize with the built-in font's own size, and the CJK glyphs and
            // boxes below follow it. Without glyphs it is DefaultBaseSize again.
            if (!TakeRaylibDefault(latin, bitmaps, missing, out baseSize))
                Log.Warning("No system font and no window: text draws as boxes until a font is available.");
            else
                Log.Warning("DejaVu Sans was not found through fontconfig; 3D text uses raylib's built-in font.");
        }
        // Must be measured before CJK glyphs join the list, so that it describes the Latin font
        // alone.
        float ascent = FontAtlasBuilder.Ascent(bitmaps, baseSize);

        if (cjk.Count > 0)
        {
            string? cjkPath = FontConfig.FindChinese();
            bool loaded = false;
            if (cjkPath is not null)
            {
                // Rasterise 'H' too, to line the two fonts' baselines up.
                var withProbe = new List<int>(cjk) { 'H' };
                var cjkBitmaps = new List<GlyphBitmap>();
                loaded = Rasterize(cjkPath, baseSize, withProbe.ToArray(), 0f, cjkBitmaps, missing);
                if (loaded)
                {
                    // With a Latin ascent of 40 and a CJK ascent of 43 the shift is -3, which is
                    // added to the OffsetY of each CJK glyph.
                    float shift = ascent - FontAtlasBuilder.Ascent(cjkBitmaps, baseSize);
                    foreach (GlyphBitmap g in cjkBitmaps)
                    {
                        // The probe is dropped here because the Latin pass already dealt with 'H';
                        // keeping it would give the atlas two glyphs for one codepoint.
                        if (g.Codepoint != 'H')
                            bitmaps.Add(g with { OffsetY = g.OffsetY + shift });
                    }
                    missing.Remove('H');
                }
            }
            // Covers both no font file and a file that failed to load. Rasterize adds nothing to
            // the list when it returns false, so no character is listed twice here.
            if (!loaded)
                missing.AddRange(cjk);
        }

        // Boxes come last, as they need the final baseSize and ascent and the complete list of
        // missing characters.
        foreach (int c in missing)
            bitmaps.Add(FontAtlasBuilder.Placeholder(c, baseSize, ascent));
        bitmaps.Add(FontAtlasBuilder.Placeholder(Font.MissingCodepoint, baseSize, ascent));
        FontData data = FontAtlasBuilder.Build(name, baseSize, bitmaps);
        // Said only when a text needs Chinese: a run that shows none has nothing to warn about.
        if (cjk.Exists(missing.Contains))
            data.MissingChineseWarning = MissingChineseWarning;
        return data;
    }

    // Rasterises codepoints of one font file; those the file lacks go to missing. False when the file did not load.
    private static unsafe bool Rasterize(string path, int size, int[] codepoints, float shiftY, List<GlyphBitmap> into, List<int> missing)
    {
        Raylib_cs.Font font = Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        // Returning before either list is touched lets the caller hand the whole set to its
        // fallback.
        if (font.GlyphCount == 0 || font.Glyphs == null)
        {
            Log.Warning($"Font file '{path}' could not be loaded.");
            return false;
        }
        try
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                GlyphInfo info = font.Glyphs[i];
                // No advance and no image together mean the font has no such glyph. A space has no
                // ink but does have an advance, so it is kept.
                if (info.AdvanceX == 0 && (info.Image.Width == 0 || info.Image.Height == 0))
                {
                    missing.Add(info.Value);
                    continue;
                }
                into.Add(ToBitmap(info, shiftY));
            }
        }
        finally
        {
            // ToBitmap has copied the pixels into managed arrays by now, so the glyphs outlive the
            // raylib font.
            Raylib_cs.Raylib.UnloadFont(font);
        }
        return true;
    }

    /// <summary>
    /// Picks the wanted glyphs out of raylib's built-in font, and puts the rest in missing. On
    /// false, all of wanted has gone to missing.
    /// </summary>
    private static unsafe bool TakeRaylibDefault(List<int> wanted, List<GlyphBitmap> into, List<int> missing, out int baseSize)
    {
        // This font belongs to raylib and is shared, so it is not unloaded here, unlike the one in
        // Rasterize.
        Raylib_cs.Font font = Raylib_cs.Raylib.GetFontDefault();
        baseSize = font.BaseSize > 0 ? font.BaseSize : DefaultBaseSize;
        if (font.GlyphCount == 0 || font.Glyphs == null)
        {
            missing.AddRange(wanted);
            return false;
        }
        var available = new HashSet<int>();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo info = font.Glyphs[i];
            if (wanted.Contains(info.Value) && info.Image.Data != null)
            {
                into.Add(ToBitmap(info, 0f));
                available.Add(info.Value);
            }
        }
        foreach (int c in wanted)
        {
            if (!available.Contains(c))
                missing.Add(c);
        }
        return true;
    }

    /// <summary>
    /// Copies one glyph out of raylib's memory, keeping only alpha as one coverage byte per pixel,
    /// row by row.
    /// </summary>
    private static unsafe GlyphBitmap ToBitmap(GlyphInfo info, float shiftY)
    {
        int w = info.Image.Width, h = info.Image.Height;
        var coverage = new byte[Math.Max(0, w * h)];
        bool ink = false;
        if (w > 0 && h > 0 && info.Image.Data != null)
        {
            Raylib_cs.Color* colors = Raylib_cs.Raylib.LoadImageColors(info.Image);
            for (int p = 0; p < w * h; p++)
            {
                byte a = colors[p].A;
                coverage[p] = a;
                ink |= a != 0;
            }
            Raylib_cs.Raylib.UnloadImageColors(colors);
        }
        // A glyph without ink shrinks to 0 by 0 and needs no pixels, but keeps its advance so that
        // text spacing stays right.
        if (!ink)
            return new GlyphBitmap(info.Value, 0, 0, [], info.OffsetX, info.OffsetY + shiftY, info.AdvanceX);
        return new GlyphBitmap(info.Value, w, h, coverage, info.OffsetX, info.OffsetY + shiftY, info.AdvanceX);
    }

    /// <summary>Font files by fontconfig pattern.</summary>
    private static class FontConfig
    {
        public static string? Match(string pattern)
        {
            string? output = Run("fc-match", "-f", "%{file}", pattern);
            string? file = output?.Trim();
            return !string.IsNullOrEmpty(file) && File.Exists(file) ? file : null;
        }

        /// <summary>A .ttf/.otf font that fontconfig says covers Chinese (raylib cannot read collections).</summary>
        public static string? FindChinese()
        {
            string? listing = Run("fc-list", "-f", "%{file}\n", ":lang=zh-cn");
            if (string.IsNullOrWhiteSpace(listing))
                return null;
            var usable = new List<string>();
            foreach (string line in listing.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if ((line.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || line.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(line))
                    usable.Add(line);
            }
            // Null sends the caller to boxes for the whole CJK group.
            if (usable.Count == 0)
                return null;
            // fc-list promises no useful order; sorting makes the fallback choice the same from
            // run to run.
            usable.Sort(StringComparer.Ordinal);
            string? preferred = Match("sans:lang=zh-cn");
            // The preferred font counts only if it is in the filtered list, since fc-match may
            // name a collection or a font without Chinese.
            return preferred is not null && usable.Contains(preferred) ? preferred : usable[0];
        }

        /// <summary>
        /// Runs a program and returns its standard output. A failed start, a timeout or a non-zero
        /// exit code gives null, so callers have one failure case.
        /// </summary>
        private static string? Run(string program, params string[] arguments)
        {
            try
            {
                var start = new ProcessStartInfo(program)
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                foreach (string argument in arguments)
                    start.ArgumentList.Add(argument);
                using Process process = Process.Start(start)!;
                // Output is read before waiting: a child blocked on a full pipe could not exit.
                string output = process.StandardOutput.ReadToEnd();
                process.StandardError.ReadToEnd();
                if (!process.WaitForExit(5000))
                {
                    process.Kill();
                    Log.Warning($"{program} did not answer within 5 s.");
                    return null;
                }
                return process.ExitCode == 0 ? output : null;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Log.Warning($"fontconfig is not available ({e.Message}).");
                return null;
            }
        }
    }
}
