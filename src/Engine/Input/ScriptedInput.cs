namespace CrashCourse.Engine.Input;

/// <summary>
/// One entry of an input script. <paramref name="Time"/> is host (unscaled) seconds since start-up;
/// <paramref name="X"/> and <paramref name="Y"/> are fractions of the screen (0..1, origin bottom-left), NaN when
/// not given; <paramref name="Key"/> is used by <see cref="ScriptedInputAction.Key"/> only.
/// </summary>
public readonly record struct ScriptedInput(double Time, ScriptedInputAction Action, float X = float.NaN, float Y = float.NaN, Key Key = Key.None)
{
    public static ScriptedInput Down(double time, float x, float y) => new(time, ScriptedInputAction.Down, x, y);

    public static ScriptedInput Move(double time, float x, float y) => new(time, ScriptedInputAction.Move, x, y);

    public static ScriptedInput Up(double time, float x = float.NaN, float y = float.NaN) => new(time, ScriptedInputAction.Up, x, y);

    public static ScriptedInput Blur(double time) => new(time, ScriptedInputAction.Blur);

    public static ScriptedInput Focus(double time) => new(time, ScriptedInputAction.Focus);

    public static ScriptedInput Tap(double time, Key key) => new(time, ScriptedInputAction.Key, Key: key);

    internal bool HasPosition => !float.IsNaN(X);
}
