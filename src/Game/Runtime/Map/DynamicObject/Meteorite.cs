using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// A meteorite that falls along its own <see cref="moveLocalDirection"/> from where it stands in the scene, spinning
/// its <see cref="rotateRoot"/> (a descendant), until a ray cast one step ahead of its new position meets a collider on
/// the <c>Default</c> layer: there it stops and plays its explosions. Its movement runs on the shared host, so it goes
/// on while the behaviour is off or its object inactive. A landed meteorite keeps reporting its speed.
/// </summary>
public sealed class Meteorite : DynamicObject
{
    internal Vector3 startPoint;
    internal Vector3 moveLocalDirection = new(0f, -1f, 0f);
    internal Transform? rotateRoot = null;
    internal Vector3 rotateLocalAxis = new(0f, 0f, 1f);
    internal float minRotateSpeed = 10f;
    internal float maxRotateSpeed = 180f;
    internal float waitingMinTime = 1f;
    internal float waitingMaxTime = 3f;
    internal float minSpeed = 50f;
    internal float maxSpeed = 100f;
    internal List<ParticleSystem> explosinFxs = new();
    internal float currentSpeed;
    internal float currentRotateSpeed;
    [NonSerialized] internal Routine? movementCoroutine;

    /// <summary>The fall direction in world space (unit length; zero for a zero direction).</summary>
    public Vector3 FallDirection => Normalized(Transform.TransformDirection(moveLocalDirection));

    public override Vector3 CurrentVelocity => FallDirection * currentSpeed;

    public override Vector3 CurrentAngularSpeed => Vector3.Zero;

    public override void ResetObject()
    {
        StopRoutine(ref movementCoroutine);
        HazardPlacement.PlaceAt(Transform, startPoint);
        currentSpeed = 0f;
        HazardFx.StopAndClear(explosinFxs);
        base.ResetObject();
    }

    protected override void Awake()
    {
        startPoint = Transform.Position;
        HazardFx.StopAndClear(explosinFxs);
    }

    // Draws in this order: the wait, the spin, then (after moving to the start) the speed.
    protected override void OnDynamicObjectStart()
    {
        float wait = UniformRandom.Range(waitingMinTime, waitingMaxTime);
        Prepare();
        movementCoroutine = CommonUtility.StartCoroutine(Movement(wait));
    }

    protected override void OnDynamicObjectStartImmediately()
    {
        Prepare();
        movementCoroutine = CommonUtility.StartCoroutine(Movement(0f));
    }

    private void Prepare()
    {
        currentRotateSpeed = UniformRandom.Range(minRotateSpeed, maxRotateSpeed);
        HazardPlacement.PlaceAt(Transform, startPoint);
        currentSpeed = UniformRandom.Range(minSpeed, maxSpeed);
    }

    private IEnumerator Movement(float wait)
    {
        if (wait > 0f)
            yield return Wait(wait);
        while (true)
        {
            float step = currentSpeed * Time.DeltaTime;
            Vector3 direction = FallDirection;
            Transform.Translate(direction * step, Space.World);
            if (rotateRoot.Exists())
                rotateRoot!.Rotate(rotateLocalAxis, currentRotateSpeed * Time.DeltaTime);
            if (step > 0f && Physics.Raycast(Transform.Position, direction, out _, step, GameLayerMask.Default))
            {
                HazardFx.Play(explosinFxs);
                movementCoroutine = null;
                yield break;
            }
            yield return null;
        }
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
