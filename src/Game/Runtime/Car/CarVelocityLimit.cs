using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// A speed cap on the car body, applied at every physics step before the solver: speed at or above
/// <see cref="limitSpeed"/> is cut to it, angular speed at or above the car's maximum angular speed is cut to that,
/// directions kept. The cap is always <see cref="DefaultLimitSpeed"/>: set on attach and again on an engine upgrade.
/// Nothing in the game attaches it.
/// </summary>
public sealed class CarVelocityLimit : SpecificEntityComponentBase<CarEntity>
{
    /// <summary>The cap, m/s.</summary>
    public const float DefaultLimitSpeed = 45f;

    private readonly EventHandler<GameEventArgs> onPlayerPropertyUpgraded;

    /// <summary>The speed cap, m/s.</summary>
    public float limitSpeed;

    public CarVelocityLimit()
    {
        onPlayerPropertyUpgraded = OnPlayerPropertyUpgraded;
    }

    public override int ID => EntityComponentID.CarVelocityLimit;

    public override int Priority => EntityComponentPriority.CarVelocityLimit;

    public override bool NeedFixedUpdate => true;

    public void RefreshSpeedLimit() => limitSpeed = DefaultLimitSpeed;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        RefreshSpeedLimit();
        Listen(GameEventID.OnPlayerPropertyUpgraded, onPlayerPropertyUpgraded);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnPlayerPropertyUpgraded, onPlayerPropertyUpgraded);
        base.OnComponentDetach();
    }

    protected internal override void OnEntityFixedUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (SpecificEntity is not { } car)
            return;
        Rigidbody body = car.Rigidbody;
        Vector3 velocity = body.Velocity;
        float speed = velocity.Length();
        if (speed >= limitSpeed && speed > 0f)
            body.Velocity = velocity / speed * limitSpeed;
        Vector3 angularVelocity = body.AngularVelocity;
        float angularSpeed = angularVelocity.Length();
        float maxAngularSpeed = car.CarSetting.MaxAngularSpeed;
        if (angularSpeed >= maxAngularSpeed && angularSpeed > 0f)
            body.AngularVelocity = angularVelocity / angularSpeed * maxAngularSpeed;
    }

    private void OnPlayerPropertyUpgraded(object? sender, GameEventArgs e)
    {
        if (e is OnPlayerPropertyUpgradeEventArgs { upgradeProperty: PlayerProperty.Engine })
            RefreshSpeedLimit();
    }
}
