using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Tasks;

/// <summary>Deadlines for frame-task delays and routine waits, on the scaled or the unscaled frame clock.</summary>
internal static class FrameClock
{
    // Frame times are sums of float steps; a microsecond of slack keeps 60 frames of 1/60 s equal to one second.
    private const double Slack = 1e-6;

    internal static double Now(bool realtime) => realtime ? Time.UnscaledTime : Time.TimeSinceStart;

    /// <summary>The clock value <paramref name="seconds"/> from this frame's start; zero or less is due at once.</summary>
    internal static double Deadline(float seconds, bool realtime)
    {
        if (float.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait needs a number of seconds, not NaN.");
        return Now(realtime) + Math.Max(seconds, 0f);
    }

    internal static bool IsDue(double deadline, bool realtime) => Now(realtime) >= deadline - Slack;
}
