using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Hosting;

/// <summary>
/// Error lines the window host draws on a dark panel over every frame, wrapped to the window's width, so a load
/// that broke a flow is seen, not only logged. The newest <see cref="MaxLines"/> distinct lines are kept until <see cref="Clear"/> (or a host is
/// disposed). Main thread only.
/// </summary>
public static class ErrorOverlay
{
    /// <summary>Lines kept; an older line makes room for a new one.</summary>
    public const int MaxLines = 8;

    private static readonly List<string> Entries = new();
    private static readonly List<string> WrappedRows = new();
    private static int wrappedWidth = -1;
    private static float wrappedSize = -1f;
    private static bool wrappedDirty = true;

    static ErrorOverlay()
    {
        StaticResets.Register(nameof(ErrorOverlay), Clear);
    }

    /// <summary>The lines shown, oldest first.</summary>
    public static IReadOnlyList<string> Lines => Entries;

    /// <summary>Adds <paramref name="line"/> (a line already shown is moved to the end instead). Empty text is ignored.</summary>
    public static void Show(string line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        Entries.Remove(line);
        if (Entries.Count == MaxLines)
            Entries.RemoveAt(0);
        Entries.Add(line);
        wrappedDirty = true;
    }

    public static void Clear()
    {
        Entries.Clear();
        WrappedRows.Clear();
        wrappedDirty = true;
    }

    /// <summary>
    /// The lines broken at spaces into rows no wider than <paramref name="maxWidth"/>, as <paramref name="measure"/>
    /// gives a text's width at <paramref name="textSize"/> (a word wider than a row alone is cut); rebuilt only after
    /// a change or at another width or size.
    /// </summary>
    internal static IReadOnlyList<string> GetWrappedLines(float maxWidth, float textSize, Func<string, float, float> measure)
    {
        int width = Math.Max(1, (int)maxWidth);
        if (!wrappedDirty && wrappedWidth == width && wrappedSize == textSize)
            return WrappedRows;
        wrappedDirty = false;
        wrappedWidth = width;
        wrappedSize = textSize;
        WrappedRows.Clear();
        foreach (string line in Entries)
            Wrap(line, width, text => measure(text, textSize), WrappedRows);
        return WrappedRows;
    }

    // Rows after a line's first are indented, so where one error ends and the next begins stays visible.
    private static void Wrap(string line, float maxWidth, Func<string, float> measure, List<string> rows)
    {
        const string indent = "  ";
        int start = 0;
        while (start < line.Length)
        {
            string prefix = start > 0 ? indent : "";
            int end = FitEnd(line, start, prefix, maxWidth, measure);
            rows.Add(prefix + line[start..end].TrimEnd());
            start = end;
            while (start < line.Length && line[start] == ' ')
                start++;
        }
    }

    // Where the row that starts at start ends: after the last word that fits, else as many characters as fit (one
    // at least, so a row always moves on).
    private static int FitEnd(string line, int start, string prefix, float maxWidth, Func<string, float> measure)
    {
        if (measure(prefix + line[start..]) <= maxWidth)
            return line.Length;
        int fit = start + 1;
        int low = start + 1, high = line.Length;
        while (low <= high)
        {
            int mid = (low + high) / 2;
            if (measure(prefix + line[start..mid]) <= maxWidth)
            {
                fit = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        int space = line.LastIndexOf(' ', fit - 1, fit - start);
        return space > start && fit < line.Length && line[fit] != ' ' ? space : fit;
    }
}
