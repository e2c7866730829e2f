using System.Numerics;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// A round collider along local Y with a radius and a full height, both in metres and positive; the height scales
/// with the transform's Y scale, the radius with the larger of its X and Z scales.
/// </summary>
public abstract class AxialCollider : Collider
{
    private float radius;
    private float height;

    private protected AxialCollider(float radius, float height)
    {
        this.radius = radius;
        this.height = height;
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = Positive(value, nameof(Radius));
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = Positive(value, nameof(Height));
            ShapeChanged();
        }
    }

    private protected float ScaledRadius(Vector3 scale) => radius * MathF.Max(scale.X, scale.Z);

    private float Positive(float value, string property)
    {
        if (!(value > 0f))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{GetType().Name}.{property} on '{GameObject.Path}' must be positive.");
        return value;
    }
}
