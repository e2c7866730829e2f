using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CrashCourse.Engine.Physics;

/// <summary>A box; <see cref="Size"/> is the full edge lengths in metres, before the transform's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"BoxCollider.Size on '{GameObject.Path}' must be positive.");
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale) => new BoxShape(size.X * scale.X, size.Y * scale.Y, size.Z * scale.Z);
}
