/*
 * Checks what a component knows about its owner and how an entity passes inner events to its
 * handlers. Components are attached to entities shown on an EntityStage, and mostly no frame is
 * run, so they are still waiting when removed and detach at once. Inner events need no frame
 * either: they reach the handlers inside the fire call, and their arguments then go back to the
 * reference pool.
 */
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Game.Tests.Entity;

[Collection(HostCollection.Name)]
public sealed class EntityComponentBaseTests : IDisposable
{
    private readonly EntityStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void RemoveSelf_without_an_owner_only_warns()
    {
        var probe = stage.Probe("P", EntityComponentID.CarEngine);

        probe.RemoveSelf();

        var line = Assert.Single(stage.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(nameof(ProbeComponent), line.Message);
    }

    [Fact]
    public void SpecificEntity_is_the_owner_of_the_expected_class_until_the_detach()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        var other = stage.Show<OtherEntityLogic>("Other");
        var onCar = stage.Probe("OnCar", EntityComponentID.CarEngine);
        var onOther = stage.Probe("OnOther", EntityComponentID.CarEngine);
        Assert.Null(onCar.SpecificEntity);

        car.AddComponent(onCar);
        other.AddComponent(onOther);
        Assert.Same(car, onCar.SpecificEntity);
        // An owner of another class is still stored as owner, but SpecificEntity stays null
        // instead of failing on a cast.
        Assert.Null(onOther.SpecificEntity);
        Assert.Same(other, onOther.ownerEntity);

        onCar.RemoveSelf();
        Assert.Null(onCar.SpecificEntity);
        // Attached again (to another instance of the class) it finds the new owner, not the cached one.
        var secondCar = stage.Show<TestEntityLogic>("SecondCar");
        secondCar.AddComponent(onCar);
        Assert.Same(secondCar, onCar.SpecificEntity);
    }

    [Fact]
    public void The_inner_channel_delivers_at_once_to_every_handler_of_the_id_and_is_emptied_by_a_hide()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        var seen = new List<string>();
        EventHandler<ComponentInnerEventArgs> first = (sender, _) => seen.Add("first:" + sender);
        EventHandler<ComponentInnerEventArgs> second = (sender, _) => seen.Add("second:" + sender);
        car.SubscribeComponentInnerEvent(EntityComponentInnerEventId.OnCollide, first);
        car.SubscribeComponentInnerEvent(EntityComponentInnerEventId.OnCollide, second);
        // The same handler may be registered only once per id; a second handler under that id is
        // fine.
        Assert.Throws<InvalidOperationException>(() => car.SubscribeComponentInnerEvent(EntityComponentInnerEventId.OnCollide, first));

        car.FireComponentInnerEvent("wheel", Pool.Acquire<CollideArgs>());
        // No handler is subscribed to id 99, so this event must pass without a call and without an
        // exception.
        car.FireComponentInnerEvent("nobody", Pool.Acquire<OtherArgs>());
        Assert.Equal(["first:wheel", "second:wheel"], seen);
        // One unused instance shows that the fire call releases its arguments after delivery, so a
        // handler must not keep them.
        Assert.Equal(1, Pool.GetUnusedCount(typeof(CollideArgs)));

        car.UnSubscribeComponentInnerEvent(EntityComponentInnerEventId.OnCollide, first);
        car.FireComponentInnerEvent("tyre", Pool.Acquire<CollideArgs>());
        stage.Manager.HideEntity(car.Entity!);
        // The hide drops the remaining handler, so firing afterwards reaches nobody. "first"
        // missed "tyre" because it had been unsubscribed.
        car.FireComponentInnerEvent("hidden", Pool.Acquire<CollideArgs>());

        Assert.Equal(["first:wheel", "second:wheel", "second:tyre"], seen);
    }

    private sealed class CollideArgs : ComponentInnerEventArgs
    {
        public override int Id => EntityComponentInnerEventId.OnCollide;

        public override void Clear()
        {
        }
    }

    private sealed class OtherArgs : ComponentInnerEventArgs
    {
        public override int Id => 99;

        public override void Clear()
        {
        }
    }
}
