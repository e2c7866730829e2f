/*
 * Turns a test's calls into pointer input: Press, Release and Scroll only store a request, which
 * the next Poll passes on and clears.
 */
using System.Numerics;
using CrashCourse.Engine.Input;

namespace CrashCourse.Engine.Tests.UI;

/// <summary>Pointer 0 driven by a test, one frame at a time.</summary>
internal sealed class TestPointerSource : IInputSource
{
    private bool down;
    private bool up;
    private Vector2 scroll;

    public Vector2 Position { get; set; }

    public void Press() => down = true;

    public void Release() => up = true;

    public void Scroll(Vector2 notches) => scroll = notches;

    public void Poll(InputFrame frame, double unscaledTime)
    {
        frame.MovePointer(Position);
        frame.AddScroll(scroll);
        // A press and a release need a Poll between them, because with both flags set only the
        // press is sent.
        if (down)
            frame.TryPointerDown(Position);
        else if (up)
            frame.TryPointerUp(Position);
        down = false;
        up = false;
        scroll = Vector2.Zero;
    }
}
