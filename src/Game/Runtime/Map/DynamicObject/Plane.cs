using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game.Vantor;

/// <summary>
/// A propeller plane that, after its wait, flies its root along the root's own forward axis without end, puffing
/// smoke like a climbing rocket. Its movement runs on the shared host and stops when the plane is switched off. It
/// reports the forward of its own transform, not the root's, so course planes stand aligned with their root.
/// </summary>
public sealed class Plane : DynamicObject
{
    internal Transform? moveRoot = null;
    internal float waitingMinTime = 1f;
    internal float waitingMaxTime = 2f;
    internal float minSpeed = 10f;
    internal float maxSpeed = 20f;
    internal float speed;
    [NonSerialized] internal Routine? movementCoroutine;
    internal Vector3 originPosition;
    internal List<ParticleSystem> nitrogenFxs = new();
    internal ParticleSystem? smokeFx = null;
    internal float smokeFxIntervalTime = 0.5f;

    public override Vector3 CurrentVelocity => Transform.Forward * speed;

    public override Vector3 CurrentAngularSpeed => Vector3.Zero;

    public override void ResetObject()
    {
        StopRoutine(ref movementCoroutine);
        if (moveRoot.Exists())
            HazardPlacement.PlaceAt(moveRoot!, originPosition);
        StopEffects();
        base.ResetObject();
    }

    protected override void Awake()
    {
        if (moveRoot.Exists())
            originPosition = moveRoot!.Position;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StopEffects();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopEffects();
        StopRoutine(ref movementCoroutine);
    }

    protected override void OnDynamicObjectStart() =>
        movementCoroutine = CommonUtility.StartCoroutine(Movement(UniformRandom.Range(waitingMinTime, waitingMaxTime)));

    protected override void OnDynamicObjectStartImmediately() =>
        movementCoroutine = CommonUtility.StartCoroutine(Movement(0f));

    private IEnumerator Movement(float wait)
    {
        if (wait > 0f)
            yield return Wait(wait);
        speed = UniformRandom.Range(minSpeed, maxSpeed);
        yield return HazardFx.Fly(moveRoot, Vector3.UnitZ, speed, nitrogenFxs, smokeFx, smokeFxIntervalTime);
    }

    private void StopEffects()
    {
        HazardFx.StopAndClear(nitrogenFxs);
        HazardFx.StopAndClear(smokeFx);
    }
}
