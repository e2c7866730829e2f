/*
 * Checks that integer and float ranges include both ends, in what they draw and in what they
 * report as contained. The drawing tests seed the shared random source first, so their results
 * repeat from run to run.
 */
namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class RangeTests
{
    public RangeTests() => StaticResets.ResetAll();

    [Fact]
    public void RangeInt_draws_every_value_of_the_closed_range_and_nothing_else()
    {
        UniformRandom.Seed(1234);
        var range = new RangeInt(2, 4);
        // A sorted set drops duplicates and orders the rest, so one comparison shows both that no
        // value is missing and that none is outside.
        var seen = new SortedSet<int>();
        for (int i = 0; i < 300; i++)
            seen.Add(range.RandomValue());

        Assert.Equal(new[] { 2, 3, 4 }, seen);
    }

    /// <summary>
    /// An exclusive upper bound of max + 1 would wrap to int.MinValue here, so the top value needs
    /// its own test.
    /// </summary>
    [Fact]
    public void RangeInt_up_to_int_MaxValue_does_not_overflow()
    {
        UniformRandom.Seed(7);
        var range = new RangeInt(int.MaxValue - 1, int.MaxValue);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 100; i++)
            seen.Add(range.RandomValue());

        Assert.Equal(new[] { int.MaxValue - 1, int.MaxValue }, seen);
    }

    [Fact]
    public void RangeFloat_draws_inside_its_bounds()
    {
        UniformRandom.Seed(99);
        var range = new RangeFloat(-1.5f, 2.5f);
        for (int i = 0; i < 500; i++)
            Assert.True(range.Contain(range.RandomValue()));
    }

    /// <summary>
    /// The row 3, 3, 3 covers a range of a single value.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 1, false)]
    [InlineData(2, 4, 2, true)]
    [InlineData(2, 4, 4, true)]
    [InlineData(2, 4, 5, false)]
    [InlineData(3, 3, 3, true)]
    public void RangeInt_contains_both_ends(int min, int max, int value, bool expected) =>
        Assert.Equal(expected, new RangeInt(min, max).Contain(value));

    [Theory]
    [InlineData(0f, 1f, 1f, true)]
    [InlineData(0f, 1f, 1.0001f, false)]
    [InlineData(0f, 1f, -0.0001f, false)]
    public void RangeFloat_contains_both_ends(float min, float max, float value, bool expected) =>
        Assert.Equal(expected, new RangeFloat(min, max).Contain(value));
}
