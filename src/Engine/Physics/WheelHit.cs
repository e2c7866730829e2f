using System.Numerics;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// A wheel's ground contact from the last physics sub-step, a copy. <see cref="Force"/> is the suspension force in
/// newtons; <see cref="ForwardSlip"/> is (wheel rim speed − ground speed along <see cref="ForwardDir"/>) over the
/// forward speed, <see cref="SidewaysSlip"/> the sideways speed over the forward speed (both with a floor of 1 m/s
/// under the forward speed). <see cref="SidewaysDir"/> points to the wheel's right.
/// </summary>
public readonly record struct WheelHit(
    Collider Collider,
    Vector3 Point,
    Vector3 Normal,
    Vector3 ForwardDir,
    Vector3 SidewaysDir,
    float Force,
    float ForwardSlip,
    float SidewaysSlip);
