namespace CrashCourse.Engine.Input;

/// <summary>
/// Where input comes from (the window, a script). The host polls it once per frame, before any hook runs.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Reports what happened since the last poll into <paramref name="frame"/> (cleared before the call).
    /// Called once per frame; must not allocate.
    /// </summary>
    /// <param name="unscaledTime">Host (unscaled) seconds at this frame, as <c>Time.UnscaledTime</c>.</param>
    void Poll(InputFrame frame, double unscaledTime);
}
