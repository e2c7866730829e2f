using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The launch kick: on a <see cref="GameTriggerType.StartAcceleration"/> trigger the body gains the engine level's
/// upward speed and <see cref="GameEventID.OnCarJumpOut"/> announces the new velocity. It acts in Ready,
/// CarEngineStarted and CarJumpOut only, so every launch trigger crossed in those states kicks again.
/// </summary>
public sealed class CarBooster : SpecificEntityComponentBase<CarEntity>
{
    private readonly EventHandler<GameEventArgs> onGameTriggerEnter;

    public CarBooster()
    {
        onGameTriggerEnter = OnGameTriggerEnter;
    }

    public override int ID => EntityComponentID.CarBooster;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        Listen(GameEventID.OnGameTriggerEnter, onGameTriggerEnter);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnGameTriggerEnter, onGameTriggerEnter);
        base.OnComponentDetach();
    }

    private void OnGameTriggerEnter(object? sender, GameEventArgs e)
    {
        if (e is not OnGameTriggerEnterEventArgs { gameTrigger.TriggerType: GameTriggerType.StartAcceleration })
            return;
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        GameStatus status = CarRunState.Current;
        if (!CarRunState.AllowsBoost(status))
        {
            Log.Info($"CarBooster on '{car.Name}' ignored a launch trigger in {status}.");
            return;
        }
        if (GameDataSystem.Get() is not { } data)
            return;

        float up = TableUtility.GetEngineLevelUpVelocityAddition(data.EngineLevel);
        Vector3 velocity = car.Rigidbody.Velocity;
        velocity.Y += up;
        car.Rigidbody.Velocity = velocity;
        FrameworkEntry.Event?.Fire(this, OnCarJumpOutEventArgs.Create(velocity));
    }
}
