namespace CrashCourse.Tools.Tables;

/// <summary>The four column encodings of the table files.</summary>
internal enum ColumnType
{
    Int,
    Float,
    Bool,
    String,
}
