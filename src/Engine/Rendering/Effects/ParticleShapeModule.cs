using System.Numerics;

namespace CrashCourse.Engine.Rendering;

/// <summary>Where particles are born and which way they start moving, in the emitter's local space.</summary>
public sealed class ParticleShapeModule
{
    private ParticleShapeType shapeType = ParticleShapeType.Cone;
    private float angle = 25f;
    private float radius = 1f;
    private Vector3 boxSize = Vector3.One;
    private float randomizeDirection;

    public ParticleShapeType ShapeType
    {
        get => shapeType;
        set => shapeType = value;
    }

    /// <summary>Cone half-angle in degrees (0..90).</summary>
    public float Angle
    {
        get => angle;
        set => angle = value;
    }

    /// <summary>Cone base or sphere radius in metres.</summary>
    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    /// <summary>Box edge lengths in metres.</summary>
    public Vector3 BoxSize
    {
        get => boxSize;
        set => boxSize = value;
    }

    /// <summary>0 keeps the shape's direction, 1 makes it fully random.</summary>
    public float RandomizeDirection
    {
        get => randomizeDirection;
        set => randomizeDirection = value;
    }
}
