using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Core;

/// <summary>A scripted source in front of the seeded sequence, as the hazard tests use it.</summary>
[Collection(HostCollection.Name)]
public sealed class UniformRandomTests : IDisposable
{
    public UniformRandomTests() => StaticResets.ResetAll();

    public void Dispose() => StaticResets.ResetAll();

    [Fact]
    public void A_scripted_source_answers_every_draw_in_order_records_the_ranges_and_goes_away_with_the_reset()
    {
        var script = new ScriptedRandom(1.5f, 0f) { Fallback = 1f };
        script.EnqueueIntegers(4);
        UniformRandom.UseSource(script);
        UniformRandom.Seed(3);

        Assert.Equal(1.5f, UniformRandom.Range(0f, 3f));
        Assert.Equal(0f, UniformRandom.Value);
        Assert.Equal(7f, UniformRandom.Range(2f, 7f)); // the script has run out: the fallback point
        Assert.Equal(4, UniformRandom.Range(0, 5));
        Assert.Equal(2, UniformRandom.RangeInclusive(2, 9));
        Assert.Equal([(0f, 3f), (0f, 1f), (2f, 7f)], script.Draws);
        script.Enqueue(5f);
        Assert.Throws<InvalidOperationException>(() => UniformRandom.Range(0f, 1f));

        StaticResets.ResetAll();
        UniformRandom.Seed(3);
        Assert.NotEqual(1f, UniformRandom.Value); // the seeded sequence again, not the script's fallback
        Assert.Empty(script.Draws.Skip(4));
    }
}
