namespace CrashCourse.Tools.Tables;

/// <summary>One content line of a CSV source: its 1-based line number and its cells.</summary>
internal sealed record CsvLine(int Number, string[] Cells);
