using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The airborne torque: a world torque at every physics step (the nitrogen one while the jet fires) until the
/// first collision of the car body, which removes the component.
/// </summary>
public sealed class CarWindSimulation : SpecificEntityComponentBase<CarEntity>
{
    private readonly EventHandler<GameEventArgs> onCarCollisionEnter;

    public CarWindSimulation()
    {
        onCarCollisionEnter = OnCarCollisionEnter;
    }

    public override int ID => EntityComponentID.CarWindSimulation;

    public override bool NeedFixedUpdate => true;

    /// <summary>The world torque of this step, N·m.</summary>
    public static Vector3 TorqueFor(CarEntity car)
    {
        CarSetting setting = car.CarSetting;
        return car.GetComponent(EntityComponentID.CarNitrogenController) is CarNitrogenController { IsNitrogenJetting: true }
            ? setting.WindTorqueForceWhenNitrogenEnable
            : setting.WindTorqueForce;
    }

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        Listen(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
        base.OnComponentDetach();
    }

    protected internal override void OnEntityFixedUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (SpecificEntity is { } car)
            car.Rigidbody.AddTorque(TorqueFor(car), ForceMode.Force);
    }

    private void OnCarCollisionEnter(object? sender, GameEventArgs e)
    {
        if (e is OnCarCollisionEnterEventArgs)
            RemoveSelf();
    }
}
