using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

public sealed partial class CarFxHandler
{
    /// <summary>A live spark and the sliding point it marks, in the car root's local space.</summary>
    internal readonly record struct FrictionFxInfo(ParticleSystem p, Vector3 localPosition);
}
