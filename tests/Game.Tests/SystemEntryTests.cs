/*
 * Pins down how SystemEntry queues additions and removals and applies them on its ticks. Systems
 * are added and removed through static methods, but the changes reach the ticked set only when the
 * registry component's Tick runs, so the tests call Tick by hand and count what each TestSystem
 * saw. The usual pattern is one tick to move a system in and a second to see it updated. The
 * registry is static state, so every test starts from a reset and a new registry object, and the
 * class joins the host collection to avoid running in parallel with other users of that state.
 */
namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class SystemEntryTests : IDisposable
{
    private const int IdA = 100;
    private const int IdB = 101;

    private readonly LogCapture log = new();
    private readonly GameObject registryObject;
    private readonly SystemEntry registry;

    public SystemEntryTests()
    {
        // The reset comes first so that the new component registers itself against clean statics,
        // not against a registry left by an earlier test.
        StaticResets.ResetAll();
        registryObject = new GameObject("Registry");
        registry = registryObject.AddComponent<SystemEntry>();
    }

    public void Dispose()
    {
        log.Dispose();
        StaticResets.ResetAll();
    }

    [Fact]
    public void Added_system_is_found_at_once_and_ticked_from_the_tick_after_the_one_that_moves_it_in()
    {
        var system = new TestSystem(IdA);
        SystemEntry.AddSystem(system);

        Assert.Equal(1, system.Adds);
        Assert.Same(system, SystemEntry.GetSystem(IdA));
        Assert.True(SystemEntry.ContainSystem(IdA));

        // This tick only moves the waiting system in; its first update comes with the next one.
        // The set-up call and the lookup did not have to wait for either.
        registry.Tick(0.1f);
        Assert.Equal(0, system.Updates);
        registry.Tick(0.1f);
        Assert.Equal(1, system.Updates);
    }

    [Fact]
    public void System_removed_by_another_during_the_walk_is_skipped_and_stays_findable_until_the_next_tick()
    {
        var remover = new TestSystem(IdA);
        var victim = new TestSystem(IdB);
        SystemEntry.AddSystem(remover);
        SystemEntry.AddSystem(victim);
        registry.Tick(0f);
        // The removal runs in the middle of the walk. The remover was added first and is ticked
        // first, so the victim has not had its turn yet.
        remover.OnTick = () => SystemEntry.RemoveSystem(IdB);

        registry.Tick(0f);

        Assert.Equal(0, victim.Updates);
        Assert.Equal(1, victim.Removes);
        Assert.False(victim.Available);
        // The tear-down already happened inside the previous tick; this one takes the victim out
        // of the map.
        registry.Tick(0f);
        Assert.Null(SystemEntry.GetSystem(IdB));
        Assert.Equal(0, victim.Updates);
    }

    [Fact]
    public void Removing_an_id_twice_tears_down_twice_and_drops_once()
    {
        var system = new TestSystem(IdA);
        SystemEntry.AddSystem(system);
        registry.Tick(0f);

        SystemEntry.RemoveSystem(IdA);
        // The system is still in the map until the next tick, so the second call finds it and
        // tears it down again. The tick must then cope with two queued removals of one system.
        SystemEntry.RemoveSystem(IdA);
        registry.Tick(0f);

        Assert.Equal(2, system.Removes);
        Assert.False(SystemEntry.ContainSystem(IdA));
    }

    [Fact]
    public void Removing_by_id_a_system_still_waiting_to_be_added_keeps_it_and_warns()
    {
        var system = new TestSystem(IdA);
        SystemEntry.AddSystem(system);

        // Removal by id looks at moved-in systems, so a waiting one is left alone with a warning.
        // Removal by object behaves differently and does cancel a waiting system.
        SystemEntry.RemoveSystem(IdA);
        registry.Tick(0f);
        registry.Tick(0f);

        Assert.Equal(0, system.Removes);
        Assert.Equal(1, system.Updates);
        Assert.Same(system, SystemEntry.GetSystem(IdA));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Removing_and_adding_the_same_id_before_the_tick_replaces_the_system()
    {
        var old = new TestSystem(IdA, "old");
        SystemEntry.AddSystem(old);
        registry.Tick(0f);

        SystemEntry.RemoveSystem(IdA);
        var fresh = new TestSystem(IdA, "fresh");
        SystemEntry.AddSystem(fresh);
        // While both exist, the lookup prefers the moved-in system over the one waiting under the
        // same id.
        Assert.Same(old, SystemEntry.GetSystem(IdA));
        // The first tick swaps old for fresh and the second updates fresh, which is why fresh ends
        // with one update and old with none.
        registry.Tick(0f);
        registry.Tick(0f);

        Assert.Same(fresh, SystemEntry.GetSystem(IdA));
        Assert.Equal(1, fresh.Updates);
        Assert.Equal(0, old.Updates);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_system_under_a_taken_id_is_refused_before_its_set_up(bool firstMovedIn)
    {
        // The two cases put the first system in the waiting queue or in the map; an id counts as
        // taken in both places.
        SystemEntry.AddSystem(new TestSystem(IdA, "first"));
        if (firstMovedIn)
            registry.Tick(0f);
        var second = new TestSystem(IdA, "second");

        var error = Assert.Throws<GameLogicException>(() => SystemEntry.AddSystem(second));

        Assert.Contains(IdA.ToString(CultureInfo.InvariantCulture), error.Message);
        // The id check must come before the set-up callback, or a refused system would be left set
        // up with nobody to tear it down.
        Assert.Equal(0, second.Adds);
        registry.Tick(0f);
        Assert.Equal("first", Assert.IsType<TestSystem>(SystemEntry.GetSystem(IdA)).Label);
    }

    [Fact]
    public void A_stale_removal_by_object_does_not_drop_the_system_now_registered_under_its_id()
    {
        var old = new TestSystem(IdA, "old");
        SystemEntry.AddSystem(old);
        registry.Tick(0f);
        SystemEntry.RemoveSystem(old);
        var fresh = new TestSystem(IdA, "fresh");
        SystemEntry.AddSystem(fresh);
        registry.Tick(0f);

        // The id now belongs to fresh, so the removal must compare the object itself and not just
        // its id.
        SystemEntry.RemoveSystem(old);
        registry.Tick(0f);

        Assert.Same(fresh, SystemEntry.GetSystem(IdA));
        Assert.Equal(1, fresh.Updates);
    }

    [Fact]
    public void Removing_by_object_a_system_waiting_to_be_added_keeps_it_out_of_the_map()
    {
        var system = new TestSystem(IdA);
        SystemEntry.AddSystem(system);

        SystemEntry.RemoveSystem(system);
        registry.Tick(0f);

        Assert.False(SystemEntry.ContainSystem(IdA));
        // This call is a check too: it would throw if the cancelled system still held the id.
        SystemEntry.AddSystem(new TestSystem(IdA));
    }

    [Fact]
    public void A_tick_that_throws_is_logged_and_the_walk_and_queues_go_on()
    {
        var thrower = new TestSystem(IdA) { OnTick = () => throw new InvalidOperationException("boom") };
        var other = new TestSystem(IdB);
        SystemEntry.AddSystem(thrower);
        SystemEntry.AddSystem(other);
        registry.Tick(0f);
        // A third system is left waiting so that the throwing tick also has a queue to process.
        var late = new TestSystem(102);
        SystemEntry.AddSystem(late);

        registry.Tick(0f);

        Assert.Equal(1, other.Updates);
        Assert.True(SystemEntry.ContainSystem(102));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Disabling_the_registry_tears_down_every_registered_and_every_waiting_system()
    {
        var registered = new TestSystem(IdA);
        SystemEntry.AddSystem(registered);
        registry.Tick(0f);
        var waiting = new TestSystem(IdB);
        SystemEntry.AddSystem(waiting);

        registry.Enabled = false;

        Assert.Equal(1, registered.Removes);
        Assert.Equal(1, waiting.Removes);
        // Disabling tears the waiting system down but leaves it findable.
        Assert.Same(waiting, SystemEntry.GetSystem(IdB));
    }

    [Fact]
    public void A_destroyed_registry_finds_nothing_and_refuses_changes()
    {
        SystemEntry.AddSystem(new TestSystem(IdA));

        EngineObject.DestroyImmediate(registryObject);

        Assert.Null(SystemEntry.GetSystem(IdA));
        Assert.Throws<GameLogicException>(() => SystemEntry.ContainSystem(IdA));
    }

    /// <summary>
    /// The calls are wrapped in delegates so that they run inside the test, after its reset, and
    /// not while the data is being built.
    /// </summary>
    public static TheoryData<string, Action> RegistryOperations => new()
    {
        { "add", () => SystemEntry.AddSystem(new TestSystem(IdA)) },
        { "remove by id", () => SystemEntry.RemoveSystem(IdA) },
        { "remove by object", () => SystemEntry.RemoveSystem(new TestSystem(IdA)) },
        { "contain", () => SystemEntry.ContainSystem(IdA) },
    };

    [Theory]
    [MemberData(nameof(RegistryOperations))]
    public void Without_a_registry_changes_and_queries_fail_clearly(string operation, Action call)
    {
        // The constructor has already made a registry, so the statics are reset again to forget
        // it.
        StaticResets.ResetAll();

        var error = Assert.Throws<GameLogicException>(call);

        Assert.Contains("no SystemEntry", error.Message);
        // GetSystem is the exception: without a registry it answers null instead of throwing.
        Assert.Null(SystemEntry.GetSystem(IdA));
        // The name only labels the test case; the discard marks the parameter as used.
        _ = operation;
    }

    [Fact]
    public void A_system_Get_answers_none_for_another_class_under_its_id()
    {
        Assert.Null(QualitySystem.Get());
        // The id is taken by a system of another class, so the typed getter must answer null
        // rather than fail on a cast.
        SystemEntry.AddSystem(new TestSystem(SystemID.QualitySystem));
        Assert.Null(QualitySystem.Get());
    }
}
