/*
 * Turns linear progress into eased progress with stateless float arithmetic. Evaluate settles both
 * ends first, then picks a formula by ease: powers, Back and Bounce go through the private
 * helpers, the rest are written inline. One direction of a family gives the other as 1 - f(1 - t),
 * and InOut eases join two half-size pieces at t = 0.5.
 */
namespace CrashCourse.Engine.Tweening;

/// <summary>The ease curves. Each maps progress 0 to 0 and 1 to 1 exactly; Back and Elastic overshoot in between.</summary>
public static class Eases
{
    private const float BackOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The eased value of progress <paramref name="t"/> in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The end checks make 0 and 1 exact: InExpo's formula alone would give 2^-10, about 0.001,
        // at t = 0. They also come before the switch, so an unknown ease throws only for progress
        // strictly between the ends.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // InOutBack enlarges the overshoot by 1.525 because its halves are scaled down by 2; the
        // dip stays near 0.1, as in InBack.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Ease.InQuad => In(t, 2),
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => In(t, 3),
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => In(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => In(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
            Ease.InBack => InBack(t, BackOvershoot),
            Ease.OutBack => 1f - InBack(1f - t, BackOvershoot),
            Ease.InOutBack => t < 0.5f
                ? InBack(2f * t, BackOvershoot * 1.525f) / 2f
                : 1f - InBack(2f - 2f * t, BackOvershoot * 1.525f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * MathF.PI / 3f)),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f)) / 2f
                : MathF.Pow(2f, 10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f)) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    /// <summary>
    /// A plain range check, so it holds only while Linear is the lowest value, InOutBounce the
    /// highest and there are no gaps between.
    /// </summary>
    internal static bool IsDefined(Ease ease) => ease >= Ease.Linear && ease <= Ease.InOutBounce;

    private static float In(float t, int power) => Pow(t, power);

    private static float Out(float t, int power) => 1f - Pow(1f - t, power);

    /// <summary>
    /// With power 2, t = 0.25 gives 0.5² / 2 = 0.125 and t = 0.75 gives 1 - 0.125 = 0.875.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2f * t, power) / 2f : 1f - Pow(2f - 2f * t, power) / 2f;

    private static float Pow(float x, int power)
    {
        float result = x;
        for (int i = 1; i < power; i++)
            result *= x;
        return result;
    }

    /// <summary>
    /// Negative while t &lt; overshoot / (overshoot + 1), about 0.63 for BackOvershoot; that is the
    /// pull back below the start.
    /// </summary>
    private static float InBack(float t, float overshoot) => t * t * ((overshoot + 1f) * t - overshoot);

    /// <summary>
    /// Four parabolas of equal steepness. As scale is width squared, each meets its neighbour at
    /// exactly 1: at t = 1 / 2.75 the first gives 7.5625 / 7.5625. Changing one constant alone
    /// makes the curve jump.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float scale = 7.5625f;
        const float width = 2.75f;
        if (t < 1f / width)
            return scale * t * t;
        if (t < 2f / width)
        {
            // Centres the parabola on its low point, t = 1.5 / 2.75, where the value is 0.75.
            t -= 1.5f / width;
            return scale * t * t + 0.75f;
        }
        if (t < 2.5f / width)
        {
            t -= 2.25f / width;
            return scale * t * t + 0.9375f;
        }
        t -= 2.625f / width;
        return scale * t * t + 0.984375f;
    }
}
