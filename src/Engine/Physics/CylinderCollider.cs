using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>A cylinder along local Y; full <see cref="Height"/> and <see cref="Radius"/> in metres.</summary>
public sealed class CylinderCollider : Collider
{
    private float radius = 0.5f;
    private float height = 1f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"CylinderCollider.Radius on '{GameObject.Path}' must be positive.");
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"CylinderCollider.Height on '{GameObject.Path}' must be positive.");
            height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateBaseShape() => new CylinderShape(height, radius);
}
