using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>A sphere; <see cref="Radius"/> in metres, scaled by the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"SphereCollider.Radius on '{GameObject.Path}' must be positive.");
            radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale) => new SphereShape(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
