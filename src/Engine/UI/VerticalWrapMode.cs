namespace CrashCourse.Engine.UI;

/// <summary>What text taller than its rectangle does.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit are not drawn.</summary>
    Truncate,

    /// <summary>Runs past the rectangle's edges.</summary>
    Overflow,
}
