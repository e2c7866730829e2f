using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Every impact may set the car on fire (one draw per impact until it burns): one fire effect plays and, a random
/// number of scaled seconds later, the car explodes (<see cref="CarSelfDestruction"/>) and this component removes
/// itself. Detaching first (hiding the car) cancels the explosion.
/// </summary>
public sealed class CarCollisionSetOnFire : SpecificEntityComponentBase<CarEntity>
{
    private const string ImpactLogLine = "撞击";

    private readonly EventHandler<GameEventArgs> onCarCollisionEnter;
    private bool isOnFire;
    private Routine? explosionCoroutine;

    public CarCollisionSetOnFire()
    {
        onCarCollisionEnter = OnCarCollisionEnter;
    }

    public override int ID => EntityComponentID.CarCollisionSetOnFire;

    /// <summary>True once the car has caught fire.</summary>
    public bool IsOnFire => isOnFire;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        Listen(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
        if (explosionCoroutine is not null)
        {
            CommonUtility.StopCoroutine(explosionCoroutine);
            explosionCoroutine = null;
        }
        base.OnComponentDetach();
    }

    private void OnCarCollisionEnter(object? sender, GameEventArgs e)
    {
        if (e is not OnCarCollisionEnterEventArgs || SpecificEntity is not { } car)
            return;
        Log.Debug(ImpactLogLine);
        if (isOnFire)
            return;
        CarSetting setting = car.CarSetting;
        if (UniformRandom.Value > setting.CollisionSetOnFireProbability)
            return;

        isOnFire = true;
        var fires = car.FireFxs;
        if (fires.Length > 0)
            fires[UniformRandom.Range(0, fires.Length)]?.Play(true);
        float delay = UniformRandom.Range(setting.CollisionSetOnFireToExplosionMinTime, setting.CollisionSetOnFireToExplosionMaxTime);
        explosionCoroutine = CommonUtility.StartCoroutine(ExplodeAfter(car, delay));
    }

    private IEnumerator ExplodeAfter(CarEntity car, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // A car already exploding (destroyer zone, destroy trigger, skip) is not exploded twice.
        if (!car.ContainComponent(EntityComponentID.CarSelfDestruction))
            car.AddComponent(new CarSelfDestruction());
        explosionCoroutine = null;
        RemoveSelf();
    }
}
