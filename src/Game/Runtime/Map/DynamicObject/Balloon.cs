namespace CrashCourse.Game;

/// <summary>
/// A balloon that drifts sideways along its root's own x axis without end. A normal start runs its movement on the
/// balloon itself (it ends when the balloon's object is deactivated), the fly-through start on the shared host (it
/// runs on then); switching only the behaviour off stops neither. It reports its velocity along world x, whatever
/// the root's orientation, so course roots stand unrotated.
/// </summary>
public sealed partial class Balloon : DynamicObject
{
    internal Transform? moveRoot = null;
    internal float waitingMinTime = 1f;
    internal float waitingMaxTime = 2f;
    internal float minSpeed = 10f;
    internal float maxSpeed = 20f;
    internal Direction moveDirection;
    internal float speed;
    [NonSerialized] internal Routine? movementCoroutine;
    internal Vector3 originPosition;

    public override Vector3 CurrentVelocity => (moveDirection == Direction.Left ? -Vector3.UnitX : Vector3.UnitX) * speed;

    public override Vector3 CurrentAngularSpeed => Vector3.Zero;

    public override void ResetObject()
    {
        StopRoutine(ref movementCoroutine);
        if (moveRoot.Exists())
            HazardPlacement.PlaceAt(moveRoot!, originPosition);
        base.ResetObject();
    }

    protected override void Awake()
    {
        if (moveRoot.Exists())
            originPosition = moveRoot!.Position;
    }

    protected override void OnDynamicObjectStart() =>
        movementCoroutine = StartCoroutine(Movement(UniformRandom.Range(waitingMinTime, waitingMaxTime)));

    protected override void OnDynamicObjectStartImmediately() =>
        movementCoroutine = CommonUtility.StartCoroutine(Movement(0f));

    private IEnumerator Movement(float wait)
    {
        if (wait > 0f)
            yield return Wait(wait);
        speed = UniformRandom.Range(minSpeed, maxSpeed);
        Vector3 axis = moveDirection == Direction.Left ? -Vector3.UnitX : Vector3.UnitX;
        while (true)
        {
            if (moveRoot.Exists())
                moveRoot!.Translate(axis * (speed * Time.DeltaTime));
            yield return null;
        }
    }
}
