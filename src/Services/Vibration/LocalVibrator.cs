using CrashCourse.Engine.Core;

namespace CrashCourse.Services;

/// <summary>Desktops have no motor: counts and logs each pulse at debug level, and does nothing else.</summary>
public sealed class LocalVibrator : IVibrator
{
    /// <summary>Pulses asked for so far, default ones included.</summary>
    public int PulseCount { get; private set; }

    /// <summary>The length of the last pulse in milliseconds; -1 for a default vibration, 0 before any.</summary>
    public int LastMilliseconds { get; private set; }

    public void Vibrate(int milliseconds)
    {
        PulseCount++;
        LastMilliseconds = milliseconds;
        // The jet pulses every few frames: build the line only when debug lines are written.
        if (Log.MinimumLevel <= LogLevel.Debug)
            Log.Debug($"Vibrate {milliseconds} ms");
    }

    public void VibrateDefault()
    {
        PulseCount++;
        LastMilliseconds = -1;
        Log.Debug("Vibrate (default)");
    }
}
