using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// Keeps the car glued to the ramp at every physics step: the body turns toward the line between the ground points
/// under its two axles, and while no rear wheel touches ground it is pushed down along its own down direction.
/// </summary>
public sealed class CarStickOnRoad : SpecificEntityComponentBase<CarEntity>
{
    /// <summary>How far the ground probes reach, metres.</summary>
    public const float ProbeLength = 5f;

    private const int CoarseRays = 10;
    private const float CoarseStepDegrees = 36f;
    private const int RefineSteps = 35;
    private const float TurnRate = 10f;
    private const float MinDirectionLength = 0.00001f;

    public override int ID => EntityComponentID.CarStickOnRoad;

    public override bool NeedFixedUpdate => true;

    /// <summary>
    /// The nearest point on <see cref="GameLayer.Default"/> ground within <see cref="ProbeLength"/> of
    /// <paramref name="origin"/>, searched by a fan of rays in the world's Y–Z plane; the origin itself when every ray
    /// misses.
    /// </summary>
    public static Vector3 FindClosestPointOnGround(Vector3 origin)
    {
        float bestDistance = float.MaxValue;
        Vector3 bestPoint = origin;
        Vector3 bestDirection = -Vector3.UnitY;
        for (int i = 0; i < CoarseRays; i++)
        {
            Vector3 direction = Vector3.Normalize(RotateAboutRight(Vector3.UnitZ, i * CoarseStepDegrees));
            if (Cast(origin, direction, out RaycastHit hit) && hit.Distance < bestDistance)
            {
                bestDistance = hit.Distance;
                bestPoint = hit.Point;
                bestDirection = direction;
            }
        }

        bool negativeOpen = true;
        bool positiveOpen = true;
        for (int i = 1; i <= RefineSteps && (negativeOpen || positiveOpen); i++)
        {
            if (negativeOpen)
                negativeOpen = Refine(origin, RotateAboutRight(bestDirection, -i), ref bestDistance, ref bestPoint);
            if (positiveOpen)
                positiveOpen = Refine(origin, RotateAboutRight(bestDirection, i), ref bestDistance, ref bestPoint);
        }
        return bestPoint;
    }

    protected internal override void OnEntityFixedUpdate(float elapseSeconds, float realElapseSeconds)
    {
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        Transform? front = car.FrontAxlePoint;
        Transform? rear = car.RearAxlePoint;
        if (front is null || rear is null)
            return;

        Vector3 f = FindClosestPointOnGround(front.Position);
        Vector3 r = FindClosestPointOnGround(rear.Position);
        Vector3 d = f - r;
        float length = d.Length();
        Rigidbody body = car.Rigidbody;
        Transform transform = body.Transform;
        if (length > MinDirectionLength)
        {
            Quaternion target = MathUtility.LookRotation(d / length, transform.Up);
            transform.Rotation = MathUtility.Slerp(transform.Rotation, target, TurnRate * elapseSeconds);
        }

        if (!AnyGrounded(car.RearWheelColliders))
            body.AddRelativeForce(new Vector3(0f, -car.CarSetting.ForcePushCarStickOnGround, 0f), ForceMode.Force);
    }

    // A side stays open while its ray misses or finds a strictly nearer point.
    private static bool Refine(Vector3 origin, Vector3 direction, ref float bestDistance, ref Vector3 bestPoint)
    {
        if (!Cast(origin, direction, out RaycastHit hit))
            return true;
        if (hit.Distance >= bestDistance)
            return false;
        bestDistance = hit.Distance;
        bestPoint = hit.Point;
        return true;
    }

    private static bool Cast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        Physics.Raycast(origin, direction, out hit, ProbeLength, GameLayerMask.Default, QueryTriggers.Ignore);

    // A positive angle takes forward toward world down.
    private static Vector3 RotateAboutRight(Vector3 direction, float degrees) =>
        Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f)));

    private static bool AnyGrounded(WheelCollider[] wheels)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] is not null && wheels[i].IsGrounded)
                return true;
        }
        return false;
    }
}
