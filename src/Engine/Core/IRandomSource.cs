namespace CrashCourse.Engine.Core;

/// <summary>A source of uniform draws behind <see cref="UniformRandom"/>; a test installs a scripted one.</summary>
public interface IRandomSource
{
    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>An integer in [min, max], both ends included; called only with max ≥ min.</summary>
    int RangeInclusive(int min, int max);
}
