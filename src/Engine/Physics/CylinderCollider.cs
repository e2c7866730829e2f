using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>A cylinder along local Y; full <see cref="AxialCollider.Height"/> and <see cref="AxialCollider.Radius"/> in metres.</summary>
public sealed class CylinderCollider() : AxialCollider(radius: 0.5f, height: 1f)
{
    internal override RigidBodyShape CreateBaseShape(Vector3 scale) => new CylinderShape(Height * scale.Y, ScaledRadius(scale));
}
