namespace CrashCourse.Services;

/// <summary>The device's haptic motor. Main thread only.</summary>
public interface IVibrator
{
    /// <summary>One pulse of <paramref name="milliseconds"/>.</summary>
    void Vibrate(int milliseconds);

    /// <summary>The platform's own default vibration.</summary>
    void VibrateDefault();
}
