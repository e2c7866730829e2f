namespace CrashCourse.Engine.UI;

/// <summary>What text wider than its rectangle does.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks into lines at spaces (or inside a word longer than the width).</summary>
    Wrap,

    /// <summary>Runs past the rectangle's edges.</summary>
    Overflow,
}
