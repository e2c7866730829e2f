using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>The weight curves of the blend styles, each running from 0 at t = 0 to 1 at t = 1 (a cut is 1 throughout).</summary>
public static class BlendCurves
{
    /// <summary>
    /// The weight of the new camera at normalised time <paramref name="t"/> (clamped to 0..1). A custom style
    /// evaluates <paramref name="customCurve"/> and clamps its value to 0..1; without a curve it is linear.
    /// </summary>
    public static float Weight(BlendStyle style, float t, AnimationCurve? customCurve = null)
    {
        t = float.IsNaN(t) ? 1f : Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return style switch
        {
            BlendStyle.Cut => 1f,
            BlendStyle.EaseInOut => t * t * (3f - 2f * t),
            BlendStyle.EaseIn => t * t,
            BlendStyle.EaseOut => 1f - u * u,
            BlendStyle.HardIn => t * t * t,
            BlendStyle.HardOut => 1f - u * u * u,
            BlendStyle.Custom when customCurve is not null && customCurve.Length > 0 =>
                Math.Clamp(customCurve.Evaluate(t), 0f, 1f),
            _ => t,
        };
    }
}
