using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// Frame-rate independent exponential damping. A damping time d (seconds) closes 95% of the gap to a still target
/// in d seconds, however the time is cut into frames; 0 snaps.
/// </summary>
public static class Damping
{
    // ln(20): after d seconds 1/20 of the gap remains.
    private const float Ln20 = 2.9957323f;

    /// <summary>The share of the remaining gap to close over <paramref name="deltaTime"/> seconds.</summary>
    public static float Factor(float dampingSeconds, float deltaTime)
    {
        if (dampingSeconds <= 0f)
            return 1f;
        if (deltaTime <= 0f)
            return 0f;
        return 1f - MathF.Exp(-Ln20 * deltaTime / dampingSeconds);
    }

    public static float Damp(float current, float target, float dampingSeconds, float deltaTime) =>
        current + (target - current) * Factor(dampingSeconds, deltaTime);

    public static Vector3 Damp(Vector3 current, Vector3 target, float dampingSeconds, float deltaTime) =>
        current + (target - current) * Factor(dampingSeconds, deltaTime);

    public static Quaternion Damp(Quaternion current, Quaternion target, float dampingSeconds, float deltaTime) =>
        Quaternion.Normalize(MathUtility.Slerp(current, target, Factor(dampingSeconds, deltaTime)));

    /// <summary>Throws when a damping time is negative or not a number, naming the owner and field.</summary>
    internal static float Checked(float seconds, string owner, string field)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(field, seconds, $"{owner}: {field} is a damping time in seconds and must be 0 or more.");
        return seconds;
    }
}
