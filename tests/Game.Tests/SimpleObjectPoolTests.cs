/*
 * Tests SimpleObjectPool through callbacks that write to a list, so both the objects handed out
 * and the order of callbacks can be checked. NewPool numbers items as its factory builds them, so
 * a number tells a reused item from a new one. Tests that check the list clear it after their
 * setup, leaving only the calls under test.
 */
namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class SimpleObjectPoolTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly List<string> calls = new();
    private int created;

    public SimpleObjectPoolTests() => StaticResets.ResetAll();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Numbers start at 1 in each test, as xUnit creates a fresh instance with created at 0.
    /// Building an item is not recorded in calls.
    /// </summary>
    private SimpleObjectPool<Item> NewPool(bool withDispose = true) => new(
        () => new Item(++created),
        o => calls.Add("get " + o),
        o => calls.Add("release " + o),
        withDispose ? o => calls.Add("dispose " + o) : null);

    [Fact]
    public void Spawn_reuses_the_last_released_first_then_instantiates()
    {
        var pool = NewPool();
        Item a = pool.Spawn();
        Item b = pool.Spawn();
        pool.Release(a);
        pool.Release(b);

        Assert.Same(b, pool.Spawn());
        Assert.Same(a, pool.Spawn());
        // Both free items are out again, so this spawn has to build the third.
        Assert.Equal(3, pool.Spawn().Number);
    }

    [Fact]
    public void Release_all_returns_every_obtained_object_and_the_next_spawn_gets_it_again()
    {
        var pool = NewPool();
        Item a = pool.Spawn();
        calls.Clear();

        pool.ReleaseAllObtainedObjects();
        Item again = pool.Spawn();

        Assert.Same(a, again);
        Assert.Equal(new[] { "release 1", "get 1" }, calls);
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal(1, pool.ObtainedCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dispose_hands_free_then_obtained_objects_over_and_empties_the_pool(bool withDispose)
    {
        var pool = NewPool(withDispose);
        Item free = pool.Spawn();
        pool.Spawn();
        pool.Release(free);
        calls.Clear();

        pool.Dispose();

        // Item 1 was released and item 2 is still out, so free items come before obtained ones.
        // Without a dispose callback the pool still empties.
        Assert.Equal(withDispose ? new[] { "dispose 1", "dispose 2" } : Array.Empty<string>(), calls);
        Assert.Equal(0, pool.FreeCount + pool.ObtainedCount);
        // The pool stays usable after Dispose, and number 3 shows that neither earlier item is
        // handed out again.
        Assert.Equal(3, pool.Spawn().Number);
    }

    [Fact]
    public void A_double_or_foreign_release_is_refused_and_logged()
    {
        var pool = NewPool();
        Item a = pool.Spawn();
        pool.Release(a);
        calls.Clear();

        pool.Release(a);
        pool.Release(new Item(99));

        Assert.Empty(calls);
        Assert.Equal(2, log.Count(LogLevel.Error));
        // Had the second release been accepted, the item would be free twice and both spawns would
        // return it.
        Assert.Same(a, pool.Spawn());
        Assert.NotSame(a, pool.Spawn());
    }

    [Fact]
    public void Spawn_from_an_empty_pool_without_instantiate_fails_clearly()
    {
        var pool = new SimpleObjectPool<Item>(null, null, null, null);

        var error = Assert.Throws<GameLogicException>(() => pool.Spawn());

        Assert.Contains(nameof(Item), error.Message);
    }

    private sealed class Item(int number)
    {
        public int Number { get; } = number;

        public override string ToString() => Number.ToString(CultureInfo.InvariantCulture);
    }
}
