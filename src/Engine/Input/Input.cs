using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Input;

/// <summary>
/// The frame's input: pointer 0 (the left mouse button, or the first touch) and the keyboard. The host polls its
/// source once at the start of each frame, so every hook in a frame sees the same values. Positions are pixels
/// with the origin at the bottom-left of the screen.
/// </summary>
public static class Input
{
    private static readonly InputFrame Frame = new();
    private static readonly bool[] KeysHeld = new bool[InputFrame.KeyCount];
    private static readonly bool[] KeysDown = new bool[InputFrame.KeyCount];
    private static readonly bool[] KeysUp = new bool[InputFrame.KeyCount];

    static Input()
    {
        StaticResets.Register(nameof(Input), Reset);
    }

    /// <summary>Pointer 0 went down this frame.</summary>
    public static bool PointerDown { get; private set; }

    /// <summary>Pointer 0 went up this frame.</summary>
    public static bool PointerUp { get; private set; }

    /// <summary>Pointer 0 is down (true from the frame it went down until the frame it went up, exclusive).</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>Where pointer 0 is, in pixels from the bottom-left; its last position while it is up.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Where pointer 0 last went down, in pixels from the bottom-left.</summary>
    public static Vector2 PointerPressPosition { get; private set; }

    /// <summary>How far pointer 0 moved since the last frame, in pixels; zero on the frame it went down.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>The mouse wheel's movement this frame, in notches (y positive: scrolled away from the user).</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>The key is held down.</summary>
    public static bool GetKey(Key key) => IsValid(key) && KeysHeld[(int)key];

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => IsValid(key) && KeysDown[(int)key];

    /// <summary>The key went up this frame (a key tapped within one frame reports down and up together).</summary>
    public static bool GetKeyUp(Key key) => IsValid(key) && KeysUp[(int)key];

    /// <summary>Stage 1 of the frame: polls <paramref name="source"/> (none: nothing happened) and applies it.</summary>
    internal static void Poll(IInputSource? source, double unscaledTime)
    {
        Frame.Clear();
        source?.Poll(Frame, unscaledTime);
        Apply(Frame);
    }

    /// <summary>Makes <paramref name="frame"/> this frame's input and raises its focus change, if any.</summary>
    internal static void Apply(InputFrame frame)
    {
        Vector2 previous = PointerPosition;
        PointerDown = false;
        PointerUp = false;
        if (frame.HasPosition)
            PointerPosition = frame.Position;
        switch (frame.Transition)
        {
            case PointerTransition.Down:
                PointerDown = true;
                PointerHeld = true;
                PointerPressPosition = frame.TransitionPosition;
                previous = frame.TransitionPosition;
                break;
            case PointerTransition.Up when PointerHeld:
                PointerUp = true;
                PointerHeld = false;
                break;
        }
        PointerDelta = PointerPosition - previous;
        MouseScrollDelta = frame.Scroll;

        for (int i = 1; i < InputFrame.KeyCount; i++)
        {
            bool down = frame.WentDown(i);
            bool up = frame.WentUp(i);
            KeysDown[i] = down;
            KeysUp[i] = up;
            if (up)
                KeysHeld[i] = false;
            else if (down)
                KeysHeld[i] = true;
        }

        if (frame.Focus is bool hasFocus)
            Application.SetFocus(hasFocus);
    }

    private static bool IsValid(Key key) => key > Key.None && (int)key < InputFrame.KeyCount;

    private static void Reset()
    {
        Frame.Clear();
        Array.Clear(KeysHeld);
        Array.Clear(KeysDown);
        Array.Clear(KeysUp);
        PointerDown = false;
        PointerUp = false;
        PointerHeld = false;
        PointerPosition = default;
        PointerPressPosition = default;
        PointerDelta = default;
        MouseScrollDelta = default;
    }
}
