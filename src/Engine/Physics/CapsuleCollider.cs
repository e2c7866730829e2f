using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>A capsule along local Y; <see cref="AxialCollider.Height"/> is the full height including both caps, metres.</summary>
public sealed class CapsuleCollider() : AxialCollider(radius: 0.5f, height: 2f)
{
    internal override RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        float radius = ScaledRadius(scale);
        return new CapsuleShape(radius, MathF.Max(0f, (Height * scale.Y) - (2f * radius)));
    }
}
