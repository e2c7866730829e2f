namespace CrashCourse.Engine.UI;

/// <summary>The direction of a move event; <see cref="None"/> when no arrow is pressed.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}
