using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Watches the flying car and raises <see cref="GameEventID.OnCarStopped"/> (sender: this system) once it has stayed
/// at or below <see cref="GameSetting.GameEndMaxCarSpeed"/> and <see cref="GameSetting.GameEndMaxCarAngularSpeed"/>
/// for <see cref="GameSetting.GameEndDelaySecondsWhenConditionSatisfied"/> seconds of scaled time without a break.
/// Raises it at most once; a new run makes a new instance. Registered at the launch, removed by the destroy path
/// and the restart.
/// </summary>
public sealed class CheckGameEndSystem : SystemBase
{
    private bool isGameEnd;
    private float gameEndTimer;

    public CheckGameEndSystem()
    {
        available = true;
    }

    public override int ID => SystemID.CheckGameEndSystem;

    /// <summary>The car-stopped event has been raised; the system does nothing more.</summary>
    public bool IsGameEnd => isGameEnd;

    /// <summary>Seconds the car has been slow without interruption.</summary>
    public float GameEndTimer => gameEndTimer;

    /// <summary>Where the car comes from: the game procedure's car unless a test puts its own here.</summary>
    internal Func<CarEntity?> CarSource { get; set; } = CommonUtility.GetCarEntity;

    public override void OnUpdate(float deltaTime)
    {
        if (isGameEnd)
            return;
        CarEntity? car = CarSource();
        if (!car.Exists() || car!.rigidbody is not { } body)
            return;

        GameSetting setting = SettingUtility.GameSetting;
        if (body.Velocity.Length() > setting.GameEndMaxCarSpeed || body.AngularVelocity.Length() > setting.GameEndMaxCarAngularSpeed)
        {
            gameEndTimer = 0f;
            return;
        }

        gameEndTimer += deltaTime;
        if (setting.GameEndDelaySecondsWhenConditionSatisfied <= gameEndTimer)
        {
            isGameEnd = true;
            FrameworkEntry.Event?.Fire(this, OnCarStoppedEventArgs.Create());
        }
    }
}
