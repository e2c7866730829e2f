namespace CrashCourse.Engine.UI;

/// <summary>The button behind a pointer event; pointer 0 (the mouse's left button or the first touch) is <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
