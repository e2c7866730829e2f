using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>A capsule along local Y; <see cref="Height"/> is the full height including both caps, metres.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"CapsuleCollider.Radius on '{GameObject.Path}' must be positive.");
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
                throw new ArgumentOutOfRangeException(nameof(value), value, $"CapsuleCollider.Height on '{GameObject.Path}' must be positive.");
            height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateBaseShape() => new CapsuleShape(radius, MathF.Max(0f, height - (2f * radius)));
}
