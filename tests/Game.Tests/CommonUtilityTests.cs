/*
 * Checks the static helpers for time, screen layout, list shuffling and scene paths, mostly as
 * tables of input and expected result. The helpers read a replaceable clock, the screen size and a
 * shared random generator, all of them static. The constructor therefore resets the statics before
 * each case, and the shared collection keeps other host tests from changing them meanwhile.
 */
namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class CommonUtilityTests
{
    public CommonUtilityTests() => StaticResets.ResetAll();

    /// <summary>
    /// Rounding goes towards minus infinity, not towards zero: half a second before 1970 gives -1,
    /// where a plain cast would give 0.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:01.9Z", 1)]
    [InlineData("1970-01-01T00:00:00Z", 0)]
    [InlineData("1969-12-31T23:59:59.5Z", -1)]
    [InlineData("2024-02-29T12:00:00Z", 1709208000)]
    public void UtcNow_is_whole_seconds_since_1970_rounded_down(string utc, double expected)
    {
        // AdjustToUniversal keeps the parsed value in UTC; without it, Parse would convert the "Z"
        // time to the machine's local zone.
        DateTime now = DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        CommonUtility.UtcClock = () => now;

        Assert.Equal(expected, CommonUtility.UtcNow);
    }

    [Fact]
    public void ConvertToUnixTimestamp_converts_a_local_time_to_utc_first()
    {
        var utc = new DateTime(2020, 6, 1, 10, 0, 0, DateTimeKind.Utc);

        Assert.Equal(NumberUtility.ConvertToUnixTimestamp(utc), NumberUtility.ConvertToUnixTimestamp(utc.ToLocalTime()));
    }

    /// <summary>
    /// The limit itself is not wide: 1080 / 1920 is exactly 0.5625, or 9 / 16, while 1080 / 1800 is
    /// 0.6.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 1800, true)]
    [InlineData(540, 960, false)]
    [InlineData(1920, 1080, true)]
    public void Wide_layout_is_wider_than_9_by_16(int width, int height, bool expected)
    {
        Screen.Set(width, height);

        Assert.Equal(expected, CommonUtility.IsWidthLayout);
    }

    /// <summary>
    /// Either side being smaller is enough. A safe area 0.0005 wider than the screen is no notch,
    /// so rounding noise in that direction does no harm.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, false)]
    [InlineData(1080.0005f, 1920f, false)]
    [InlineData(1000f, 1920f, true)]
    [InlineData(1080f, 1800f, true)]
    public void Notch_when_the_safe_area_is_smaller_than_the_screen(float safeWidth, float safeHeight, bool expected)
    {
        Screen.Set(1080, 1920, new Rect(0, 0, safeWidth, safeHeight));

        Assert.Equal(expected, CommonUtility.ScreenHaveNotch);
    }

    /// <summary>
    /// A start at the last element, at the count or past it, and an empty list, must all return
    /// quietly rather than throw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 3)]
    [InlineData(new[] { 1, 2, 3 }, 7)]
    [InlineData(new[] { 1 }, 0)]
    [InlineData(new int[0], 0)]
    public void Shuffle_with_nothing_to_shuffle_leaves_the_list_as_it_is(int[] values, int start)
    {
        var list = new List<int>(values);
        CommonUtility.ShuffleArray(list, start);

        Assert.Equal(values, list);
    }

    [Fact]
    public void Shuffle_keeps_the_prefix_and_permutes_the_rest()
    {
        // A fixed seed makes the 600 runs repeatable. The three free elements have 3! = 6 orders,
        // and each must turn up at least once.
        UniformRandom.Seed(11);
        var seen = new HashSet<string>();
        for (int run = 0; run < 600; run++)
        {
            var list = new List<int> { 0, 1, 2, 3, 4 };
            CommonUtility.ShuffleArray(list, 2);
            Assert.Equal(new[] { 0, 1 }, list.Take(2));
            Assert.Equal(new[] { 2, 3, 4 }, list.Skip(2).Order());
            seen.Add(string.Join(",", list));
        }

        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Shuffle_of_two_swaps_about_half_the_time()
    {
        UniformRandom.Seed(5);
        int swaps = 0;
        for (int run = 0; run < 1000; run++)
        {
            var list = new List<int> { 0, 1 };
            CommonUtility.ShuffleArray(list, 0);
            if (list[0] == 1)
                swaps++;
        }

        // A fair shuffle swaps about 500 times in 1000. The band of 100 either way still catches
        // one that always or never swaps.
        Assert.InRange(swaps, 400, 600);
    }

    [Fact]
    public void Shuffle_from_a_negative_index_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => CommonUtility.ShuffleArray(new List<int> { 1, 2 }, -1));

    [Fact]
    public void PathInScene_lists_the_names_from_the_root_each_with_a_slash()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);

        Assert.Equal("A/B/", CommonUtility.PathInScene(b));
        Assert.Equal("A/", CommonUtility.PathInScene(a));
        Assert.Equal("null game object", CommonUtility.PathInScene(null));
    }
}
