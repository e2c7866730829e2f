using System.Numerics;

namespace CrashCourse.Engine.Input;

/// <summary>
/// What one poll of an input source reported: at most one pointer transition, the pointer's latest position,
/// key presses and releases, and at most one focus change. Positions are pixels, origin bottom-left.
/// A source that is refused a transition (the <c>Try</c> methods return false) keeps it for the next frame.
/// </summary>
public sealed class InputFrame
{
    internal const int KeyCount = (int)Key.F12 + 1;

    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysUp = new bool[KeyCount];

    internal PointerTransition Transition { get; private set; }

    internal Vector2 TransitionPosition { get; private set; }

    internal bool HasPosition { get; private set; }

    internal Vector2 Position { get; private set; }

    /// <summary>Wheel movement since the last poll, in notches (positive: away from the user, or right).</summary>
    internal Vector2 Scroll { get; private set; }

    /// <summary>Null when focus did not change this frame.</summary>
    internal bool? Focus { get; private set; }

    /// <summary>True once a pointer transition has been reported this frame.</summary>
    public bool HasPointerTransition => Transition != PointerTransition.None;

    /// <summary>Pointer 0 went down at <paramref name="position"/>; false when the frame already has a transition.</summary>
    public bool TryPointerDown(Vector2 position) => TryTransition(PointerTransition.Down, position);

    /// <summary>Pointer 0 went up at <paramref name="position"/>; false when the frame already has a transition.</summary>
    public bool TryPointerUp(Vector2 position) => TryTransition(PointerTransition.Up, position);

    /// <summary>The pointer is now at <paramref name="position"/>; the last call in a frame wins.</summary>
    public void MovePointer(Vector2 position)
    {
        HasPosition = true;
        Position = position;
    }

    /// <summary>The wheel moved by <paramref name="notches"/> (y positive: away from the user); adds up within a frame.</summary>
    public void AddScroll(Vector2 notches) => Scroll += notches;

    /// <summary>The window gained or lost focus; false when the frame already has a focus change.</summary>
    public bool TrySetFocus(bool hasFocus)
    {
        if (Focus.HasValue)
            return false;
        Focus = hasFocus;
        return true;
    }

    public void KeyDown(Key key)
    {
        if (IsValid(key))
            keysDown[(int)key] = true;
    }

    public void KeyUp(Key key)
    {
        if (IsValid(key))
            keysUp[(int)key] = true;
    }

    /// <summary>True when <paramref name="key"/> already went down or up this frame.</summary>
    public bool HasKeyEvent(Key key) => IsValid(key) && (keysDown[(int)key] || keysUp[(int)key]);

    internal bool WentDown(int key) => keysDown[key];

    internal bool WentUp(int key) => keysUp[key];

    internal void Clear()
    {
        Transition = PointerTransition.None;
        TransitionPosition = default;
        HasPosition = false;
        Position = default;
        Scroll = default;
        Focus = null;
        Array.Clear(keysDown);
        Array.Clear(keysUp);
    }

    private bool TryTransition(PointerTransition transition, Vector2 position)
    {
        if (Transition != PointerTransition.None)
            return false;
        Transition = transition;
        TransitionPosition = position;
        MovePointer(position);
        return true;
    }

    private static bool IsValid(Key key) => key > Key.None && (int)key < KeyCount;
}
