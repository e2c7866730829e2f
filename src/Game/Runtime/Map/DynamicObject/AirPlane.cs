namespace CrashCourse.Game;

/// <summary>
/// A plane that flies along its own forward axis from where it stands in the scene. It moves in its own update,
/// started or not, so it stands while its speed is 0 (before a start and during its wait) and stops when the
/// behaviour is switched off.
/// </summary>
public sealed class AirPlane : DynamicObject
{
    internal Vector3 startPoint;
    internal float waitingMinTime = 1f;
    internal float waitingMaxTime = 3f;
    internal float minSpeed = 50f;
    internal float maxSpeed = 100f;
    internal float waitingTimer;
    internal float currentSpeed;

    public override Vector3 CurrentVelocity => Transform.Forward * currentSpeed;

    public override Vector3 CurrentAngularSpeed => Vector3.Zero;

    public override void ResetObject()
    {
        HazardPlacement.PlaceAt(Transform, startPoint);
        currentSpeed = 0f;
        waitingTimer = 0f;
        base.ResetObject();
    }

    protected override void Awake() => startPoint = Transform.Position;

    protected override void OnDynamicObjectStart()
    {
        waitingTimer = UniformRandom.Range(waitingMinTime, waitingMaxTime);
        HazardPlacement.PlaceAt(Transform, startPoint);
        currentSpeed = 0f;
    }

    protected override void OnDynamicObjectStartImmediately()
    {
        HazardPlacement.PlaceAt(Transform, startPoint);
        waitingTimer = 0f;
        currentSpeed = UniformRandom.Range(minSpeed, maxSpeed);
    }

    // The wait runs down (the speed is drawn when it ends), then the flight.
    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        if (waitingTimer > 0f)
        {
            waitingTimer -= deltaTime;
            if (waitingTimer <= 0f)
                currentSpeed = UniformRandom.Range(minSpeed, maxSpeed);
        }
        Transform.Translate(Vector3.UnitZ * (currentSpeed * deltaTime));
    }
}
