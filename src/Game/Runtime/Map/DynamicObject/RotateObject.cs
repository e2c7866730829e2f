namespace CrashCourse.Game;

/// <summary>
/// An obstacle that turns its root about a local axis at a speed drawn each time it is enabled (its speeds have no
/// default, so a course sets them). It keeps no run state: it never listens to the run events, and starts and resets
/// leave it turning.
/// </summary>
public sealed class RotateObject : DynamicObject
{
    internal Transform? rotateRoot = null;
    internal Vector3 rotateAxis;
    internal float minRotateSpeed;
    internal float maxRotateSpeed;
    internal float rotateSpeed;

    public override Vector3 CurrentVelocity => Vector3.Zero;

    /// <summary>The local axis × degrees per second (as authored: the axis is not normalised).</summary>
    public override Vector3 CurrentAngularSpeed => rotateAxis * rotateSpeed;

    public override void ResetObject()
    {
    }

    // Replaces the base hook: no subscriptions, no start.
    protected override void OnEnable() => rotateSpeed = UniformRandom.Range(minRotateSpeed, maxRotateSpeed);

    protected override void Update()
    {
        if (rotateRoot.Exists())
            rotateRoot!.Rotate(rotateAxis, rotateSpeed * Time.DeltaTime);
    }

    protected override void OnDynamicObjectStart()
    {
    }

    protected override void OnDynamicObjectStartImmediately()
    {
    }
}
