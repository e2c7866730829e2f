/*
 * Checks the easing curves as pure functions of progress from 0 to 1, with no tween or clock
 * involved. Two theories run over the whole Ease enum for exact end values and for continuity; the
 * others compare known values and overshoot for chosen curves.
 */
using CrashCourse.Engine.Tweening;
using Xunit;

namespace CrashCourse.Engine.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is covered without editing the tests.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease ease in Enum.GetValues<Ease>())
            data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_continuous_near_its_ends(Ease ease)
    {
        // A wrong constant shows up as a jump between the exact end and the curve next to it.
        Assert.InRange(Eases.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Eases.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        // Piecewise in-out curves join their halves at 0.5, so a mismatch would show here.
        Assert.InRange(Eases.Evaluate(ease, 0.5f - 1e-5f) - Eases.Evaluate(ease, 0.5f + 1e-5f), -0.01f, 0.01f);
    }

    /// <summary>
    /// For example, OutCubic at 0.5 is 1 - 0.5³ = 0.875, and InOutQuad at 0.25 is 2 · 0.25² =
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_have_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 1e-5f);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_eases_go_past_the_end(Ease ease)
    {
        float max = 0f;
        for (int i = 1; i < 100; i++)
            max = MathF.Max(max, Eases.Evaluate(ease, i / 100f));
        Assert.True(max > 1.05f, $"{ease} peaks at {max}");
    }
}
