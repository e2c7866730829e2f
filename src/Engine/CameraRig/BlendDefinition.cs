using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// How a brain blends into a newly live camera: a style, a duration in seconds (on the brain's clock) and, for
/// <see cref="BlendStyle.Custom"/>, a curve of weight (0..1) over normalised time (0..1). A cut, or a duration of 0,
/// switches at once.
/// </summary>
public readonly record struct BlendDefinition(BlendStyle Style, float Time, AnimationCurve? CustomCurve = null)
{
    /// <summary>An instant switch.</summary>
    public static BlendDefinition CutBlend => new(BlendStyle.Cut, 0f);

    /// <summary>True when this blend shows the new camera at once.</summary>
    public bool IsCut => Style == BlendStyle.Cut || Time <= 0f;

    /// <summary>The weight of the new camera (0..1) at <paramref name="normalisedTime"/> (clamped to 0..1).</summary>
    public float Weight(float normalisedTime) => BlendCurves.Weight(Style, normalisedTime, CustomCurve);
}
