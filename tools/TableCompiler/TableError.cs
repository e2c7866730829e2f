namespace CrashCourse.Tools.Tables;

/// <summary>
/// One problem found by the compiler: the file (a source name like "Car.csv", a declared-assets line or an output
/// name like "Car.bytes"), the 1-based line (0 when the problem is the whole file) and the column when there is one.
/// </summary>
public sealed record TableError(string File, int Line, string? Column, string Message)
{
    public override string ToString()
    {
        if (Line <= 0)
            return $"{File}: {Message}";
        if (Column is null)
            return $"{File} line {Line}: {Message}";
        return $"{File} line {Line}, column {Column}: {Message}";
    }
}
