using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>One live particle, in the system's simulation space.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Rotation;
    public float Age;
    public float Lifetime;
}
