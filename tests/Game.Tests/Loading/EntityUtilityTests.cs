/*
 * Checks the ids, callbacks and awaits of EntityUtility on a LoadingHost whose templates live in
 * memory. A show returns its id at once, but the entity and its callback come only when frames
 * run, so the tests check before and after RunFrames. They also cover the callback records, which
 * must return to the ReferencePool after success and after failure, and the case where no
 * EntitySystem is registered.
 */
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;
using CrashCourse.Framework.Entity;
using CrashCourse.Game.Tests.Entity;

namespace CrashCourse.Game.Tests.Loading;

[Collection(HostCollection.Name)]
public sealed class EntityUtilityTests : IDisposable
{
    private readonly LoadingHost host = new();

    public EntityUtilityTests()
    {
        // Registered without "Assets/Game/", the form a path has after
        // FakeAssetSource.NormalizePath.
        host.Source.AddTemplate<TestEntityLogic>("Entity/Cars/Car_1.prefab.json");
        host.Source.AddTemplate<TestEntityLogic>("Entity/EndFlag.prefab.json");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Ids_count_up_from_1_and_are_not_reused_after_a_hide()
    {
        int first = EntityUtility.ShowEntity("Cars/Car_1", "Car", null);
        int second = EntityUtility.ShowEntity("Cars/Car_1", "Car", null);
        host.RunFrames();
        // Hiding the first entity frees no id: the next show gets 3, not 1.
        EntityUtility.HideEntity(first);

        int third = EntityUtility.ShowEntity("Cars/Car_1", "Car", null);

        Assert.Equal((1, 2, 3), (first, second, third));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Hiding_an_id_of_0_or_below_does_nothing(int id)
    {
        EntityUtility.ShowEntity("Cars/Car_1", "Car", null);
        // One entity is on show, so a hide that wrongly took effect would bring the count to 0.
        host.RunFrames();

        EntityUtility.HideEntity(id);

        Assert.Equal(1, FrameworkEntry.Entity!.EntityCount);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Each_show_hears_only_its_own_callback_and_foreign_notices_are_ignored()
    {
        var heard = new List<string>();
        int car = EntityUtility.ShowEntity("Cars/Car_1", "Car", entity => heard.Add($"car {entity.Id} {entity.EntityAssetName}"));
        int flag = EntityUtility.ShowEntity("EndFlag", "Car", entity => heard.Add($"flag {entity.Id} {entity.EntityAssetName}"));
        // This show goes straight to the framework with a string as its user data, so its success
        // notice reaches the EntitySystem without a callback record of its own.
        FrameworkEntry.Entity!.ShowEntity(100, "Assets/Game/Entity/EndFlag.prefab.json", "Car", 0, "someone else's");
        Assert.Empty(heard);

        host.RunFrames();

        Assert.Equal(
            [$"car {car} Assets/Game/Entity/Cars/Car_1.prefab.json", $"flag {flag} Assets/Game/Entity/EndFlag.prefab.json"],
            heard);
        Assert.True(FrameworkEntry.Entity.HasEntity(100));
        // Two records came back for the two shows made through EntityUtility; the foreign show
        // used none.
        Assert.Equal(2, ReferencePool.GetUnusedCount(typeof(EntitySystem.ShowEntityCallbacks)));
    }

    [Fact]
    public void TryStopEntityLoading_abandons_a_loading_show_and_leaves_a_shown_one()
    {
        var heard = new List<int>();
        int abandoned = EntityUtility.ShowEntity("Cars/Car_1", "Car", entity => heard.Add(entity.Id));
        // Stopped before any frame has run, so the callback must not come and the id must not turn
        // up as an entity.
        EntityUtility.TryStopEntityLoading(abandoned);
        int kept = EntityUtility.ShowEntity("Cars/Car_1", "Car", entity => heard.Add(entity.Id));
        host.RunFrames(2);

        // By now the entity is shown, and stopping its load must not hide it.
        EntityUtility.TryStopEntityLoading(kept);
        host.RunFrames();

        Assert.Equal([kept], heard);
        Assert.False(FrameworkEntry.Entity!.HasEntity(abandoned));
        Assert.True(FrameworkEntry.Entity.HasEntity(kept));
    }

    [Fact]
    public async Task ShowEntityAsync_completes_with_the_entity_on_a_later_frame()
    {
        Task<Framework.Entity.Entity> show = EntityUtility.ShowEntityAsync("Cars/Car_1", "Car");
        Assert.False(show.IsCompleted);

        host.RunFrames();

        Assert.True(show.IsCompletedSuccessfully);
        Assert.IsType<TestEntityLogic>((await show).Logic);
    }

    [Fact]
    public void A_failed_show_calls_no_game_code_and_leaves_the_await_pending_with_the_error_on_screen()
    {
        Task<Framework.Entity.Entity> show = EntityUtility.ShowEntityAsync("Cars/Missing", "Car");

        host.RunFrames(3);

        // The task neither completes nor faults after a failure, so the test looks at its state;
        // awaiting it here would hang.
        Assert.False(show.IsCompleted);
        string line = "Could not show entity 'Assets/Game/Entity/Cars/Missing.prefab.json': there is no such file";
        Assert.Equal([line], ErrorOverlay.Lines);
        Assert.Contains(host.Log.Lines, l => l.Message == line);
        // The record is returned to the pool although its callback was never called.
        Assert.Equal(1, ReferencePool.GetUnusedCount(typeof(EntitySystem.ShowEntityCallbacks)));
    }

    [Fact]
    public void Without_an_EntitySystem_nothing_is_shown()
    {
        // The field's host is replaced by one without systems. Dispose runs on it again after the
        // test, so LoadingHost has to allow two calls.
        host.Dispose();
        using var bare = new LoadingHost(withSystems: false);
        bare.Source.AddTemplate<TestEntityLogic>("Entity/Cars/Car_1.prefab.json");

        int id = EntityUtility.ShowEntity("Cars/Car_1", "Car", _ => { });
        Task<Framework.Entity.Entity> show = EntityUtility.ShowEntityAsync("Cars/Car_1", "Car");
        bare.RunFrames(2);

        // With no EntitySystem the show returns -1 instead of an id, while the awaited variant
        // just stays pending.
        Assert.Equal(-1, id);
        Assert.False(show.IsCompleted);
        Assert.Equal(0, FrameworkEntry.Entity!.EntityCount);
    }
}
