using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// A laser that runs from the moment it is enabled, whatever the run does: it keeps its beam off for a random
/// interval, then shoots for a random time while it swings the beam between random angles within
/// ±<see cref="maxRotateAngle"/> degrees of where it first pointed, about the beam's first right axis, always with
/// world up. What the beam does to the car is up to the colliders under <see cref="laserRoot"/> (a trigger on
/// <c>CarDestroyer</c> blows up a launched car). Its routine runs on the station and stops when it is switched off.
/// </summary>
public sealed class LaserStation : Behaviour
{
    internal Transform? laserRoot = null;

    // Not read by code: the beam is what the scene puts under the laser root.
    internal CapsuleCollider? laserCollider = null;
    internal float minLaserInterval = 0.5f;
    internal float maxLaserInterval = 2f;
    internal float minLaserPersistenceTime = 1f;
    internal float maxLaserPersistenceTime = 2f;
    internal float laserWidth = 1f;
    internal float laserLength = 9999f;
    internal Transform? rotateRoot = null;
    internal float maxRotateAngle = 30f;
    internal float minRotateSpeed = 30f;
    internal float maxRotateSpeed = 60f;
    internal Vector3 originRotateDirection;
    internal Vector3 rotateAxis;
    internal float currentRotateAngle;

    private readonly ReusableWaitForSeconds interval = new();

    /// <summary>The beam's current angle from its first direction, degrees; it carries over from burst to burst.</summary>
    public float CurrentRotateAngle => currentRotateAngle;

    /// <summary>Whether the beam is on.</summary>
    public bool IsShooting => laserRoot.Exists() && laserRoot!.GameObject.ActiveSelf;

    protected override void Awake()
    {
        if (!rotateRoot.Exists())
            return;
        originRotateDirection = rotateRoot!.Forward;
        rotateAxis = rotateRoot.Right;
    }

    protected override void OnEnable()
    {
        SetBeam(false);
        StartCoroutine(Laser());
    }

    protected override void OnDisable() => StopAllCoroutines();

    private IEnumerator Laser()
    {
        while (true)
        {
            SetBeam(false);
            interval.Seconds = UniformRandom.Range(minLaserInterval, maxLaserInterval);
            yield return interval;

            float shooting = UniformRandom.Range(minLaserPersistenceTime, maxLaserPersistenceTime);
            float turnSpeed = UniformRandom.Range(minRotateSpeed, maxRotateSpeed);
            float targetAngle = UniformRandom.Range(-maxRotateAngle, maxRotateAngle);
            SetBeam(true);
            while (shooting > 0f)
            {
                float deltaTime = Time.DeltaTime;
                shooting -= deltaTime;
                currentRotateAngle = MathUtility.MoveTowards(currentRotateAngle, targetAngle, turnSpeed * deltaTime);
                if (rotateRoot.Exists())
                {
                    Vector3 direction = Vector3.Transform(originRotateDirection, MathUtility.AngleAxis(currentRotateAngle, rotateAxis));
                    rotateRoot!.Rotation = MathUtility.LookRotation(direction, Vector3.UnitY);
                }
                if (MathUtility.Approximately(currentRotateAngle, targetAngle))
                {
                    turnSpeed = UniformRandom.Range(minRotateSpeed, maxRotateSpeed);
                    targetAngle = UniformRandom.Range(-maxRotateAngle, maxRotateAngle);
                }
                yield return null;
            }
            yield return null;
        }
    }

    private void SetBeam(bool on)
    {
        if (laserRoot.Exists())
            laserRoot!.GameObject.SetActive(on);
    }
}
