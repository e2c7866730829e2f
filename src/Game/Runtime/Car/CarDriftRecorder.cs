using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// From the car's first collision on, adds up the distance it travels while every wheel is on the ground with no
/// motor torque, and raises <see cref="GameEventID.OnCarDriftDistanceChanged"/> for every frame that adds some.
/// A wheel that is disabled never reports ground, so a car that lost a wheel stops counting for good.
/// </summary>
public sealed class CarDriftRecorder : SpecificEntityComponentBase<CarEntity>
{
    private const float MinDriftSpeed = 0.1f;

    private readonly EventHandler<GameEventArgs> onCarCollisionEnter;
    private float driftDistance;
    private bool recording;

    public CarDriftRecorder()
    {
        onCarCollisionEnter = OnCarCollisionEnter;
    }

    public override int ID => EntityComponentID.CarDriftRecorder;

    /// <summary>Metres counted since the attach.</summary>
    public float DriftDistance => driftDistance;

    /// <summary>True from the first collision enter delivered after the attach.</summary>
    internal bool Recording => recording;

    /// <summary>Every front and then every rear wheel is grounded and none has a motor torque above 0.</summary>
    public static bool IsDrifting(CarEntity car) => AllRolling(car.FrontWheelColliders) && AllRolling(car.RearWheelColliders);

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

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (!recording || SpecificEntity is not { } car || !IsDrifting(car))
            return;
        float speed = car.Rigidbody.Velocity.Length();
        if (speed <= MinDriftSpeed)
            return;
        float delta = speed * elapseSeconds;
        driftDistance += delta;
        FrameworkEntry.Event?.Fire(this, OnCarDriftDistanceChangedEventArgs.Create(driftDistance, delta));
    }

    private static bool AllRolling(WheelCollider[] wheels)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            WheelCollider wheel = wheels[i];
            if (wheel is null || !wheel.IsGrounded || wheel.MotorTorque > 0f)
                return false;
        }
        return true;
    }

    private void OnCarCollisionEnter(object? sender, GameEventArgs e)
    {
        if (e is OnCarCollisionEnterEventArgs)
            recording = true;
    }
}
