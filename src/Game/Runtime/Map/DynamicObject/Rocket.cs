using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// A rocket on a pad: after its wait it either climbs along its root's own up axis without end, puffing smoke, or
/// (a draw below <see cref="launchSuccessProbability"/>) fails: it switches itself off and breaks its body. Its
/// movement runs on the shared host and stops when the rocket is switched off. A failed rocket comes back on only
/// through its body's reset, so the body lists it among the behaviours it switches. It reports no velocity.
/// </summary>
public sealed class Rocket : DynamicObject
{
    internal Transform? moveRoot = null;
    internal float waitingMinTime = 1f;
    internal float waitingMaxTime = 3f;
    internal float launchSuccessProbability = 0.5f;
    internal float minSpeed = 20f;
    internal float maxSpeed = 30f;
    internal DynamicBreakableObjectRoot? dynamicBreakableObjectRoot = null;
    internal List<ParticleSystem> nitrogenFxs = new();
    internal ParticleSystem? smokeFx = null;
    internal float smokeFxIntervalTime = 0.5f;
    internal Vector3 originPosition;
    internal float speed;
    [NonSerialized] internal Routine? movementCoroutine;

    public override Vector3 CurrentVelocity => Vector3.Zero;

    public override Vector3 CurrentAngularSpeed => Vector3.Zero;

    /// <summary>Puts the rocket back on its pad; a failed rocket stays switched off (its body's reset revives it).</summary>
    public override void ResetObject()
    {
        if (moveRoot.Exists())
            HazardPlacement.PlaceAt(moveRoot!, originPosition);
        StopRoutine(ref movementCoroutine);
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
        StopRoutine(ref movementCoroutine);
        StopEffects();
    }

    protected override void OnDynamicObjectStart()
    {
        StopRoutine(ref movementCoroutine);
        movementCoroutine = CommonUtility.StartCoroutine(Movement(UniformRandom.Range(waitingMinTime, waitingMaxTime)));
    }

    protected override void OnDynamicObjectStartImmediately() =>
        movementCoroutine = CommonUtility.StartCoroutine(Movement(0f));

    private IEnumerator Movement(float wait)
    {
        if (wait > 0f)
            yield return Wait(wait);
        if (UniformRandom.Value < launchSuccessProbability)
        {
            // Switching off stops this very routine at its next yield; the break below still runs.
            Enabled = false;
            if (dynamicBreakableObjectRoot.Exists())
                dynamicBreakableObjectRoot!.Break();
            else
                Log.Warning($"Rocket '{GameObject.Path}' failed its launch but has no dynamicBreakableObjectRoot to break.");
            yield break;
        }
        speed = UniformRandom.Range(minSpeed, maxSpeed);
        yield return HazardFx.Fly(moveRoot, Vector3.UnitY, speed, nitrogenFxs, smokeFx, smokeFxIntervalTime);
    }

    private void StopEffects()
    {
        HazardFx.StopAndClear(nitrogenFxs);
        HazardFx.StopAndClear(smokeFx);
    }
}
