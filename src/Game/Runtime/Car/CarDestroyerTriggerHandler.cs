using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>The first destroyer zone (a trigger on layer CarDestroyer) the car enters explodes it; the handler then removes itself.</summary>
public sealed class CarDestroyerTriggerHandler : SpecificEntityComponentBase<CarEntity>
{
    private readonly EventHandler<GameEventArgs> onTriggerEnter;

    public CarDestroyerTriggerHandler()
    {
        onTriggerEnter = OnTriggerEnter;
    }

    public override int ID => EntityComponentID.CarDestroyerTriggerHandler;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        Listen(GameEventID.OnTriggerEnter, onTriggerEnter);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnTriggerEnter, onTriggerEnter);
        base.OnComponentDetach();
    }

    private void OnTriggerEnter(object? sender, GameEventArgs e)
    {
        if (e is not OnTriggerEnterEventArgs { triggerCollider: { } trigger } || SpecificEntity is not { } car)
            return;
        if (!trigger.Exists() || trigger.GameObject.Layer != GameLayer.CarDestroyer)
            return;
        // A car already exploding (fire, destroy trigger, skip) is not exploded twice.
        if (!car.ContainComponent(EntityComponentID.CarSelfDestruction))
            car.AddComponent(new CarSelfDestruction());
        RemoveSelf();
    }
}
