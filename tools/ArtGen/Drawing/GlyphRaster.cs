using System.Diagnostics;
using Raylib_cs;

namespace CrashCourse.Tools.Art;

/// <summary>One rasterised glyph: coverage bytes, offset from the pen (top of the line) and advance, in pixels.</summary>
public sealed record Glyph(int Codepoint, int Width, int Height, byte[] Coverage, int OffsetX, int OffsetY, int Advance);

/// <summary>Finds a system font through fontconfig and rasterises glyphs with raylib's CPU-side loader.</summary>
public static class GlyphRaster
{
    /// <summary>The file of a fontconfig pattern whose name contains <paramref name="expectedFile"/>; throws when absent.</summary>
    public static string FindFont(string pattern, string expectedFile)
    {
        string? file = null;
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using Process process = Process.Start(start)!;
            file = process.StandardOutput.ReadToEnd().Trim();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new ArtException($"fontconfig (fc-match) is not available ({e.Message}); the letters need the font '{pattern}'.");
        }
        // fc-match answers with a fallback when the font is missing, so the file name is checked too.
        if (string.IsNullOrEmpty(file) || !File.Exists(file) || !Path.GetFileName(file).Contains(expectedFile, StringComparison.Ordinal))
            throw new ArtException($"the font '{pattern}' ({expectedFile}.ttf) was not found (fc-match answered '{file}'); install it (package fonts-dejavu-core).");
        return file;
    }

    /// <summary>The glyphs of the distinct characters of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public static unsafe Dictionary<int, Glyph> Rasterize(string fontFile, int size, string text)
    {
        var codepoints = new List<int>();
        foreach (char ch in text)
        {
            if (!codepoints.Contains(ch))
                codepoints.Add(ch);
        }
        byte[] data = File.ReadAllBytes(fontFile);
        int[] wanted = [.. codepoints];
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* cps = wanted)
            glyphs = Raylib.LoadFontData(file, data.Length, size, cps, wanted.Length, FontType.Default);
        if (glyphs == null)
            throw new ArtException($"raylib could not read the font file '{fontFile}'.");
        try
        {
            var result = new Dictionary<int, Glyph>();
            for (int i = 0; i < wanted.Length; i++)
            {
                GlyphInfo g = glyphs[i];
                int w = g.Image.Width, h = g.Image.Height;
                var coverage = new byte[Math.Max(0, w * h)];
                if (w > 0 && h > 0)
                {
                    if (g.Image.Format != PixelFormat.UncompressedGrayscale)
                        throw new ArtException($"'{fontFile}': glyph {g.Value} came as {g.Image.Format}, not grayscale.");
                    new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                }
                result[g.Value] = new Glyph(g.Value, w, h, coverage, g.OffsetX, g.OffsetY, g.AdvanceX);
            }
            return result;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, wanted.Length);
        }
    }

    /// <summary>
    /// A coverage mask of one line of text with <paramref name="padding"/> cells around it; letters sit
    /// <paramref name="tracking"/> × their advance apart (below 1 pulls them together).
    /// </summary>
    public static (int Width, int Height, byte[] Coverage) Line(Dictionary<int, Glyph> glyphs, string text, int lineHeight, int padding, double tracking)
    {
        int pen = 0;
        var pens = new int[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            pens[i] = pen;
            Glyph g = glyphs[text[i]];
            pen += i + 1 < text.Length ? (int)Math.Round(g.Advance * tracking) : Math.Max(g.Advance, g.OffsetX + g.Width);
        }
        int width = pen + 2 * padding, height = lineHeight + 2 * padding;
        var mask = new byte[width * height];
        for (int i = 0; i < text.Length; i++)
        {
            Glyph g = glyphs[text[i]];
            for (int y = 0; y < g.Height; y++)
            {
                int my = padding + g.OffsetY + y;
                if (my < 0 || my >= height)
                    continue;
                for (int x = 0; x < g.Width; x++)
                {
                    int mx = padding + pens[i] + g.OffsetX + x;
                    if (mx < 0 || mx >= width)
                        continue;
                    int at = my * width + mx;
                    mask[at] = Math.Max(mask[at], g.Coverage[y * g.Width + x]);
                }
            }
        }
        return (width, height, mask);
    }
}
