using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// A developer test that lays this object on the ground plane under the car's wheels: it turns its up direction to
/// the plane's normal (from the ground points under the first two front wheels and the first rear wheel) and keeps
/// within the first front wheel's suspension distance of the ground below itself. Nothing places it.
/// </summary>
public sealed class CarGroundCheckTest : Behaviour
{
    /// <summary>How far each ground probe reaches, metres.</summary>
    public const float ProbeDistance = 100f;

    internal CarEntity? carEntity = null;
    internal float stickDistance = 1f;

    protected override void Update()
    {
        if (carEntity is not { } car || car.FrontWheelTransforms.Length < 2 || car.RearWheelTransforms.Length < 1 || car.FrontWheelColliders.Length < 1)
            return;
        Vector3 p0 = Probe(car.FrontWheelTransforms[0]);
        Vector3 p1 = Probe(car.FrontWheelTransforms[1]);
        Vector3 p2 = Probe(car.RearWheelTransforms[0]);
        Vector3 n = Vector3.Cross(Vector3.Normalize(p1 - p0), Vector3.Normalize(p2 - p0));
        if (Vector3.Dot(n, Vector3.UnitY) < 0f)
            n = -n;
        Vector3 p3 = Probe(Transform);
        Transform.Rotation = MathUtility.FromToRotation(Transform.Up, n) * Transform.Rotation;
        float distance = car.FrontWheelColliders[0].SuspensionDistance;
        if (Vector3.Distance(Transform.Position, p3) > distance)
            Transform.Position = p3 + (n * distance);
    }

    // The ground point under a transform along this object's down, or this object's own position when nothing is hit.
    private Vector3 Probe(Transform from) =>
        Physics.Raycast(from.Position, -Transform.Up, out RaycastHit hit, ProbeDistance, GameLayerMask.Default) ? hit.Point : Transform.Position;
}
