using System.Numerics;
using CrashCourse.Engine.Input;

namespace CrashCourse.Engine.UI;

/// <summary>
/// The keys that drive the selected object in one frame: the arrows that went down as a move (x: right − left,
/// y: up − down), Enter as submit and Escape as cancel.
/// </summary>
internal readonly record struct NavigationKeys(Vector2 Move, bool Submit, bool Cancel)
{
    public static NavigationKeys Read() => new(
        new Vector2(Axis(Key.RightArrow, Key.LeftArrow), Axis(Key.UpArrow, Key.DownArrow)),
        Input.Input.GetKeyDown(Key.Enter),
        Input.Input.GetKeyDown(Key.Escape));

    private static float Axis(Key positive, Key negative) =>
        (Input.Input.GetKeyDown(positive) ? 1f : 0f) - (Input.Input.GetKeyDown(negative) ? 1f : 0f);
}
