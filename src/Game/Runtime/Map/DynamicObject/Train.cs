namespace CrashCourse.Game;

/// <summary>
/// A train that runs its root from <see cref="startPoint"/> to <see cref="endPoint"/> in a straight world line,
/// lands exactly on the end, waits there, jumps back to the start (a teleport: it pushes nothing on the way back)
/// and goes again at a newly drawn speed, without end. Its movement runs on the shared host and stops when the
/// train is switched off. The only distance test of a hazard is the train's 0.2 units from its end.
/// </summary>
public sealed class Train : DynamicObject
{
    /// <summary>Units from the end point at which the train counts as arrived.</summary>
    public const float ArrivalDistance = 0.2f;

    internal Transform? trainRoot = null;
    internal Transform? startPoint = null;
    internal Transform? endPoint = null;
    internal float minWaitingTime = 1f;
    internal float maxWaitingTime = 5f;
    internal float minSpeed = 10f;
    internal float maxSpeed = 20f;
    [NonSerialized] internal Routine? movementCoroutine;
    internal float speed;

    /// <summary>Speed along the line from the start to the end, also while the train waits (0 for points under 0.00001 apart).</summary>
    public override Vector3 CurrentVelocity
    {
        get
        {
            if (!startPoint.Exists() || !endPoint.Exists())
                return Vector3.Zero;
            Vector3 line = endPoint!.Position - startPoint!.Position;
            float length = line.Length();
            return length < 0.00001f ? Vector3.Zero : line / length * speed;
        }
    }

    public override Vector3 CurrentAngularSpeed => Vector3.Zero;

    public override void ResetObject()
    {
        StopRoutine(ref movementCoroutine);
        PlaceAtStart();
        base.ResetObject();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PlaceAtStart();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopRoutine(ref movementCoroutine);
    }

    protected override void OnDynamicObjectStart() =>
        movementCoroutine = CommonUtility.StartCoroutine(Movement(UniformRandom.Range(minWaitingTime, maxWaitingTime)));

    protected override void OnDynamicObjectStartImmediately() =>
        movementCoroutine = CommonUtility.StartCoroutine(Movement(0f));

    private bool HasTrack => trainRoot.Exists() && startPoint.Exists() && endPoint.Exists();

    private void PlaceAtStart()
    {
        if (trainRoot.Exists() && startPoint.Exists())
            HazardPlacement.PlaceAt(trainRoot!, startPoint!.Position);
    }

    private IEnumerator Movement(float wait)
    {
        PlaceAtStart();
        if (wait > 0f)
            yield return Wait(wait);
        speed = UniformRandom.Range(minSpeed, maxSpeed);
        while (HasTrack)
        {
            if (Vector3.Distance(trainRoot!.Position, endPoint!.Position) <= ArrivalDistance)
            {
                float stay = UniformRandom.Range(minWaitingTime, maxWaitingTime);
                if (stay > 0f)
                    yield return Wait(stay);
                if (!HasTrack)
                    break;
                PlaceAtStart();
                speed = UniformRandom.Range(minSpeed, maxSpeed);
            }
            trainRoot!.Position = MathUtility.MoveTowards(trainRoot.Position, endPoint!.Position, speed * Time.DeltaTime);
            yield return null;
        }
        movementCoroutine = null;
    }
}
