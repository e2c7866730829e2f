using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The crash spin: an impact, at most once per interval of scaled time, adds angular velocity about world up × the
/// car's own direction of travel, growing with the car's speed. The impact's own velocity plays no part.
/// </summary>
public sealed class CarCollisionRotateHandler : SpecificEntityComponentBase<CarEntity>
{
    private readonly EventHandler<GameEventArgs> onCarCollisionEnter;
    private float lastAngularVelocityIncreaseTime;

    public CarCollisionRotateHandler()
    {
        onCarCollisionEnter = OnCarCollisionEnter;
    }

    public override int ID => EntityComponentID.CarCollisionRotateHandler;

    /// <summary>The share of the largest spin given at <paramref name="speed"/> m/s: 0 at <c>a</c> or below, 1 at <c>b</c> or above; 0 when they are equal.</summary>
    public static float SpinFactor(float speed, float a, float b) =>
        a == b ? 0f : Math.Clamp((speed - a) / (b - a), 0f, 1f);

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

    private void OnCarCollisionEnter(object? sender, GameEventArgs e)
    {
        if (e is not OnCarCollisionEnterEventArgs || SpecificEntity is not { } car)
            return;
        CarSetting setting = car.CarSetting;
        float now = (float)Time.TimeSinceStart;
        if (now - lastAngularVelocityIncreaseTime <= setting.CollisionAngularVelocityIncreaseIntervalTime)
            return;
        lastAngularVelocityIncreaseTime = now;

        var body = car.Rigidbody;
        if (body.AngularVelocity.Length() > setting.MaxAngularSpeed)
            return;
        Vector3 velocity = body.Velocity;
        float speed = velocity.Length();
        Vector3 direction = speed <= 0.00001f ? Vector3.Zero : velocity / speed;
        float k = SpinFactor(speed, setting.CollisionAngularVelocityMaxIncreaseCorrespondMinSpeed, setting.CollisionAngularVelocityMaxIncreaseCorrespondMaxSpeed);
        body.AngularVelocity += Vector3.Cross(Vector3.UnitY, direction) * (setting.CollisionAngularVelocityIncreaseMaxSpeed * k);
    }
}
