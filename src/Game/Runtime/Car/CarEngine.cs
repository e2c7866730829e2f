using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The engine: motor or brake torque on the driven wheels (by the car's drive type) and the engine sound. Detaching
/// brakes, so after the launch the driven wheels keep the brake torque.
/// </summary>
public sealed class CarEngine : SpecificEntityComponentBase<CarEntity>
{
    public const int EngineSoundId = 14;
    private const float SoundFadeSeconds = 0.1f;

    private readonly EventHandler<GameEventArgs> onPlayerPropertyUpgraded;
    private GameAudioSource? engineAudioSource;
    private float throttle;

    public CarEngine()
    {
        onPlayerPropertyUpgraded = OnPlayerPropertyUpgraded;
    }

    public override int ID => EntityComponentID.CarEngine;

    /// <summary>The motor torque applied while throttling, N·m per driven wheel.</summary>
    public float ThrottleForce => throttle;

    /// <summary>Drive torque on every enabled driven wheel (brake released); the engine sound fades in.</summary>
    public void Throttle()
    {
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        ApplyToDrivenWheels(car, throttle, 0f);
        if (engineAudioSource is { IsPlaying: false } source)
            source.Play(SoundFadeSeconds);
    }

    /// <summary>Brake torque on every enabled driven wheel (motor off); the engine sound fades out. Undriven wheels keep theirs.</summary>
    public void Brake()
    {
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        ApplyToDrivenWheels(car, 0f, car.CarSetting.Brake);
        if (engineAudioSource is { IsPlaying: true } source)
            source.Stop(SoundFadeSeconds);
    }

    /// <summary>Throttle = the car's base torque plus the player's engine-level addition, when that level has a row.</summary>
    public void RefreshThrottleForce()
    {
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        throttle = car.CarSetting.Throttle;
        if (GameDataSystem.Get() is { } data && EngineLevelTable.valueDic.TryGetValue(data.EngineLevel, out EngineLevelTable.Value? row))
            throttle += row.MotorTorqueAddition;
    }

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        engineAudioSource = SoundUtility.ObtainSetupAudioSource(EngineSoundId);
        RefreshThrottleForce();
        Listen(GameEventID.OnPlayerPropertyUpgraded, onPlayerPropertyUpgraded);
    }

    protected internal override void OnComponentDetach()
    {
        Brake();
        SoundUtility.ReleaseObtainedAudioSource(engineAudioSource);
        engineAudioSource = null;
        StopListening(GameEventID.OnPlayerPropertyUpgraded, onPlayerPropertyUpgraded);
        base.OnComponentDetach();
    }

    private void OnPlayerPropertyUpgraded(object? sender, GameEventArgs e)
    {
        if (e is OnPlayerPropertyUpgradeEventArgs { upgradeProperty: PlayerProperty.Engine })
            RefreshThrottleForce();
    }

    private static void ApplyToDrivenWheels(CarEntity car, float motorTorque, float brakeTorque)
    {
        switch (car.DriveType)
        {
            case CarDriveType.FrontWheelDrive:
                Apply(car.FrontWheelColliders, motorTorque, brakeTorque);
                break;
            case CarDriveType.RearWheelDrive:
                Apply(car.RearWheelColliders, motorTorque, brakeTorque);
                break;
            default:
                Apply(car.FrontWheelColliders, motorTorque, brakeTorque);
                Apply(car.RearWheelColliders, motorTorque, brakeTorque);
                break;
        }
    }

    private static void Apply(WheelCollider[] wheels, float motorTorque, float brakeTorque)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            WheelCollider wheel = wheels[i];
            if (wheel is null || !wheel.Enabled)
                continue;
            wheel.BrakeTorque = brakeTorque;
            wheel.MotorTorque = motorTorque;
        }
    }
}
