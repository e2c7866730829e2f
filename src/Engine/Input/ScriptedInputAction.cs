namespace CrashCourse.Engine.Input;

/// <summary>What one entry of an input script does.</summary>
public enum ScriptedInputAction
{
    /// <summary>Pointer 0 goes down at (x, y).</summary>
    Down,

    /// <summary>Pointer 0 moves to (x, y).</summary>
    Move,

    /// <summary>Pointer 0 goes up, at (x, y) when given, else where it is.</summary>
    Up,

    /// <summary>The window loses focus.</summary>
    Blur,

    /// <summary>The window gains focus.</summary>
    Focus,

    /// <summary>A key is tapped: down this frame, up the next.</summary>
    Key,
}
