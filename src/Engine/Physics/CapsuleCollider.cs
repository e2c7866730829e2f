using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>A capsule along local Y; <see cref="AxialCollider.Height"/> is the full height including both caps, metres.</summary>
public sealed class CapsuleCollider() : AxialCollider(radius: 0.5f, height: 2f)
{
    internal override RigidBodyShape CreateBaseShape() => new CapsuleShape(Radius, MathF.Max(0f, Height - (2f * Radius)));
}
