/*
 * Tests the weight curves used for camera blends, both through BlendCurves.Weight and through a
 * BlendDefinition with its own curve. Progress goes in as a fraction from 0 to 1 and a weight in
 * the same range comes out.
 */
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.CameraRig;

public sealed class BlendCurveTests
{
    /// <summary>
    /// Cut is at full weight from the start. The middle values show the powers: 0.5 squared is 0.25
    /// for EaseIn, 0.5 cubed is 0.125 for HardIn, and the Out styles mirror them. Custom without a
    /// curve gives the linear middle.
    /// </summary>
    [Theory]
    [InlineData(BlendStyle.Cut, 1f, 1f, 1f)]
    [InlineData(BlendStyle.Linear, 0f, 0.5f, 1f)]
    [InlineData(BlendStyle.EaseInOut, 0f, 0.5f, 1f)]
    [InlineData(BlendStyle.EaseIn, 0f, 0.25f, 1f)]
    [InlineData(BlendStyle.EaseOut, 0f, 0.75f, 1f)]
    [InlineData(BlendStyle.HardIn, 0f, 0.125f, 1f)]
    [InlineData(BlendStyle.HardOut, 0f, 0.875f, 1f)]
    [InlineData(BlendStyle.Custom, 0f, 0.5f, 1f)]
    public void Each_style_runs_from_its_start_through_its_middle_to_one(BlendStyle style, float atStart, float atHalf, float atEnd)
    {
        Assert.Equal(atStart, BlendCurves.Weight(style, 0f), 5);
        Assert.Equal(atHalf, BlendCurves.Weight(style, 0.5f), 5);
        Assert.Equal(atEnd, BlendCurves.Weight(style, 1f), 5);
        // Progress beyond the end holds the final weight.
        Assert.Equal(atEnd, BlendCurves.Weight(style, 3f), 5);
    }

    [Fact]
    public void Custom_style_follows_its_curve_and_clamps_the_weight()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 0.2f, 0f, 0f), new Keyframe(1f, 1.5f));
        var blend = new BlendDefinition(BlendStyle.Custom, 2f, curve);

        // The argument is a fraction, not seconds: 0.5 hits the middle key although the blend
        // lasts 2 s. The last key's 1.5 is cut to 1.
        Assert.Equal(0f, blend.Weight(0f), 5);
        Assert.Equal(0.2f, blend.Weight(0.5f), 5);
        Assert.Equal(1f, blend.Weight(1f), 5);
    }

    [Fact]
    public void Easing_styles_keep_between_linear_bounds_and_never_go_backwards()
    {
        foreach (BlendStyle style in Enum.GetValues<BlendStyle>())
        {
            float previous = 0f;
            for (int i = 0; i <= 20; i++)
            {
                float w = BlendCurves.Weight(style, i / 20f);
                // Using the previous weight as the lower bound checks for steps backwards; the
                // small margin allows for float rounding.
                Assert.InRange(w, previous - 1e-6f, 1f);
                previous = w;
            }
        }
    }
}
