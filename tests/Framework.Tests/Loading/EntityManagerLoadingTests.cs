/*
 * Checks the part of EntityManager that loads an entity from an asset path, puts it under its
 * group's root and pools it after hiding. The fixture supplies the running framework, a source of
 * templates and the notices collected from the success and failure events. A test requests a show,
 * runs frames until the load has finished and then looks at the notices, the entity and the group.
 * The main states are loading, shown, pooled and destroyed, and the tests also check that loaded
 * assets are released when nothing uses them any longer.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework.Entity;
using Xunit;

namespace CrashCourse.Framework.Tests.Loading;

[Collection(HostCollection.Name)]
public sealed class EntityManagerLoadingTests : IDisposable
{
    private const string CarPath = "Assets/Game/Entity/Cars/Car_1.prefab.json";
    private readonly LoadingFixture fixture = new();

    public EntityManagerLoadingTests()
    {
        // Templates are registered by the path below "Assets/Game/", while shows use the full path
        // in CarPath.
        fixture.Source.AddTemplate<CountingLogic>("Entity/Cars/Car_1.prefab.json", "Car_1");
        // The function turns an event into the text stored in the notices. The "1:" in front of
        // the expected texts is added by the fixture, not here.
        fixture.Listen(ShowEntitySuccessEventArgs.EventId, e =>
        {
            var shown = (ShowEntitySuccessEventArgs)e;
            return $"shown {shown.Entity.Id} {shown.UserData}";
        });
        fixture.Listen(ShowEntityFailureEventArgs.EventId, e =>
        {
            var failed = (ShowEntityFailureEventArgs)e;
            return $"failed {failed.EntityId} {failed.ErrorMessage} {failed.UserData}";
        });
        // This group keeps one pooled instance. Its times of 60 are far longer than the frames run
        // here, so a Car instance does not expire during a test.
        Entities.AddEntityGroup("Car", 60f, 1, 60f, 0);
    }

    /// <summary>
    /// Read from the static on each use, so it works only while the fixture keeps the entry alive.
    /// </summary>
    private static EntityManager Entities => FrameworkEntry.Entity!;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void AShowIsCompletedOnALaterFrameUnderTheGroupRootInTheLaunchScene()
    {
        Entities.ShowEntity(1, CarPath, "Car", 1, "data");

        // The call returns before the entity exists: the id is known as loading, and HasEntity
        // stays false until a later frame completes the show.
        Assert.True(Entities.IsLoadingEntity(1));
        Assert.False(Entities.HasEntity(1));
        fixture.RunFrames();

        Assert.Equal(["1:shown 1 data"], fixture.Notices);
        var entity = Entities.GetEntity(1)!;
        var group = Entities.GetEntityGroup("Car")!;
        Assert.False(Entities.IsLoadingEntity(1));
        Assert.Same(group.Root, entity.Handle.Transform.Parent);
        Assert.Equal("Entity Group - Car", group.Root.Name);
        Assert.Same(SceneManager.LaunchScene, group.Root.GameObject.Scene);
        Assert.Equal(["init data", "show data"], ((CountingLogic)entity.Logic).Calls);
        Assert.Equal(1, group.EntityCount);
    }

    [Fact]
    public void AHiddenInstanceIsPooledAndShownAgainWithoutASecondInitUntilThePoolIsFull()
    {
        Entities.ShowEntity(1, CarPath, "Car", 1, "a");
        Entities.ShowEntity(2, CarPath, "Car", 1, "b");
        fixture.RunFrames();
        var first = Entities.GetEntity(1)!;
        var second = Entities.GetEntity(2)!;

        // Entity 1 is hidden first and takes the only place in the pool. Entity 2 then finds it
        // full, and its object is gone after the next frame.
        Entities.HideEntity(1);
        Entities.HideEntity(2);
        Assert.False(first.Handle.ActiveSelf);
        Assert.True(first.Handle.Exists());
        fixture.RunFrames();
        Assert.False(second.Handle.Exists()); // the pool holds one
        Entities.ShowEntity(3, CarPath, "Car", 1, "c");
        fixture.RunFrames();

        var third = Entities.GetEntity(3)!;
        Assert.Same(first, third);
        Assert.True(third.Handle.ActiveSelf);
        // There is no "init c": the pooled instance keeps its component and only gets a new show.
        // Its list therefore spans both uses.
        Assert.Equal(["init a", "show a", "hide", "show c"], ((CountingLogic)third.Logic).Calls);
        Assert.Equal(1, FrameworkEntry.Resource!.LoadedAssetCount);
    }

    [Fact]
    public void HidingALoadingIdAbandonsTheShow()
    {
        Entities.ShowEntity(1, CarPath, "Car", 1, null);

        // Hiding an id that is still loading cancels the request silently: no notice, no log line,
        // no instance under the group root, and the asset is not kept.
        Entities.HideEntity(1);
        fixture.RunFrames(2);

        Assert.False(Entities.IsLoadingEntity(1));
        Assert.False(Entities.HasEntity(1));
        Assert.Empty(fixture.Notices);
        Assert.Equal(0, Entities.GetEntityGroup("Car")!.Root.ChildCount);
        Assert.Equal(0, FrameworkEntry.Resource!.LoadedAssetCount);
        Assert.Empty(fixture.Log.Lines);
    }

    /// <summary>
    /// The rows fail at different points: the group is unknown, the file is missing, or the
    /// template loads but its root has no entity logic.
    /// </summary>
    [Theory]
    [InlineData(CarPath, "Fx", "there is no entity group 'Fx'")]
    [InlineData("Assets/Game/Entity/Missing.prefab.json", "Car", "there is no such file")]
    [InlineData("Assets/Game/Entity/Bare.prefab.json", "Car", "its root object 'Bare' has no entity logic")]
    public void AFailedShowIsLoggedShownOnScreenAndReported(string path, string group, string reason)
    {
        fixture.Source.AddTemplate<PlainBehaviour>("Entity/Bare.prefab.json", "Bare");

        Entities.ShowEntity(4, path, group, 1, "data");
        // Even a failure that could be known at once, such as the unknown group, is not reported
        // inside the call, so callers get the event on a later frame.
        Assert.Empty(fixture.Notices);
        fixture.RunFrames(2);

        Assert.Equal([$"1:failed 4 {reason} data"], fixture.Notices);
        string line = $"Could not show entity '{path}': {reason}";
        Assert.Contains(line, fixture.Log.Errors);
        Assert.Equal([line], ErrorOverlay.Lines);
        Assert.False(Entities.IsLoadingEntity(4));
        // In the third row the template did load, so this also shows that no half-made instance
        // stays behind.
        Assert.Equal(0, Entities.GetEntityGroup("Car")!.Root.ChildCount);
    }

    [Fact]
    public void AnIdInUseIsRefused()
    {
        Entities.ShowEntity(1, CarPath, "Car", 1, null);
        Entities.ShowEntity(1, CarPath, "Car", 1, "again");
        fixture.RunFrames();

        // The refusal does not disturb the first request, which still succeeds. Its user data is
        // null and prints as nothing, hence the space at the end of "shown 1 ".
        Assert.Equal(["1:shown 1 ", "1:failed 1 entity id 1 is already loading ('" + CarPath + "') again"], fixture.Notices);
    }

    [Fact]
    public void APooledInstanceUnusedPastTheExpiryIsDestroyedAtAReleasePass()
    {
        Entities.AddEntityGroup("Fx", 0.1f, 4, 0.5f, 0);
        fixture.Source.AddTemplate<CountingLogic>("Entity/Flag.prefab.json", "Flag");
        Entities.ShowEntity(1, "Assets/Game/Entity/Flag.prefab.json", "Fx", 1, null);
        fixture.RunFrames();
        var flag = Entities.GetEntity(1)!;
        Entities.HideEntity(1);

        // 0.25 s is still below the 0.5 given to the group. The 1 s reached in all is more than
        // 0.5 and 0.1 together, so a release pass has come after the expiry.
        fixture.RunFrames(15); // 0.25 s
        Assert.True(flag.Handle.Exists());
        Assert.Equal(1, Entities.GetEntityGroup("Fx")!.PooledCount);
        fixture.RunFrames(45); // 1 s in all

        Assert.False(flag.Handle.Exists());
        Assert.Equal(0, Entities.GetEntityGroup("Fx")!.PooledCount);
        // Destroying the last instance also gives up the asset it was made from.
        Assert.Equal(0, FrameworkEntry.Resource!.LoadedAssetCount);
    }

    [Fact]
    public void PooledInstancesSurviveACourseUnload()
    {
        Entities.ShowEntity(1, CarPath, "Car", 1, null);
        fixture.RunFrames();
        var car = Entities.GetEntity(1)!;
        Entities.HideEntity(1);
        // The car was placed under a group root in the launch scene, so unloading a different
        // scene must not take the pooled instance with it.
        var course = SceneManager.CreateScene("Course");

        SceneManager.UnloadScene(course);
        fixture.RunFrames();

        Assert.True(car.Handle.Exists());
    }

    private sealed class CountingLogic : EntityLogicBase
    {
        /// <summary>
        /// Each instance has its own list, so the assertions show the history of a single object
        /// across hides and reuse.
        /// </summary>
        public List<string> Calls { get; } = new();

        protected internal override void OnInit(object? userData)
        {
            base.OnInit(userData);
            Calls.Add($"init {userData}");
        }

        protected internal override void OnShow(object? userData)
        {
            base.OnShow(userData);
            Calls.Add($"show {userData}");
        }

        protected internal override void OnHide(bool isShutdown, object? userData)
        {
            base.OnHide(isShutdown, userData);
            Calls.Add("hide");
        }
    }

    /// <summary>
    /// Derives from Behaviour and not from EntityLogicBase, so the Bare template has a component
    /// but no entity logic.
    /// </summary>
    private sealed class PlainBehaviour : Behaviour
    {
    }
}
