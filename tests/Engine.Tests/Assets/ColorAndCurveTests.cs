/*
 * Checks the parsing and printing of hex colours and the evaluation of animation curves. The tests
 * work on plain values and touch no files or scenes. Curve cases come from one table of name,
 * curve, time and expected value, and the name is there to identify a failing row.
 */
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Assets;

public sealed class ColorAndCurveTests
{
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    public void Hex_colours_parse_and_print_back(string hex, byte r, byte g, byte b, byte a)
    {
        Color color = Color.FromHex(hex);

        Assert.Equal(Color.FromBytes(r, g, b, a), color);
        // Six digits imply full alpha and printing writes all eight, so "#FF0000" comes back as
        // "#FF0000FF".
        Assert.Equal(hex.Length == 7 ? hex.ToUpperInvariant() + "FF" : hex.ToUpperInvariant(), color.ToHex());
    }

    [Theory]
    [InlineData("FF0000")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    [InlineData("")]
    public void Malformed_hex_colours_are_refused_with_the_text(string hex)
    {
        var error = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"'{hex}'", error.Message);
    }

    public static TheoryData<string, AnimationCurve, float, float> CurveCases()
    {
        // Keys made from time and value have flat tangents, so the curve eases as 3t² - 2t³. At
        // 0.25 that is 0.1875 - 0.03125 = 0.15625.
        var flat = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        // Rises 4 over 2 seconds, a slope of 2, so time 0.5 gives 1.
        var linear = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        // The infinite outgoing tangent makes a step: the value stays 1 until the key at time 1.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        // Sorted, the values are 1, 3 and 5 at times 0, 1 and 2. Time 1.5 is halfway between 3 and
        // 5, which gives 4.
        var three = new AnimationCurve(new Keyframe(2f, 5f), new Keyframe(0f, 1f), new Keyframe(1f, 3f));
        return new()
        {
            { "at the first key", flat, 0f, 0f },
            { "at the last key", flat, 1f, 1f },
            { "flat tangents, middle", flat, 0.5f, 0.5f },
            { "flat tangents, a quarter in", flat, 0.25f, 0.15625f },
            { "before the first key", flat, -3f, 0f },
            { "after the last key", flat, 7f, 1f },
            { "matching tangents give a line", linear, 0.5f, 1f },
            { "an infinite tangent holds the value", step, 0.9f, 1f },
            { "keys given out of order are sorted", three, 1.5f, 4f },
            { "at a middle key", three, 1f, 3f },
            { "empty curve", new AnimationCurve(), 0.5f, 0f },
            { "single key", new AnimationCurve(new Keyframe(3f, 9f)), -1f, 9f },
        };
    }

    [Theory]
    [MemberData(nameof(CurveCases))]
    public void Curves_evaluate_hermite_between_keys_and_clamp_outside(string name, AnimationCurve curve, float time, float expected)
    {
        Assert.True(MathF.Abs(expected - curve.Evaluate(time)) < 1e-5f, $"{name}: {curve.Evaluate(time)}");
    }

    [Fact]
    public void A_curve_refuses_two_keys_at_one_time_and_add_key_keeps_order()
    {
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(1f, 2f)));

        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 2f));
        // AddKey returns the index where the key landed. For a time already taken it returns -1
        // and keeps the old key, so the value at 1 stays 5 and not 6.
        Assert.Equal(1, curve.AddKey(1f, 5f));
        Assert.Equal(-1, curve.AddKey(1f, 6f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(5f, curve.Evaluate(1f));
    }
}
