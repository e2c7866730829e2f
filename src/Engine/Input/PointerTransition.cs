namespace CrashCourse.Engine.Input;

/// <summary>What pointer 0 did this frame: nothing, went down, or went up.</summary>
internal enum PointerTransition
{
    None,
    Down,
    Up,
}
