namespace CrashCourse.Engine.Rendering;

/// <summary>How each line sits in the text block's width.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
