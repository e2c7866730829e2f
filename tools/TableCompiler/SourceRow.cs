namespace CrashCourse.Tools.Tables;

/// <summary>One data row of a source: its 1-based line and its values (int, float, bool or string per column).</summary>
internal sealed record SourceRow(int Line, object[] Values);
