using System.Numerics;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using RaylibApi = Raylib_cs.Raylib;

namespace CrashCourse.Engine.Input.Raylib;

/// <summary>
/// Input from the raylib window: the left mouse button and the first touch are pointer 0; raylib's top-left
/// positions become bottom-left pixels here and nowhere else. Focus changes are reported only once the window
/// has had focus (a window under a virtual display never gets it, and should not start blurred).
/// Needs an open window.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private bool held;
    private bool upPending;
    private bool hadFocus;
    private bool focused = true;

    /// <summary>False while a script drives the pointer and keys; focus is still read from the window.</summary>
    public bool ReadsPointerAndKeys { get; set; } = true;

    public void Poll(InputFrame frame, double unscaledTime)
    {
        PollFocus(frame);
        if (!ReadsPointerAndKeys)
            return;
        PollPointer(frame);
        PollKeys(frame);
    }

    /// <summary>
    /// Raylib window coordinates (origin top-left, in window units) to screen pixels (origin bottom-left);
    /// the two differ in scale only on a high-DPI window.
    /// </summary>
    internal static Vector2 ToScreen(Vector2 raylibPosition, int windowWidth, int windowHeight, int renderWidth, int renderHeight)
    {
        float scaleX = windowWidth > 0 ? renderWidth / (float)windowWidth : 1f;
        float scaleY = windowHeight > 0 ? renderHeight / (float)windowHeight : 1f;
        return new Vector2(raylibPosition.X * scaleX, renderHeight - raylibPosition.Y * scaleY);
    }

    private void PollFocus(InputFrame frame)
    {
        bool now = RaylibApi.IsWindowFocused();
        if (!hadFocus)
        {
            hadFocus = now;
            return;
        }
        if (now != focused && frame.TrySetFocus(now))
            focused = now;
    }

    private void PollPointer(InputFrame frame)
    {
        bool touching = RaylibApi.GetTouchPointCount() > 0;
        Vector2 raw = touching ? RaylibApi.GetTouchPosition(0) : RaylibApi.GetMousePosition();
        Vector2 position = ToScreen(raw, RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight(), RaylibApi.GetRenderWidth(), RaylibApi.GetRenderHeight());
        frame.MovePointer(position);
        frame.AddScroll(RaylibApi.GetMouseWheelMoveV());

        bool buttonDown = RaylibApi.IsMouseButtonDown(MouseButton.Left);
        bool sourceHeld = buttonDown || touching;
        if (upPending)
        {
            // A click that went down and up within one frame: its up comes a frame after the down.
            if (frame.TryPointerUp(position))
            {
                upPending = false;
                held = false;
            }
            return;
        }
        if (!held)
        {
            bool pressed = sourceHeld || RaylibApi.IsMouseButtonPressed(MouseButton.Left);
            if (pressed && frame.TryPointerDown(position))
            {
                held = true;
                upPending = !sourceHeld;
            }
        }
        else if (!sourceHeld && frame.TryPointerUp(position))
        {
            held = false;
        }
    }

    private static void PollKeys(InputFrame frame)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            (Key key, KeyboardKey raylibKey) = KeyMap[i];
            if (RaylibApi.IsKeyPressed(raylibKey))
                frame.KeyDown(key);
            if (RaylibApi.IsKeyReleased(raylibKey))
                frame.KeyUp(key);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
            map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++)
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.LeftArrow, KeyboardKey.Left));
        map.Add((Key.RightArrow, KeyboardKey.Right));
        map.Add((Key.UpArrow, KeyboardKey.Up));
        map.Add((Key.DownArrow, KeyboardKey.Down));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        return map.ToArray();
    }
}
