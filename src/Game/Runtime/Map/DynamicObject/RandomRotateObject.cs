namespace CrashCourse.Game;

/// <summary>
/// An obstacle that turns its root about a local axis and, each time its timer runs out, reverses its direction and
/// draws a new speed and a new timer. Like <see cref="RotateObject"/> it keeps no run state: it never listens to the
/// run events, and starts and resets leave it turning.
/// </summary>
public sealed class RandomRotateObject : DynamicObject
{
    internal Transform? rotateRoot = null;
    internal Vector3 rotateAxis;
    internal float rotateMinSpeed = 45f;
    internal float rotateMaxSpeed = 180f;
    internal float rotateDirectionChangeMinDuration = 3f;
    internal float rotateDirectionChangeMaxDuration = 6f;
    internal float rotateDirection = 1f;
    internal float rotateSpeed;
    internal float rotateTimer;

    // A routine handle no code uses.
    [NonSerialized] internal Routine? rotateCoroutine;

    public override Vector3 CurrentVelocity => Vector3.Zero;

    /// <summary>The local axis × degrees per second × the direction (as authored: the axis is not normalised).</summary>
    public override Vector3 CurrentAngularSpeed => rotateAxis * (rotateSpeed * rotateDirection);

    public override void ResetObject()
    {
    }

    // Replaces the base hook: no subscriptions, no start.
    protected override void OnEnable()
    {
        rotateDirection = UniformRandom.Range(-1f, 1f) >= 0f ? 1f : -1f;
        rotateSpeed = UniformRandom.Range(rotateMinSpeed, rotateMaxSpeed);
        rotateTimer = UniformRandom.Range(rotateDirectionChangeMinDuration, rotateDirectionChangeMaxDuration);
    }

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        if (rotateTimer > 0f)
        {
            rotateTimer -= deltaTime;
        }
        else
        {
            rotateDirection = -rotateDirection;
            rotateSpeed = UniformRandom.Range(rotateMinSpeed, rotateMaxSpeed);
            rotateTimer = UniformRandom.Range(rotateDirectionChangeMinDuration, rotateDirectionChangeMaxDuration);
        }
        if (rotateRoot.Exists())
            rotateRoot!.Rotate(rotateAxis, rotateSpeed * rotateDirection * Time.DeltaTime);
    }

    protected override void OnDynamicObjectStart()
    {
    }

    protected override void OnDynamicObjectStartImmediately()
    {
    }
}
