namespace CrashCourse.Engine.Physics;

/// <summary>
/// A spring with a damper. For a <see cref="WheelCollider"/>: <c>spring</c> in N/m, <c>damper</c> in N·s/m and
/// <c>targetPosition</c> the rest point along the suspension travel (0 = fully extended, 1 = fully compressed).
/// </summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
