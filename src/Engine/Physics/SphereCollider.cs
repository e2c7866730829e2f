using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>A sphere; <see cref="Radius"/> in metres.</summary>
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

    internal override RigidBodyShape CreateBaseShape() => new SphereShape(radius);
}
