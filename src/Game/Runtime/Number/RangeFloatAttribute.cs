namespace CrashCourse.Game;

/// <summary>Marks a float field with the range its values are meant to lie in.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeFloatAttribute : Attribute
{
    public readonly float min;
    public readonly float max;

    public RangeFloatAttribute(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
