using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Hosting;

/// <summary>
/// Error lines the window host draws as plain text over every frame, so a load that broke a flow is seen, not only
/// logged. The newest <see cref="MaxLines"/> distinct lines are kept until <see cref="Clear"/> (or a host is
/// disposed). Main thread only.
/// </summary>
public static class ErrorOverlay
{
    /// <summary>Lines kept; an older line makes room for a new one.</summary>
    public const int MaxLines = 8;

    private static readonly List<string> Entries = new();
    private static readonly List<string> WrappedRows = new();
    private static int wrappedWidth = -1;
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

    /// <summary>The lines broken at spaces into rows of at most <paramref name="maxChars"/> characters; rebuilt only after a change.</summary>
    internal static IReadOnlyList<string> GetWrappedLines(int maxChars)
    {
        maxChars = Math.Max(maxChars, 8);
        if (!wrappedDirty && wrappedWidth == maxChars)
            return WrappedRows;
        wrappedDirty = false;
        wrappedWidth = maxChars;
        WrappedRows.Clear();
        foreach (string line in Entries)
            Wrap(line, maxChars, WrappedRows);
        return WrappedRows;
    }

    // Rows after a line's first are indented, so where one error ends and the next begins stays visible.
    private static void Wrap(string line, int maxChars, List<string> rows)
    {
        const string indent = "  ";
        int start = 0;
        int width = maxChars;
        while (line.Length - start > width)
        {
            int end = line.LastIndexOf(' ', start + width, width);
            if (end <= start)
                end = start + width;
            rows.Add((start == 0 ? "" : indent) + line[start..end].TrimEnd());
            start = end;
            while (start < line.Length && line[start] == ' ')
                start++;
            width = maxChars - indent.Length;
        }
        if (start < line.Length)
            rows.Add((start == 0 ? "" : indent) + line[start..]);
    }
}
