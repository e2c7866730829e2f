namespace CrashCourse.Engine.Rendering;

/// <summary>Where particles are born, in the emitter's local space; cones and boxes emit along local +Z.</summary>
public enum ParticleShapeType
{
    /// <summary>At the emitter's origin, along +Z.</summary>
    Point,

    /// <summary>On a disc of <c>radius</c> in the XY plane, spreading up to <c>angle</c> degrees from +Z.</summary>
    Cone,

    /// <summary>Inside a sphere of <c>radius</c>, moving outward.</summary>
    Sphere,

    /// <summary>Inside a box of <c>boxSize</c> centred on the origin, along +Z.</summary>
    Box,
}
