using CrashCourse.Services;

namespace CrashCourse.Game;

/// <summary>
/// All haptic pulses: one goes through only while the player's vibration switch is on and at least
/// <see cref="MinimumInterval"/> seconds of unscaled time passed since the last one that went through; refused
/// pulses are dropped. Pulses go to <see cref="ServiceRegistry.Vibrator"/>.
/// </summary>
public sealed class VibrationSystem : SystemBase
{
    public const float MinimumInterval = 0.15f;
    public const int WeakMilliseconds = 15;
    public const int StrongMilliseconds = 25;

    // Slack for host clocks summed from float frame times.
    private const double Tolerance = 1e-6;

    private double lastVibrateTime;

    public VibrationSystem()
    {
        available = true;
    }

    public override int ID => SystemID.VibrationSystem;

    /// <summary>Unscaled seconds since start-up of the last pulse that went through; 0 before any.</summary>
    public float LastVibrateTime => (float)lastVibrateTime;

    public static VibrationSystem? Get() => SystemEntry.GetSystem<VibrationSystem>(SystemID.VibrationSystem);

    /// <summary>The switch is on and the gate is open. Needs the save data system.</summary>
    public bool CanVibrate()
    {
        GameDataSystem data = GameDataSystem.Get() ?? throw new GameLogicException(
            "VibrationSystem needs the GameDataSystem for the player's vibration switch.");
        if (!data.IsVibrationEnabled)
            return false;
        return Time.UnscaledTime - lastVibrateTime >= MinimumInterval - Tolerance;
    }

    public void WeakVibrate()
    {
        if (Pass())
            ServiceRegistry.Vibrator.Vibrate(WeakMilliseconds);
    }

    public void StrongVibrate()
    {
        if (Pass())
            ServiceRegistry.Vibrator.Vibrate(StrongMilliseconds);
    }

    public void DefaultVibrate()
    {
        if (Pass())
            ServiceRegistry.Vibrator.VibrateDefault();
    }

    private bool Pass()
    {
        if (!CanVibrate())
            return false;
        lastVibrateTime = Time.UnscaledTime;
        return true;
    }
}
